using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animals whose home is the savanna, made like the hills' players (templates/players, with mates, young and
/// allies): today the zebra, a fast grazer that kicks hard and tires late.
/// </summary>
public sealed class SavannaPlayers : IContentGenerator
{
    public string Name => "savanna-players";
    public int Order => 21;
    public IReadOnlyList<string> BuildsOn => new[] { "savanna-creatures", "hills-players" };

    public static readonly PlayerSpec[] Animals =
    {
        new("zebra", "ZEBRE", DataController.animal.ZEBRE, HillsPlayers.Look("zebra", Kind.Zebre, "Zebre", 0.48f, 1.7f) with { Mass = 3f },
            9.5f, 3f, 140, 15, 1.1f, 2.6f, 110, 4, 100, 3, HillsPlayers.Grazer,
            new[] { "Zuri", "Amani", "Kesi", "Tatu" }, new[] { "Kito", "Pili", "Dot", "Jabari" }),
    };

    public void Generate(GenContext ctx)
        => HillsPlayers.WriteAll(ctx, Animals, ctx.Template<IdleBehaivor>(HillsCreatures.MarkerPath));
}
