using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The plan of the savanna: wide, nearly flat grassland crossed in the north by a seasonal river with sandbanks,
/// a waterhole in the middle, a dry riverbed in the south, rocky outcrops, and a village of round huts in the west
/// joined to the waterhole by a dirt road. The ground is made at load time from these numbers.
/// </summary>
public static class SavannaWorld
{
    public const float Half = 320f;
    public const float WaterLevel = 2f;

    public static readonly Vector2 WaterholeCenter = new(70f, -20f);
    public const float WaterholeRadius = 26f;

    public static readonly Vector2 VillageCenter = new(-170f, -60f);
    public const float VillageRadius = 44f;
    public const float VillageHeight = 6.5f;

    /// <summary>Where the player's animal starts: on open grass south-west of the waterhole, facing it.</summary>
    public static readonly Vector2 Spawn = new(22f, -58f);
    public const float SpawnYaw = 52f;

    public static readonly List<Vector2> River = new()
    {
        new(-345f, 150f), new(-250f, 172f), new(-170f, 140f), new(-90f, 166f), new(-10f, 200f), new(70f, 186f),
        new(150f, 150f), new(230f, 176f), new(345f, 192f),
    };

    /// <summary>Sandbanks: the river runs over them shallow and they break its surface, so animals cross there.</summary>
    public static readonly Vector2[] Sandbanks = { new(-130f, 153f), new(30f, 193f), new(190f, 163f) };

    /// <summary>The dry riverbed: a sunken sandy channel that holds water only in the rains.</summary>
    public static readonly List<Vector2> DryBed = new()
    {
        new(-300f, -190f), new(-220f, -225f), new(-140f, -200f), new(-60f, -235f), new(20f, -215f), new(110f, -250f),
        new(190f, -220f), new(280f, -245f),
    };

    /// <summary>The dirt road: from the village's far side through it, out to the waterhole and on east.</summary>
    public static readonly List<Vector2> Road = new()
    {
        new(-285f, -75f), new(-220f, -66f), new(-170f, -60f), new(-110f, -52f), new(-40f, -40f), new(20f, -30f),
        new(42f, -24f),
    };
    public static readonly List<Vector2> EastTrack = new() { new(98f, -30f), new(160f, -50f), new(230f, -40f), new(290f, -60f) };

    public sealed record Area(string Name, Vector2 Center, float Radius);

    /// <summary>Rocky outcrops: raised heaps of boulders with shade under them, where the big cats lie up.</summary>
    public static readonly Area[] Outcrops =
    {
        new("EastKopje", new(185f, -125f), 22f),
        new("NorthKopje", new(-20f, 8f), 18f),
        new("FarKopje", new(235f, 55f), 20f),
        new("WestKopje", new(-255f, 55f), 18f),
    };

    /// <summary>Open plains with the thickest grass, where the herds graze.</summary>
    public static readonly Area[] Plains =
    {
        new("StartPlain", new(10f, -70f), 40f),
        new("NorthPlain", new(110f, 90f), 55f),
        new("SouthPlain", new(-40f, -140f), 55f),
        new("WestPlain", new(-150f, 60f), 50f),
        new("EastPlain", new(250f, -150f), 45f),
    };

    public static ProceduralTerrain Configure(ProceduralTerrain t)
    {
        t.seed = 23;
        t.size = new Vector2(Half * 2f, Half * 2f);
        t.cellSize = 2f;
        t.baseHeight = 6f;
        t.hillHeight = 2.5f;
        t.hillScale = 70f;
        t.bigHillHeight = 9f;
        t.bigHillScale = 260f;
        t.waterLevel = WaterLevel;
        t.dryMargin = 0.9f;
        t.rimWidth = 55f;
        t.rimHeight = 14f;
        t.flats.Clear();
        t.flats.Add(new TerrainFlat { center = VillageCenter, radius = VillageRadius, height = VillageHeight, falloff = 35f, keepRelief = 0.05f });
        foreach (var o in Outcrops)
            t.flats.Add(new TerrainFlat { center = o.Center, radius = o.Radius * 0.45f, height = 11f, falloff = o.Radius, keepRelief = 0.6f });
        // The dry bed: a chain of low flats sunk a few metres under the plain, just above where water would stand.
        for (int i = 0; i + 1 < DryBed.Count; i++)
        {
            var a = DryBed[i]; var b = DryBed[i + 1];
            int n = (int)MathF.Ceiling(Vector2.Distance(a, b) / 9f);
            for (int k = 0; k < n; k++)
                t.flats.Add(new TerrainFlat { center = Vector2.Lerp(a, b, k / (float)n), radius = 5f, height = WaterLevel + 1.3f, falloff = 14f, keepRelief = 0f });
        }
        t.lakes.Clear();
        t.lakes.Add(new TerrainBowl { center = WaterholeCenter, radius = WaterholeRadius, depth = 3f, shore = 30f, wobble = 0.2f });
        t.rivers.Clear();
        t.rivers.Add(new TerrainPath
        {
            points = new List<Vector2>(River), width = 16f, depth = 1.8f, bank = 22f,
            fords = new List<Vector2>(Sandbanks), fordDepth = -0.35f, fordRadius = 11f,
        });
        t.roads.Clear();
        t.roads.Add(new TerrainPath { points = new List<Vector2>(Road), width = 6f, bank = 9f, road = true });
        t.roads.Add(new TerrainPath { points = new List<Vector2>(EastTrack), width = 5f, bank = 8f, road = true });
        return t;
    }

    /// <summary>The savanna's ground, for placing things on it.</summary>
    public static readonly LocationWorld Land = new()
    {
        Name = "Savanna", Half = Half, WaterLevel = WaterLevel, Spawn = Spawn, SpawnYaw = SpawnYaw,
        VillageCenter = VillageCenter, VillageRadius = VillageRadius, Configure = Configure,
        Roads = new[] { Road, EastTrack }, Rivers = new[] { River },
    };

    public static float Height(float x, float z) => Land.Height(x, z);
    public static float Height(Vector2 p) => Land.Height(p);
    public static Vector3 OnGround(float x, float z, float lift = 0f) => Land.OnGround(x, z, lift);
    public static float Flatness(float x, float z) => Land.Flatness(x, z);
    public static float RoadDistance(Vector2 p) => Land.RoadDistance(p);
    public static float RiverDistance(Vector2 p) => Land.RiverDistance(p);
    public static float DryBedDistance(Vector2 p) => ProceduralTerrain.DistanceToPath(DryBed, p, out _, out _);
}
