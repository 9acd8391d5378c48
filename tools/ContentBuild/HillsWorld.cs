using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The plan of the hills: the ground's parameters and where the lake, the river, the village, the meadows and
/// the forests lie. The ground itself is made at load time from these numbers; everything placed on it is
/// placed here against the same heights.
/// </summary>
public static class HillsWorld
{
    public const float Half = 300f;
    public const float WaterLevel = 2f;

    public static readonly Vector2 LakeCenter = new(70f, 60f);
    public const float LakeRadius = 46f;

    public static readonly Vector2 VillageCenter = new(-110f, -70f);
    public const float VillageRadius = 52f;
    public const float VillageHeight = 7f;

    /// <summary>Where the player's animal starts: the meadow between the village and the lake, facing the water.</summary>
    public static readonly Vector2 Spawn = new(-22f, 18f);
    public const float SpawnYaw = 70f;

    public static readonly List<Vector2> RiverIn = new() { new(-60f, 320f), new(-48f, 255f), new(-12f, 205f), new(24f, 160f), new(55f, 112f), new(64f, 80f) };
    public static readonly List<Vector2> RiverOut = new() { new(95f, 35f), new(138f, -8f), new(172f, -70f), new(188f, -140f), new(228f, -215f), new(268f, -280f), new(300f, -330f) };

    /// <summary>The village street (east-west through the square) and the track from it to the lake shore.</summary>
    public static readonly List<Vector2> MainStreet = new() { new(-275f, -95f), new(-200f, -82f), new(-160f, -72f), new(-110f, -70f), new(-62f, -64f) };
    public static readonly List<Vector2> LakeTrack = new() { new(-62f, -64f), new(-35f, -40f), new(-8f, -12f), new(14f, 14f), new(28f, 36f) };
    public static readonly List<Vector2> SideStreet = new() { new(-110f, -118f), new(-110f, -70f), new(-106f, -24f) };

    /// <summary>Where the rivers run shallow enough to wade: the road network crosses them there.</summary>
    public static readonly Vector2 NorthFord = new(5f, 183f);
    public static readonly Vector2 EastFord = new(155f, -39f);

    public sealed record Area(string Name, Vector2 Center, float Radius);

    public static readonly Area[] Meadows =
    {
        new("SpawnMeadow", new(-25f, 22f), 38f),
        new("NorthMeadow", new(150f, 165f), 44f),
        new("WestMeadow", new(-175f, 95f), 40f),
        new("SouthMeadow", new(105f, -150f), 36f),
    };

    public static readonly Area[] Forests =
    {
        new("PineForest", new(-175f, 205f), 85f),
        new("OakWood", new(215f, 45f), 70f),
        new("SouthWood", new(-15f, -200f), 78f),
        new("DeepWood", new(-215f, -215f), 60f),
    };

    /// <summary>The ground's parameters, as the terrain component gets them.</summary>
    public static ProceduralTerrain Configure(ProceduralTerrain t)
    {
        t.seed = 7;
        t.size = new Vector2(Half * 2f, Half * 2f);
        t.cellSize = 2f;
        t.baseHeight = 7f;
        t.hillHeight = 9f;
        t.hillScale = 85f;
        t.bigHillHeight = 34f;
        t.bigHillScale = 210f;
        t.waterLevel = WaterLevel;
        t.dryMargin = 0.9f;
        t.rimWidth = 60f;
        t.rimHeight = 16f;
        t.flats.Clear();
        t.flats.Add(new TerrainFlat { center = VillageCenter, radius = VillageRadius, height = VillageHeight, falloff = 40f, keepRelief = 0.05f });
        foreach (var m in Meadows)
            t.flats.Add(new TerrainFlat { center = m.Center, radius = m.Radius * 0.7f, height = m.Name == "SpawnMeadow" ? 5f : 8f, falloff = m.Radius * 0.8f, keepRelief = 0.25f });
        t.lakes.Clear();
        t.lakes.Add(new TerrainBowl { center = LakeCenter, radius = LakeRadius, depth = 5f, shore = 34f, wobble = 0.14f });
        t.rivers.Clear();
        t.rivers.Add(new TerrainPath { points = new List<Vector2>(RiverIn), width = 9f, depth = 2.2f, bank = 22f, fords = new List<Vector2> { NorthFord } });
        t.rivers.Add(new TerrainPath { points = new List<Vector2>(RiverOut), width = 10f, depth = 2.4f, bank = 24f, fords = new List<Vector2> { EastFord } });
        t.roads.Clear();
        t.roads.Add(new TerrainPath { points = new List<Vector2>(MainStreet), width = 7f, bank = 10f, road = true });
        t.roads.Add(new TerrainPath { points = new List<Vector2>(LakeTrack), width = 5f, bank = 9f, road = true });
        t.roads.Add(new TerrainPath { points = new List<Vector2>(SideStreet), width = 5f, bank = 8f, road = true });
        return t;
    }

    /// <summary>The hills' ground, for placing things on it.</summary>
    public static readonly LocationWorld Land = new()
    {
        Name = "Hills", Half = Half, WaterLevel = WaterLevel, Spawn = Spawn, SpawnYaw = SpawnYaw,
        VillageCenter = VillageCenter, VillageRadius = VillageRadius, Configure = Configure,
        Roads = new[] { MainStreet, LakeTrack, SideStreet }, Rivers = new[] { RiverIn, RiverOut },
    };

    public static ProceduralTerrain Ground => Land.Ground;
    public static float Height(float x, float z) => Land.Height(x, z);
    public static float Height(Vector2 p) => Land.Height(p);
    public static bool IsWater(float x, float z) => Land.IsWater(x, z);
    public static float RoadDistance(Vector2 p) => Land.RoadDistance(p);
    public static float RiverDistance(Vector2 p) => Land.RiverDistance(p);
    public static float Flatness(float x, float z) => Land.Flatness(x, z);
    public static Vector3 OnGround(float x, float z, float lift = 0f) => Land.OnGround(x, z, lift);
}
