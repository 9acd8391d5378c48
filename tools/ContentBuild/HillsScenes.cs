using System.Numerics;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animal scenes of the hills (scenes/ANIMAL_HILLS.json; the hills' own eight built in, the rest downloads): each includes the base, names its animal, sets
/// the camera for its size, and places its allies by the start and candidate mates of its kind in the world.
/// </summary>
public sealed class HillsScenes : IContentGenerator
{
    public string Name => "hills-scenes";
    public int Order => 32;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-base" };

    public static string SceneName(PlayerSpec p) => GameScenes.Name(p.Animal, DataController.location.HILLS);
    public static string ScenePath(PlayerSpec p) => "scenes/" + SceneName(p) + ".json";

    /// <summary>Built in: the hills' own animals; the others' hills scenes are downloads.</summary>
    public static bool BuiltIn(PlayerSpec p) => HillsPlayers.Animals.Contains(p);

    /// <summary>Where mates wait: by the start, then on the meadows or in the woods that suit the kind.</summary>
    static Vector2[] MateSpots(PlayerSpec p)
    {
        var near = HillsWorld.Spawn + new Vector2(22f, 14f);
        return p.File switch
        {
            "wolf" or "bear" or "fox" => new[] { near, HillsWorld.Forests[0].Center + new Vector2(30f, -20f), HillsWorld.Forests[1].Center + new Vector2(-25f, 10f), HillsWorld.Forests[2].Center + new Vector2(10f, 30f), HillsWorld.Meadows[1].Center },
            "pigeon" => new[] { near, HillsWorld.VillageCenter + new Vector2(12f, 6f), HillsWorld.VillageCenter + new Vector2(-30f, -8f), HillsWorld.Meadows[2].Center, HillsWorld.Meadows[3].Center },
            _ => new[] { near, HillsWorld.Meadows[1].Center, HillsWorld.Meadows[2].Center, HillsWorld.Meadows[3].Center, HillsWorld.Meadows[0].Center + new Vector2(-20f, 25f) },
        };
    }

    static int AllyCount(PlayerSpec p) => p.File switch { "pigeon" => 3, "bear" => 1, "fox" => 1, _ => 2 };

    public static readonly string[] AllyNames = { "Scout", "Bramble", "Thistle", "Rowan" };

    static readonly LocationScenes.Layout Layout = new(HillsBase.BasePath, HillsWorld.Land, AllyNames, AllyCount, MateSpots, HillsStory.AddTo);

    public void Generate(GenContext ctx)
    {
        // Listed before the menu is built, so its list of animals and locations takes them in.
        foreach (var p in HillsBase.Players) (BuiltIn(p) ? ctx.BuildScenes : ctx.DownloadScenes).Add(ScenePath(p));
        foreach (var p in HillsBase.Players)
            LocationScenes.Write(ctx, p, ScenePath(p), Layout);
    }
}
