namespace Herdlands.Engine;

/// <summary>Named, shared data (sound clips, sprites, meshes, models, tables). Copies of objects share assets by reference.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A sound by name; the backend synthesises or loads the samples. Length is in seconds.</summary>
public sealed class SoundClip : Asset
{
    public float Length = 1f;
    public SoundClip() { }
    public SoundClip(string name, float length = 1f) { Name = name; Length = length; }
}

/// <summary>A picture by name. Pictures are drawn by code: a colour, and optionally a generated source (e.g. "avatar:NAME", "icon:heart").</summary>
public sealed class Sprite : Asset
{
    public Color Tint = Color.White;
    /// <summary>What the backend should draw: "icon:heart", "avatar:NAME", "round", or empty for a plain rectangle.</summary>
    public string Source = "";
    /// <summary>An encoded picture (PNG or JPEG) fetched at run time; drawn in place of <see cref="Source"/> when it decodes.</summary>
    [NotSerialized] public byte[]? Picture;
    public Sprite() { }
    public Sprite(string name, string source = "") { Name = name; Source = source; }
}

/// <summary>A block of text (translation tables, settings).</summary>
public sealed class TextAsset : Asset
{
    public string Text = "";
    public TextAsset() { }
    public TextAsset(string name, string text) { Name = name; Text = text; }
}

/// <summary>Assets by name and type, registered by content loading or code.</summary>
public static class Assets
{
    static readonly Dictionary<(Type, string), Asset> byName = new();
    /// <summary>Makes assets the registry does not hold on request (e.g. sprites and clips named by convention).</summary>
    public static readonly List<Func<Type, string, Asset?>> Factories = new();

    public static void Register(Asset a) { lock (byName) byName[(a.GetType(), a.Name)] = a; }
    public static T? Get<T>(string name) where T : Asset => (T?)Get(typeof(T), name);
    public static Asset? Get(Type t, string name)
    {
        lock (byName)
        {
            if (byName.TryGetValue((t, name), out var a)) return a;
            foreach (var f in Factories)
            {
                var made = f(t, name);
                if (made != null && t.IsInstanceOfType(made)) { made.Name = name; byName[(t, name)] = made; return made; }
            }
        }
        return null;
    }
    public static T GetOrCreate<T>(string name) where T : Asset, new()
    {
        var a = Get<T>(name);
        if (a != null) return a;
        var n = new T { Name = name };
        Register(n);
        return n;
    }
    public static IEnumerable<T> All<T>() where T : Asset { lock (byName) return byName.Values.OfType<T>().ToList(); }
    public static void Clear() { lock (byName) byName.Clear(); }
}
