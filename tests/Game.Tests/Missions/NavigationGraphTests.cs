/*
 * Tests route finding over small hand-made maps. Map creates the key points and Road joins two of
 * them with evenly spaced checkpoints; the tests then ask NavigationController for the short
 * route, made of key points, or the long one, which includes the checkpoints between them. The
 * walk chooses by distance to the target, so the coordinates and the order of Road calls decide
 * the outcome. Map also records the log, where missing routes and faulty paths show up.
 */
using System.Numerics;
using Herdlands.Engine;
using Path = Herdlands.Game.Roads.Path;
using Xunit;

namespace Herdlands.Game.Tests.Missions;

public class NavigationGraphTests
{
    /// <summary>A hand-made map: key points by name, paths by "A-B" with a given number of checkpoints each.</summary>
    sealed class Map : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly NavigationController Nav;
        public readonly PathsMap Paths;
        public readonly Dictionary<string, KeyWayPoint> K = new();
        public readonly List<string> Logs = new();
        /// <summary>
        /// The handler is kept in a field because Dispose must remove the very delegate that was
        /// added; MessageLogged is static and would otherwise go on filling this map's list after
        /// its test.
        /// </summary>
        readonly Action<LogLevel, string> rec;

        public Map(params (string name, float x, float z)[] keys)
        {
            Log.EchoToConsole = false;
            rec = (_, m) => Logs.Add(m);
            Log.MessageLogged += rec;
            var o = Host.Create("Navigation");
            Nav = o.AddComponent<NavigationController>();
            Paths = o.AddComponent<PathsMap>();
            Nav.paths = Paths;
            foreach (var (name, x, z) in keys)
            {
                var kp = Host.Create(name, new Vector3(x, 0, z)).AddComponent<KeyWayPoint>();
                // The name is stored on the component too, since Route reads it back from there.
                kp.name = name;
                K[name] = kp;
                Paths.keyPoints.Add(kp);
            }
        }

        public Path Road(string from, string to, int checkpoints = 2)
        {
            var po = Host.Create(from + "-" + to);
            var p = po.AddComponent<Path>();
            p.startKeyPoint = K[from];
            p.finishKeyPoint = K[to];
            var a = K[from].Transform.Position; var b = K[to].Transform.Position;
            for (int i = 1; i <= checkpoints; i++)
            {
                // Divides the road into equal parts, start to finish: 3 checkpoints lie at 0.25,
                // 0.5 and 0.75, or X 7.5, 15 and 22.5 on a road of 30. The 1f matters, as
                // whole-number division would put them all at the start.
                var w = Host.Create(from + to + i, Vector3.Lerp(a, b, i / (checkpoints + 1f))).AddComponent<WayPoint>();
                w.Transform.SetParent(po.Transform);
                p.waypoints.Add(w);
            }
            Paths.paths.Add(p);
            return p;
        }

        /// <summary>
        /// Passes fresh lists on every call, so dead ends noted in one search cannot affect the
        /// next. The cast holds as long as the short route consists of key points.
        /// </summary>
        public string[] Route(string a, string b)
            => Nav.GetShortPathFormAToB(K[a], K[b], new List<WayPoint>(), new List<WayPoint>()).Select(w => ((KeyWayPoint)w).name).ToArray();

