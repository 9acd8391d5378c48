namespace Herdlands.Engine;

/// <summary>
/// The game's persistent key-value store, reached statically: <c>Store.GetInt("Gold", 0)</c>.
/// The executable points <see cref="Current"/> at the file store in the data folder at start and
/// calls <see cref="Flush"/> on quit; until then (and in tests) it is an in-memory store.
/// </summary>
public static class Store
{
    static KeyValueStore current = new();

    /// <summary>The store in use; setting null installs a fresh in-memory store.</summary>
    public static KeyValueStore Current
    {
        get => current;
        set => current = value ?? new KeyValueStore();
    }

    public static bool HasKey(string key) => current.HasKey(key);

    public static void DeleteKey(string key) => current.DeleteKey(key);

    public static void DeleteAll() => current.DeleteAll();

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => current.SetString(key, value);

    public static bool Flush() => current.Flush();

    /// <summary>The file of the current store, or null when it is in memory.</summary>
    public static string? Path => current.Path;

    /// <summary>Back to a fresh in-memory store (tests). The old store is not flushed.</summary>
    public static void Reset() => current = new KeyValueStore();
}
