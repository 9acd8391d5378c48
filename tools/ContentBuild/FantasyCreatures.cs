using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.ContentBuild;

/// <summary>
/// The wild creatures of the fantasy land, one template each, made like the hills' (body, behaviour, bite,
/// experience, coins, health bar, model): trolls under the bridges and in the caves, unicorns in the glades, pegasi
/// on the floating islands, ponies on the meadows, owls and ravens, and the castle town's people (guards on the
/// walls, townswomen and children at the market). Eagles and goats are the hills' own.
/// </summary>
public sealed class FantasyCreatures : IContentGenerator
{
    public string Name => "fantasy-creatures";
    public int Order => 12;
    public IReadOnlyList<string> BuildsOn => new[] { "savanna-creatures" };

    static Color C(string hex) => Color.Hex(hex);

    static void Recolor(CreatureShape s, PartKind kind, Color c)
    {
        foreach (var p in s.parts) if (p.kind == kind) p.color = c;
    }

    /// <summary>Townsfolk in the castle's colours: a tabard and hose, or a dress, over the plain villager's build.</summary>
    static Action<CreatureShape> Dress(string body, string arms, string legs) => s =>
    {
        Recolor(s, PartKind.Body, C(body));
        foreach (var p in s.parts.Where(p => p.kind == PartKind.Arm && p.size.Y > 0.2f)) p.color = C(arms);
        foreach (var p in s.parts.Where(p => p.kind == PartKind.Leg && p.size.Y > 0.2f)) p.color = C(legs);
    };

    /// <summary>
    /// Speeds in units per second. The troll is slow, heavy and hits hardest of anything in the land; the unicorn
    /// fights back with its horn; pegasi, ponies and owls keep out of trouble; the guards defend the town.
    /// </summary>
    public static readonly CreatureSpec[] Wild =
    {
        new("troll", Kind.Troll, "Troll", 2.7f, 3f, 520, DmgTaker.Type.agressor, 30, 1.9f, 3.4f, 160, 22, 15f, 9f, 0.85f, 2.8f, Predator: true)
            { Mass = 7f, IdleMin = 3f, IdleMax = 9f },
        new("unicorn", Kind.Unicorn, "Unicorn", 5.0f, 4.5f, 150, DmgTaker.Type.enemy, 15, 1.2f, 2.6f, 60, 9, 22f, 28f, 0.5f, 1.9f)
            { Mass = 3f, FleeDistance = 30f },
        new("pegasus", Kind.Pegas, "Pegas", 4.6f, 4.5f, 120, DmgTaker.Type.neutral, 0, 1.2f, 2.4f, 45, 8, 22f, 36f, 0.5f, 1.9f, Flier: true)
            { Mass = 3f, FleeDistance = 40f },
        new("pony", Kind.Pony, "Pony", 4.0f, 5f, 80, DmgTaker.Type.neutral, 0, 1f, 2f, 22, 4, 16f, 22f, 0.42f, 1.3f)
            { Mass = 2f },
        new("owl", Kind.Owl, "Owl", 3.2f, 6f, 28, DmgTaker.Type.neutral, 0, 1f, 1.2f, 10, 2, 14f, 24f, 0.2f, 0.5f, Flier: true, Predator: true),
        new("raven", Kind.Crow, "Crow", 3.3f, 7f, 18, DmgTaker.Type.neutral, 0, 1f, 1f, 7, 1, 12f, 22f, 0.2f, 0.45f, Flier: true)
            { ModelScale = 1.3f, Tweak = s => { Recolor(s, PartKind.Body, C("#2A2438")); Recolor(s, PartKind.Wing, C("#221C30")); Recolor(s, PartKind.Head, C("#2E2840")); } },
        new("guard", Kind.Man, "Man", 2.8f, 5f, 120, DmgTaker.Type.enemy, 12, 1.2f, 2f, 40, 9, 18f, 14f, 0.32f, 1.8f)
            { Tweak = Dress("#4A5FA8", "#9AA4B4", "#3A3A48") },
        new("townswoman", Kind.Women, "Women", 2.4f, 5f, 50, DmgTaker.Type.neutral, 0, 1f, 1.5f, 18, 5, 14f, 14f, 0.28f, 1.65f)
            { Tweak = Dress("#B566B8", "#B566B8", "#E4B899") },
        new("townchild", Kind.Boy, "Boy", 3.0f, 6f, 35, DmgTaker.Type.neutral, 0, 1f, 1.4f, 12, 3, 14f, 16f, 0.24f, 1.2f)
            { Tweak = Dress("#E8A23A", "#E8A23A", "#5A7A3A") },
    };

    /// <summary>Kinds of the fantasy land that are the hills' creatures, under their templates there.</summary>
    public static readonly (Kind kind, string file)[] Shared = { (Kind.Goat, "goat"), (Kind.Eagle, "eagle") };

    public static string TemplatePath(string file) => HillsCreatures.Folder + file + ".json";

    /// <summary>Coin drops the hills and the savanna have written already.</summary>
    internal static HashSet<int> CoinsWritten()
        => HillsCreatures.Wild.Select(w => w.Coins).Concat(HillsPlayers.Animals.Select(a => a.Creature.Coins))
            .Concat(SavannaCreatures.Wild.Select(w => w.Coins)).Where(c => c > 0).ToHashSet();

    public void Generate(GenContext ctx)
    {
        var have = CoinsWritten();
        foreach (int n in Wild.Select(w => w.Coins).Where(c => c > 0 && !have.Contains(c)).Distinct().OrderBy(c => c))
            HillsCreatures.WriteCoins(ctx, n);
        var marker = ctx.Template<IdleBehaivor>(HillsCreatures.MarkerPath);
        foreach (var w in Wild)
            ctx.WriteTemplate(TemplatePath(w.File), HillsCreatures.Npc(ctx, w, marker).Owner);
    }
}
