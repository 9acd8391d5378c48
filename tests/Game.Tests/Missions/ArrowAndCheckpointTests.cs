using System.Numerics;
using Herdlands.Engine;
using Xunit;
using GTask = Herdlands.Game.Task;

namespace Herdlands.Game.Tests.Missions;

public class ArrowAndCheckpointTests
{
    [Fact]
    public void The_arrow_turns_only_about_the_vertical_with_its_nose_raised_and_freezes_without_a_target()
    {
        using var m = new MissionScene();
        m.Start();
        var target = m.Host.Create("Target", new Vector3(10, -40, 10)).Transform;
        m.Arrow.StartArrow(target);
        m.Step();
        Assert.True(m.Arrow.IsShown);
        var fwd = m.Arrow.Transform.Forward;
        Assert.Equal(45f, MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg, 1);
        Assert.Equal(NavigationArrow.Tilt, MathF.Asin(fwd.Y) * MathX.Rad2Deg, 1); // up, though the target is far below

        m.Arrow.targetPos = null;
        target.Position = new Vector3(-10, 0, 0);
        m.Step(3);
        Assert.Equal(fwd, m.Arrow.Transform.Forward);
        m.Arrow.OffArrow();
        Assert.False(m.Arrow.IsShown);
        Assert.Same(m.Arrow, NavigationArrow.Instance);
    }

    static (TaskReach reach, List<WayPoint> route) ReachWithRoute(MissionScene m, bool reachFirst)
    {
        var mission = reachFirst ? m.AddMission(null, (typeof(TaskReach), 1)) : m.AddMission(Vector3.Zero, (typeof(GTask), 1), (typeof(TaskReach), 1));
        m.Start();
        var reach = mission.GetComponentsInChildren<TaskReach>().Single();
        var route = new List<WayPoint>();
        for (int i = 0; i < 3; i++)
        {
            var o = m.Host.Create("WP" + i, new Vector3(10 + 10 * i, 0.5f, 0));
            var c = o.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 2f;
            var wp = o.AddComponent<WayPoint>();
            wp.id = i;
            route.Add(wp);
        }
        reach.wayPoints = route;
        return (reach, route);
    }

    static void Put(MissionScene m, SceneObject o, Vector3 at)
    {
        var rb = o.GetComponent<Rigidbody>();
        if (rb != null) rb.position = at; else o.Transform.Position = at;
        m.Step(3);
    }

    [Fact]
    public void Passing_a_checkpoint_of_the_reach_route_moves_the_arrow_to_the_next_and_switches_it_off()
    {
        using var m = new MissionScene();
        var (reach, route) = ReachWithRoute(m, reachFirst: true);
        m.Arrow.StartArrow(route[0].Transform);
        route[2].Owner.SetActive(false);

        // A sensing volume tagged like the player passes nothing.
        var sensor = m.Host.Create("Sensor", new Vector3(-10, 0.5f, 0));
        sensor.Tag = "Player";
        sensor.AddComponent<Rigidbody>().isKinematic = true;
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        Put(m, sensor, route[1].Transform.Position);
        Assert.True(route[1].Owner.ActiveSelf);
        Assert.Same(route[0].Transform, m.Arrow.targetPos);

        Put(m, m.Player.Owner, route[1].Transform.Position with { Y = 0.2f });
        Assert.False(route[1].Owner.ActiveSelf);
        Assert.Equal(2, reach.currentId);
        Assert.Same(route[2].Transform, m.Arrow.targetPos);
        Assert.True(route[2].Owner.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_does_nothing_while_another_kind_of_task_is_active()
    {
        using var m = new MissionScene();
        var (reach, route) = ReachWithRoute(m, reachFirst: false);
        Put(m, m.Player.Owner, route[0].Transform.Position with { Y = 0.2f });
        Assert.True(route[0].Owner.ActiveSelf);
        Assert.Equal(0, reach.currentId);
    }
}
