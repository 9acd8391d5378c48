using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>What of a scene is heard in its background: its ground, and where its houses, trees and crystals stand.</summary>
public sealed class AmbiencePlaces
{
    public ProceduralTerrain? ground;
    public readonly List<Vector2> houses = new(), trees = new(), crystals = new();

    static readonly HashSet<string> TreeKinds = new() { "oak", "pine", "birch", "tree", "palm", "acacia", "baobab", "willow" };

    /// <summary>Gathers them once from the loaded scene (props by kind).</summary>
    public static AmbiencePlaces Gather()
    {
        var p = new AmbiencePlaces { ground = Find.Component<ProceduralTerrain>() };
        foreach (var r in Find.Components<PropRenderer>())
        {
            var at = r.Transform.Position;
            var xz = new Vector2(at.X, at.Z);
            if (r.kind == "house") p.houses.Add(xz);
            else if (r.kind == "crystal") p.crystals.Add(xz);
            else if (r.kind != null && TreeKinds.Contains(r.kind)) p.trees.Add(xz);
        }
        return p;
    }
}

/// <summary>
/// How loud each background layer is at a point: wind everywhere and more on the heights, birds among trees and in
/// the open meadows, water near the lake and the rivers, the village near houses, insects in the savanna's grass,
/// chimes near the fantasy land's crystals. Each weight is 0..1.
/// </summary>
public static class AmbienceMix
{
    /// <summary>The layers, in the order of the weights (clip "amb_" + name).</summary>
    public static readonly string[] Layers = { "wind", "birds", "water", "village", "insects", "chimes" };
    public const int Wind = 0, Birds = 1, Water = 2, Village = 3, Insects = 4, Chimes = 5;

    public static void Weights(AmbiencePlaces places, string location, Vector3 point, Span<float> w)
    {
        w.Clear();
        var xz = new Vector2(point.X, point.Z);
        float above = 10f, toWater = 1000f;
        var g = places.ground;
        if (g != null && g.field != null)
        {
            var o = g.Transform.Position;
            var local = xz - new Vector2(o.X, o.Z);
            if (g.field.TryGetHeight(local.X, local.Y, out float h)) above = h - g.waterLevel;
            for (int i = 0; i < g.lakes.Count; i++)
                toWater = MathF.Min(toWater, Vector2.Distance(local, g.lakes[i].center) - g.lakes[i].radius);
            for (int i = 0; i < g.rivers.Count; i++)
            {
                var r = g.rivers[i];
                if (r?.points == null || r.points.Count < 2) continue;
                float d = ProceduralTerrain.DistanceToPath(r.points, local, out int seg, out _);
                if (seg >= 0) toWater = MathF.Min(toWater, d - r.width * 0.5f);
            }
            if (above < 0f) toWater = MathF.Min(toWater, 0f);
        }
        float nearHouse = Nearest(places.houses, xz), trees = Count(places.trees, xz, 30f), nearCrystal = Nearest(places.crystals, xz);
        float village = MathX.Clamp01(1f - (nearHouse - 12f) / 45f);
        float water = MathX.Clamp01(1f - MathF.Max(0f, toWater) / 35f);
        float woods = MathX.Clamp01(trees / 10f);
        float open = (1f - village) * (1f - water * 0.7f);

        w[Wind] = 0.45f + 0.4f * MathX.Clamp01((above - 8f) / 25f);
        w[Water] = water;
        w[Village] = village;
        switch (location)
        {
            case "SAVANNA":
                w[Insects] = 0.8f * (1f - water * 0.5f);
                w[Birds] = 0.5f * woods;
                break;
            case "FANTAZY":
                w[Chimes] = 0.3f + 0.7f * MathX.Clamp01(1f - (nearCrystal - 5f) / 40f);
                w[Birds] = (0.3f + 0.5f * woods) * open;
                break;
            default:
                w[Birds] = (0.35f + 0.65f * woods) * open;
                w[Insects] = 0.2f * open * (1f - woods);
                break;
        }
    }

    static float Nearest(List<Vector2> points, Vector2 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++) best = MathF.Min(best, Vector2.DistanceSquared(points[i], p));
        return MathF.Sqrt(best);
    }

    static float Count(List<Vector2> points, Vector2 p, float radius)
    {
        int n = 0; float r2 = radius * radius;
        for (int i = 0; i < points.Count; i++) if (Vector2.DistanceSquared(points[i], p) < r2) n++;
        return n;
    }
}
