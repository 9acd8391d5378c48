/*
 * Checks how a punched target flies, spins and lands, and how a Puncher starts such a flight by
 * touch. A punch sets the direction and the isPunched flag; stepping the host then writes the
 * velocity, turns the target and uses up its strength. After about a second isCanGroud becomes
 * true, and only then can a ground check end the flight. Mission scenes also hold a TaskPunch
 * whose repeatAmount counts down. Targets are stepped before a punch and again before its effects
 * are read.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Combat;

public class PunchTests
{
    /// <summary>
    /// Gravity is off, so the vertical speed comes from punchStrenght alone and can be compared
    /// with exact numbers.
    /// </summary>
    static PunchTarget MakeTarget(CombatTestScene s, float strength = 10f)
    {
        var o = s.Host.Create("Barrel", new Vector3(0, 0, 0));
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var t = o.AddComponent<PunchTarget>();
        t.punchStrenght = strength;
        return t;
    }

    static float Yaw(PunchTarget t) => t.Transform.LocalEulerAngles.Y;

    [Fact]
    public void Punch_flies_spinning_and_may_land_after_the_grace_time()
    {
        using var s = new CombatTestScene();
        var t = MakeTarget(s);
        s.Host.Step();

        t.Punch(new Vector3(3, 0, 4));
        Assert.True(t.isPunched);
        Assert.False(t.isCanGroud);

        // Each step takes 0.25 off the strength and adds 4 degrees of yaw, so two steps give 10 -
        // 0.5 = 9.5 and 8 degrees.
        s.Host.Step(2);
        Assert.Equal(9.5f, t.punchStrenght, 4);
        Assert.Equal(8f, Yaw(t), 2);
        // The last frame set the velocity with the strength before its own loss.
        Assert.Equal(3f, t.rb!.velocity.X, 3);
        // X and Z carry the punch direction unscaled; the strength goes only into Y.
        Assert.Equal(4f, t.rb.velocity.Z, 3);

        // The two waits bracket the grace time: still closed a little over 0.9 s after the punch,
        // open a little over 1.1 s after it.
        s.Host.StepSeconds(0.9f);
        Assert.False(t.isCanGroud);
        s.Host.StepSeconds(0.2f);
        Assert.True(t.isCanGroud);
        Assert.True(t.isPunched); // only the ground check ends the flight
    }

    [Fact]
    public void Second_punch_during_a_flight_is_ignored_also_for_the_task()
    {
        using var s = new CombatTestScene(mode: DataController.mode.MISSION);
        var task = s.ActiveTask<TaskPunch>(count: 5);
        var t = MakeTarget(s);
        s.Host.Step();

        t.Punch(new Vector3(1, 0, 0));
        t.Punch(new Vector3(0, 0, 7));

        // The first direction stays and the task drops from 5 to 4, not 3, so the refused punch
        // leaves both the flight and the count alone.
        Assert.Equal(new Vector3(1, 0, 0), t.punchDirection);
        Assert.Equal(4, task.repeatAmount);
    }

    [Fact]
    public void Punch_counts_for_the_story_task_only_in_mission_mode()
    {
        using var s = new CombatTestScene(mode: DataController.mode.SURVIVLE);
        var task = s.ActiveTask<TaskPunch>(count: 5);
        var t = MakeTarget(s);
        s.Host.Step();
        t.Punch(Vector3.UnitX);
        // repeatAmount holds the punches still to do, so an untouched 5 means that this one was
        // not counted.
        Assert.Equal(5, task.repeatAmount);
    }

    [Fact]
    public void Paused_game_keeps_the_velocity_and_freezes_spin_and_strength()
    {
        using var s = new CombatTestScene();
        var t = MakeTarget(s);
        s.Host.Step();
        t.Punch(new Vector3(2, 0, 0));
        s.Host.Step();
        // Taken after one running step, so the values compared below belong to a flight already
        // under way.
        var v = t.rb!.velocity;
        float yaw = Yaw(t), strength = t.punchStrenght;

        // With the time scale at zero the steps still run, so ten of them would show up as 40
        // degrees of yaw and 2.5 of lost strength if the pause were ignored.
        s.Host.Time.TimeScale = 0f;
        s.Host.Step(10);

        Assert.Equal(v, t.rb.velocity);
        Assert.Equal(yaw, Yaw(t), 3);
        Assert.Equal(strength, t.punchStrenght);
    }

    [Fact]
    public void Strength_is_never_restored_between_punches()
    {
        using var s = new CombatTestScene();
        var t = MakeTarget(s, strength: 10f);
        s.Host.Step();
        t.Punch(Vector3.UnitX);
        s.Host.Step(4);
        Assert.Equal(9f, t.punchStrenght, 4);

        // Cleared by hand because a punch is refused while the flag is set.
        t.isPunched = false; // landed
        t.Punch(Vector3.UnitZ);
        s.Host.Step();
        // The second flight starts from what the first left: 10 - 4 * 0.25 = 9 goes into the
        // velocity, and the same step then lowers it to 8.75.
        Assert.Equal(9f, t.rb!.velocity.Y, 3);
        Assert.Equal(8.75f, t.punchStrenght, 4);
    }

    /// <summary>
    /// The body is optional: without one there is no velocity to write, but the yaw still moves by
    /// 4 degrees a step.
    /// </summary>
    [Fact]
    public void Target_without_a_body_still_spins()
    {
        using var s = new CombatTestScene();
        var o = s.Host.Create("Prop");
        var t = o.AddComponent<PunchTarget>();
        t.punchStrenght = 1f;
        s.Host.Step();
        t.Punch(Vector3.UnitX);
        s.Host.Step();
        Assert.Null(t.rb);
        Assert.Equal(4f, Yaw(t), 2);
    }
    /// <summary>
    /// A kinematic ball that is moved only by setting its position. With a radius of 0.5 two of
    /// them touch when their centres are less than 1 apart, so the 0.9 used below overlaps by 0.1
    /// and 5 is well clear.
    /// </summary>
    static SceneObject Body(CombatTestScene s, string name, Vector3 pos)
    {
        var o = s.Host.Create(name, pos);
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        o.AddComponent<SphereCollider>().radius = 0.5f;
        return o;
    }

    [Fact]
    public void Puncher_knocks_the_first_target_it_touches_and_waits_a_second()
    {
        using var s = new CombatTestScene();
        var ram = Body(s, "Ram", Vector3.Zero);
        var puncher = ram.AddComponent<Puncher>();
        puncher.punchForce = 6f;
        var first = Body(s, "First", new Vector3(0.9f, 0, 0)).AddComponent<PunchTarget>();
        var second = Body(s, "Second", new Vector3(-0.9f, 0, 0)).AddComponent<PunchTarget>();
        // Touching something without a PunchTarget must not use up the punch, or neither of the
        // other two might fly.
        var post = Body(s, "Post", new Vector3(0, 0, 0.9f)); // solid but not a punch target
        s.Host.Step(3);

        Assert.True(first.isPunched ^ second.isPunched); // both touched in the same step; only one flies
        var hit = first.isPunched ? first : second;
        var other = first.isPunched ? second : first;
        // The direction points from the puncher to the target with the length of punchForce, so
        // the side of the target decides the sign: +6 for First, -6 for Second.
        Assert.Equal(hit == first ? 6f : -6f, hit.punchDirection.X, 3);
        // The wait starts at one second and runs down, so a few steps after the hit most of it is
        // left.
        Assert.InRange(puncher.delayBeforeNext, 0.5f, 1f);

        // Touching again within the second does nothing; after it, a new touch punches.
        other.Transform.Position = new Vector3(0, 0, -5);
        s.Host.Step(3);
        other.Transform.Position = new Vector3(0, 0, -0.9f);
        s.Host.Step(3);
        Assert.False(other.isPunched);

        // Lets the wait run out. The target is then moved away and back, since the punch comes
        // from a new touch and not from one that has lasted through the wait.
        s.Host.StepSeconds(1.1f);
        other.Transform.Position = new Vector3(0, 0, -5);
        s.Host.Step(3);
        other.Transform.Position = new Vector3(0, 0, -0.9f);
        s.Host.Step(3);
        Assert.True(other.isPunched);
        Assert.Equal(-6f, other.punchDirection.Z, 3);
    }
    [Fact]
    public void Punched_creature_lands_at_its_ground_check_once_the_grace_time_is_over()
    {
        using var s = new CombatTestScene();
        var ram = Body(s, "Ram", Vector3.Zero);
        ram.AddComponent<Puncher>().punchForce = 4f;
        // Starts 5 away, out of the ram's reach, so the first steps show that nothing is punched
        // before contact.
        var goat = s.MakeNpc("Goat", new Vector3(0, 0, 5), AnimalController.EntityTypes.Goat, dealer: false);
        var rb = goat.Owner.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        goat.Owner.AddComponent<SphereCollider>().radius = 0.5f;
        var target = goat.Owner.AddComponent<PunchTarget>();
        target.punchStrenght = 3f;
        s.Host.Step(3);
        Assert.False(target.isPunched);

        goat.Transform.Position = new Vector3(0, 0, 0.9f);
        s.Host.Step(3);
        Assert.True(target.isPunched);
        Assert.Equal(4f, target.punchDirection.Z, 3);

        goat.isGround(); // too early: the flight goes on
        Assert.True(target.isPunched);

        // Together with the steps since the hit this passes the one-second grace time, so the same
        // call that was refused above now ends the flight.
        s.Host.StepSeconds(1.05f);
        goat.isGround();
        Assert.False(target.isPunched);
    }

    [Fact]
    public void Knocked_barrel_comes_down_after_the_grace_time_and_stays_down_and_counted()
    {
        using var s = new CombatTestScene(mode: DataController.mode.MISSION);
        var task = s.ActiveTask<TaskPunch>(count: 5);
        var ground = s.Host.Create("Ground");
        ground.Layer = Layers.Terrain;
        // 41 samples 2 m apart starting at -40 make a flat field from -40 to 40 on both axes, far
        // more than the barrel can cross.
        ground.AddComponent<TerrainCollider>().heightField = HeightField.FromFunction(41, 41, 2f, new Vector3(-40, 0, -40), (_, _) => 0f);
        var barrel = s.Host.Create("Barrel", new Vector3(0, 0.05f, 0));
        barrel.AddComponent<Rigidbody>().mass = 0.6f;
        var ball = barrel.AddComponent<SphereCollider>();
        ball.radius = 0.45f;
        // Centre height equals radius, so the ball's lowest point is the barrel's own origin and
        // its Y reads as height above the ground.
        ball.center = new Vector3(0, 0.45f, 0);
        var t = barrel.AddComponent<PunchTarget>();
        t.punchStrenght = 6f;
        s.Host.StepSeconds(0.5f);

        t.Punch(new Vector3(6, 0, 0));
        s.Host.StepSeconds(3f);
        float x = barrel.Transform.Position.X;
        // It flew about a second at 6 m/s before coming down; it used to skim on along the ground at full speed.
        Assert.True(t.hasLanded);
        Assert.InRange(x, 3f, 9f);
        s.Host.StepSeconds(3f);
        // Three more seconds at the punch speed would carry it 18 m, so half a metre of play
        // proves that the landing stopped it.
        Assert.InRange(barrel.Transform.Position.X, x - 0.5f, x + 0.5f);
        Assert.InRange(barrel.Transform.Position.Y, -0.1f, 0.5f);

        // A cracked barrel counts once.
        t.Punch(new Vector3(0, 0, 6));
        Assert.Equal(4, task.repeatAmount);
    }
}
