using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using RoadPath = Herdlands.Game.Roads.Path;

namespace Herdlands.ContentBuild;

/// <summary>
/// The hills' road network for mission guidance: key points at the village, the lake, the meadows, the forests and
/// the river fords, joined by paths whose checkpoints follow ground a walking animal can take (around the lake,
/// across the rivers only at the fords). Also the mission controller's own object with the finish marker, and the arrow.
/// </summary>
public static class HillsRoads
{
    public sealed record Key(string Name, Vector2 At);
    /// <summary>A path between two key points by name, through the given turning points.</summary>
    public sealed record Road(string From, string To, Vector2[] Via);

    public static readonly Key[] Keys =
    {
        // On the main street's line, so the roads out of the village follow the streets.
        new("Village", HillsWorld.VillageCenter + new Vector2(6f, 0.75f)),
        new("VillageWest", new(-205f, -83f)),
        new("SpawnMeadow", HillsWorld.Meadows[0].Center),
        new("LakeShore", new(22f, 30f)),
        new("NorthMeadow", HillsWorld.Meadows[1].Center),
        new("WestMeadow", HillsWorld.Meadows[2].Center),
        new("SouthMeadow", HillsWorld.Meadows[3].Center),
        new("PineForest", new(-140f, 160f)),
        new("OakWood", new(190f, 40f)),
        new("SouthWood", new(-15f, -170f)),
        new("DeepWood", new(-195f, -190f)),
        new("NorthFord", HillsWorld.NorthFord),
        new("EastFord", HillsWorld.EastFord),
    };

    public static readonly Road[] Roads =
    {
        new("Village", "VillageWest", new Vector2[] { new(-160f, -72f) }),
        new("Village", "SpawnMeadow", new Vector2[] { new(-62f, -64f), new(-35f, -40f), new(-8f, -12f) }),
        new("SpawnMeadow", "LakeShore", new Vector2[] { new(4f, 10f) }),
        new("Village", "SouthWood", new Vector2[] { HillsWorld.VillageCenter, new(-110f, -118f), new(-60f, -148f) }),
        new("Village", "DeepWood", new Vector2[] { HillsWorld.VillageCenter, new(-110f, -118f), new(-150f, -160f) }),
        new("VillageWest", "WestMeadow", new Vector2[] { new(-210f, -30f), new(-200f, 40f) }),
        new("SpawnMeadow", "WestMeadow", new Vector2[] { new(-80f, 45f), new(-130f, 75f) }),
        new("WestMeadow", "PineForest", new Vector2[] { new(-160f, 130f) }),
        new("SpawnMeadow", "NorthFord", new Vector2[] { new(-25f, 70f), new(-20f, 115f), new(-8f, 152f) }),
        new("PineForest", "NorthFord", new Vector2[] { new(-95f, 175f), new(-45f, 185f) }),
        new("NorthFord", "NorthMeadow", new Vector2[] { new(45f, 190f), new(100f, 180f) }),
        new("LakeShore", "EastFord", new Vector2[] { new(40f, 0f), new(90f, -15f), new(125f, -35f) }),
        new("EastFord", "OakWood", new Vector2[] { new(172f, -8f) }),
        new("NorthMeadow", "OakWood", new Vector2[] { new(185f, 120f) }),
        new("EastFord", "SouthMeadow", new Vector2[] { new(135f, -95f) }),
        new("SouthMeadow", "SouthWood", new Vector2[] { new(50f, -165f) }),
        new("SouthWood", "DeepWood", new Vector2[] { new(-100f, -195f) }),
    };

    /// <summary>Checkpoints along a road: at most this far apart.</summary>
    public const float Spacing = 24f;
    public const float CheckpointRadius = 5f;
    /// <summary>Height over the ground up to which a flier still passes a checkpoint (the centre of its upper cap).</summary>
    public const float CheckpointTop = 60f;

    public static Vector2 KeyAt(string name) => KeyAt(Keys, name);
    static Vector2 KeyAt(Key[] keys, string name) => keys.First(k => k.Name == name).At;

    /// <summary>The checkpoints between a road's ends, in order, evenly spread over each leg.</summary>
    public static List<Vector2> Checkpoints(Road r) => Checkpoints(r, Keys);

