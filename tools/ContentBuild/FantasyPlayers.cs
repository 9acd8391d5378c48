using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using FT = Herdlands.Game.Food.FoodType;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animals whose home is the fantasy land, made like the hills' players (templates/players, with mates, young
/// and allies): the unicorn, a strong grazer that gores with its horn; the pegasus, a winged horse; the pony, small,
/// quick to level and cheap to grow; the owl, a small night hunter on the wing. Their templates are the same in every
/// location, so the hills and the savanna can offer them too.
/// </summary>
public sealed class FantasyPlayers : IContentGenerator
{
    public string Name => "fantasy-players";
    public int Order => 22;
    public IReadOnlyList<string> BuildsOn => new[] { "fantasy-creatures", "hills-players" };

    static readonly FT[] Hunter = { FT.Meat, FT.Flour_sack, FT.Fish };

    public static readonly PlayerSpec[] Animals =
    {
        new("pegas", "PEGAS", DataController.animal.PEGAS, HillsPlayers.Look("pegas", Kind.Pegas, "Pegas", 0.5f, 1.9f, flier: true) with { Mass = 3f },
            8.5f, 3f, 130, 12, 1.1f, 2.5f, 110, 4, 110, 3, HillsPlayers.Grazer,
            new[] { "Zephyr", "Cirrus", "Gale", "Nimbus" }, new[] { "Wisp", "Drift", "Skylark", "Dawn" }) { JumpSpeed = 5.5f },
        new("unicorn", "UNICORN", DataController.animal.UNICORN, HillsPlayers.Look("unicorn", Kind.Unicorn, "Unicorn", 0.5f, 1.9f) with { Mass = 3f },
            9f, 3f, 150, 17, 1.1f, 2.7f, 110, 4, 110, 3, HillsPlayers.Grazer,
            new[] { "Starlight", "Celeste", "Aurora", "Lumen" }, new[] { "Glimmer", "Twinkle", "Moonbeam", "Sparkle" }) { HpPerLevel = 14, DmgPerLevel = 3 },
        new("pony", "PONY", DataController.animal.PONY, HillsPlayers.Look("pony", Kind.Pony, "Pony", 0.42f, 1.3f) with { Mass = 2f },
            7.5f, 3.4f, 100, 10, 0.9f, 2.1f, 100, 4, 100, 3, HillsPlayers.Grazer,
            new[] { "Buttercup", "Daisy", "Pepper", "Tansy" }, new[] { "Button", "Tiny", "Bean", "Poppy" }) { ExpScale = 0.8f, PriceScale = 0.8f },
        new("owl", "OWL", DataController.animal.OWL, HillsPlayers.Look("owl", Kind.Owl, "Owl", 0.22f, 0.5f, predator: true, flier: true) with { ModelScale = 1.4f },
            7f, 4f, 55, 8, 0.6f, 1.7f, 80, 4, 80, 3, Hunter,
            new[] { "Athena", "Sorrel", "Tawny", "Hoot" }, new[] { "Owlet", "Fuzz", "Pippin", "Nib" })
            { CritStart = 0.15f, JumpSpeed = 4f, HpPerLevel = 6, DmgPerLevel = 2, ExpScale = 0.5f, PriceScale = 0.55f },
    };

    public void Generate(GenContext ctx)
        => HillsPlayers.WriteAll(ctx, Animals, ctx.Template<IdleBehaivor>(HillsCreatures.MarkerPath));
}
