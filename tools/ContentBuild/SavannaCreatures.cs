using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.ContentBuild;

/// <summary>
/// The wild creatures of the savanna, one template each, made like the hills' (body, behaviour, bite, experience,
/// coins, health bar, model). Goats, crows, eagles and the village people are the hills' own templates; lions go
/// about in prides, a leader with two lionesses.
/// </summary>
public sealed class SavannaCreatures : IContentGenerator
{
    public string Name => "savanna-creatures";
    public int Order => 11;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-creatures" };

    /// <summary>Speeds in units per second; the big grazers are slow to turn and hard to kill, the cats fast and brittle.</summary>
    public static readonly CreatureSpec[] Wild =
    {
        new("zebra", Kind.Zebre, "Zebre", 4.8f, 4.5f, 110, DmgTaker.Type.neutral, 0, 1.2f, 2.2f, 35, 5, 20f, 32f, 0.48f, 1.7f)
            { Mass = 3f, FleeDistance = 35f },
        new("elephant", Kind.Elephant, "Elephant", 3.0f, 2.5f, 600, DmgTaker.Type.enemy, 30, 1.8f, 3.6f, 180, 25, 18f, 20f, 1.3f, 3.2f)
            { Mass = 8f, IdleMin = 3f, IdleMax = 8f },
        new("rhinoceros", Kind.Rhinoceros, "Rhinoceros", 3.8f, 3f, 420, DmgTaker.Type.enemy, 28, 1.6f, 3f, 140, 20, 16f, 18f, 0.9f, 1.8f) { Mass = 6f },
        new("hippopotamus", Kind.Hippopotamus, "Hippopotamus", 2.8f, 3f, 450, DmgTaker.Type.agressor, 30, 1.7f, 3f, 150, 20, 14f, 12f, 1.0f, 1.6f) { Mass = 6f },
        new("crocodile", Kind.Crocodile, "Crocodile", 3.2f, 3.5f, 220, DmgTaker.Type.agressor, 22, 1.4f, 2.6f, 90, 12, 14f, 10f, 0.5f, 0.6f, Predator: true)
            { Mass = 3f, IdleMin = 3f, IdleMax = 9f },
        new("lion", Kind.Lion, "Lion", 4.9f, 5f, 160, DmgTaker.Type.agressor, 16, 1.1f, 2.4f, 70, 10, 24f, 30f, 0.5f, 1.2f, Predator: true) { Mass = 2.5f },
        new("cheetah", Kind.Cheetah, "Cheetah", 6.2f, 6f, 90, DmgTaker.Type.enemy, 10, 0.8f, 2f, 45, 7, 26f, 40f, 0.38f, 0.95f, Predator: true),
        new("leopard", Kind.Gepard, "Gepard", 4.6f, 6f, 110, DmgTaker.Type.agressor, 13, 0.9f, 2.1f, 55, 8, 20f, 24f, 0.4f, 0.9f, Predator: true),
        new("snake", Kind.Snake, "Snake", 2.4f, 5f, 35, DmgTaker.Type.agressor, 9, 1.2f, 1.4f, 20, 3, 10f, 10f, 0.2f, 0.3f, Predator: true),
    };

    /// <summary>Kinds of the savanna that are the hills' creatures, under their templates there.</summary>
    public static readonly (Kind kind, string file)[] Shared =
    {
        (Kind.Goat, "goat"), (Kind.Crow, "crow"), (Kind.Eagle, "eagle"), (Kind.Man, "man"), (Kind.Women, "woman"), (Kind.Boy, "boy"),
    };

    public const string PridePath = HillsCreatures.Folder + "lion_pride.json";

    public static string TemplatePath(string file) => HillsCreatures.Folder + file + ".json";

    public void Generate(GenContext ctx)
    {
        // Coins the hills did not need yet.
        var have = HillsCreatures.Wild.Select(w => w.Coins).Concat(HillsPlayers.Animals.Select(a => a.Creature.Coins)).ToHashSet();
        foreach (int n in Wild.Select(w => w.Coins).Where(c => c > 0 && !have.Contains(c)).Distinct().OrderBy(c => c))
            HillsCreatures.WriteCoins(ctx, n);
        var marker = ctx.Template<IdleBehaivor>(HillsCreatures.MarkerPath);
        foreach (var w in Wild)
            ctx.WriteTemplate(TemplatePath(w.File), HillsCreatures.Npc(ctx, w, marker).Owner);

        var lion = Wild.Single(w => w.File == "lion");
        HillsCreatures.WritePack(ctx, lion, marker, TemplatePath(lion.File), PridePath, 2, 1.1f);
    }
}