        public void Dispose() { Log.MessageLogged -= rec; Host.Dispose(); }
    }

    [Fact]
    public void The_walk_backs_out_of_a_dead_end_that_lies_towards_the_target_and_never_enters_it_again()
    {
        // D lies straight towards T but leads nowhere; the way round goes by B.
        using var m = new Map(("A", 0, 0), ("D", 8, 0), ("D2", 9, 2), ("B", 0, 10), ("T", 20, 10));
        // D is about 15.6 from T and B is 20, so the walk tries D first, goes on to D2 at about
        // 13.6 and gets stuck there.
        m.Road("A", "D");
        m.Road("D", "D2");
        m.Road("A", "B");
        m.Road("B", "T");
        var ignored = new List<WayPoint>();
        var route = m.Nav.GetShortPathFormAToB(m.K["A"], m.K["T"], ignored, new List<WayPoint>());
        Assert.Equal(new WayPoint[] { m.K["A"], m.K["B"], m.K["T"] }, route);
        // The ignored list fills while backing out, so the deepest point, D2, comes before D.
        Assert.Equal(new WayPoint[] { m.K["D2"], m.K["D"] }, ignored);
        // No weight may remain on the key points after a search, or it could carry over into the
        // next one.
        Assert.All(m.K.Values, k => Assert.Equal(0f, k.weight));
    }

    [Fact]
    public void A_direct_neighbour_gives_its_path_in_travel_order_either_way_with_ids_in_order()
    {
        using var m = new Map(("X", 0, 0), ("Y", 30, 0));
        var p = m.Road("X", "Y", 3);
        var back = m.Nav.GetLongPathFromAToB(m.K["Y"], m.K["X"]);
        Assert.Equal(new WayPoint[] { m.K["Y"], p.waypoints[2], p.waypoints[1], p.waypoints[0], m.K["X"] }, back);
        // The ids are written onto the shared checkpoint objects: waypoints[2] has id 1 on the way
        // back and 3 on the way forth. This check must therefore come before the second query.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, back.Select(w => w.id));
        var forth = m.Nav.GetLongPathFromAToB(m.K["X"], m.K["Y"]);
        Assert.Equal(new WayPoint[] { m.K["X"], p.waypoints[0], p.waypoints[1], p.waypoints[2], m.K["Y"] }, forth);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, forth.Select(w => w.id));
    }

    [Fact]
    public void Equal_distances_go_to_the_earlier_path_and_the_target_is_taken_whenever_it_is_a_candidate()
    {
        using var m = new Map(("A", 0, 0), ("L", -5, 10), ("R", 5, 10), ("T", 0, 20), ("Far", 0, -30));
        // L and R are both about 11.2 from T, so the tie falls to R, whose road is added first.
        // Swapping these two lines would change the expected route.
        m.Road("A", "R");
        m.Road("A", "L");
        m.Road("L", "T");
        m.Road("R", "T");
        Assert.Equal(new[] { "A", "R", "T" }, m.Route("A", "T"));
        // Far lies nowhere near the target, yet it is the target: taken at once.
        m.Road("A", "Far");
        // The road to Far is the last one added, so being chosen over L and R cannot come from its
        // place in the list.
        Assert.Equal(new[] { "A", "Far" }, m.Route("A", "Far"));
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("A", "Island")]
    public void No_route_logs_the_error_and_gives_empty_results(string from, string to)
    {
        using var m = new Map(("A", 0, 0), ("B", 10, 0), ("Island", 50, 50));
        m.Road("A", "B");
        Assert.Empty(m.Route(from, to));
        Assert.Empty(m.Nav.GetLongPathFromAToB(m.K[from], m.K[to]));
        Assert.Contains(NavigationController.NoRouteMessage, m.Logs);
    }

    [Fact]
    public void A_path_with_a_missing_key_point_is_logged_once_by_name_and_left_out()
    {
        using var m = new Map(("A", 0, 0), ("B", 10, 0), ("C", 20, 0));
        m.Road("A", "B");
        var broken = m.Road("B", "C");
        // The key point is removed before the first step, during which the check runs, logs the
        // path by its object name and drops it from the list.
        broken.finishKeyPoint = null;
        m.Host.Step();
        Assert.Single(m.Logs, l => l.Contains("B-C") && l.Contains("missing a key point"));
        Assert.Single(m.Paths.paths);
        Assert.Empty(m.Route("A", "C"));
        Assert.Equal(new[] { "A", "B" }, m.Route("A", "B"));
    }

    [Fact]
    public void The_map_check_names_key_points_without_a_path()
    {
        using var m = new Map(("A", 0, 0), ("B", 10, 0), ("Lonely", 5, 5));
        m.Road("A", "B");
        m.Paths.FindPointsWithOutPath();
        // The check numbers key points from one in the order they were added, which makes Lonely
        // the third.
        Assert.Contains("1) A is correct!!!", m.Logs);
        Assert.Contains("3) Lonely not have path!!!", m.Logs);
    }
}
