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
/// The hills' shared base (scenes/hills/base.json): controllers, ground, water, light, camera, the village with its
/// road and destructible street furniture, vegetation and rocks, foods, biome volumes and the spawn pool. Each
/// animal's scene includes it and says which animal to spawn.
/// </summary>
public sealed class HillsBase : LocationBase
{
    public override string Name => "hills-base";
    public override int Order => 30;
    public override IReadOnlyList<string> BuildsOn => new[] { "hills-creatures", "hills-foods", "hills-players", "savanna-players", "fantasy-players", "achievements" };

    /// <summary>The hills' own eight, then the animals of the other lands, whose hills scenes ship as downloads.</summary>
    public static IEnumerable<PlayerSpec> Players => HillsPlayers.Animals.Concat(SavannaPlayers.Animals).Concat(FantasyPlayers.Animals);

    public const string BasePath = "scenes/hills/base.json";

    protected override string Document => BasePath;
    protected override LocationWorld World => HillsWorld.Land;
    protected override DataController.location Location => DataController.location.HILLS;
    protected override IEnumerable<PlayerSpec> Roster => Players;
    protected override IEnumerable<Kind> SoundKinds => HillsCreatures.Wild.Select(w => w.Type).Concat(Players.Select(a => a.Creature.Type));
    protected override HillsRoads.Key[] RoadKeys => HillsRoads.Keys;
    protected override HillsRoads.Road[] RoadList => HillsRoads.Roads;
    protected override LocationQuests.Plan Quests => HillsQuests.Quests;
    protected override (Kind kind, string file, int amount)[] Population => PoolKinds;
    protected override int MissionLevels(PlayerSpec p) => HillsStory.Count(p.Animal);

    protected override string Palette => "HILLS";
    // A nearer horizon than the palette's: the far hills fade sooner. The background sound is layered by place at
    // run time (the sound controller), not one loop for the whole map.
    protected override float FogStart => 45f;
    protected override float FogEnd => 240f;
    protected override float FarClip => 260f;
    protected override float PoolRadius => 85f;

    static Color C(string hex) => Color.Hex(hex);

    static bool InMeadowCore(Vector2 p, float share = 0.6f) => HillsWorld.Meadows.Any(m => Vector2.Distance(p, m.Center) < m.Radius * share);
    static bool InForest(Vector2 p) => HillsWorld.Forests.Any(f => Vector2.Distance(p, f.Center) < f.Radius);

    // ------------------------------------------------------------------ water

    protected override void Water()
    {
        var water = Root("Water", Layers.Water);
        var drink = Drink(water);
        WaterSurfaces(water, 60f, 1.4f);
        PondDrinks(water, drink, HillsWorld.LakeCenter, HillsWorld.LakeRadius * 1.2f, 14f);
        foreach (var river in new[] { HillsWorld.RiverIn, HillsWorld.RiverOut })
            RiverDrinks(water, drink, river, 14f, mid => Vector2.Distance(mid, HillsWorld.LakeCenter) < HillsWorld.LakeRadius);
    }

    // ------------------------------------------------------------------ the village

    protected override void Village()
    {
        var village = Root("Village", Layers.Prop);
        Color road = C("#9A7650"), road2 = C("#A8845C");
        Road(village, HillsWorld.MainStreet, 7f, road, road2);
        Road(village, HillsWorld.LakeTrack, 5f, road, road2);
        Road(village, HillsWorld.SideStreet, 5f, road, road2);

        Color[] walls = { C("#EADBC0"), C("#F2E4CF"), C("#D9C7A8"), C("#E8D6D0"), C("#DCE3D2"), C("#F0E0B8") };
        int house = 0;
        // Houses along both sides of the main street, their fronts to the road, a garden fence before each.
        foreach (var h in MainStreetHouses())
        {
            House(village, h.At, h.Yaw, walls[house++ % walls.Length]);
            GardenFence(village, h.Street + h.Normal * 8.5f, h.Dir, h.Normal);
        }
        // Along the side street.
        foreach (float side in new[] { -1f, 1f })
            for (float along = 0.1f; along < 0.95f; along += 0.22f)
            {
                var (p, dir) = PointOnPath(HillsWorld.SideStreet, along);
                var normal = new Vector2(dir.Y, -dir.X) * side;
                var at = p + normal * 11f;
                if (ProceduralTerrain.DistanceToPath(HillsWorld.MainStreet, at, out _, out _) < 12f) continue;
                if (!OffRoute(at, HouseReach)) continue;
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
            if (Vehicle(village, car.name, p + normal * 4.7f, yaw, car.color, car.kind, car.scale, markings: true)) c++;
        }
        // A police car and a bus by the side street too.
        {
            var (p, dir) = PointOnPath(HillsWorld.SideStreet, 0.8f);
            Vehicle(village, "PoliceCar", p + new Vector2(dir.Y, -dir.X) * 2.2f, MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg, C("#F4F4F2"), Deco.PoliceCar, 1f, markings: true);
        }
        // A few young trees in the village that can be knocked down.
        for (int i = 0; i < 10; i++)
        {
            var p = InCircle(sq, HillsWorld.VillageRadius);
            if (HillsWorld.RoadDistance(p) < 6f || !OffRoute(p, 0.5f) || !Free(p, 7f)) continue;
            var t = Obj(village, "Tree", At(p, -0.05f), Rng.Range(0f, 360f));
            Prop(t, "oak", Rng.Range(0.55f, 0.75f), Color.Lerp(PropMeshes.DefaultColor("oak"), C("#9AC45A"), Rng.Range(0f, 0.3f)));
            Destructible(t, new[] { Deco.DestroyableTree, Deco.Tree }, 40, new Vector3(0.6f, 3f, 0.6f));
            Occupy(p);
        }
    }

