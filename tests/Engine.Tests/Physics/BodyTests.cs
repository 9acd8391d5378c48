/*
 * Runs rigid bodies through a TestHost in fixed steps of 0.02 seconds and checks how they fall,
 * land, collide, turn and pause. The test runner makes a new instance for each case, so each has
 * its own host. A test places terrain, boxes and bodies through the World helpers, asks for moves
 * or sets velocities, then steps the host and looks at the result. Contacts are checked through
 * EventLog components, which add "label:event:other" entries to one static journal that the tests
 * count.
 */
using System.Numerics;
using Herdlands.Engine;
using PhysicsApi = Herdlands.Engine.Physics;

namespace Herdlands.Engine.Tests.Physics;

public class BodyTests : IDisposable
{
    readonly TestHost host = new();
    /// <summary>
    /// The journal is static and outlives a test instance. Without a new one here, exact counts
    /// such as one touch would include entries from earlier tests.
    /// </summary>
    public BodyTests() { EventLog.Journal = new(); }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Ground height of the sloping cases. At the drop point (20, 30) it is 1 + 5 + 3 = 9.
    /// </summary>
    static float Slope(float x, float z) => 1f + 0.25f * x + 0.1f * z;

    [Theory]
    [InlineData(10f, false, false)]  // flat, capsule
    [InlineData(10f, true, false)]   // slope, capsule
    [InlineData(300f, false, false)] // from high above: very fast at the ground
    [InlineData(300f, true, true)]   // high, slope, a sphere
    public void A_dropped_body_lands_on_the_terrain_and_stays_there(float dropHeight, bool slope, bool sphere)
    {
        var t = World.Terrain(host, 64, slope ? Slope : null);
        var rb = World.Body(host, "Deer", new Vector3(20, dropHeight, 30), gravity: true);
        Collider c = sphere ? World.Sphere(rb.Owner, 0.5f) : World.Capsule(rb.Owner, 0.5f, 2f);
        float Bottom() => c.bounds.min.Y;
        t.TryGetHeight(20, 30, out float ground);

        int steps = 0;
        // The limit of 2000 steps is 40 seconds. A free fall from 300 takes about 8 seconds and
        // ends at roughly 1.5 units per step, more than the sphere's diameter, so a body could
        // skip past the surface between two steps.
        while (Bottom() > ground + 0.05f)
        {
            World.Steps(host, 1);
            Assert.True(++steps < 2000, "never landed");
        }
        for (int i = 0; i < 150; i++)
        {
            World.Steps(host, 1);
            var p = rb.Transform.Position;
            // Looked up again under the current position, so a small sideways shift on the slope
            // does not spoil the comparison.
            t.TryGetHeight(p.X, p.Z, out float under);
            // Never inside the ground, never bounced off it.
            float lowest = sphere ? p.Y - 0.5f / TerrainNormalY(t, p) : p.Y - 1f;
            Assert.True(lowest >= under - 0.02f, $"sank to {lowest} under {under}");
            // On a slope the capsule touches with the side of its rounded end, so its tip hangs a
            // little above the ground; the extra 0.2 allows for that.
            Assert.True(lowest <= under + 0.02f + (slope ? 0.2f : 0f), $"bounced to {lowest} over {under}");
        }
        // One step of gravity alone adds 9.81 * 0.02 = 0.196, so a resting body may show that
        // much.
        Assert.True(MathF.Abs(rb.velocity.Y) < 0.25f);
        // Standing still on a slope: it does not slide down.
        Assert.Equal(20f, rb.Transform.Position.X, 1);
        Assert.Equal(30f, rb.Transform.Position.Z, 1);
    }

    /// <summary>
    /// A sphere resting on a tilted plane has its centre radius / normal.Y above the ground
    /// straight below. On this slope normal.Y is about 0.966, which gives 0.518 instead of 0.5.
    /// </summary>
    static float TerrainNormalY(TerrainCollider t, Vector3 p) { t.TryGetHeightAndNormal(p.X, p.Z, out _, out var n); return n.Y; }

