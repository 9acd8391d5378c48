using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>What a footstep falls on; the names are those of the step clips ("step_SURFACE_FOOT").</summary>
public enum GroundSurface { grass = 0, sand = 1, road = 2, wood = 3, water = 4, crystal = 5 }

/// <summary>The kind of feet a creature walks on.</summary>
public enum FootKind { paw = 0, hoof = 1, claw = 2 }

/// <summary>
/// Reads the surface under a point from what the scene already holds: water over the ground (shallow water), the
/// ground's roads, the sand band along the water's edge; grass elsewhere, which the fantasy land's ground makes
/// crystal. A scene without a generated ground is all grass.
/// </summary>
public static class GroundSurfaces
{
    /// <summary>Water at least this deep splashes underfoot.</summary>
    public const float WetDepth = 0.06f;
    /// <summary>Ground lower than this over the water is the shore's sand (the band the ground is drawn sandy in).</summary>
    public const float SandAbove = 0.55f;
    /// <summary>A foot this far past a road's edge is still on it.</summary>
    const float RoadMargin = 0.6f;

    public static GroundSurface At(Vector3 point, bool crystalLand = false)
    {
        var g = Water.Ground;
        if (g == null || g.field == null) return crystalLand ? GroundSurface.crystal : GroundSurface.grass;
        var origin = g.Transform.Position;
        float x = point.X - origin.X, z = point.Z - origin.Z;
        if (!g.field.TryGetHeight(x, z, out float h)) return crystalLand ? GroundSurface.crystal : GroundSurface.grass;
        float above = h - g.waterLevel;
        if (above < -WetDepth) return GroundSurface.water;
        var p = new Vector2(x, z);
        var roads = g.roads;
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            if (r == null || r.points == null || r.points.Count < 2) continue;
            float d = ProceduralTerrain.DistanceToPath(r.points, p, out int seg, out _);
            if (seg >= 0 && d <= r.width * 0.5f + RoadMargin) return GroundSurface.road;
        }
        if (above < SandAbove) return GroundSurface.sand;
        return crystalLand ? GroundSurface.crystal : GroundSurface.grass;
    }
}
