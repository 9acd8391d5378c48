using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>
/// The hills' shared base (scenes/hills/base.json): controllers, ground, water, light, camera, the village with its
/// road and destructible street furniture, vegetation and rocks, foods, biome volumes and the spawn pool. Each
/// animal's scene includes it and says which animal to spawn.
/// </summary>
public sealed class HillsBase : IContentGenerator
{
    public string Name => "hills-base";
    public int Order => 30;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-creatures", "hills-foods", "hills-players", "achievements" };

    public const string BasePath = "scenes/hills/base.json";

    static Color C(string hex) => Color.Hex(hex);

    GenContext ctx = null!;
    readonly List<SceneObject> roots = new();

    // Everything placed keeps its distance from everything else of its group, on a coarse grid.
    readonly PlacementGrid occupied = new();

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
        var village = Village();
        Vegetation();
        Foods();
        Biomes();
        Borders();
        Pool(main);
        Spawn(main);
        roots.AddRange(ServiceObjects.Build());

        var text = DocumentWriter.WriteScene(roots);
        var doc = (JsonObject)JsonNode.Parse(text)!;
        // The heads-up display is the interface's own template; it lists its controllers in the registry itself.
        ((JsonArray)doc["objects"]!).Add(new JsonObject { ["instance"] = HudRoot.TemplatePath });
        ctx.Write(BasePath, JsonPrinter.Print(doc));
    }

    // ------------------------------------------------------------------ helpers

    SceneObject Root(string name, int layer = Layers.Default)
    {
        var o = new SceneObject(name, detached: true) { Layer = layer };
        roots.Add(o);
        return o;
    }

    internal static SceneObject Obj(SceneObject parent, string name, Vector3 pos, float yaw = 0f, int? layer = null)
    {
        var o = new SceneObject(name, detached: true) { Layer = layer ?? parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = Round(pos);
        if (yaw != 0) o.Transform.LocalRotation = MathX.Euler(0, MathF.Round(yaw), 0);
        return o;
    }

    internal static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    internal static float R2(float f) => MathF.Round(f, 2);

    /// <summary>A colour on whole 1/255 steps, so documents keep the short hex form.</summary>
    internal static Color Q(Color c) => new(MathF.Round(c.R * 255f) / 255f, MathF.Round(c.G * 255f) / 255f, MathF.Round(c.B * 255f) / 255f, 1f);

    internal static PropRenderer Prop(SceneObject o, string kind, float scale, Color? color = null)
    {
        var p = o.AddComponent<PropRenderer>();
        p.kind = kind;
        p.scale = R2(scale);
        if (color != null) p.color = Q(color.Value);
        return p;
    }

    bool Free(Vector2 p, float spacing, string group) => occupied.Free(p, spacing);

    void Occupy(Vector2 p) => occupied.Add(p);

    internal static Vector2 InCircle(Vector2 c, float r)
    {
        float a = Rng.Range(0f, MathF.Tau), d = MathF.Sqrt(Rng.Value) * r;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
    }

    static Vector2 Anywhere(float margin = 40f) => new(Rng.Range(-HillsWorld.Half + margin, HillsWorld.Half - margin), Rng.Range(-HillsWorld.Half + margin, HillsWorld.Half - margin));

    static bool Dry(Vector2 p, float above = 0.8f) => HillsWorld.Height(p) > HillsWorld.WaterLevel + above;
    static bool InVillage(Vector2 p, float extra = 0f) => Vector2.Distance(p, HillsWorld.VillageCenter) < HillsWorld.VillageRadius + extra;
    static bool InMeadowCore(Vector2 p, float share = 0.6f) => HillsWorld.Meadows.Any(m => Vector2.Distance(p, m.Center) < m.Radius * share);
    static bool InForest(Vector2 p) => HillsWorld.Forests.Any(f => Vector2.Distance(p, f.Center) < f.Radius);
    static bool NearSpawn(Vector2 p, float r) => Vector2.Distance(p, HillsWorld.Spawn) < r;

    // ------------------------------------------------------------------ controllers

    SceneObject Controllers()
    {
        var main = Root("Main");
        var registry = main.AddComponent<MainController>();
        var roster = main.AddComponent<AnimalController>();
        foreach (var p in HillsPlayers.Animals)
            roster.animals.Add(new PlayerAnimalType
            {
                animalPrefub = ctx.Template<Player>(HillsPlayers.PlayerPath(p)),
                Etype = p.Creature.Type,
                image = new Sprite("avatar:" + p.Creature.Type, "avatar:" + p.Creature.Type),
            });
        roster.currentType = Kind.Wolf;
        registry.controllers.Add(roster);
        var combat = main.AddComponent<CombatController>();
        registry.controllers.Add(combat);
        var gold = main.AddComponent<GoldController>();
        registry.controllers.Add(gold);
        var loc = main.AddComponent<LocalizationController>();
        loc.csvFiles = GameTexts.TableFiles();
        registry.controllers.Add(loc);
        registry.controllers.Add(main.AddComponent<AchievementController>());
        // The mission controller keeps an object of its own: it switches that off outside mission mode.
        roots.Add(HillsRoads.BuildMissions(registry));
        roots.Add(HillsRoads.BuildArrow(registry));
        var network = HillsRoads.BuildNetwork(registry);
        roots.Add(network);
        roots.Add(HillsQuests.Build(ctx, registry, network.GetComponent<PathsMap>()!.keyPoints));
        // Nothing grows or is built on a quest giver's ring.
        foreach (var g in HillsQuests.Givers)
            for (int k = 0; k < 9; k++)
                Occupy(k == 0 ? g.At : g.At + new Vector2(MathF.Cos(k * MathF.Tau / 8f), MathF.Sin(k * MathF.Tau / 8f)) * HillsQuests.GiverRadius);

        var kinds = HillsCreatures.Wild.Select(w => w.Type).Concat(HillsPlayers.Animals.Select(a => a.Creature.Type)).Distinct();
        registry.controllers.Add(Sounds(main, "HILLS", kinds));
        return main;
    }

    /// <summary>The sound controller of a location: its ambient loop, the jingles, and each kind's cries.</summary>
    internal static SoundController Sounds(SceneObject main, string location, IEnumerable<Kind> kinds)
    {
        var sound = main.AddComponent<SoundController>();
        sound.monoSource1 = main.AddComponent<AudioSource>();
        sound.monoSource2 = main.AddComponent<AudioSource>();
        sound.monoSource3 = main.AddComponent<AudioSource>();
        sound.gameSounds.ambient = new SoundClip("ambient_" + location);
        sound.gameSounds.win = new SoundClip("win");
        sound.gameSounds.lose = new SoundClip("lose");
        sound.gameSounds.click = new SoundClip("click");
        foreach (var k in kinds)
            sound.npcSounds.Add(new SoundGroup
            {
                type = k,
                attacking = new SoundClip("cry_" + k), gotHit = new SoundClip("hit"), dying = new SoundClip("die_" + k),
                drink = new SoundClip("drink"), eating = new SoundClip("eat"), jumping = new SoundClip("jump"), steps = new SoundClip("step"),
            });
        // Carcasses are of the food kind; they go quietly.
        sound.npcSounds.Add(new SoundGroup { type = Kind.Food, gotHit = new SoundClip("hit"), dying = new SoundClip("eat") });
        return sound;
    }

    void Data(SceneObject main)
    {
        var o = Root("Data");
        var data = o.AddComponent<DataController>();
        data.currentLocation = DataController.location.HILLS;
        data.currentPlayMode = DataController.mode.SURVIVLE;
        data.achievementsData = AchievementsCatalogue.Register();
        foreach (var p in HillsPlayers.Animals)
            data.allowedMissions.Add(new MaxMission { animal = p.Animal, location = DataController.location.HILLS, levels = HillsStory.Count(p.Animal) });
        main.GetComponent<MainController>()!.controllers.Insert(0, data);
    }

    void Environment()
    {
        var o = Root("Environment");
        var env = o.AddComponent<SceneEnvironment>();
        env.ApplyPalette("HILLS");
        // A nearer horizon than the palette's: the far hills fade sooner, and what the fog hides is not drawn.
        env.fogStart = 45f;
        env.fogEnd = 240f;
        // The background is layered by place at run time (the sound controller), not one loop for the whole map.
    }

    void Camera() => roots.Add(CameraObject(HillsWorld.OnGround(HillsWorld.Spawn.X - 8f, HillsWorld.Spawn.Y - 6f, 5f), 260f));

    /// <summary>The following camera over a location: where it starts and how far it sees.</summary>
    internal static SceneObject CameraObject(Vector3 start, float farClip)
    {
        var o = new SceneObject("Main Camera", detached: true);
        o.Tag = SoundController.MainCameraTag;
        o.Transform.LocalPosition = start;
        var cam = o.AddComponent<Herdlands.Engine.Rendering.Camera>();
        cam.farClip = farClip;
        cam.fieldOfView = 58f;
        // Small things vanish early and the fog hides where; trees carry the far field.
        cam.layerCullDistances[Layers.Decoration] = 50f;
        cam.layerCullDistances[Layers.Food] = 55f;
        cam.layerCullDistances[Layers.Vegetation] = 220f;
        cam.layerCullDistances[Layers.Prop] = 120f;
        cam.layerCullDistances[Layers.Creature] = 120f;
        var follow = o.AddComponent<SmoothFollow>();
        follow.distance = 9f;
        follow.height = 4.2f;
        follow.lookAtHeight = 1.2f;
        follow.heightDamping = 3f;
        follow.rotationDamping = 3.5f;
        // A three-quarter view: the whole animal, its head and flank, rather than a thin back seen end on.
        follow.sideAngle = 28f;
        return o;
    }

    void Ground()
    {
        var o = Root("Terrain", Layers.Terrain);
        HillsWorld.Configure(o.AddComponent<ProceduralTerrain>());
        o.AddComponent<TerrainCollider>();
        o.AddComponent<TerrainRenderer>().waterLevel = HillsWorld.WaterLevel;
    }

    // ------------------------------------------------------------------ water

    void Water()
    {
        var water = Root("Water", Layers.Water);
        // The water drunk everywhere in the hills.
        var drink = water.AddComponent<Food>();
        drink.currentFoodType = Food.FoodType.Water;
        drink.foodEndless = true;
        drink.paramsToRestore.Add(new RestoreData(Food.Parameter.Thrust, 15));

        // Surfaces: one per tile that holds water, so each is culled on its own and none overlap.
        const float tile = 60f;
        int n = (int)(HillsWorld.Half * 2 / tile);
        for (int tz = 0; tz < n; tz++)
            for (int tx = 0; tx < n; tx++)
            {
                float x0 = -HillsWorld.Half + tx * tile, z0 = -HillsWorld.Half + tz * tile;
                bool wet = false;
                for (float z = z0; z <= z0 + tile && !wet; z += 3f)
                    for (float x = x0; x <= x0 + tile && !wet; x += 3f)
                        if (HillsWorld.Height(x, z) < HillsWorld.WaterLevel - 0.1f) wet = true;
                if (!wet) continue;
                var s = Obj(water, "Surface", new Vector3(x0 + tile * 0.5f, HillsWorld.WaterLevel, z0 + tile * 0.5f));
                var surf = s.AddComponent<WaterSurface>();
                surf.size = new Vector2(tile, tile);
                surf.rimDepth = 1.4f;
            }

        // Drinking volumes: boxes over the lake and along the river, reaching a little onto the shore.
        float lakeR = HillsWorld.LakeRadius * 1.2f;
        const float box = 14f;
        for (float z = HillsWorld.LakeCenter.Y - lakeR; z <= HillsWorld.LakeCenter.Y + lakeR; z += box)
            for (float x = HillsWorld.LakeCenter.X - lakeR; x <= HillsWorld.LakeCenter.X + lakeR; x += box)
            {
                // Keep boxes that hold some water.
                int wetCells = 0;
                for (float dz = -box / 2; dz <= box / 2; dz += 2f)
                    for (float dx = -box / 2; dx <= box / 2; dx += 2f)
                        if (HillsWorld.Height(x + dx, z + dz) < HillsWorld.WaterLevel) wetCells++;
                if (wetCells < 4) continue;
                WaterVolume(water, drink, new Vector3(x, HillsWorld.WaterLevel - 2f, z), 0f, new Vector3(box + 2f, 5f, box + 2f));
            }
        foreach (var river in new[] { HillsWorld.RiverIn, HillsWorld.RiverOut })
            for (int i = 0; i + 1 < river.Count; i++)
            {
                var a = river[i]; var b = river[i + 1];
                float len = Vector2.Distance(a, b);
                int parts = Math.Max(1, (int)MathF.Ceiling(len / 20f));
                for (int k = 0; k < parts; k++)
                {
                    var p0 = Vector2.Lerp(a, b, k / (float)parts); var p1 = Vector2.Lerp(a, b, (k + 1) / (float)parts);
                    var mid = (p0 + p1) * 0.5f;
                    if (Vector2.Distance(mid, HillsWorld.LakeCenter) < HillsWorld.LakeRadius) continue;
                    if (HillsWorld.Height(mid) > HillsWorld.WaterLevel) continue; // the river has left the map here
                    var d = p1 - p0;
                    float yaw = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
                    WaterVolume(water, drink, new Vector3(mid.X, HillsWorld.WaterLevel - 2f, mid.Y), yaw, new Vector3(14f, 5f, d.Length() + 1f));
                }
            }
    }

    internal static void WaterVolume(SceneObject parent, Food drink, Vector3 pos, float yaw, Vector3 size)
    {
        var v = Obj(parent, "Drink", pos, yaw);
        var col = v.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = Round(size);
        v.AddComponent<WaterSource>().source = drink;
    }

    // ------------------------------------------------------------------ the village

    SceneObject Village()
    {
        var village = Root("Village", Layers.Prop);
        Road(village, HillsWorld.MainStreet, 7f);
        Road(village, HillsWorld.LakeTrack, 5f);
        Road(village, HillsWorld.SideStreet, 5f);

        Color[] walls = { C("#EADBC0"), C("#F2E4CF"), C("#D9C7A8"), C("#E8D6D0"), C("#DCE3D2"), C("#F0E0B8") };
        int house = 0;
        // Houses along both sides of the main street, their fronts to the road, a garden fence before each.
        foreach (float side in new[] { -1f, 1f })
            for (float along = 0.08f; along < 0.97f; along += 0.115f)
            {
                var (p, dir) = PointOnPath(HillsWorld.MainStreet, along);
                if (Vector2.Distance(p, HillsWorld.VillageCenter) > HillsWorld.VillageRadius + 55f) continue;
                var normal = new Vector2(dir.Y, -dir.X) * side;
                var at = p + normal * 12f;
                if (Vector2.Distance(at, HillsWorld.VillageCenter) < 14f) continue; // the square
                if (ProceduralTerrain.DistanceToPath(HillsWorld.SideStreet, at, out _, out _) < 9f) continue;
                if (!HillsRoads.OffRoute(at, HouseReach)) continue;
                float yaw = MathF.Atan2(-normal.X, -normal.Y) * MathX.Rad2Deg;
                House(village, at, yaw, walls[house++ % walls.Length]);
                GardenFence(village, p + normal * 8.5f, dir, normal);
            }
        // Along the side street.
        foreach (float side in new[] { -1f, 1f })
            for (float along = 0.1f; along < 0.95f; along += 0.22f)
            {
                var (p, dir) = PointOnPath(HillsWorld.SideStreet, along);
                var normal = new Vector2(dir.Y, -dir.X) * side;
                var at = p + normal * 11f;
                if (ProceduralTerrain.DistanceToPath(HillsWorld.MainStreet, at, out _, out _) < 12f) continue;
                if (!HillsRoads.OffRoute(at, HouseReach)) continue;
                float yaw = MathF.Atan2(-normal.X, -normal.Y) * MathX.Rad2Deg;
                House(village, at, yaw, walls[house++ % walls.Length]);
            }

        // The square: benches round it, bins beside them, a hydrant at each corner, traffic lights at the crossing.
        var sq = HillsWorld.VillageCenter;
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau + 0.3f;
            var p = sq + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9.5f;
            float yaw = MathF.Atan2(sq.X - p.X, sq.Y - p.Y) * MathX.Rad2Deg;
            Furniture(village, "Bench", "bench", p, yaw, Deco.Bench, 25, new Vector3(1.8f, 1f, 0.7f));
            var bin = p + new Vector2(MathF.Cos(a + 0.35f), MathF.Sin(a + 0.35f)) * 1.6f;
            Furniture(village, "Bin", "bin", bin, yaw, Deco.Trash, 15, new Vector3(0.6f, 1f, 0.6f));
        }
        foreach (var (dx, dz) in new[] { (7f, 7f), (-7f, 7f), (7f, -7f), (-7f, -7f) })
        {
            Furniture(village, "Hydrant", "hydrant", sq + new Vector2(dx * 1.5f, dz * 0.9f), 0f, Deco.Hydrant, 20, new Vector3(0.5f, 0.9f, 0.5f));
            TrafficLight(village, sq + new Vector2(dx, dz), MathF.Atan2(-dx, -dz) * MathX.Rad2Deg);
        }
        // Street furniture along the main street.
        for (float along = 0.05f; along < 1f; along += 0.09f)
        {
            var (p, dir) = PointOnPath(HillsWorld.MainStreet, along);
            var normal = new Vector2(dir.Y, -dir.X);
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg;
            if (Vector2.Distance(p, sq) < 16f) continue;
            int pick = (int)(along * 100f) % 4;
            if (pick == 0) Furniture(village, "Hydrant", "hydrant", p + normal * 4.6f, yaw, Deco.Hydrant, 20, new Vector3(0.5f, 0.9f, 0.5f));
            else if (pick == 1) { Furniture(village, "Bench", "bench", p - normal * 5f, yaw + 90f, Deco.Bench, 25, new Vector3(1.8f, 1f, 0.7f)); Furniture(village, "Bin", "bin", p - normal * 5f + dir * 1.8f, yaw, Deco.Trash, 15, new Vector3(0.6f, 1f, 0.6f)); }
            else if (pick == 2) Furniture(village, "Bin", "bin", p + normal * 4.8f, yaw, Deco.Trash, 15, new Vector3(0.6f, 1f, 0.6f));
        }
        // Parked vehicles by the kerb.
        (string name, Color color, Deco kind, float scale)[] cars =
        {
            ("PoliceCar", C("#F4F4F2"), Deco.PoliceCar, 1f), ("Car", C("#3F78B5"), Deco.Object, 1f), ("AmbulanceCar", C("#F2EDE4"), Deco.AmbulanceCar, 1.08f),
            ("Car", C("#C2504A"), Deco.Object, 1f), ("Bus", C("#E9B43A"), Deco.Bus, 1.55f), ("Car", C("#5E8F5A"), Deco.Object, 1f),
            ("PoliceCar", C("#F4F4F2"), Deco.PoliceCar, 1f), ("Car", C("#8A8F97"), Deco.Object, 1f),
        };
        int c = 0;
        for (float along = 0.12f; along < 0.95f && c < cars.Length; along += 0.1f)
        {
            var (p, dir) = PointOnPath(HillsWorld.MainStreet, along);
            if (Vector2.Distance(p, sq) < 14f) continue;
            var normal = new Vector2(dir.Y, -dir.X) * (c % 2 == 0 ? 1f : -1f);
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg + (c % 2 == 0 ? 0f : 180f);
            var car = cars[c];
            // A spot in a road's corridor goes to the next place along the street.
            if (Vehicle(village, car.name, p + normal * 4.7f, yaw, car.color, car.kind, car.scale)) c++;
        }
        // A police car and a bus by the side street too.
        {
            var (p, dir) = PointOnPath(HillsWorld.SideStreet, 0.8f);
            Vehicle(village, "PoliceCar", p + new Vector2(dir.Y, -dir.X) * 2.2f, MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg, C("#F4F4F2"), Deco.PoliceCar, 1f);
        }
        // A few young trees in the village that can be knocked down.
        for (int i = 0; i < 10; i++)
        {
            var p = InCircle(sq, HillsWorld.VillageRadius);
            if (HillsWorld.RoadDistance(p) < 6f || !HillsRoads.OffRoute(p, 0.5f) || !Free(p, 7f, "tree")) continue;
            var t = Obj(village, "Tree", HillsWorld.OnGround(p.X, p.Y, -0.05f), Rng.Range(0f, 360f));
            Prop(t, "oak", Rng.Range(0.55f, 0.75f), Color.Lerp(PropMeshes.DefaultColor("oak"), C("#9AC45A"), Rng.Range(0f, 0.3f)));
            Destructible(t, new[] { Deco.DestroyableTree, Deco.Tree }, 40, new Vector3(0.6f, 3f, 0.6f));
            Occupy(p);
        }
        return village;
    }

    internal static (Vector2 point, Vector2 dir) PointOnPath(List<Vector2> pts, float t)
    {
        float total = 0;
        for (int i = 0; i + 1 < pts.Count; i++) total += Vector2.Distance(pts[i], pts[i + 1]);
        float goal = t * total;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            float l = Vector2.Distance(pts[i], pts[i + 1]);
            if (goal <= l || i + 2 == pts.Count)
            {
                var d = Vector2.Normalize(pts[i + 1] - pts[i]);
                return (pts[i] + d * MathF.Min(goal, l), d);
            }
            goal -= l;
        }
        return (pts[0], Vector2.UnitY);
    }

    void Road(SceneObject village, List<Vector2> pts, float width)
    {
        foreach (var p in RoadStrip(village, pts, width, HillsWorld.Height, C("#9A7650"), C("#A8845C"))) Occupy(p);
    }

    /// <summary>A road drawn as short slabs laid on the ground along its points; returns where each slab starts.</summary>
    internal static List<Vector2> RoadStrip(SceneObject parent, List<Vector2> pts, float width, Func<Vector2, float> height, Color from, Color to)
    {
        var taken = new List<Vector2>();
        var road = Obj(parent, "Road", Vector3.Zero, 0, Layers.Default);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 5f));
            for (int k = 0; k < parts; k++)
            {
                var p0 = Vector2.Lerp(a, b, k / (float)parts); var p1 = Vector2.Lerp(a, b, (k + 1) / (float)parts);
                float h0 = height(p0), h1 = height(p1);
                var mid = (p0 + p1) * 0.5f;
                float len = Vector2.Distance(p0, p1);
                float yaw = MathF.Atan2(p1.X - p0.X, p1.Y - p0.Y) * MathX.Rad2Deg;
                float pitch = -MathF.Atan2(h1 - h0, len) * MathX.Rad2Deg;
                var seg = Obj(road, "Segment", new Vector3(mid.X, MathF.Max(h0, h1) + 0.02f, mid.Y), 0f);
                seg.Transform.LocalRotation = MathX.Euler(MathF.Round(pitch, 1), MathF.Round(yaw, 1), 0);
                var s = seg.AddComponent<ShapeRenderer>();
                s.shape = PrimitiveShape.Box;
                s.size = new Vector3(width, 0.16f, R2(len + 0.9f));
                s.color = Q(Color.Lerp(from, to, Rng.Value));
                taken.Add(p0);
            }
        }
        return taken;
    }

    /// <summary>From a house's centre to its farthest corner.</summary>
    const float HouseReach = 4.1f;

    void House(SceneObject village, Vector2 p, float yaw, Color wall)
    {
        // A garden round it: a tree behind, bushes and flowers at the sides.
        float r = yaw * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var side = new Vector2(fwd.Y, -fwd.X);
        var behind = p - fwd * 7.5f + side * Rng.Range(-2f, 2f);
        if (HillsWorld.RoadDistance(behind) > 6f && HillsRoads.OffRoute(behind, 0.3f))
        {
            var t = Obj(village, "GardenTree", HillsWorld.OnGround(behind.X, behind.Y, -0.1f), Rng.Range(0f, 360f), Layers.Vegetation);
            Prop(t, Rng.Value < 0.3f ? "pine" : "oak", Rng.Range(0.7f, 1f), Color.Lerp(PropMeshes.DefaultColor("oak"), C("#9AC45A"), Rng.Range(0f, 0.4f)));
            var trunk = t.AddComponent<CapsuleCollider>();
            trunk.radius = 0.3f; trunk.height = 3.5f; trunk.center = new Vector3(0, 1.75f, 0);
            Occupy(behind);
        }
        Color[] blooms = { C("#E86B8A"), C("#F2D14B"), C("#F4F1EA"), C("#9B7BE0") };
        foreach (float sgn in new[] { -1f, 1f })
        {
            var b = p + side * sgn * 4.6f + fwd * Rng.Range(-1.5f, 1.5f);
            if (HillsWorld.RoadDistance(b) < 4.5f) continue;
            var bush = Obj(village, "GardenBush", HillsWorld.OnGround(b.X, b.Y, -0.05f), Rng.Range(0f, 360f), Layers.Vegetation);
            Prop(bush, "bush", Rng.Range(0.6f, 0.9f), Color.Lerp(PropMeshes.DefaultColor("bush"), C("#3E7A34"), Rng.Value * 0.4f));
            for (int i = 0; i < 3; i++)
            {
                var fl = b + fwd * (2f + i * 0.8f) + side * sgn * Rng.Range(-0.6f, 0.6f);
                var flower = Obj(village, "GardenFlower", HillsWorld.OnGround(fl.X, fl.Y, -0.03f), Rng.Range(0f, 360f), Layers.Decoration);
                Prop(flower, "flower", Rng.Range(1f, 1.3f), blooms[Rng.Range(0, blooms.Length)]);
            }
        }
        var h = Obj(village, "House", HillsWorld.OnGround(p.X, p.Y, -0.15f), yaw);
        Prop(h, "house", 1.25f, wall);
        var col = h.AddComponent<BoxCollider>();
        col.size = new Vector3(6.3f, 4f, 5.1f);
        col.center = new Vector3(0, 2f, 0);
        Occupy(p);
        for (int i = 0; i < 4; i++) Occupy(p + new Vector2(MathF.Cos(i * 1.57f), MathF.Sin(i * 1.57f)) * 3f);
    }

    void GardenFence(SceneObject village, Vector2 center, Vector2 dir, Vector2 normal)
    {
        // Two runs of fence with a gap for the garden gate.
        foreach (float offset in new[] { -4.2f, -2.1f, 2.1f, 4.2f })
        {
            var p = center + dir * offset;
            // The fence runs along the street: its length (local X) follows the street direction.
            float yaw = MathF.Atan2(normal.X, normal.Y) * MathX.Rad2Deg;
            Furniture(village, "Fence", "fence", p, yaw, Deco.Fence, 20, new Vector3(2f, 1f, 0.25f));
        }
    }

    /// <summary>From a box's centre to its farthest corner on the ground.</summary>
    static float Reach(Vector3 box) => 0.5f * MathF.Sqrt(box.X * box.X + box.Z * box.Z);

    void Furniture(SceneObject village, string name, string kind, Vector2 p, float yaw, Deco deco, int hp, Vector3 box)
    {
        // Street furniture keeps out of the roads' corridors (a bench on a road would catch an animal following the arrow).
        if (!HillsRoads.OffRoute(p, Reach(box))) return;
        var o = Obj(village, name, HillsWorld.OnGround(p.X, p.Y, -0.03f), yaw);
        Prop(o, kind, 1f);
        Destructible(o, new[] { deco }, hp, box);
        Occupy(p);
    }

    internal static void Destructible(SceneObject o, Deco[] kinds, int hp, Vector3 box)
    {
        var col = o.AddComponent<BoxCollider>();
        col.size = box;
        col.center = new Vector3(0, box.Y * 0.5f, 0);
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = hp;
        taker.type = DmgTaker.Type.neutral;
        var d = o.AddComponent<Decoration>();
        d.decorationsArray = kinds.ToList();
    }

    bool Vehicle(SceneObject village, string name, Vector2 p, float yaw, Color paint, Deco kind, float scale)
    {
        // Parked along the street, so its half-width is what reaches towards the road's line.
        if (!HillsRoads.OffRoute(p, 0.95f * scale)) return false;
        var o = Obj(village, name, HillsWorld.OnGround(p.X, p.Y, -0.02f), yaw);
        Prop(o, "car", scale, paint);
        var kinds = kind == Deco.Object ? new[] { Deco.Object } : new[] { kind, Deco.Object };
        Destructible(o, kinds, (int)(70 * scale), new Vector3(1.9f * scale, 1.5f * scale, 4.1f * scale));
        if (kind is Deco.PoliceCar or Deco.AmbulanceCar)
        {
            // Light bar and stripe, so the kind reads from the street.
            var bar = o.AddComponent<ShapeRenderer>();
            bar.size = new Vector3(0.9f, 0.14f, 0.3f);
            bar.offset = new Vector3(0, 1.5f * scale, -0.2f);
            bar.color = kind == Deco.PoliceCar ? C("#3F6FE0") : C("#E04A3F");
            bar.emissive = 0.6f;
            var stripe = o.AddComponent<ShapeRenderer>();
            stripe.size = new Vector3(1.84f * scale, 0.14f, 3.4f * scale);
            stripe.offset = new Vector3(0, 0.72f * scale, 0);
            stripe.color = kind == Deco.PoliceCar ? C("#27407A") : C("#C8423A");
        }
        Occupy(p);
        Occupy(p + new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), MathF.Cos(yaw * MathX.Deg2Rad)) * 2f);
        return true;
    }

    void TrafficLight(SceneObject village, Vector2 p, float yaw)
    {
        if (!HillsRoads.OffRoute(p, 0.3f)) return;
        var o = Obj(village, "TrafficLight", HillsWorld.OnGround(p.X, p.Y, -0.05f), yaw);
        var pole = o.AddComponent<ShapeRenderer>();
        pole.shape = PrimitiveShape.Cylinder;
        pole.size = new Vector3(0.14f, 3.2f, 0.14f);
        pole.offset = new Vector3(0, 1.6f, 0);
        pole.color = C("#3A3E44");
        var head = o.AddComponent<ShapeRenderer>();
        head.size = new Vector3(0.4f, 1f, 0.3f);
        head.offset = new Vector3(0, 3.3f, 0);
        head.color = C("#2A2D31");
        foreach (var (y, col) in new[] { (3.62f, "#E0473C"), (3.3f, "#E8B43A"), (2.98f, "#5CC45A") })
        {
            var lamp = o.AddComponent<ShapeRenderer>();
            lamp.shape = PrimitiveShape.Sphere;
            lamp.size = new Vector3(0.2f, 0.2f, 0.08f);
            lamp.offset = new Vector3(0, y, 0.16f);
            lamp.color = C(col);
            lamp.emissive = 0.5f;
        }
        Destructible(o, new[] { Deco.Trafficlight }, 20, new Vector3(0.4f, 3.8f, 0.4f));
        Occupy(p);
    }

    // ------------------------------------------------------------------ vegetation and rocks

    /// <summary>Rocks bigger than this get a collider.</summary>
    const float SolidRock = 1.1f;

    void Vegetation()
    {
        var trees = Root("Trees", Layers.Vegetation);
        var small = Root("Undergrowth", Layers.Decoration);
        var rocks = Root("Rocks", Layers.Prop);
        // Bushes are small: culled with the props (120 m), not with the trees, since far ones vanish in the fog anyway.
        var bushes = Root("Bushes", Layers.Prop);
        Color oak = PropMeshes.DefaultColor("oak"), pine = PropMeshes.DefaultColor("pine"), bush = PropMeshes.DefaultColor("bush");
        Color fresh = C("#9AC45A"), autumn = C("#B8B24A");

        bool TreeSpot(Vector2 p) => Dry(p, 1.2f) && !InVillage(p, 8f) && HillsWorld.RoadDistance(p) > 5f && HillsWorld.RiverDistance(p) > 8f
                                    && HillsRoads.OffRoute(p, 0.6f) && !NearSpawn(p, 16f) && HillsWorld.Flatness(p.X, p.Y) > 0.78f;

        void Tree(Vector2 p, bool pineTree, float scale)
        {
            var t = Obj(trees, pineTree ? "Pine" : "Oak", HillsWorld.OnGround(p.X, p.Y, -0.1f), Rng.Range(0f, 360f));
            var tint = pineTree ? Color.Lerp(pine, C("#3E7D52"), Rng.Value * 0.6f) : Color.Lerp(oak, Rng.Value < 0.15f ? autumn : fresh, Rng.Range(0f, 0.4f));
            Prop(t, pineTree ? "pine" : "oak", scale, tint);
            var col = t.AddComponent<CapsuleCollider>();
            col.radius = 0.35f * scale;
            col.height = 4f * scale;
            col.center = new Vector3(0, 2f * scale, 0);
            Occupy(p);
        }

        foreach (var f in HillsWorld.Forests)
        {
            int want = (int)(MathF.PI * f.Radius * f.Radius / 75f);
            float pineShare = f.Name == "PineForest" ? 0.8f : f.Name == "OakWood" ? 0.15f : 0.5f;
            for (int i = 0, placed = 0; i < want * 4 && placed < want; i++)
            {
                var p = InCircle(f.Center, f.Radius);
                // Thinner towards the edge.
                float edge = Vector2.Distance(p, f.Center) / f.Radius;
                if (edge > 0.7f && Rng.Value < (edge - 0.7f) * 2.5f) continue;
                if (!TreeSpot(p) || !Free(p, 4.2f, "tree")) continue;
                Tree(p, Rng.Value < pineShare, Rng.Range(0.85f, 1.4f));
                placed++;
            }
        }
        for (int i = 0, placed = 0; i < 2000 && placed < 260; i++)
        {
            var p = Anywhere(30f);
            if (InForest(p) || InMeadowCore(p, 0.9f) || !TreeSpot(p) || !Free(p, 6f, "tree")) continue;
            Tree(p, Rng.Value < 0.35f, Rng.Range(0.8f, 1.35f));
            placed++;
        }

        // Bushes: along forest edges, by the water, here and there.
        for (int i = 0, placed = 0; i < 4000 && placed < 620; i++)
        {
            var p = Anywhere(30f);
            bool edge = HillsWorld.Forests.Any(f => MathF.Abs(Vector2.Distance(p, f.Center) - f.Radius) < 14f);
            bool shore = HillsWorld.RiverDistance(p) < 16f || MathF.Abs(Vector2.Distance(p, HillsWorld.LakeCenter) - HillsWorld.LakeRadius) < 14f;
            if (!edge && !shore && !InForest(p) && Rng.Value < 0.6f) continue;
            if (!Dry(p, 0.7f) || InMeadowCore(p, 0.5f) || HillsWorld.RoadDistance(p) < 4f || NearSpawn(p, 8f) || InVillage(p, -10f) || !Free(p, 2.4f, "bush")) continue;
            var b = Obj(bushes, "Bush", HillsWorld.OnGround(p.X, p.Y, -0.1f), Rng.Range(0f, 360f));
            Prop(b, "bush", Rng.Range(0.6f, 1.3f), Color.Lerp(bush, Rng.Value < 0.5f ? fresh : C("#3E7A34"), Rng.Range(0f, 0.4f)));
            Occupy(p);
            placed++;
        }

        // Rocks: grey-blue, more on the slopes and hilltops, big ones solid.
        Color stone = C("#8C97A3");
        for (int i = 0, placed = 0; i < 5000 && placed < 380; i++)
        {
            var p = Anywhere(20f);
            float flat = HillsWorld.Flatness(p.X, p.Y);
            if (flat > 0.93f && Rng.Value < 0.75f) continue;
            if (!Dry(p, 0.3f) || InVillage(p, 4f) || HillsWorld.RoadDistance(p) < 4f || NearSpawn(p, 10f) || !Free(p, 3f, "rock")) continue;
            float scale = Rng.Value < 0.12f ? Rng.Range(2.2f, 4f) : Rng.Range(0.5f, 1.8f);
            // Solid ones keep out of the roads' corridors.
            if (scale > SolidRock && !HillsRoads.OffRoute(p, 0.55f * scale)) continue;
            var r = Obj(rocks, "Rock", HillsWorld.OnGround(p.X, p.Y, -0.15f * scale), Rng.Range(0f, 360f));
            Prop(r, "rock", scale, Color.Lerp(stone, Rng.Value < 0.5f ? C("#A3AAB2") : C("#7A8694"), Rng.Value));
            if (scale > SolidRock)
            {
                var col = r.AddComponent<SphereCollider>();
                col.radius = 0.55f * scale;
                col.center = new Vector3(0, 0.3f * scale, 0);
            }
            Occupy(p);
            placed++;
        }

        // Grass tufts and flowers: thick on the meadows, scattered elsewhere; reeds on the shores; mushrooms under trees.
        Color[] flowers = { C("#F2D14B"), C("#E86B8A"), C("#F4F1EA"), C("#9B7BE0"), C("#F29A4B") };
        for (int i = 0, placed = 0; i < 9000 && placed < 2000; i++)
        {
            bool meadow = Rng.Value < 0.55f;
            Vector2 p;
            if (meadow) { var m = HillsWorld.Meadows[Rng.Range(0, HillsWorld.Meadows.Length)]; p = InCircle(m.Center, m.Radius * 1.1f); }
            else p = Anywhere(30f);
            if (!Dry(p, 0.5f) || HillsWorld.RoadDistance(p) < 3.5f || InVillage(p, -18f) || HillsWorld.Flatness(p.X, p.Y) < 0.8f) continue;
            bool flower = Rng.Value < (meadow ? 0.38f : 0.15f);
            var g = Obj(small, flower ? "Flower" : "Grass", HillsWorld.OnGround(p.X, p.Y, -0.03f), Rng.Range(0f, 360f));
            if (flower) Prop(g, "flower", Rng.Range(0.9f, 1.4f), flowers[Rng.Range(0, flowers.Length)]);
            else Prop(g, "grass", Rng.Range(0.8f, 1.6f), Color.Lerp(PropMeshes.DefaultColor("grass"), Rng.Value < 0.5f ? fresh : C("#5E9443"), Rng.Value * 0.5f));
            placed++;
        }
        for (int i = 0, placed = 0; i < 6000 && placed < 240; i++)
        {
            var p = Rng.Value < 0.5f ? InCircle(HillsWorld.LakeCenter, HillsWorld.LakeRadius * 1.3f) : Anywhere(20f);
            float h = HillsWorld.Height(p);
            if (h < HillsWorld.WaterLevel - 0.5f || h > HillsWorld.WaterLevel + 0.7f) continue;
            var r = Obj(small, "Reed", new Vector3(p.X, h - 0.05f, p.Y), Rng.Range(0f, 360f));
            Prop(r, "reed", Rng.Range(0.7f, 1.2f));
            placed++;
        }
        foreach (var f in HillsWorld.Forests)
            for (int i = 0, placed = 0; i < 600 && placed < 40; i++)
            {
                var p = InCircle(f.Center, f.Radius);
                if (!Dry(p, 1f) || HillsWorld.RoadDistance(p) < 3f) continue;
                bool log = Rng.Value < 0.25f;
                var m = Obj(log ? rocks : small, log ? (Rng.Value < 0.5f ? "Log" : "Stump") : "Mushrooms", HillsWorld.OnGround(p.X, p.Y, -0.03f), Rng.Range(0f, 360f));
                Prop(m, log ? (m.Name == "Log" ? "log" : "stump") : "mushroom", Rng.Range(0.8f, 1.3f));
                placed++;
            }
    }

    // ------------------------------------------------------------------ foods

    void Foods()
    {
        var foods = Root("Foods", Layers.Food);
        void Place(string file, Vector2 p, float lift = 0f)
        {
            // A placed food is a plain object made like its template (documents cannot yet write instances).
            var copy = HillsFoods.Make(HillsFoods.Foods.First(f => f.File == file));
            copy.Transform.SetParent(foods.Transform, keepWorld: false);
            copy.Transform.LocalPosition = HillsWorld.OnGround(p.X, p.Y, lift - 0.02f);
            copy.Transform.LocalRotation = MathX.Euler(0, MathF.Round(Rng.Range(0f, 360f)), 0);
            Occupy(p);
        }
        bool Ok(Vector2 p) => Dry(p, 0.6f) && HillsWorld.RoadDistance(p) > 3f && Free(p, 1.6f, "food") && HillsWorld.Flatness(p.X, p.Y) > 0.8f;

        foreach (var m in HillsWorld.Meadows)
        {
            var plan = new (string file, int count)[] { ("grass", 26), ("flower", 12), ("carrot", 6), ("cabbage", 4), ("berries", 3) };
            foreach (var (file, count) in plan)
                for (int i = 0, n = 0; i < count * 20 && n < count; i++)
                {
                    var p = InCircle(m.Center, m.Radius);
                    if (!Ok(p)) continue;
                    Place(file, p);
                    n++;
                }
        }
        // Near the start: a little of everything, so a newcomer finds food at once.
        foreach (var (file, count) in new[] { ("grass", 6), ("carrot", 2), ("berries", 1), ("meat", 1) })
            for (int i = 0, n = 0; i < 200 && n < count; i++)
            {
                var p = InCircle(HillsWorld.Spawn, 16f);
                if (!Ok(p) || NearSpawn(p, 4f)) continue;
                Place(file, p);
                n++;
            }
        foreach (var f in HillsWorld.Forests)
            foreach (var (file, count) in new[] { ("mushroom", 16), ("berries", 5), ("grass", 6) })
                for (int i = 0, n = 0; i < count * 25 && n < count; i++)
                {
                    var p = InCircle(f.Center, f.Radius * 0.9f);
                    if (!Ok(p)) continue;
                    Place(file, p);
                    n++;
                }
        // The village: pies on the square and by the doors, meat at the butcher's, water troughs.
        foreach (var (file, count, radius) in new[] { ("pie", 10, 40f), ("meat", 5, 36f), ("carrot", 6, 46f), ("cabbage", 6, 46f), ("trough", 4, 30f) })
            for (int i = 0, n = 0; i < count * 40 && n < count; i++)
            {
                var p = InCircle(HillsWorld.VillageCenter, radius);
                if (!Ok(p) || !Free(p, file == "trough" ? 6f : 2f, "food")) continue;
                Place(file, p);
                n++;
            }
        // Fish on the shores of the lake and the river banks.
        for (int i = 0, n = 0; i < 4000 && n < 14; i++)
        {
            var p = Rng.Value < 0.6f ? InCircle(HillsWorld.LakeCenter, HillsWorld.LakeRadius * 1.25f) : Anywhere(40f);
            float h = HillsWorld.Height(p);
            if (h < HillsWorld.WaterLevel + 0.3f || h > HillsWorld.WaterLevel + 1.2f || !Free(p, 6f, "food")) continue;
            Place("fish", p);
            n++;
        }
    }

    // ------------------------------------------------------------------ biomes, borders, pool, spawn

    // Where each kind may appear. The volumes overlap: inside several, a kind any of them lists is let in. The hills
    // volume covers the whole map, so bears keep to the woods and people to the village.
    static readonly Kind[] Hills_ = { Kind.Deer, Kind.Stag, Kind.Boar, Kind.Fox, Kind.Wolf, Kind.Ram, Kind.Goat, Kind.BrownHorse, Kind.Crow, Kind.Pigeon, Kind.Eagle };
    static readonly Kind[] Village_ = { Kind.Man, Kind.Women, Kind.Boy, Kind.Cat, Kind.Pigeon, Kind.Crow, Kind.Goat };
    static readonly Kind[] Forest_ = { Kind.Bear, Kind.Wolf, Kind.Boar, Kind.Fox, Kind.Deer, Kind.Stag, Kind.Crow, Kind.Eagle };

    void Biomes()
    {
        var b = Root("Biomes", Layers.Biome);
        void Volume(string name, Vector2 c, float size, Kind[] kinds, Color gizmo)
        {
            var v = Obj(b, name, new Vector3(c.X, 40f, c.Y));
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(size, 120f, size);
            var biome = v.AddComponent<BiomeSetUp>();
            biome.allowedTypes = kinds.ToList();
            biome.box = box;
            biome.gizmosColor = gizmo;
        }
        Volume("Hills", Vector2.Zero, HillsWorld.Half * 2f, Hills_, C("#9AC45A"));
        Volume("Village", HillsWorld.VillageCenter, HillsWorld.VillageRadius * 2.2f, Village_, C("#E8B43A"));
        foreach (var f in HillsWorld.Forests) Volume(f.Name, f.Center, f.Radius * 1.6f, Forest_, C("#2F6B45"));
    }

    void Borders() => roots.Add(BorderWalls(HillsWorld.Half));

    /// <summary>Invisible walls a little inside the edge of a square map.</summary>
    internal static SceneObject BorderWalls(float half)
    {
        var b = new SceneObject("Borders", detached: true);
        float e = half - 18f;
        foreach (var (x, z, sx, sz) in new[] { (e, 0f, 2f, e * 2f), (-e, 0f, 2f, e * 2f), (0f, e, e * 2f, 2f), (0f, -e, e * 2f, 2f) })
        {
            var w = Obj(b, "Wall", new Vector3(x, 60f, z));
            var col = w.AddComponent<BoxCollider>();
            col.size = new Vector3(sx, 200f, sz);
        }
        return b;
    }

    /// <summary>Kinds the pool keeps around the player, with how many of each (wolves by the pack). The entry second from the end is
    /// given 8 for plant eaters and none for meat eaters by the pool itself.</summary>
    public static readonly (Kind kind, string file, int amount)[] Population =
    {
        (Kind.Deer, "deer", 8), (Kind.Stag, "stag", 2), (Kind.Boar, "boar", 4), (Kind.Fox, "fox", 4), (Kind.Wolf, "wolf_pack", 2),
        (Kind.Bear, "bear", 1), (Kind.Ram, "ram", 3), (Kind.Cat, "cat", 2), (Kind.Pigeon, "pigeon", 5), (Kind.Eagle, "eagle", 1),
        (Kind.Man, "man", 2), (Kind.Women, "woman", 2), (Kind.Boy, "boy", 2), (Kind.BrownHorse, "horse", 4),
        (Kind.Goat, "goat", 0), (Kind.Crow, "crow", 4),
    };

    void Pool(SceneObject main)
    {
        var o = Root("Pool");
        var pool = o.AddComponent<PullController>();
        pool.groundLayer = 1 << Layers.Terrain;
        pool.biomeLayer = 1 << Layers.Biome;
        pool.waterLayer = 1 << Layers.Water;
        pool.radiusOfSpawn = 85f;
        pool.radiusOfPlayerZone = 8f;
        // Nothing appears within sight of the start: a newcomer looks round before the first wolf finds it.
        pool.minSpawnDistance = 30f;
        pool.pullUpdateTime = 2f;
        foreach (var (kind, file, amount) in Population)
        {
            pool.limits.Add(new LimitAnimal { type = kind, amount = amount });
            pool.animalsSetttings.Add(new AnimalType { type = kind, animal = ctx.Template(HillsCreatures.Folder + file + ".json") });
        }
        main.GetComponent<MainController>()!.controllers.Add(pool);
    }

    void Spawn(SceneObject main)
    {
        var s = Root("PlayerSpawn");
        s.Transform.LocalPosition = HillsWorld.OnGround(HillsWorld.Spawn.X, HillsWorld.Spawn.Y, 0.3f);
        s.Transform.LocalRotation = MathX.Euler(0, HillsWorld.SpawnYaw, 0);
        main.GetComponent<AnimalController>()!.spawnPos = s.Transform;
    }
}
