using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The plan of the fantasy land: pastel meadows round the start, glades ringed by candy trees where the unicorns
/// graze, a lake under a cliff with the rainbow waterfall, a river from the lake to the west crossed by the troll
/// bridge and a ford, the castle town on its hill in the south-west, a ridge of violet rock in the east with the
/// trolls' caves, a wood of giant mushrooms in the south, crystal springs, and islands floating over the meadows.
/// The ground is made at load time from these numbers.
/// </summary>
public static class FantasyWorld
{
    public const float Half = 320f;
    public const float WaterLevel = 2f;

    /// <summary>Where the player's animal starts: the middle meadow, facing north to the bridge road and the islands.</summary>
    public static readonly Vector2 Spawn = new(6f, -34f);
    public const float SpawnYaw = 0f;

    public sealed record Area(string Name, Vector2 Center, float Radius);

    public static readonly Vector2 LakeCenter = new(140f, 148f);
    public const float LakeRadius = 34f;

    /// <summary>The cliff the rainbow waterfall leaps from, north of the lake.</summary>
    public static readonly Vector2 CliffCenter = new(146f, 224f);
    public const float CliffRadius = 24f, CliffHeight = 27f;
    /// <summary>The fall: from the cliff's lip down into the lake.</summary>
    public static readonly Vector2 FallTop = new(144f, 196f), FallFoot = new(143f, 176f);

    public static readonly List<Vector2> River = new()
    {
        new(110f, 142f), new(62f, 118f), new(2f, 100f), new(-58f, 96f), new(-120f, 116f), new(-190f, 98f),
        new(-262f, 120f), new(-345f, 112f),
    };
    public const float RiverWidth = 14f;

    /// <summary>The troll bridge: where the north road crosses the river, running along its Z axis.</summary>
    public static readonly Vector2 BridgeCenter = new(-30f, 97.5f);
    public const float BridgeYaw = -4f;
    public const float BridgeLength = 28f;
    /// <summary>The ford further west, the other way over.</summary>
    public static readonly Vector2 Ford = new(-190f, 98f);

    /// <summary>The castle town on its low hill: walls round it, towers, houses, the market square and lanterns.</summary>
    public static readonly Vector2 TownCenter = new(-170f, -96f);
    public const float TownRadius = 46f, TownHeight = 9f, WallRadius = 40f;

    /// <summary>The ridge of violet rock along the east, and the trolls' caves in its west face.</summary>
    public static readonly Area[] Ridge =
    {
        new("RidgeNorth", new(262f, 70f), 30f), new("RidgeMiddle", new(266f, -4f), 32f), new("RidgeSouth", new(252f, -84f), 28f),
    };
    public const float RidgeHeight = 24f;
    public static readonly (string Name, Vector2 At, float Yaw)[] Caves = { ("NorthCave", new(226f, 62f), -96f), ("SouthCave", new(220f, -80f), -80f) };

    /// <summary>Glades: round clearings ringed by candy trees, where the unicorns graze.</summary>
    public static readonly Area[] Glades =
    {
        new("SilverGlade", new(-104f, 30f), 26f), new("MoonGlade", new(104f, -62f), 24f), new("StarGlade", new(-30f, -168f), 26f),
        new("DawnGlade", new(60f, 200f), 22f),
    };

    /// <summary>Open meadows with the thickest flowers, where the ponies and the herds graze.</summary>
    public static readonly Area[] Meadows =
    {
        new("StartMeadow", new(6f, -40f), 40f), new("NorthMeadow", new(-60f, 170f), 45f), new("EastMeadow", new(170f, 40f), 40f),
        new("WestMeadow", new(-240f, 20f), 40f), new("SouthMeadow", new(140f, -170f), 45f),
    };

    /// <summary>The wood of giant mushrooms.</summary>
    public static readonly Area MushroomWood = new("MushroomWood", new(-110f, -200f), 55f);

    /// <summary>Crystal springs: small glowing pools ringed by crystals.</summary>
    public static readonly Vector2[] Springs = { new(40f, -96f), new(-60f, -20f), new(200f, -130f), new(-250f, 180f), new(40f, 52f) };
    public const float SpringRadius = 5f;

    /// <summary>Islands floating over the meadows, their tops this high over the ground under them; fliers land on them.</summary>
    public static readonly (string Name, Vector2 At, float Above, float Scale)[] Islands =
    {
        ("IslandOfDawn", new(30f, 34f), 16f, 1.1f), ("IslandOfClouds", new(-34f, 44f), 22f, 0.9f), ("IslandOfStars", new(84f, 10f), 26f, 1.25f),
        ("HighIsland", new(12f, 76f), 32f, 0.8f), ("FarIsland", new(180f, -150f), 20f, 1.0f), ("WestIsland", new(-236f, 64f), 18f, 1.0f),
    };
    /// <summary>Radius of an island's flat top at scale 1.</summary>
    public const float IslandTop = 8f;

