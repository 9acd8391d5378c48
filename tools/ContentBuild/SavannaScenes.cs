using System.Numerics;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animal scenes of the savanna (scenes/ANIMAL_SAVANNA.json), one for each of the thirteen animals, made like the
/// hills': the base with the animal named, allies by the start and candidate mates of its kind where it would look
/// for them. The scenes of the savanna's own animals are built in; the others ship as downloadable bundles.
/// </summary>
public sealed class SavannaScenes : IContentGenerator
{
    public string Name => "savanna-scenes";
    public int Order => 33;
    public IReadOnlyList<string> BuildsOn => new[] { "savanna-base" };

    public static string SceneName(PlayerSpec p) => GameScenes.Name(p.Animal, DataController.location.SAVANNA);
    public static string ScenePath(PlayerSpec p) => "scenes/" + SceneName(p) + ".json";

    /// <summary>Built in: the animals whose home is the savanna.</summary>
    public static bool BuiltIn(PlayerSpec p) => SavannaPlayers.Animals.Contains(p);

    public static readonly string[] AllyNames = { "Jengo", "Baraka", "Nia" };

    static readonly LocationScenes.Layout Layout = new(SavannaBase.BasePath, SavannaWorld.Land, AllyNames, AllyCount, MateSpots,
        LocationStory.Teller(DataController.location.SAVANNA));

    /// <summary>Herds and flocks keep more company than the lone hunters.</summary>
    static int AllyCount(PlayerSpec p) => p.File switch { "zebra" or "pigeon" => 3, "bear" or "fox" or "owl" => 1, _ => 2 };

    /// <summary>Where mates wait: by the start, then by the rocks for the hunters, round the village for the birds, on the plains for the rest.</summary>
    static Vector2[] MateSpots(PlayerSpec p)
    {
        var near = SavannaWorld.Spawn + new Vector2(-20f, 14f);
        var o = SavannaWorld.Outcrops;
        var plains = SavannaWorld.Plains;
        return p.File switch
        {
            "wolf" or "fox" or "bear" => new[] { near, o[0].Center + new Vector2(-26f, 12f), o[2].Center + new Vector2(-24f, -10f), o[3].Center + new Vector2(22f, -12f), plains[2].Center },
            "pigeon" or "owl" => new[] { near, SavannaWorld.VillageCenter + new Vector2(8f, -10f), SavannaWorld.VillageCenter + new Vector2(-24f, 20f), plains[3].Center, plains[1].Center },
            _ => new[] { near, plains[1].Center, plains[2].Center, plains[3].Center, plains[4].Center + new Vector2(-15f, 20f) },
        };
    }

    public void Generate(GenContext ctx)
    {
        // Listed before the menu is built, so its list of animals and locations takes them in.
        foreach (var p in SavannaBase.Players) (BuiltIn(p) ? ctx.BuildScenes : ctx.DownloadScenes).Add(ScenePath(p));
        foreach (var p in SavannaBase.Players)
            LocationScenes.Write(ctx, p, ScenePath(p), Layout);
    }
}
