using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;
using static Herdlands.ContentBuild.LocationKit;

namespace Herdlands.ContentBuild;

/// <summary>
/// The savanna's shared base (scenes/savanna/base.json): controllers, ground, the river and the waterhole, light,
/// camera, the village of round huts with its fences, the dirt road and the vehicles parked on it, trees, mounds,
/// outcrops and grass, foods, biome volumes and the spawn pool. Each animal's savanna scene includes it.
/// </summary>
public sealed partial class SavannaBase : LocationBase
{
    public override string Name => "savanna-base";
    public override int Order => 31;
    public override IReadOnlyList<string> BuildsOn => new[] { "savanna-creatures", "savanna-players", "hills-players", "fantasy-players", "hills-foods", "achievements" };

    public const string BasePath = "scenes/savanna/base.json";

    /// <summary>
    /// The animals a savanna scene may put the player in, in the roster's order: its own first, then the others,
    /// each from the template of its home (prices, experience, store keys, family and diet as there).
    /// </summary>
    public static IEnumerable<PlayerSpec> Players => SavannaPlayers.Animals.Concat(HillsPlayers.Animals).Concat(FantasyPlayers.Animals);

    protected override string Document => BasePath;
    protected override LocationWorld World => SavannaWorld.Land;
    protected override DataController.location Location => DataController.location.SAVANNA;
    protected override IEnumerable<PlayerSpec> Roster => Players;
    protected override IEnumerable<Kind> SoundKinds
        => SavannaCreatures.Wild.Select(w => w.Type).Concat(SavannaCreatures.Shared.Select(s => s.kind)).Concat(Players.Select(a => a.Creature.Type));
    protected override HillsRoads.Key[] RoadKeys => SavannaRoads.Keys;
    protected override HillsRoads.Road[] RoadList => SavannaRoads.Roads;
    protected override LocationQuests.Plan Quests => SavannaQuests.Quests;
    protected override (Kind kind, string file, int amount)[] Population => PoolKinds;
    protected override int MissionLevels(PlayerSpec p) => LocationStory.Count(p.Animal, DataController.location.SAVANNA);

    protected override string Palette => "SAVANNA";
    // Open plains: the haze comes late.
    protected override float FogStart => 60f;
    protected override float FogEnd => 250f;
    protected override string? AmbientLoop => "ambient_SAVANNA";
    protected override float FarClip => 270f;
    protected override float PoolRadius => 90f;

    static Color C(string hex) => Color.Hex(hex);

    static bool NearWaterhole(Vector2 p, float extra) => Vector2.Distance(p, SavannaWorld.WaterholeCenter) < SavannaWorld.WaterholeRadius + extra;
}
