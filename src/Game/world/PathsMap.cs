using System.Globalization;
using Herdlands.Engine;
using Path = Herdlands.Game.Roads.Path;

namespace Herdlands.Game;

/// <summary>The scene's road network: every path and every key point, in the order that breaks the route search's ties.</summary>
public class PathsMap : Component
{
    public List<Path> paths = new();
    public List<KeyWayPoint> keyPoints = new();

    protected override void OnFirstActive()
    {
        paths ??= new List<Path>();
        keyPoints ??= new List<KeyWayPoint>();
        if (paths.Count == 0) paths.AddRange(Find.Components<Path>(includeInactive: true));
        if (keyPoints.Count == 0) keyPoints.AddRange(Find.Components<KeyWayPoint>(includeInactive: true));
        CheckPaths();
    }

    /// <summary>
    /// Bad map data costs one clear line each and is left out of the search: a path with a missing end, a missing
    /// checkpoint. The map goes on working with what is sound.
    /// </summary>
    public void CheckPaths()
    {
        for (int i = paths.Count - 1; i >= 0; i--)
        {
            var p = paths[i];
            if (p == null || !p.IsLive) { paths.RemoveAt(i); continue; }
            if (!Live.Is(p.startKeyPoint) || !Live.Is(p.finishKeyPoint))
            {
                Log.Warning($"Path '{p.Owner.Path}' is missing a key point at its {(Live.Is(p.startKeyPoint) ? "finish" : "start")}: left out of the road network");
                paths.RemoveAt(i);
                continue;
            }
            p.waypoints ??= new List<WayPoint>();
            int missing = p.waypoints.RemoveAll(w => !Live.Is(w));
            if (missing > 0) Log.Warning($"Path '{p.Owner.Path}' names {missing.ToString(CultureInfo.InvariantCulture)} missing checkpoint(s): they are skipped");
        }
        keyPoints.RemoveAll(k => !Live.Is(k));
    }

    /// <summary>A map check for the level designer: which key points no path reaches.</summary>
    public void FindPointsWithOutPath()
    {
        Log.Info("=====================================");
        Log.Info("WayPoints info:");
        Log.Info("=====================================");
        int n = 1;
        foreach (var k in keyPoints)
        {
            bool linked = false;
            foreach (var p in paths)
                if (p != null && (p.startKeyPoint == k || p.finishKeyPoint == k)) { linked = true; break; }
            string name = k != null ? k.Owner.Name : "none";
            if (linked) Log.Info(n.ToString(CultureInfo.InvariantCulture) + ") " + name + " is correct!!!");
            else Log.Error(n.ToString(CultureInfo.InvariantCulture) + ") " + name + " not have path!!!");
            n++;
        }
        Log.Info("=====================================");
    }
}