    /// <summary>From a house's centre to its farthest corner.</summary>
    const float HouseReach = 4.1f;

    /// <summary>Where the houses of the main street stand (and the street point and direction they face); stories put things on their roofs.</summary>
    public static IEnumerable<(Vector2 At, float Yaw, Vector2 Street, Vector2 Dir, Vector2 Normal)> MainStreetHouses()
    {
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
                yield return (at, MathF.Atan2(-normal.X, -normal.Y) * MathX.Rad2Deg, p, dir, normal);
            }
    }

    /// <summary>Height of a house's ridge above the ground it stands on.</summary>
    public const float RidgeHeight = 6.1f;

    void House(SceneObject village, Vector2 p, float yaw, Color wall)
    {
        // A garden round it: a tree behind, bushes and flowers at the sides.
        float r = yaw * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var side = new Vector2(fwd.Y, -fwd.X);
        var behind = p - fwd * 7.5f + side * Rng.Range(-2f, 2f);
        if (HillsWorld.RoadDistance(behind) > 6f && OffRoute(behind, 0.3f))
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
        var h = Obj(village, "House", At(p, -0.15f), yaw);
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

    void TrafficLight(SceneObject village, Vector2 p, float yaw)
    {
        if (!OffRoute(p, 0.3f)) return;
        var o = Obj(village, "TrafficLight", At(p, -0.05f), yaw);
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

    protected override void Vegetation()
    {
        var trees = Root("Trees", Layers.Vegetation);
        var small = Root("Undergrowth", Layers.Decoration);
        var rocks = Root("Rocks", Layers.Prop);
        // Bushes are small: culled with the props (120 m), not with the trees, since far ones vanish in the fog anyway.
        var bushes = Root("Bushes", Layers.Prop);
        Color oak = PropMeshes.DefaultColor("oak"), pine = PropMeshes.DefaultColor("pine"), bush = PropMeshes.DefaultColor("bush");
        Color fresh = C("#9AC45A"), autumn = C("#B8B24A");

        bool TreeSpot(Vector2 p) => Dry(p, 1.2f) && !InVillage(p, 8f) && HillsWorld.RoadDistance(p) > 5f && HillsWorld.RiverDistance(p) > 8f
                                    && OffRoute(p, 0.6f) && !NearSpawn(p, 16f) && HillsWorld.Flatness(p.X, p.Y) > 0.78f;

        void Tree(Vector2 p, bool pineTree, float scale)
        {
            var t = Obj(trees, pineTree ? "Pine" : "Oak", At(p, -0.1f), Rng.Range(0f, 360f));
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
                if (!TreeSpot(p) || !Free(p, 4.2f)) continue;
                Tree(p, Rng.Value < pineShare, Rng.Range(0.85f, 1.4f));
                placed++;
            }
        }
        for (int i = 0, placed = 0; i < 2000 && placed < 260; i++)
        {
            var p = Anywhere(30f);
            if (InForest(p) || InMeadowCore(p, 0.9f) || !TreeSpot(p) || !Free(p, 6f)) continue;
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
            if (!Dry(p, 0.7f) || InMeadowCore(p, 0.5f) || HillsWorld.RoadDistance(p) < 4f || NearSpawn(p, 8f) || InVillage(p, -10f) || !Free(p, 2.4f)) continue;
            var b = Obj(bushes, "Bush", At(p, -0.1f), Rng.Range(0f, 360f));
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
            if (!Dry(p, 0.3f) || InVillage(p, 4f) || HillsWorld.RoadDistance(p) < 4f || NearSpawn(p, 10f) || !Free(p, 3f)) continue;
            float scale = Rng.Value < 0.12f ? Rng.Range(2.2f, 4f) : Rng.Range(0.5f, 1.8f);
            if (!Rock(rocks, "Rock", p, scale, 0.15f, stone, C("#A3AAB2"), C("#7A8694"))) continue;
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
            var g = Obj(small, flower ? "Flower" : "Grass", At(p, -0.03f), Rng.Range(0f, 360f));
            if (flower) Prop(g, "flower", Rng.Range(0.9f, 1.4f), flowers[Rng.Range(0, flowers.Length)]);
            else Prop(g, "grass", Rng.Range(0.8f, 1.6f), Color.Lerp(PropMeshes.DefaultColor("grass"), Rng.Value < 0.5f ? fresh : C("#5E9443"), Rng.Value * 0.5f));
            placed++;
        }
        Reeds(small, HillsWorld.LakeCenter, HillsWorld.LakeRadius * 1.3f, 0.5f, 240, null);
        foreach (var f in HillsWorld.Forests)
            for (int i = 0, placed = 0; i < 600 && placed < 40; i++)
            {
                var p = InCircle(f.Center, f.Radius);
                if (!Dry(p, 1f) || HillsWorld.RoadDistance(p) < 3f) continue;
                bool log = Rng.Value < 0.25f;
                var m = Obj(log ? rocks : small, log ? (Rng.Value < 0.5f ? "Log" : "Stump") : "Mushrooms", At(p, -0.03f), Rng.Range(0f, 360f));
                Prop(m, log ? (m.Name == "Log" ? "log" : "stump") : "mushroom", Rng.Range(0.8f, 1.3f));
                placed++;
            }
    }

    // ------------------------------------------------------------------ foods

    protected override void Foods()
    {
        FoodsRoot();
        foreach (var m in HillsWorld.Meadows) Scatter(m.Center, m.Radius, 20, ("grass", 26), ("flower", 12), ("carrot", 6), ("cabbage", 4), ("berries", 3));
        // Near the start: a little of everything, so a newcomer finds food at once.
        foreach (var (file, count) in new[] { ("grass", 6), ("carrot", 2), ("berries", 1), ("meat", 1) })
            for (int i = 0, n = 0; i < 200 && n < count; i++)
            {
                var p = InCircle(HillsWorld.Spawn, 16f);
                if (!FoodSpot(p) || NearSpawn(p, 4f)) continue;
                PlaceFood(file, p);
                n++;
            }
        foreach (var f in HillsWorld.Forests) Scatter(f.Center, f.Radius * 0.9f, 25, ("mushroom", 16), ("berries", 5), ("grass", 6));
        // The village: pies on the square and by the doors, meat at the butcher's, water troughs.
        foreach (var (file, count, radius) in new[] { ("pie", 10, 40f), ("meat", 5, 36f), ("carrot", 6, 46f), ("cabbage", 6, 46f), ("trough", 4, 30f) })
            for (int i = 0, n = 0; i < count * 40 && n < count; i++)
            {
                var p = InCircle(HillsWorld.VillageCenter, radius);
                if (!FoodSpot(p) || !Free(p, file == "trough" ? 6f : 2f)) continue;
                PlaceFood(file, p);
                n++;
            }
        // Fish on the shores of the lake and the river banks.
        Fish(HillsWorld.LakeCenter, HillsWorld.LakeRadius * 1.25f, 0.6f, 14);
    }

    // ------------------------------------------------------------------ biomes, borders, pool, spawn

    // Where each kind may appear. The volumes overlap: inside several, a kind any of them lists is let in. The hills
    // volume covers the whole map, so bears keep to the woods and people to the village.
    static readonly Kind[] Hills_ = { Kind.Deer, Kind.Stag, Kind.Boar, Kind.Fox, Kind.Wolf, Kind.Ram, Kind.Goat, Kind.BrownHorse, Kind.Crow, Kind.Pigeon, Kind.Eagle };
    static readonly Kind[] Village_ = { Kind.Man, Kind.Women, Kind.Boy, Kind.Cat, Kind.Pigeon, Kind.Crow, Kind.Goat };
    static readonly Kind[] Forest_ = { Kind.Bear, Kind.Wolf, Kind.Boar, Kind.Fox, Kind.Deer, Kind.Stag, Kind.Crow, Kind.Eagle };

    protected override void Biomes()
    {
        var b = Root("Biomes", Layers.Biome);
        void Volume(string name, Vector2 c, float size, Kind[] kinds, Color gizmo) => LocationBase.Volume(b, name, c, new Vector3(size, 120f, size), 0f, kinds, gizmo);
        Volume("Hills", Vector2.Zero, HillsWorld.Half * 2f, Hills_, C("#9AC45A"));
        Volume("Village", HillsWorld.VillageCenter, HillsWorld.VillageRadius * 2.2f, Village_, C("#E8B43A"));
        foreach (var f in HillsWorld.Forests) Volume(f.Name, f.Center, f.Radius * 1.6f, Forest_, C("#2F6B45"));
    }

    /// <summary>Kinds the pool keeps around the player, with how many of each (wolves by the pack). The entry second from the end is
    /// given 8 for plant eaters and none for meat eaters by the pool itself.</summary>
    public static readonly (Kind kind, string file, int amount)[] PoolKinds =
    {
        (Kind.Deer, "deer", 8), (Kind.Stag, "stag", 2), (Kind.Boar, "boar", 4), (Kind.Fox, "fox", 4), (Kind.Wolf, "wolf_pack", 2),
        (Kind.Bear, "bear", 1), (Kind.Ram, "ram", 3), (Kind.Cat, "cat", 2), (Kind.Pigeon, "pigeon", 5), (Kind.Eagle, "eagle", 1),
        (Kind.Man, "man", 2), (Kind.Women, "woman", 2), (Kind.Boy, "boy", 2), (Kind.BrownHorse, "horse", 4),
        (Kind.Goat, "goat", 0), (Kind.Crow, "crow", 4),
    };
}
