using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// A location's ground as the generators see it: the terrain's parameters, where the player starts, where the
/// village, the roads and the rivers run. Heights come from the same height field the game builds at load time,
/// so everything placed on it sits where the game will put the ground.
/// </summary>
public sealed class LocationWorld
{
    public required string Name { get; init; }
    public required float Half { get; init; }
    public required float WaterLevel { get; init; }
    public required Vector2 Spawn { get; init; }
    public required float SpawnYaw { get; init; }
    public required Vector2 VillageCenter { get; init; }
    public required float VillageRadius { get; init; }
    /// <summary>Sets the terrain component's parameters (used for the scene's ground and for placing on it).</summary>
    public required Func<ProceduralTerrain, ProceduralTerrain> Configure { get; init; }
    public IReadOnlyList<List<Vector2>> Roads { get; init; } = Array.Empty<List<Vector2>>();
    public IReadOnlyList<List<Vector2>> Rivers { get; init; } = Array.Empty<List<Vector2>>();

    ProceduralTerrain? ground;

    /// <summary>A terrain component with the location's parameters, for placing things on the ground (detached, never in a scene).</summary>
    public ProceduralTerrain Ground
    {
        get
        {
            if (ground != null) return ground;
            var o = new SceneObject(Name + "Ground", detached: true);
            ground = Configure(o.AddComponent<ProceduralTerrain>());
            ground.field = ground.Build();
            return ground;
        }
    }

    /// <summary>Ground height as the game will see it (the triangles of the height field, not the smooth function).</summary>
    public float Height(float x, float z) => Ground.field!.SampleHeight(x, z);
    public float Height(Vector2 p) => Height(p.X, p.Y);
    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, Height(x, z) + lift, z);
    public Vector3 At(Vector2 p, float lift = 0f) => OnGround(p.X, p.Y, lift);

    /// <summary>Slope of the ground (1 = flat) from the height field's normal.</summary>
    public float Flatness(float x, float z) => Ground.field!.TryGetHeightAndNormal(x, z, out _, out var n) ? n.Y : 0f;

    public bool IsWater(float x, float z) => Height(x, z) < WaterLevel + 0.15f;
    public bool Dry(Vector2 p, float above = 0.8f) => Height(p) > WaterLevel + above;
    public bool InVillage(Vector2 p, float extra = 0f) => Vector2.Distance(p, VillageCenter) < VillageRadius + extra;
    public bool NearSpawn(Vector2 p, float r) => Vector2.Distance(p, Spawn) < r;

    /// <summary>A random point on the map, kept a margin inside its edge.</summary>
    public Vector2 Anywhere(float margin) => new(Rng.Range(-Half + margin, Half - margin), Rng.Range(-Half + margin, Half - margin));

    /// <summary>Distance from a point to the nearest road's centre line.</summary>
    public float RoadDistance(Vector2 p) => Nearest(Roads, p);
    public float RiverDistance(Vector2 p) => Nearest(Rivers, p);

    static float Nearest(IReadOnlyList<List<Vector2>> paths, Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var path in paths) best = MathF.Min(best, ProceduralTerrain.DistanceToPath(path, p, out _, out _));
        return best;
    }
}
