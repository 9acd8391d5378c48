using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.ContentBuild;

/// <summary>
/// The fantasy land's shared base (scenes/fantasy/base.json): the location's controllers, ground, lake, river and
/// springs, its pastel light with a glow at dusk, the castle town, the troll bridge, the caves, the floating
/// islands and the rainbow waterfall, candy trees, giant mushrooms and crystals, foods, biome volumes and the spawn
/// pool. Each animal's fantasy scene includes it.
/// </summary>
public sealed partial class FantasyBase : LocationBase
{
    public override string Name => "fantasy-base";
    public override int Order => 31;
    public override IReadOnlyList<string> BuildsOn => new[] { "fantasy-creatures", "fantasy-players", "fantasy-foods", "hills-players", "savanna-players", "hills-foods", "achievements" };

    public const string BasePath = "scenes/fantasy/base.json";

    /// <summary>Every animal may live here: the land's own four first (the pegasus leads the roster), then the hills' and the savanna's.</summary>
    public static IEnumerable<PlayerSpec> Players => FantasyPlayers.Animals.Concat(HillsPlayers.Animals).Concat(SavannaPlayers.Animals);

    protected override string Document => BasePath;
    protected override LocationWorld World => FantasyWorld.Land;
    protected override DataController.location Location => DataController.location.FANTAZY;
    protected override IEnumerable<PlayerSpec> Roster => Players;
    protected override IEnumerable<Kind> SoundKinds
        => FantasyCreatures.Wild.Select(w => w.Type).Concat(FantasyCreatures.Shared.Select(s => s.kind)).Concat(Players.Select(a => a.Creature.Type));
    protected override HillsRoads.Key[] RoadKeys => FantasyRoads.Keys;
    protected override HillsRoads.Road[] RoadList => FantasyRoads.Roads;
    protected override LocationQuests.Plan Quests => FantasyQuests.Quests;
    protected override (Kind kind, string file, int amount)[] Population => PoolKinds;
    protected override int MissionLevels(PlayerSpec p) => LocationStory.Count(p.Animal, DataController.location.FANTAZY);

    protected override string Palette => "FANTAZY";
    // A soft violet haze that closes in sooner than the hills', so the land feels like a story told at dusk.
    protected override float FogStart => 50f;
    protected override float FogEnd => 240f;
    protected override float FarClip => 260f;
    protected override float PoolRadius => 90f;

    static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Evening in a storybook: a low, softer sun from the west and a deeper violet sky, so the crystals, mushrooms,
    /// lanterns and the rainbow falls glow against it while the meadows stay easy to read.
    /// </summary>
    protected override void Light(SceneEnvironment env)
    {
        env.sunDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.75f, -0.5f, 0.35f));
        env.sunIntensity = 0.72f;
        env.ambientIntensity = 0.7f;
        env.skyZenith = C("#7A68CC");
        env.sunColor = C("#FFE2EE");
    }

    /// <summary>Kinds the pool keeps around the player. The entry second from the end is given 8 for plant eaters
    /// and none for meat eaters by the pool itself.</summary>
    public static readonly (Kind kind, string file, int amount)[] PoolKinds =
    {
        (Kind.Unicorn, "unicorn", 4), (Kind.Pegas, "pegasus", 3), (Kind.Pony, "pony", 6), (Kind.Troll, "troll", 2),
        (Kind.Owl, "owl", 3), (Kind.Eagle, "eagle", 1), (Kind.Man, "guard", 2), (Kind.Women, "townswoman", 2), (Kind.Boy, "townchild", 2),
        (Kind.Goat, "goat", 0), (Kind.Crow, "raven", 4),
    };
}
