using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Where the still water of the scene's ground is and how deep: the ground's water level against its height under
/// a point. Scenes without a generated ground have no water here.
/// </summary>
public static class Water
{
    static ProceduralTerrain? terrain;
    static Runtime? lookedUpIn;
    static int lookedUpFrame = int.MinValue;
    /// <summary>A scene without a ground is asked again only this often (frames), so the search costs nothing.</summary>
    const int RetryFrames = 50;

    internal static ProceduralTerrain? Ground
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (terrain != null && terrain.IsLive && lookedUpIn == rt) return terrain;
            int frame = rt.Time.FrameCount;
            if (lookedUpIn == rt && terrain == null && frame - lookedUpFrame < RetryFrames && frame >= lookedUpFrame) return null;
            lookedUpIn = rt;
            lookedUpFrame = frame;
            terrain = Find.Component<ProceduralTerrain>();
            return terrain;
        }
    }

    /// <summary>
    /// Depth of water over the ground at the point (0 on dry land) and the height of its surface.
    /// False when the scene has no ground that holds water or the point lies off it.
    /// </summary>
    public static bool TryGetDepth(Vector3 point, out float depth, out float surface)
    {
        depth = 0f;
        surface = float.NegativeInfinity;
        var g = Ground;
        if (g == null || g.field == null) return false;
        var origin = g.Transform.Position;
        if (!g.field.TryGetHeight(point.X - origin.X, point.Z - origin.Z, out float h)) return false;
        surface = origin.Y + g.waterLevel;
        depth = MathF.Max(0f, surface - (origin.Y + h));
        return true;
    }

    /// <summary>Depth of water at the point; 0 on dry land or without water.</summary>
    public static float DepthAt(Vector3 point) => TryGetDepth(point, out var d, out _) ? d : 0f;
}
