using System.Numerics;

namespace Herdlands.ContentBuild;

/// <summary>Points already taken on the ground, on a coarse grid, so what is placed keeps its distance from what is there.</summary>
public sealed class PlacementGrid
{
    const float Cell = 8f;
    readonly Dictionary<(int, int), List<Vector2>> cells = new();

    public void Clear() => cells.Clear();

    public bool Free(Vector2 p, float spacing)
    {
        int gx = (int)MathF.Floor(p.X / Cell), gz = (int)MathF.Floor(p.Y / Cell);
        int reach = (int)MathF.Ceiling(spacing / Cell);
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
                if (cells.TryGetValue((gx + dx, gz + dz), out var list))
                    foreach (var q in list)
                        if (Vector2.DistanceSquared(p, q) < spacing * spacing) return false;
        return true;
    }

    public void Add(Vector2 p)
    {
        var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Vector2>();
        list.Add(p);
    }
}