    /// <summary>The roads: north from the start to the bridge and on to the north meadow; west to the castle's east
    /// gate, through the town and out of its north gate; east to the caves; south into the mushroom wood.</summary>
    public static readonly List<Vector2> BridgeRoadSouth = new() { new(6f, -20f), new(-8f, 20f), new(-22f, 60f), new(-29f, 83f) };
    public static readonly List<Vector2> BridgeRoadNorth = new() { new(-31f, 112f), new(-40f, 140f), new(-60f, 170f) };
    public static readonly List<Vector2> TownRoad = new() { new(0f, -40f), new(-50f, -60f), new(-100f, -84f), new(-124f, -96f), new(-212f, -96f) };
    public static readonly List<Vector2> TownNorthRoad = new() { new(-170f, -80f), new(-170f, -52f), new(-178f, -20f), new(-220f, 10f), new(-240f, 20f) };
    public static readonly List<Vector2> CaveRoad = new() { new(14f, -40f), new(70f, -50f), new(104f, -62f), new(160f, -60f), new(200f, -78f) };
    public static readonly List<Vector2> SouthRoad = new() { new(4f, -54f), new(-10f, -110f), new(-30f, -168f), new(-80f, -196f) };
    public static readonly List<Vector2>[] Roads = { BridgeRoadSouth, BridgeRoadNorth, TownRoad, TownNorthRoad, CaveRoad, SouthRoad };

    public static ProceduralTerrain Configure(ProceduralTerrain t)
    {
        t.seed = 41;
        t.size = new Vector2(Half * 2f, Half * 2f);
        t.cellSize = 2f;
        t.baseHeight = 6f;
        t.hillHeight = 5f;
        t.hillScale = 60f;
        t.bigHillHeight = 12f;
        t.bigHillScale = 200f;
        t.waterLevel = WaterLevel;
        t.dryMargin = 0.8f;
        t.rimWidth = 50f;
        t.rimHeight = 22f;
        t.flats.Clear();
        // Flat, gentle ground at the start, in the glades and on the meadows, so herds can graze and a newcomer finds its feet.
        foreach (var m in Meadows) t.flats.Add(new TerrainFlat { center = m.Center, radius = m.Radius * 0.6f, height = 6.5f, falloff = m.Radius, keepRelief = 0.3f });
        foreach (var g in Glades) t.flats.Add(new TerrainFlat { center = g.Center, radius = g.Radius * 0.8f, height = 7f, falloff = 20f, keepRelief = 0.1f });
        t.flats.Add(new TerrainFlat { center = TownCenter, radius = TownRadius, height = TownHeight, falloff = 32f, keepRelief = 0.05f });
        t.flats.Add(new TerrainFlat { center = CliffCenter, radius = CliffRadius, height = CliffHeight, falloff = 16f, keepRelief = 0.2f });
        foreach (var r in Ridge) t.flats.Add(new TerrainFlat { center = r.Center, radius = r.Radius * 0.6f, height = RidgeHeight, falloff = r.Radius, keepRelief = 0.5f });
        // Each cave opens on a little ledge at the foot of the ridge.
        foreach (var c in Caves) t.flats.Add(new TerrainFlat { center = c.At, radius = 7f, height = 8f, falloff = 10f, keepRelief = 0f });
        t.flats.Add(new TerrainFlat { center = MushroomWood.Center, radius = MushroomWood.Radius * 0.7f, height = 6f, falloff = 30f, keepRelief = 0.5f });
        t.lakes.Clear();
        t.lakes.Add(new TerrainBowl { center = LakeCenter, radius = LakeRadius, depth = 4f, shore = 26f, wobble = 0.15f });
        foreach (var s in Springs) t.lakes.Add(new TerrainBowl { center = s, radius = SpringRadius, depth = 1.2f, shore = 6f, wobble = 0.1f });
        t.rivers.Clear();
        t.rivers.Add(new TerrainPath
        {
            points = new List<Vector2>(River), width = RiverWidth, depth = 2.2f, bank = 14f,
            fords = new List<Vector2> { Ford }, fordDepth = 0.3f, fordRadius = 14f,
        });
        t.roads.Clear();
        foreach (var r in Roads) t.roads.Add(new TerrainPath { points = new List<Vector2>(r), width = 5f, bank = 8f, road = true });
        return t;
    }

    /// <summary>The fantasy land's ground, for placing things on it.</summary>
    public static readonly LocationWorld Land = new()
    {
        Name = "Fantasy", Half = Half, WaterLevel = WaterLevel, Spawn = Spawn, SpawnYaw = SpawnYaw,
        VillageCenter = TownCenter, VillageRadius = TownRadius, Configure = Configure,
        Roads = Roads, Rivers = new[] { River },
    };

    public static float Height(float x, float z) => Land.Height(x, z);
    public static float Height(Vector2 p) => Land.Height(p);
    public static Vector3 OnGround(float x, float z, float lift = 0f) => Land.OnGround(x, z, lift);
    public static float RoadDistance(Vector2 p) => Land.RoadDistance(p);
    public static float RiverDistance(Vector2 p) => Land.RiverDistance(p);

    /// <summary>Where an island's top stands (its ground height plus how high it floats).</summary>
    public static Vector3 IslandTopAt(int i) => OnGround(Islands[i].At.X, Islands[i].At.Y, Islands[i].Above);
    public static bool UnderIsland(Vector2 p, float extra = 0f)
        => Islands.Any(s => Vector2.Distance(p, s.At) < IslandTop * s.Scale + extra);
}