    [Fact]
    public void Landing_on_a_solid_box_reports_one_touch_then_a_touch_per_step_and_a_parting()
    {
        var crate = World.Box(host, "Crate", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var rb = World.Body(host, "Ball", new Vector3(0, 3, 0), gravity: true);
        World.Sphere(rb.Owner, 0.5f);
        var log = rb.Owner.AddComponent<EventLog>();
        log.label = "ball";
        // 100 steps. Falling 2 units takes about 0.64 seconds, or 32 steps, which leaves well over
        // 50 steps of contact.
        host.StepSeconds(2);
        Assert.Equal(1.0f, rb.Transform.Position.Y, 2); // resting on the top face at 0.5
        Assert.Equal(1, EventLog.Count("ball:touch:Crate"));
        Assert.True(EventLog.Count("ball:touching:Crate") > 50);
        var c = log.lastContact!;
        Assert.Same(crate, c.otherCollider);
        // Seen from the ball, the normal points up, out of the crate's top face.
        Assert.Equal(Vector3.UnitY, c.normal);
        Assert.Null(c.otherRigidbody);

        // Lifted away: the touch ends once.
        rb.useGravity = false;
        rb.isKinematic = true;
        rb.MovePosition(new Vector3(0, 5, 0));
        // The second step shows that the parting is not reported again.
        World.Steps(host, 2);
        Assert.Equal(1, EventLog.Count("ball:untouch:Crate"));
    }

    [Fact]
    public void A_dynamic_body_is_stopped_by_a_wall_and_a_kinematic_one_goes_through()
    {
        World.Terrain(host, 64);
        World.Box(host, "Wall", new Vector3(20, 1, 10), new Vector3(1, 4, 20));
        var walker = World.Body(host, "Walker", new Vector3(10, 1, 10), gravity: true);
        World.Capsule(walker.Owner);
        var ghost = World.Body(host, "Ghost", new Vector3(10, 1, 14), kinematic: true);
        World.Capsule(ghost.Owner);
        for (int i = 0; i < 150; i++)
        {
            // Each request starts from where the body really is, so a blocked walker asks for 0.1
            // from the wall every time and does not build up a distant target.
            walker.MovePosition(walker.Transform.Position + new Vector3(5f * 0.02f, 0, 0));
            ghost.MovePosition(ghost.Transform.Position + new Vector3(5f * 0.02f, 0, 0));
            World.Steps(host, 1);
        }
        // The wall's near face is at 19.5 and the capsule's radius is 0.5, so the walker stops at
        // 19. It gets there after about 90 steps and pushes on for the rest.
        Assert.Equal(20f - 0.5f - 0.5f, walker.Transform.Position.X, 2);
        // 10 + 15 = 25, well beyond the wall, which ends at 20.5.
        Assert.Equal(10f + 150 * 0.1f, ghost.Transform.Position.X, 2);
        // The walker's move was stopped but it kept standing on the ground.
        Assert.Equal(1f, walker.Transform.Position.Y, 1);
    }

    [Fact]
    public void Creatures_walking_into_each_other_push_apart_instead_of_overlapping()
    {
        World.Terrain(host, 64);
        var a = World.Body(host, "A", new Vector3(10, 1, 10), gravity: true);
        var ca = World.Capsule(a.Owner);
        var b = World.Body(host, "B", new Vector3(14, 1, 10), gravity: true);
        var cb = World.Capsule(b.Owner);
        for (int i = 0; i < 100; i++)
        {
            // They start 4 apart and close by 0.1 per step, so they meet after about 30 steps and
            // press against each other for the remaining 70.
            a.MovePosition(a.Transform.Position + new Vector3(0.05f, 0, 0));
            b.MovePosition(b.Transform.Position - new Vector3(0.05f, 0, 0));
            World.Steps(host, 1);
            float gap = Vector3.Distance(a.Transform.Position, b.Transform.Position);
            // Two radii of 0.5 make 1 the smallest distance without overlap; 0.02 is tolerance.
            Assert.True(gap >= 1f - 0.02f, $"overlapping by {1 - gap}");
        }
        // Equal masses meet in the middle.
        Assert.Equal(12f, (a.Transform.Position.X + b.Transform.Position.X) / 2, 2);
        // A kinematic creature shoves a dynamic one aside without giving way.
        a.isKinematic = true;
        for (int i = 0; i < 50; i++)
        {
            a.MovePosition(a.Transform.Position + new Vector3(0.05f, 0, 0));
            World.Steps(host, 1);
        }
        Assert.True(b.Transform.Position.X >= a.Transform.Position.X + 1f - 0.02f);
        // After the meeting A stands near 11.5, and 50 steps of 0.05 take it the full 2.5 further,
        // as if B were not there.
        Assert.Equal(11.5f + 2.5f, a.Transform.Position.X, 1);
        _ = ca; _ = cb;
    }

    [Fact]
    public void Switching_a_body_to_kinematic_discards_its_velocity()
    {
        var rb = World.Body(host, "Rock", new Vector3(0, 10, 0), gravity: true);
        World.Sphere(rb.Owner, 0.5f);
        rb.velocity = new Vector3(3, 4, 0);
        rb.angularVelocity = new Vector3(0, 2, 0);
        World.Steps(host, 5);
        // Makes sure there is a velocity to lose, so the zero below comes from the switch.
        Assert.NotEqual(Vector3.Zero, rb.velocity);
        rb.isKinematic = true;
        // Switched back with no step between, so the velocity has to be dropped by the switch
        // itself and not by a later step.
        rb.isKinematic = false;
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        var before = rb.Transform.Position;
        World.Steps(host, 1);
        // Only one step of gravity since the stop.
        Assert.Equal(before.Y - 9.81f * 0.02f * 0.02f, rb.Transform.Position.Y, 4);
        // A leftover sideways speed of 3 would show here as a shift of 0.06.
        Assert.Equal(before.X, rb.Transform.Position.X, 5);
    }

    [Fact]
    public void A_move_request_waits_for_the_next_step_and_the_latest_one_wins()
    {
        var rb = World.Body(host, "Deer", new Vector3(0, 0, 0), kinematic: true);
        rb.MovePosition(new Vector3(1, 0, 0));
        rb.MovePosition(new Vector3(2, 0, 0));
        // Still at the start: a request alone does not move the transform.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        World.Steps(host, 1);
        Assert.Equal(new Vector3(2, 0, 0), rb.Transform.Position);
        rb.MoveRotation(MathX.Euler(0, 90, 0));
        World.Steps(host, 1);
        Assert.Equal(90f, rb.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Frozen_axes_do_not_turn()
    {
        var rb = World.Body(host, "Spinner", Vector3.Zero);
        rb.freezeRotationX = rb.freezeRotationZ = true;
        rb.angularDrag = 0;
        // A quarter turn per second about Y for 50 steps, or one second, gives 90 degrees. Drag is
        // zero so that nothing slows it.
        rb.angularVelocity = new Vector3(1, MathF.PI / 2, 1);
        World.Steps(host, 50);
        var e = rb.Transform.EulerAngles;
        // Compared as a difference from 0, because an angle just below zero may read as nearly
        // 360.
        Assert.Equal(0f, MathX.DeltaAngle(0, e.X), 2);
        Assert.Equal(0f, MathX.DeltaAngle(0, e.Z), 2);
        Assert.Equal(90f, e.Y, 0);
    }

    [Fact]
    public void Time_scale_zero_freezes_falls_moves_and_reports()
    {
        World.Terrain(host, 32);
        var zone = World.Box(host, "Zone", new Vector3(5, 1, 5), new Vector3(4, 4, 4), trigger: true);
        zone.Owner.AddComponent<EventLog>().label = "zone";
        var faller = World.Body(host, "Faller", new Vector3(20, 10, 20), gravity: true);
        World.Sphere(faller.Owner, 0.5f);
        var walker = World.Body(host, "Walker", new Vector3(5, 1, 5), kinematic: true);
        World.Sphere(walker.Owner, 0.5f);
        // Ten steps, enough to collect stay reports in the zone while the faller is still in the
        // air.
        host.StepSeconds(0.2f);
        int stays = EventLog.Count("zone:stay:Walker");
        var fallerAt = faller.Transform.Position;
        var v = faller.velocity;

        host.Time.TimeScale = 0;
        // Asked for while time stands still: the request must neither act now nor be lost, and is
        // carried out by the first step after time resumes.
        walker.MovePosition(new Vector3(15, 1, 5));
        host.StepSeconds(1);
        Assert.Equal(fallerAt, faller.Transform.Position);
        Assert.Equal(v, faller.velocity);
        Assert.Equal(new Vector3(5, 1, 5), walker.Transform.Position);
        Assert.Equal(stays, EventLog.Count("zone:stay:Walker"));

        host.Time.TimeScale = 1;
        World.Steps(host, 1);
        Assert.Equal(new Vector3(15, 1, 5), walker.Transform.Position);
        Assert.True(faller.Transform.Position.Y < fallerAt.Y);
        // The zone reaches from 3 to 7 in X, so the delayed move to 15 leaves it, and the exit is
        // reported once.
        Assert.Equal(1, EventLog.Count("zone:exit:Walker"));
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_it_over_and_a_removed_body_leaves_it_static()
    {
        var o = host.Create("Late", new Vector3(0, 0, 0));
        var s = World.Sphere(o, 0.5f);
        Assert.Null(s.attachedRigidbody);
        var rb = o.AddComponent<Rigidbody>();
        // The takeover shows at once, without a step.
        Assert.Same(rb, s.attachedRigidbody);
        Assert.Contains(s, rb.AttachedColliders);
        SceneObject.Destroy(rb);
        // The release is checked only after a step has run.
        host.Step(1);
        Assert.Null(s.attachedRigidbody);
        // Losing its body does not remove the collider from the physics world; it stays on as a
        // static one.
        Assert.True(s.IsRegistered);
    }
}
