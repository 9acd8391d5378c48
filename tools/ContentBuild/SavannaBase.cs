using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;
using static Herdlands.ContentBuild.HillsBase;

namespace Herdlands.ContentBuild;

/// <summary>
/// The savanna's shared base (scenes/savanna/base.json): controllers, ground, the river and the waterhole, light,
/// camera, the village of round huts with its fences, the dirt road and the vehicles parked on it, trees, mounds,
/// outcrops and grass, foods, biome volumes and the spawn pool. Each animal's savanna scene includes it.
/// </summary>
public sealed partial class SavannaBase : IContentGenerator
{
    public string Name => "savanna-base";
    public int Order => 31;
    public IReadOnlyList<string> BuildsOn => new[] { "savanna-creatures", "savanna-players", "hills-foods", "achievements" };

    public const string BasePath = "scenes/savanna/base.json";

    static Color C(string hex) => Color.Hex(hex);

    GenContext ctx = null!;
    readonly List<SceneObject> roots = new();
    readonly PlacementGrid occupied = new();

    /// <summary>The animals a savanna scene may put the player in, in the roster's order.</summary>
    public static IEnumerable<PlayerSpec> Players => SavannaPlayers.Animals;

    public void Generate(GenContext context)
    {
        ctx = context;
        roots.Clear();
        occupied.Clear();
        var main = Controllers();
        Data(main);
        Environment();
        Camera();
        Ground();
        Water();
        Village();
        Vegetation();
        Foods();
        Biomes();
        Borders();
        Pool(main);
        Spawn(main);
        roots.AddRange(ServiceObjects.Build());

        var doc = (JsonObject)JsonNode.Parse(DocumentWriter.WriteScene(roots))!;
        ((JsonArray)doc["objects"]!).Add(new JsonObject { ["instance"] = HudRoot.TemplatePath });
        ctx.Write(BasePath, JsonPrinter.Print(doc));
    }

    SceneObject Root(string name, int layer = Layers.Default)
    {
        var o = new SceneObject(name, detached: true) { Layer = layer };
        roots.Add(o);
        return o;
    }

    bool Free(Vector2 p, float spacing) => occupied.Free(p, spacing);
    void Occupy(Vector2 p) => occupied.Add(p);

    static Vector2 Anywhere(float margin = 45f) => new(Rng.Range(-SavannaWorld.Half + margin, SavannaWorld.Half - margin), Rng.Range(-SavannaWorld.Half + margin, SavannaWorld.Half - margin));
    static bool Dry(Vector2 p, float above = 0.8f) => SavannaWorld.Height(p) > SavannaWorld.WaterLevel + above;
    static bool InVillage(Vector2 p, float extra = 0f) => Vector2.Distance(p, SavannaWorld.VillageCenter) < SavannaWorld.VillageRadius + extra;
    static bool NearSpawn(Vector2 p, float r) => Vector2.Distance(p, SavannaWorld.Spawn) < r;
    static bool NearWaterhole(Vector2 p, float extra) => Vector2.Distance(p, SavannaWorld.WaterholeCenter) < SavannaWorld.WaterholeRadius + extra;
    static Vector3 At(Vector2 p, float lift = 0f) => SavannaWorld.OnGround(p.X, p.Y, lift);

    // ------------------------------------------------------------------ controllers

    SceneObject Controllers()
    {
        var main = Root("Main");
        var registry = main.AddComponent<MainController>();
        var roster = main.AddComponent<AnimalController>();
        foreach (var p in Players)
            roster.animals.Add(new PlayerAnimalType
            {
                animalPrefub = ctx.Template<Player>(HillsPlayers.PlayerPath(p)),
                Etype = p.Creature.Type,
                image = new Sprite("avatar:" + p.Creature.Type, "avatar:" + p.Creature.Type),
            });
        roster.currentType = Players.First().Creature.Type;
        registry.controllers.Add(roster);
        registry.controllers.Add(main.AddComponent<CombatController>());
        registry.controllers.Add(main.AddComponent<GoldController>());
        var loc = main.AddComponent<LocalizationController>();
        loc.csvFiles = GameTexts.TableFiles();
        registry.controllers.Add(loc);
        registry.controllers.Add(main.AddComponent<AchievementController>());
        roots.Add(HillsRoads.BuildMissions(registry));
        roots.Add(HillsRoads.BuildArrow(registry));
        roots.Add(HillsRoads.BuildNetwork(registry, SavannaRoads.Keys, SavannaRoads.Roads, SavannaWorld.OnGround));
        var kinds = SavannaCreatures.Wild.Select(w => w.Type).Concat(SavannaCreatures.Shared.Select(s => s.kind)).Concat(Players.Select(a => a.Creature.Type)).Distinct();
        registry.controllers.Add(HillsBase.Sounds(main, "SAVANNA", kinds));
        return main;
    }

    void Data(SceneObject main)
    {
        var data = Root("Data").AddComponent<DataController>();
        data.currentLocation = DataController.location.SAVANNA;
        data.currentPlayMode = DataController.mode.SURVIVLE;
        data.achievementsData = AchievementsCatalogue.Register();
        foreach (var p in Players)
            data.allowedMissions.Add(new MaxMission { animal = p.Animal, location = DataController.location.SAVANNA, levels = 1 });
        main.GetComponent<MainController>()!.controllers.Insert(0, data);
    }

    void Environment()
    {
        var o = Root("Environment");
        var env = o.AddComponent<SceneEnvironment>();
        env.ApplyPalette("SAVANNA");
        // Open plains: the haze comes late, and what it hides is not drawn.
        env.fogStart = 60f;
        env.fogEnd = 250f;
        var amb = o.AddComponent<AudioSource>();
        amb.clip = new SoundClip("ambient_SAVANNA");
        amb.loop = true;
        amb.volume = 0.45f;
        amb.playOnCreated = true;
    }

    void Camera() => roots.Add(HillsBase.CameraObject(At(SavannaWorld.Spawn + new Vector2(-8f, -6f), 5f), 270f));

    void Ground()
    {
        var o = Root("Terrain", Layers.Terrain);
        SavannaWorld.Configure(o.AddComponent<ProceduralTerrain>());
        o.AddComponent<TerrainCollider>();
        o.AddComponent<TerrainRenderer>().waterLevel = SavannaWorld.WaterLevel;
    }

    void Borders() => roots.Add(HillsBase.BorderWalls(SavannaWorld.Half));

    void Spawn(SceneObject main)
    {
        var s = Root("PlayerSpawn");
        s.Transform.LocalPosition = At(SavannaWorld.Spawn, 0.3f);
        s.Transform.LocalRotation = MathX.Euler(0, SavannaWorld.SpawnYaw, 0);
        main.GetComponent<AnimalController>()!.spawnPos = s.Transform;
    }
}
