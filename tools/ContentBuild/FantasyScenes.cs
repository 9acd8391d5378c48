using System.Numerics;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animal scenes of the fantasy land (scenes/ANIMAL_FANTAZY.json), made like the hills': the base with the
/// animal named, allies by the start and candidate mates of its kind in the glades and meadows that suit it. The
/// pegasus, unicorn, pony and owl are built in; the other nine ship as downloads.
/// </summary>
public sealed class FantasyScenes : IContentGenerator
{
    public string Name => "fantasy-scenes";
    public int Order => 33;
    public IReadOnlyList<string> BuildsOn => new[] { "fantasy-base" };

    public static string SceneName(PlayerSpec p) => GameScenes.Name(p.Animal, DataController.location.FANTAZY);
    public static string ScenePath(PlayerSpec p) => "scenes/" + SceneName(p) + ".json";

    /// <summary>The land's own animals, whose scenes come with the game.</summary>
    public static bool BuiltIn(PlayerSpec p) => FantasyPlayers.Animals.Contains(p);

    public static readonly string[] AllyNames = { "Glimmer", "Bramble", "Thistle", "Rowan" };

    // The story missions come in through the locations' story teller, which knows each animal's role here.
    static readonly LocationScenes.Layout Layout = new(FantasyBase.BasePath, FantasyWorld.Land, AllyNames, Allies, MateSpots,
        LocationStory.Teller(DataController.location.FANTAZY));

    static int Allies(PlayerSpec p) => p.File switch { "owl" or "pigeon" => 3, "bear" or "fox" => 1, _ => 2 };

    /// <summary>Where mates wait: by the start, then in the glades for the horses, on the islands for the winged, the meadows for the rest.</summary>
    static Vector2[] MateSpots(PlayerSpec p)
    {
        var near = FantasyWorld.Spawn + new Vector2(20f, 12f);
        Vector2 G(int i) => FantasyWorld.Glades[i].Center;
        Vector2 M(int i) => FantasyWorld.Meadows[i].Center;
        return p.File switch
        {
            "unicorn" or "pegas" => new[] { near, G(0), G(1), G(2), G(3) },
            "owl" => new[] { near, FantasyWorld.MushroomWood.Center, FantasyWorld.MushroomWood.Center + new Vector2(30f, 20f), G(2), M(1) },
            _ => new[] { near, M(1), M(2), M(3), M(4) },
        };
    }

    public void Generate(GenContext ctx)
    {
        foreach (var p in FantasyBase.Players)
        {
            if (BuiltIn(p)) ctx.BuildScenes.Add(ScenePath(p));
            else ctx.DownloadScenes.Add(ScenePath(p));
        }
        foreach (var p in FantasyBase.Players) LocationScenes.Write(ctx, p, ScenePath(p), Layout);
    }
}
