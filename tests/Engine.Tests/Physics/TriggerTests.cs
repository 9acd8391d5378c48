/*
 * Checks which enter, stay and exit reports trigger overlaps produce, to whom they go and in what
 * order. Tests place a trigger zone and a body, attach EventLog components, run fixed steps and
 * then read the shared journal. Movement goes through MovePosition followed by a step, or is
 * written straight to the transform for a jump. The cases cover crossings, child colliders,
 * removal while inside, copies of a template, handlers that destroy objects, and changes to a
 * collider at run time.
 */
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    readonly TestHost host = new();
    /// <summary>
    /// The journal is static and outlives a test instance, so each test case starts by replacing
    /// it.
    /// </summary>
    public TriggerTests() { EventLog.Journal = new(); }
    public void Dispose() => host.Dispose();

    /// <summary>A trigger zone 4 wide at x = 10 and a kinematic walker with a solid sphere heading along +x.</summary>
    (BoxCollider zone, Rigidbody walker) Crossing()
    {
        // Spans x 8 to 12. The walker starts at 0, well outside, so nothing is reported until it
        // moves.
        var zone = World.Box(host, "Zone", new Vector3(10, 0, 0), new Vector3(4, 4, 4), trigger: true);
        zone.Owner.AddComponent<EventLog>().label = "zone";
        var walker = World.Body(host, "Walker", new Vector3(0, 0, 0), kinematic: true);
        World.Sphere(walker.Owner, 0.5f);
        walker.Owner.AddComponent<EventLog>().label = "walker";
        return (zone, walker);
    }

    /// <summary>
    /// Moves the body along x until it reaches toX, with one physics step per move. perStep must be
    /// positive, or the loop would not end.
    /// </summary>
    void Walk(Rigidbody rb, float toX, float perStep)
    {
        while (rb.Transform.Position.X < toX - 1e-4f)
        {
            // MovePosition is followed by a step before the position is read again. The last move
            // is cut short so that the body ends at toX and not past it.
            rb.MovePosition(rb.Transform.Position + new Vector3(MathF.Min(perStep, toX - rb.Transform.Position.X), 0, 0));
            World.Steps(host, 1);
        }
    }

    [Fact]
    public void Each_crossing_reports_one_enter_a_stay_per_step_inside_and_one_exit_to_both_sides()
    {
        var (_, walker) = Crossing();
        // Steps of 0.25 add up exactly in floats, so the centres 7.5 and 12.5, where the sphere
        // only just touches the zone, are hit precisely and count as inside.
        Walk(walker, 20, 0.25f);
        // Inside while the sphere (r 0.5) overlaps [8, 12]: centre in [7.5, 12.5] -> 7.5, 7.75 ... 12.5 = 21 steps.
        Assert.Equal(1, EventLog.Count("zone:enter:Walker"));
        Assert.Equal(1, EventLog.Count("zone:exit:Walker"));
        Assert.Equal(1, EventLog.Count("walker:enter:Zone"));
        Assert.Equal(1, EventLog.Count("walker:exit:Zone"));
        int stays = EventLog.Count("zone:stay:Walker");
        Assert.Equal(EventLog.Count("walker:stay:Zone"), stays);
        Assert.Equal(20, stays); // the enter step itself reports enter, not stay
        // Order: enter before every stay, exit after.
        var mine = EventLog.Journal.Where(e => e.StartsWith("zone:")).ToList();
        Assert.Equal("zone:enter:Walker", mine[0]);
        Assert.Equal("zone:exit:Walker", mine[^1]);

        // Back again: a second crossing is a second enter and exit.
        walker.Transform.Position = new Vector3(0, 0, 0);
        // The jump goes from outside to outside. Clearing the journal makes the counts below
        // belong to the second crossing alone.
        EventLog.Journal.Clear();
        World.Steps(host, 1);
        Walk(walker, 20, 0.5f);
        Assert.Equal(1, EventLog.Count("zone:enter:Walker"));
        Assert.Equal(1, EventLog.Count("zone:exit:Walker"));
    }

    [Fact]
    public void A_fast_body_jumping_over_part_of_the_zone_still_enters_and_exits_once()
    {
        var (_, walker) = Crossing();
        // At 6 the sphere reaches only 6.5, at 9 it enters, at 12 it stays, and at 15 its near
        // side is at 14.5, past the zone's end at 12, so it exits.
        Walk(walker, 20, 3f); // 0, 3, 6, 9, 12, 15 ...: inside at 9 and 12
        Assert.Equal(1, EventLog.Count("zone:enter:Walker"));
        Assert.Equal(1, EventLog.Count("zone:stay:Walker"));
        Assert.Equal(1, EventLog.Count("zone:exit:Walker"));
    }

    [Fact]
    public void A_child_trigger_reports_to_its_own_object_and_to_the_object_of_the_body()
    {
        var creature = World.Body(host, "Creature", new Vector3(0, 0, 0), kinematic: true);
        creature.Owner.AddComponent<EventLog>().label = "creature";
        var child = host.Create("Reach");
        // Keeping local values makes the child follow the creature, here one unit ahead along z.
        child.Transform.SetParent(creature.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var reach = World.Sphere(child, 1f, trigger: true);
        child.AddComponent<EventLog>().label = "reach";
        var rock = World.Box(host, "Rock", new Vector3(5, 0, 1), Vector3.One);
        rock.Owner.AddComponent<EventLog>().label = "rock";

        // The child has no body of its own, so its collider belongs to the one on its parent.
        Assert.Same(creature, reach.attachedRigidbody);
        // Brings the reach sphere to (4.5, 0, 1). With radius 1 it overlaps the rock, which starts
        // at x = 4.5; from the old place it ended at x = 1.
        creature.MovePosition(new Vector3(4.5f, 0, 0));
        World.Steps(host, 1);

        Assert.Equal(1, EventLog.Count("creature:enter:Rock"));
        // One overlap gives two reports on the creature's side, because the trigger sits on a
        // different object from the body. The rock gets one, naming the child.
        Assert.Equal(1, EventLog.Count("reach:enter:Rock"));
        Assert.Equal(1, EventLog.Count("rock:enter:Reach"));
        // The rock sees the trigger, its object and the body carrying it.
        var seen = rock.Owner.GetComponent<EventLog>()!.lastOther!;
        Assert.Same(reach, seen);
        Assert.Same(creature, seen.attachedRigidbody);
        Assert.True(seen.isTrigger);
    }

    [Fact]
    public void Pairs_without_a_body_and_colliders_of_one_body_report_nothing()
    {
        // A and B overlap but neither has a body, so the pair is not reported even though A is a
        // trigger.
        var a = World.Box(host, "A", Vector3.Zero, Vector3.One, trigger: true);
        a.Owner.AddComponent<EventLog>().label = "a";
        World.Box(host, "B", new Vector3(0.5f, 0, 0), Vector3.One); // static and overlapping
        var rb = World.Body(host, "Body", new Vector3(20, 0, 0), kinematic: true);
        World.Sphere(rb.Owner, 1f, trigger: true);
        var part = host.Create("Part", new Vector3(20.5f, 0, 0));
        // The part's sphere is 0.5 from the body's trigger, well within reach, but parenting makes
        // both belong to one body. The group is 20 away from A and B so that the two cases do not
        // mix.
        part.Transform.SetParent(rb.Transform);
        World.Sphere(part, 1f);
        rb.Owner.AddComponent<EventLog>().label = "body";
        World.Steps(host, 3);
        Assert.Empty(EventLog.Journal);
    }

    /// <summary>
    /// Disabling and deactivating take effect at once; the two destroy cases wait for the end of
    /// the frame, which is why they expect one stay more.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    // Destruction is deferred to the end of the frame, so the step of that frame still sees the collider inside.
    [Theory]
    [InlineData(Removal.DisableCollider, 1)]
    [InlineData(Removal.DeactivateObject, 1)]
    [InlineData(Removal.DestroyObject, 2)]
    [InlineData(Removal.DestroyCollider, 2)]
    public void Removing_a_collider_inside_a_zone_sends_exit_once(Removal how, int stays)
    {
        var zone = World.Box(host, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Owner.AddComponent<EventLog>().label = "zone";
        var rb = World.Body(host, "Walker", Vector3.Zero, kinematic: true);
        var s = World.Sphere(rb.Owner, 0.5f);
        // The first step gives the enter and the second one stay, before anything is removed.
        World.Steps(host, 2);
        Assert.Equal(1, EventLog.Count("zone:enter:Walker"));

        switch (how)
        {
            case Removal.DisableCollider: s.Enabled = false; break;
            case Removal.DeactivateObject: rb.Owner.SetActive(false); break;
            case Removal.DestroyObject: rb.Owner.Destroy(); break;
            case Removal.DestroyCollider: SceneObject.Destroy(s); break;
        }
        // More steps than needed, so a repeated exit or a late stay would show up in the counts.
        World.Steps(host, 3);
        Assert.Equal(1, EventLog.Count("zone:exit:Walker"));
        Assert.Equal(stays, EventLog.Count("zone:stay:Walker"));

        if (how == Removal.DisableCollider)
        {
            // Enabled again while still inside: a new enter.
            s.Enabled = true;
            // The walker has not moved, so the new enter comes from the collider joining again.
            World.Steps(host, 1);
            Assert.Equal(2, EventLog.Count("zone:enter:Walker"));
        }
    }

    [Fact]
    public void A_destroyed_creature_leaves_the_zone_with_its_body_still_named_in_the_exit()
    {
        var zone = World.Box(host, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.Owner.AddComponent<EventLog>();
        log.label = "zone";
        var rb = World.Body(host, "Walker", Vector3.Zero, kinematic: true);
        World.Sphere(rb.Owner, 0.5f);
        World.Steps(host, 1);
        // The exit is delivered during this call, as no step runs between it and the check.
        rb.Owner.DestroyImmediate();
        Assert.Equal(new[] { "zone:enter:Walker", "zone:exit:Walker" }, EventLog.Journal);
        // The log took the body inside its exit handler, so the collider must still have been tied
        // to it then.
        Assert.Same(rb, log.lastOtherBody);
    }

    [Fact]
    public void Copies_of_a_creature_template_take_their_own_body_and_report_to_themselves()
    {
        // The template is detached, and only its copies are placed and expected to report.
        var template = new SceneObject("Deer", detached: true);
        template.AddComponent<Rigidbody>().isKinematic = true;
        World.Capsule(template);
        var reach = new SceneObject("Reach", detached: true);
        reach.Transform.SetParent(template.Transform, keepWorld: false);
        World.Sphere(reach, 1.5f, trigger: true);
        // Added once to the template; both copies carry the component with its label, so the
        // journal cannot tell them apart by name.
        template.AddComponent<EventLog>().label = "deer";
        var zone = World.Box(host, "Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);

        var a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var bReach = b.Transform.Find("Reach")!.Owner.GetComponent<SphereCollider>()!;
        // A copy must be wired to its own parts. A link left pointing at the template's body would
        // fail here and send reports to the wrong object.
        Assert.Same(b.GetComponent<Rigidbody>(), bReach.attachedRigidbody);
        Assert.Same(a.GetComponent<Rigidbody>(), a.GetComponent<CapsuleCollider>()!.attachedRigidbody);
        World.Steps(host, 1);
        // Only the copy at the zone hears it, once from the capsule and once from the child's sphere.
        Assert.Equal(2, EventLog.Count("deer:enter:Zone"));
        // Two entries in total means that the copy at 0, whose reach of 1.5 ends far from the zone
        // at 9, heard nothing.
        Assert.Equal(2, EventLog.Journal.Count);
        _ = zone;
    }

    [Fact]
    public void A_handler_that_destroys_the_zone_on_enter_gets_no_stay_and_the_walker_hears_the_exit()
    {
        var zone = World.Box(host, "Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Owner.AddComponent<DestroyOnEnter>();
        var rb = World.Body(host, "Walker", new Vector3(0, 0, 0), kinematic: true);
        World.Sphere(rb.Owner, 0.5f);
        rb.Owner.AddComponent<EventLog>().label = "walker";
        World.Steps(host, 3);
        // The walker is still told of the enter although the zone's own handler destroys the zone
        // on that same event, and the exit follows with no stay between them.
        Assert.Equal(new[] { "walker:enter:Zone", "walker:exit:Zone" }, EventLog.Journal);
        Assert.True(zone.Owner.IsDestroyed);
    }

    /// <summary>
    /// Destroys its own object from within the report, while the pair is still being handled.
    /// </summary>
    sealed class DestroyOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Owner.DestroyImmediate();
    }

    [Fact]
    public void A_sphere_added_at_run_time_works_with_the_radius_set_after_adding()
    {
        var rb = World.Body(host, "Wolf", Vector3.Zero, kinematic: true);
        rb.Owner.AddComponent<EventLog>().label = "wolf";
        var deer = World.Body(host, "Deer", new Vector3(4, 0, 0), kinematic: true);
        World.Sphere(deer.Owner, 0.5f);
        // Runs before the zone is added, so the collider joins a body that has already been
        // simulated.
        World.Steps(host, 1);
        var zone = rb.Owner.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 2f;
        World.Steps(host, 1);
        Assert.Empty(EventLog.Journal); // 0.5 + 2 < 4
        // 0.5 + 3.6 = 4.1 is more than the distance of 4. Neither body moves, so the changed
        // radius alone has to bring about the enter.
        zone.radius = 3.6f;
        World.Steps(host, 1);
        Assert.Equal(new[] { "wolf:enter:Deer" }, EventLog.Journal);
    }

    [Fact]
    public void Switching_a_collider_from_solid_to_trigger_ends_the_touch_and_starts_the_overlap()
    {
        var a = World.Body(host, "A", Vector3.Zero, kinematic: true);
        var sa = World.Sphere(a.Owner, 1f);
        a.Owner.AddComponent<EventLog>().label = "a";
        var b = World.Body(host, "B", new Vector3(1.5f, 0, 0), kinematic: true);
        World.Sphere(b.Owner, 1f);
        World.Steps(host, 1);
        // The centres are 1.5 apart and the radii add up to 2. Two kinematic bodies still report a
        // touch to each other.
        Assert.Equal(new[] { "a:touch:B" }, EventLog.Journal);
        EventLog.Journal.Clear();
        sa.isTrigger = true;
        World.Steps(host, 1);
        // Both reports come from a single step, with the old touch ended before the overlap
        // begins.
        Assert.Equal(new[] { "a:untouch:B", "a:enter:B" }, EventLog.Journal);
    }
}
