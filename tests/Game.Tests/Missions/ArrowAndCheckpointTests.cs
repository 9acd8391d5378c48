/*
 * Tests the navigation arrow and the checkpoints that steer it, inside a running MissionScene. The
 * arrow tests hand StartArrow a bare transform, move it between steps and read heading and pitch
 * from the arrow's forward vector. The checkpoint tests get a three-point route from
 * ReachWithRoute, teleport an object with Put, then look at the reach task's currentId, the
 * arrow's target and the active flags. Frames do the work, so a step has to lie between a move and
 * its check.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Xunit;
using GTask = Herdlands.Game.Task;

namespace Herdlands.Game.Tests.Missions;

public class ArrowAndCheckpointTests
{
    [Fact]
    public void The_arrow_turns_about_the_vertical_whatever_the_height_of_the_target_and_freezes_without_one()
    {
        using var m = new MissionScene();
        m.Start();
        var target = m.Host.Create("Target", new Vector3(10, -40, 10)).Transform;
        m.Arrow.StartArrow(target);
        m.Step();
        Assert.True(m.Arrow.IsShown);
        var fwd = m.Arrow.Transform.Forward;
        // Heading is measured from +Z towards +X, so Atan2 takes X first: a target at X 10, Z 10
        // gives 45 degrees.
        Assert.Equal(45f, MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg, 1);
        // Its pitch follows the view, not the target's height: up, though the target is far below.
        Assert.True(fwd.Y > 0.3f, $"nose {fwd}");
        target.Position = new Vector3(10, 40, 10);
        m.Step();
        Assert.Equal(fwd.Y, m.Arrow.Transform.Forward.Y, 3);
        target.Position = new Vector3(10, -40, 10);
        m.Step();

        // Without a target the arrow keeps its last direction, so moving the old transform must
        // change nothing over the next frames.
        m.Arrow.targetPos = null;
        target.Position = new Vector3(-10, 0, 0);
        m.Step(3);
        Assert.Equal(fwd, m.Arrow.Transform.Forward);
        m.Arrow.OffArrow();
        Assert.False(m.Arrow.IsShown);
        Assert.Same(m.Arrow, NavigationArrow.Instance);
    }

    [Theory]
    // Where the target lies, from a camera behind the animal: ahead the arrow stands up on the screen (it was seen
    // nearly end-on), aside it keeps its tilt, behind its nose dips towards the camera.
    [InlineData(0f, 60f, 0.85f)]
    [InlineData(90f, 25f, 0.85f)]
    [InlineData(180f, -30f, 0.6f)]
    public void Seen_from_the_camera_behind_the_arrow_reads_along_its_length(float bearing, float pitch, float minSeen)
    {
        using var m = new MissionScene();
        m.Start();
        var cam = m.Host.Create("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        float b = bearing * MathX.Deg2Rad;
        var target = m.Host.Create("Target").Transform;
        m.Arrow.StartArrow(target);
        m.Step();
        var over = m.Arrow.Transform.Position;
        // From 2.5 up and 9 back the camera looks about 15.5 degrees down. A pitch of 60 ahead
        // then gives a dot product near 0.25 and a seen length of 0.97; a pitch of -30 behind
        // gives about 0.71.
        cam.Transform.Position = over + new Vector3(0, 2.5f, -9f);
        cam.Transform.LookAt(over);
        target.Position = over + new Vector3(MathF.Sin(b), 0, MathF.Cos(b)) * 40f;
        m.Step();

        var fwd = m.Arrow.Transform.Forward;
        Assert.Equal(pitch, MathF.Asin(fwd.Y) * MathX.Rad2Deg, 1);
        Assert.Equal(0f, MathX.DeltaAngle(bearing, MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg), 1);
        // How much of its length the camera sees: 1 side-on, 0 end-on.
        var view = Vector3.Normalize(m.Arrow.Transform.Position - cam.Transform.Position);
        // The dot product of two unit vectors is the cosine of their angle, so this root is its
        // sine.
        float seen = MathF.Sqrt(1f - MathF.Pow(Vector3.Dot(fwd, view), 2));
        Assert.True(seen > minSeen, $"seen {seen:F2} of its length");
    }

    static (TaskReach reach, List<WayPoint> route) ReachWithRoute(MissionScene m, bool reachFirst)
    {
        // The reach task either comes first and is the active one, or waits behind a plain task
        // that the test never finishes.
        var mission = reachFirst ? m.AddMission(null, (typeof(TaskReach), 1)) : m.AddMission(Vector3.Zero, (typeof(GTask), 1), (typeof(TaskReach), 1));
        m.Start();
        var reach = mission.GetComponentsInChildren<TaskReach>().Single();
        var route = new List<WayPoint>();
        for (int i = 0; i < 3; i++)
        {
            var o = m.Host.Create("WP" + i, new Vector3(10 + 10 * i, 0.5f, 0));
            var c = o.AddComponent<SphereCollider>();
            c.isTrigger = true;
            // Centres 10 apart with a radius of 2 keep the trigger volumes from overlapping.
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
        // An object with a Rigidbody is moved through the body, others through their transform;
        // the steps after it let the triggers react.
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

        // The player skips point 0 and enters point 1, so currentId goes straight to 2 and the
        // last point, switched off above, comes back on.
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
        // A plain task is active here, so entering point 0 must neither switch it off nor advance
        // the waiting reach task.
        var (reach, route) = ReachWithRoute(m, reachFirst: false);
        Put(m, m.Player.Owner, route[0].Transform.Position with { Y = 0.2f });
        Assert.True(route[0].Owner.ActiveSelf);
        Assert.Equal(0, reach.currentId);
    }
}
