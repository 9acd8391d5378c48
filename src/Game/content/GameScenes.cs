using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Game scene names: the animal's enum name, "_" and the location's enum name (WOLF_HILLS), exactly as spelled.
/// The menu offers an (animal, location) pair only when its scene exists, so the menu's list of pairs is made
/// from the names of the built scenes.
/// </summary>
public static class GameScenes
{
    public static string Name(DataController.animal animal, DataController.location location) => animal + "_" + location;

    /// <summary>The pair a game scene name stands for; false for any other scene (the menu, test scenes, wrong case).</summary>
    public static bool TryParse(string sceneName, out DataController.animal animal, out DataController.location location)
    {
        animal = default;
        location = default;
        int cut = sceneName.LastIndexOf('_');
        if (cut <= 0 || cut == sceneName.Length - 1) return false;
        return TryName(sceneName.Substring(0, cut), out animal) && TryName(sceneName.Substring(cut + 1), out location);
    }

    // Only the exact enum names count: no numbers, no other case.
    static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        foreach (var n in Enum.GetNames<T>())
            if (n == text) { value = Enum.Parse<T>(n); return true; }
        return false;
    }

    /// <summary>
    /// One entry per game scene among the names, in their order, with its number of story missions (at least 1).
    /// A pair named twice is listed once.
    /// </summary>
    public static List<MaxMission> AllowedMissions(IEnumerable<string> sceneNames, Func<DataController.animal, DataController.location, int>? levels = null)
    {
        var list = new List<MaxMission>();
        foreach (var name in sceneNames)
        {
            if (!TryParse(name, out var a, out var l)) continue;
            if (list.Exists(e => e.animal == a && e.location == l)) continue;
            int n = levels?.Invoke(a, l) ?? 1;
            list.Add(new MaxMission(a, l, Math.Max(1, n)));
        }
        return list;
    }
}
