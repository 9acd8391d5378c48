using System.Numerics;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animal scenes of the savanna (scenes/ANIMAL_SAVANNA.json), made like the hills': the base with the animal
/// named, allies by the start and candidate mates of its kind out on the plains. The zebra's is built in.
/// </summary>
public sealed class SavannaScenes : IContentGenerator
{
    public string Name => "savanna-scenes";
    public int Order => 33;
    public IReadOnlyList<string> BuildsOn => new[] { "savanna-base" };

    public static string SceneName(PlayerSpec p) => GameScenes.Name(p.Animal, DataController.location.SAVANNA);
    public static string ScenePath(PlayerSpec p) => "scenes/" + SceneName(p) + ".json";

    public static readonly string[] AllyNames = { "Jengo", "Baraka", "Nia" };

    static readonly LocationScenes.Layout Layout = new(SavannaBase.BasePath, SavannaWorld.Land, AllyNames, _ => 3, MateSpots,
        LocationStory.Teller(DataController.location.SAVANNA));

    /// <summary>Where mates wait: by the start, then on the plains where the herds graze.</summary>
    static Vector2[] MateSpots(PlayerSpec p) => new[]
    {
        SavannaWorld.Spawn + new Vector2(-20f, 14f), SavannaWorld.Plains[1].Center, SavannaWorld.Plains[2].Center,
        SavannaWorld.Plains[3].Center, SavannaWorld.Plains[4].Center + new Vector2(-15f, 20f),
    };

    public void Generate(GenContext ctx)
    {
        foreach (var p in SavannaBase.Players) ctx.BuildScenes.Add(ScenePath(p));
        foreach (var p in SavannaBase.Players)
            LocationScenes.Write(ctx, p, ScenePath(p), Layout);
    }
}
