using System.Numerics;
using Herdlands.Engine;
using Path = Herdlands.Game.Roads.Path;

namespace Herdlands.Game;

/// <summary>
/// Answers route queries over the road network: first a route over key points, found by a depth-first walk that
/// always steps to the free neighbour nearest in a straight line to the target and backs out of dead ends; then the
/// full chain of checkpoints along it, numbered in travel order. The route is the first the walk reaches, not
/// necessarily the shortest.
/// </summary>
public class NavigationController : Controller
{
    public PathsMap? paths;
    public List<WayPoint> currentPath = new();
    /// <summary>Ends of the inspection query <see cref="FindPath"/>.</summary>
    public WayPoint? a, b;
    [NotSerialized] public List<WayPoint> shortPath = new();
    [NotSerialized] public List<WayPoint> longPath = new();

    public const string NoRouteMessage = "Путо от точки A До точки B построить невозможно!!!";

    static readonly List<Path> noPaths = new();

    /// <summary>The map's paths; the scene's map when none is set.</summary>
    List<Path> MapPaths
    {
        get
        {
            if (!Live.Is(paths)) paths = Find.Component<PathsMap>(includeInactive: true);
            return paths?.paths ?? noPaths;
        }
    }

    /// <summary>The key-point route from <paramref name="from"/> to <paramref name="to"/>, built in <paramref name="correctPathPoints"/>; empty when there is none.</summary>
    public List<WayPoint> GetShortPathFormAToB(WayPoint? from, WayPoint? to, List<WayPoint> ignoredPoints, List<WayPoint> correctPathPoints)
    {
        if (from == null || to == null)
        {
            Log.Warning($"Route on '{Owner.Path}' asked without {(from == null ? "a start" : "a target")}: no route");
            return correctPathPoints;
        }
        var all = MapPaths;
        var route = correctPathPoints;
        if (route.Count == 0) route.Add(from);
        var current = from;
        while (true)
        {
            var candidates = FindAllAlowedPoints(FindAllPointsInPaths(current, all), ignoredPoints, route);
            if (candidates.Count == 0)
            {
                // A dead end: never entered again in this search.
                ignoredPoints.Add(current);
                current.weight = 0f;
                route.RemoveAt(route.Count - 1);
                if (route.Count == 0)
                {
                    Log.Error(NoRouteMessage);
                    return route;
                }
                current = route[^1];
                continue;
            }
            if (candidates.Contains(to))
            {
                route.Add(to);
                ResetWeight();
                return route;
            }
            FindWeight(candidates, to);
            current = FindPointWithLowerestWeight(candidates);
            route.Add(current);
        }
    }

    /// <summary>The full chain from <paramref name="from"/> to <paramref name="to"/>, key points included, each member's id set to its index.</summary>
    public List<WayPoint> GetLongPathFromAToB(WayPoint? from, WayPoint? to)
    {
        var route = GetShortPathFormAToB(from, to, new List<WayPoint>(), new List<WayPoint>());
        var chain = new List<WayPoint>();
        for (int i = 0; i + 1 < route.Count; i++)
        {
            chain.Add(route[i]);
            var between = FindPathWithPoints(route[i], route[i + 1]);
            if (between != null) chain.AddRange(between);
            if (i + 2 == route.Count) chain.Add(route[i + 1]);
        }
        for (int i = 0; i < chain.Count; i++) chain[i].id = i;
        return chain;
    }

    /// <summary>The key points one path away from <paramref name="point"/>, in map order.</summary>
    public List<WayPoint> FindAllPointsInPaths(WayPoint point, List<Path> pathList)
    {
        var result = new List<WayPoint>();
        foreach (var p in pathList)
        {
            if (p == null) continue;
            if (p.startKeyPoint == point) { if (p.finishKeyPoint != null) result.Add(p.finishKeyPoint); }
            else if (p.finishKeyPoint == point && p.startKeyPoint != null) result.Add(p.startKeyPoint);
        }
        return result;
    }

    /// <summary>The members of <paramref name="allPoints"/>, in order, that are in neither of the other lists.</summary>
    public List<WayPoint> FindAllAlowedPoints(List<WayPoint> allPoints, List<WayPoint> ignoredPoints, List<WayPoint> correctPoints)
    {
        var result = new List<WayPoint>();
        foreach (var p in allPoints)
            if (!ignoredPoints.Contains(p) && !correctPoints.Contains(p)) result.Add(p);
        return result;
    }

    /// <summary>Fills in the distance to <paramref name="target"/> of every member that has none yet.</summary>
    public void FindWeight(List<WayPoint> waypoints, WayPoint target)
    {
        var at = target.Transform.Position;
        foreach (var w in waypoints)
            if (w.weight == 0f) w.weight = Vector3.Distance(w.Transform.Position, at);
    }

    /// <summary>The member with the smallest distance; the first among equals. The list must not be empty.</summary>
    public WayPoint FindPointWithLowerestWeight(List<WayPoint> allWaypoints)
    {
        var best = allWaypoints[0];
        for (int i = 1; i < allWaypoints.Count; i++)
            if (allWaypoints[i].weight < best.weight) best = allWaypoints[i];
        return best;
    }

    /// <summary>Forgets every cached distance, on every checkpoint of the scene, shown or hidden.</summary>
    public void ResetWeight()
    {
        foreach (var w in Find.Components<WayPoint>(includeInactive: true)) w.weight = 0f;
    }

    /// <summary>The checkpoints between two key points in travel order, from the first path joining them; null when none does.</summary>
    public List<WayPoint>? FindPathWithPoints(WayPoint from, WayPoint to)
    {
        foreach (var p in MapPaths)
        {
            if (p == null) continue;
            if (p.startKeyPoint == from && p.finishKeyPoint == to) return new List<WayPoint>(p.waypoints);
            if (p.startKeyPoint == to && p.finishKeyPoint == from)
            {
                var reversed = new List<WayPoint>(p.waypoints);
                reversed.Reverse();
                return reversed;
            }
        }
        return null;
    }

    /// <summary>Every path, in map order, that starts or finishes at <paramref name="wp"/>.</summary>
    public List<Path> FindPathsWithPoint(WayPoint wp)
    {
        var result = new List<Path>();
        foreach (var p in MapPaths)
            if (p != null && (p.startKeyPoint == wp || p.finishKeyPoint == wp)) result.Add(p);
        return result;
    }

    /// <summary>Hides every shown checkpoint of the scene, key points included.</summary>
    public void TurnOffAllWaypoints()
    {
        foreach (var w in Find.Components<WayPoint>()) w.Owner.SetActive(false);
    }

    /// <summary>An inspection aid: shows the whole network (where a key point ends one path and starts another, the later path decides).</summary>
    public void ActivateAll()
    {
        foreach (var p in MapPaths)
        {
            if (p == null) continue;
            p.startKeyPoint?.Owner.SetActive(true);
            p.finishKeyPoint?.Owner.SetActive(false);
            foreach (var w in p.waypoints) w?.Owner.SetActive(true);
        }
    }

    /// <summary>The inspection query between <see cref="a"/> and <see cref="b"/>: shows the chain found.</summary>
    public void FindPath()
    {
        if (a == null || b == null) return;
        shortPath = GetShortPathFormAToB(a, b, new List<WayPoint>(), new List<WayPoint>());
        longPath = GetLongPathFromAToB(a, b);
        TurnOffAllWaypoints();
        foreach (var w in longPath) w.Owner.SetActive(true);
    }
}