    public static List<Vector2> Checkpoints(Road r, Key[] keys)
    {
        var pts = new List<Vector2> { KeyAt(keys, r.From) };
        pts.AddRange(r.Via);
        pts.Add(KeyAt(keys, r.To));
        var result = new List<Vector2>();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            if (i > 0) result.Add(pts[i]);
            int n = (int)MathF.Ceiling(Vector2.Distance(pts[i], pts[i + 1]) / Spacing);
            for (int k = 1; k < n; k++) result.Add(Vector2.Lerp(pts[i], pts[i + 1], k / (float)n));
        }
        return result;
    }

    /// <summary>
    /// Half-width of the way kept free of anything solid along a road's line: an animal steered by the arrow walks
    /// straight from checkpoint to checkpoint, so a rock or trunk beside that line would catch it.
    /// </summary>
    public const float Corridor = 3f;

    /// <summary>Distance from a point to the nearest road's line (key point to turning points to key point).</summary>
    public static float RouteDistance(Vector2 p) => RouteDistance(Keys, Roads, p);

    public static float RouteDistance(Key[] keys, Road[] roads, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var r in roads)
        {
            var a = KeyAt(keys, r.From);
            foreach (var b in r.Via.Append(KeyAt(keys, r.To)))
            {
                best = MathF.Min(best, SegmentDistance(p, a, b));
                a = b;
            }
        }
        return best;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>True when something of this radius at the point leaves every road's corridor free.</summary>
    public static bool OffRoute(Vector2 p, float radius) => RouteDistance(p) > Corridor + radius;

    static Vector3 R(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    static SceneObject Child(SceneObject parent, string name, Vector3 localPos)
    {
        var o = new SceneObject(name, detached: true) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = R(localPos);
        return o;
    }

    static void Beacon(SceneObject o, float height, float width, Color color)
    {
        var s = o.AddComponent<ShapeRenderer>();
        s.shape = PrimitiveShape.Cylinder;
        s.size = new Vector3(width, height, width);
        s.offset = new Vector3(0f, height * 0.5f, 0f);
        s.color = color;
        s.emissive = 0.6f;
    }

    static T Checkpoint<T>(SceneObject parent, string name, Vector3 at, bool key) where T : WayPoint, new()
    {
        var o = Child(parent, name, at);
        o.Layer = Layers.Trigger;
        // A column, not a ball: a flier passes a checkpoint high over the road as a walker passes it on the road.
        // Its foot is the ball walkers always passed (the lower cap's centre 1.5 m up); it reaches to CheckpointTop.
        var c = o.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.radius = CheckpointRadius;
        c.height = CheckpointTop - 1.5f + CheckpointRadius * 2f;
        c.center = new Vector3(0f, 1.5f + (c.height * 0.5f - CheckpointRadius), 0f);
        var wp = o.AddComponent<T>();
        Beacon(o, key ? 4.5f : 3f, key ? 0.7f : 0.45f, key ? Color.Hex("#FFB020") : Color.Hex("#FFE066"));
        // Shown only while they belong to the running route.
        o.SetActive(false);
        return wp;
    }

    /// <summary>The navigation root: the controller, the map, the key points and the paths with their checkpoints.</summary>
    public static SceneObject BuildNetwork(MainController registry) => BuildNetwork(registry, Keys, Roads, HillsWorld.OnGround);

    /// <summary>A location's network from its key points and roads, set on its ground.</summary>
    public static SceneObject BuildNetwork(MainController registry, Key[] keyList, Road[] roadList, Func<float, float, float, Vector3> onGround)
    {
        var root = new SceneObject("Navigation", detached: true);
        var nav = root.AddComponent<NavigationController>();
        var map = root.AddComponent<PathsMap>();
        nav.paths = map;
        registry.controllers.Add(nav);
        var keysRoot = Child(root, "KeyPoints", Vector3.Zero);
        var keys = new Dictionary<string, KeyWayPoint>();
        foreach (var k in keyList)
        {
            var kp = Checkpoint<KeyWayPoint>(keysRoot, k.Name, onGround(k.At.X, k.At.Y, 0f), key: true);
            kp.name = k.Name;
            keys[k.Name] = kp;
            map.keyPoints.Add(kp);
        }
        var pathsRoot = Child(root, "Paths", Vector3.Zero);
        foreach (var r in roadList)
        {
            var po = Child(pathsRoot, r.From + "-" + r.To, Vector3.Zero);
            var path = po.AddComponent<RoadPath>();
            path.startKeyPoint = keys[r.From];
            path.finishKeyPoint = keys[r.To];
            int i = 0;
            foreach (var at in Checkpoints(r, keyList))
                path.waypoints.Add(Checkpoint<WayPoint>(po, "WP" + (++i), onGround(at.X, at.Y, 0f), key: false));
            map.paths.Add(path);
        }
        return root;
    }

    /// <summary>The mission controller on its own object (it switches that off outside mission mode), with the finish marker.</summary>
    public static SceneObject BuildMissions(MainController registry)
    {
        var root = new SceneObject("Missions", detached: true);
        var mc = root.AddComponent<MissionController>();
        registry.controllers.Add(mc);
        mc.finish = FinishMarker(root).GetComponent<FinishZone>();
        return root;
    }

    /// <summary>The finish of a reach task: a ring and a beacon over a trigger box, hidden until a task moves it to its goal.</summary>
    public static SceneObject FinishMarker(SceneObject parent, string name = "Finish")
    {
        var finish = Child(parent, name, Vector3.Zero);
        finish.Layer = Layers.Trigger;
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Tall like the checkpoints, so a flier arriving over the ring has arrived.
        box.size = new Vector3(6f, CheckpointTop, 6f);
        box.center = new Vector3(0f, CheckpointTop * 0.5f, 0f);
        finish.AddComponent<FinishZone>();
        var ring = Child(finish, "Marker", Vector3.Zero);
        var s = ring.AddComponent<ShapeRenderer>();
        s.shape = PrimitiveShape.Cylinder;
        s.size = new Vector3(6f, 0.15f, 6f);
        s.offset = new Vector3(0f, 0.1f, 0f);
        s.color = Color.Hex("#FFD23F");
        s.emissive = 0.7f;
        Beacon(Child(finish, "Beacon", Vector3.Zero), 7f, 0.5f, Color.Hex("#FFD23F"));
        finish.SetActive(false);
        return finish;
    }

    /// <summary>The guiding arrow: hidden until a task points it somewhere.</summary>
    public static SceneObject BuildArrow(MainController registry)
    {
        var o = new SceneObject("NavigationArrow", detached: true);
        var arrow = o.AddComponent<NavigationArrow>();
        NavigationArrow.BuildModel(o);
        registry.controllers.Add(arrow);
        o.SetActive(false);
        return o;
    }
}
