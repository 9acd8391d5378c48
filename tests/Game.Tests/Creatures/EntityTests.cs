/*
 * Checks Entity's ground test, jump cooldown, punch rules, animation flags, walking and turning on
 * a bare TestHost, and then Stamina as a plain object without a host. The Entity tests build a
 * host, terrain where height matters, and a creature, then call its methods directly. Time passes
 * only through host.Step, so waits are counted in frames of the length given to Host. Tests
 * without terrain can still jump, because a creature with no terrain below it counts as grounded.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using static Herdlands.Game.Entity;

namespace Herdlands.Game.Tests.Creatures;

public class EntityTests
{
    /// <summary>
    /// At the default 0.01 s a frame, Step(45) is 0.45 s; the walking and turning tests use 0.02
    /// instead.
    /// </summary>
    static TestHost Host(float frameTime = 0.01f) => new() { FrameTime = frameTime };

    /// <summary>Flat terrain at the given height under the origin.</summary>
    static TerrainCollider Ground(TestHost host, float y, bool hole = false)
    {
        var t = host.Create("Terrain");
        t.Layer = Layers.Terrain;
        var tc = t.AddComponent<TerrainCollider>();
        var f = HeightField.FromFunction(9, 9, 1f, new Vector3(-4, 0, -4), (_, _) => y);
        // Cells 3 and 4 on a grid that starts at -4 with spacing 1 cover -1 to 1 on both axes, so
        // the hole lies under the origin.
        if (hole) for (int x = 3; x < 5; x++) for (int z = 3; z < 5; z++) f.SetHole(x, z, true);
        tc.heightField = f;
        return tc;
    }

    static Entity Creature(TestHost host, Vector3 at, bool body = false)
    {
        var o = host.Create("Creature", at);
        // Gravity is off so that the body moves only when the code under test moves it.
        if (body) o.AddComponent<Rigidbody>().useGravity = false;
        var e = o.AddComponent<Entity>();
        e.animator = o.AddComponent<Animator>();
        // Tests rely on these numbers: a walking speed of 2 and a one-second cooldown, unless they
        // set their own.
        e.movementForce = 2f;
        e.jumpSpeed = 3f;
        e.jumpCD = 1f;
        return e;
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.01f, false)]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(5f, false)]
    public void Grounded_up_to_exactly_one_unit_above_the_terrain(float above, bool grounded)
    {
        using var host = Host();
        Ground(host, 2.5f);
        var e = Creature(host, new Vector3(0.3f, 2.5f + above, 0.2f));
        Assert.Equal(grounded, e.isGround());
        // True even at 5 above, where the creature is not grounded: this flag says that terrain
        // was found below, while the return value also needs distance to be at most 1.
        Assert.True(e.isGroundResult);
        Assert.Equal(above, e.distance, 3);
    }

    [Fact]
    public void Over_a_hole_the_creature_counts_as_grounded()
    {
        using var host = Host();
        Ground(host, 0f, hole: true);
        // Nothing is found through the hole, so even 20 up the check answers grounded, with
        // isGroundResult false and distance 0.
        var e = Creature(host, new Vector3(0f, 20f, 0f));
        Assert.True(e.isGround());
        Assert.False(e.isGroundResult);
        Assert.Equal(0f, e.distance);
    }

    [Fact]
    public void Only_the_terrain_layer_is_ground()
    {
        using var host = Host();
        Ground(host, 0f);
        var roof = host.Create("Roof", new Vector3(0, 3, 0));
        // The roof's top is at 3.1, only 0.4 below the creature, so it would count as ground if
        // its layer were not ignored.
        roof.AddComponent<BoxCollider>().size = new Vector3(4, 0.2f, 4);
        var e = Creature(host, new Vector3(0, 3.5f, 0));
        Assert.False(e.isGround());
        Assert.Equal(3.5f, e.distance, 3);
    }

    /// <summary>
    /// The cooldown is spent in whole quarter-second ticks: 0.6 takes three and lasts 0.75, and 0.1
    /// still takes one full tick.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.1f, 0.25f)]
    public void Jump_cooldown_lasts_jumpCD_rounded_up_to_a_quarter_second(float jumpCD, float lasts)
    {
        using var host = Host();
        var e = Creature(host, Vector3.Zero);
        e.jumpCD = jumpCD;
        host.Step();
        Assert.True(e.Jump(Vector3.Zero));
        Assert.True(e.isJumping);
        // Stops 0.03 s before the expected end; for 0.75 that is 72 frames, and the jump must
        // still be on.
        host.Step((int)MathF.Round((lasts - 0.03f) / host.FrameTime));
        Assert.True(e.isJumping);
        Assert.False(e.Jump(Vector3.Zero));
        // Each quarter-second wait ends on the first frame at or after its time: allow a frame per tick.
        int ticks = (int)MathF.Round(lasts / JumpTick);
        // Three frames make up the 0.03 s held back, then one for each tick and one to spare: 7
        // frames for a cooldown of 0.75.
        host.Step(3 + ticks + 1);
        Assert.False(e.isJumping);
        Assert.Equal(0f, e.currentJumpCD);
        Assert.True(e.Jump(Vector3.Zero));
    }

    [Fact]
    public void Jump_with_no_cooldown_is_over_before_Jump_returns()
    {
        using var host = Host();
        var e = Creature(host, Vector3.Zero);
        // With no cooldown there is nothing to wait for, so isJumping is cleared inside the call
        // and a second jump works without a step between.
        e.jumpCD = 0f;
        host.Step();
        Assert.True(e.Jump(Vector3.Zero));
        Assert.False(e.isJumping);
        Assert.True(e.Jump(Vector3.Zero));
    }

    [Fact]
    public void Jump_is_refused_in_the_air_and_while_punched()
    {
        using var host = Host();
        Ground(host, 0f);
        var e = Creature(host, new Vector3(0, 3f, 0));
        host.Step();
        Assert.False(e.Jump(Vector3.Zero));
        // Back on the ground, only the punch is left to refuse the jump. isCanGroud stays false
        // because a true value would let the ground check end the punch.
        e.Transform.Position = Vector3.Zero;
        var punch = e.Owner.AddComponent<PunchTarget>();
        punch.isPunched = true;
        punch.isCanGroud = false;
        Assert.False(e.Jump(Vector3.Zero));
        Assert.False(e.isJumping);
    }

    [Fact]
    public void A_landed_punch_ends_at_the_ground_check()
    {
        using var host = Host();
        Ground(host, 0f);
        var e = Creature(host, Vector3.Zero);
        var punch = e.Owner.AddComponent<PunchTarget>();
        punch.isPunched = true;
        punch.isCanGroud = true;
        // The ground check has a side effect: on the ground, with isCanGroud set, it clears
        // isPunched.
        Assert.True(e.isGround());
        Assert.False(punch.isPunched);
    }

    [Fact]
    public void Animation_states_are_exclusive_and_only_walking_carries_a_speed()
    {
        using var host = Host();
        var e = Creature(host, Vector3.Zero, body: true);
        host.Step();
        e.Move(Vector3.UnitZ);
        Assert.True(e.animator!.GetBool(IsWalking));
        // The animator's speed is the creature's movementForce, 2 here, and drops to 0 as soon as
        // another state takes over.
        Assert.Equal(2f, e.animator.GetFloat(Speed));
        e.SetAnimation(IsEat);
        Assert.True(e.animator.GetBool(IsEat));
        Assert.False(e.animator.GetBool(IsWalking));
        Assert.False(e.animator.GetBool(IsAttack));
        Assert.Equal(0f, e.animator.GetFloat(Speed));
    }

    [Fact]
    public void Attack_animation_resets_after_half_a_second()
    {
        using var host = Host();
        var e = Creature(host, Vector3.Zero);
        host.Step();
        e.Attack();
        Assert.True(e.animator!.GetBool(IsAttack));
        // 45 and then 55 frames of 0.01 s bracket the half-second reset from both sides.
        host.Step(45);
        Assert.True(e.animator.GetBool(IsAttack));
        host.Step(10);
        Assert.False(e.animator.GetBool(IsAttack));
    }

    [Fact]
    public void Stop_in_mid_air_does_nothing_and_on_the_ground_clears_the_walk()
    {
        using var host = Host();
        Ground(host, 0f);
        var e = Creature(host, new Vector3(0, 4f, 0), body: true);
        host.Step();
        e.Move(Vector3.UnitX);
        // At 4 up the creature is not grounded, so Stop returns with the walk direction and the
        // walking flag untouched.
        e.Stop();
        Assert.Equal(Vector3.UnitX, e.lastPosition);
        Assert.True(e.animator!.GetBool(IsWalking));
        // At 0.5 up the creature is within the one unit that counts as ground. The falling speed
        // is set so that Stop has something to clear.
        e.rb!.position = new Vector3(0, 0.5f, 0);
        e.rb.velocity = new Vector3(0, -3, 0);
        e.Stop();
        Assert.Equal(Vector3.Zero, e.lastPosition);
        Assert.False(e.animator.GetBool(IsWalking));
        Assert.Equal(Vector3.Zero, e.rb.velocity);
        Assert.False(e.rb.isKinematic);
    }

    [Fact]
    public void Move_asks_the_body_for_one_step_of_walking_and_nothing_while_jumping()
    {
        using var host = Host(0.02f);
        var e = Creature(host, Vector3.Zero, body: true);
        host.Step();
        e.Move(Vector3.UnitZ);
        // One Move is worth one physics step: 2 * 0.02 = 0.04 along Z. Walking on takes a call for
        // each step.
        host.Step();
        Assert.Equal(2f * 0.02f, e.Transform.Position.Z, 4);
        e.jumpCD = 1f;
        Assert.True(e.Jump(Vector3.Zero));
        var before = e.Transform.Position;
        e.Move(Vector3.UnitZ);
        host.Step();
        // Entity's jump does not move the body here, so the position must stay exactly equal and
        // any drift would come from the refused Move.
        Assert.Equal(before, e.Transform.Position);
    }

    [Fact]
    public void Punched_creatures_neither_walk_nor_turn()
    {
        using var host = Host(0.02f);
        var e = Creature(host, Vector3.Zero, body: true);
        e.Owner.AddComponent<PunchTarget>().isPunched = true;
        host.Step();
        float yaw = e.Transform.EulerAngles.Y;
        e.Move(Vector3.UnitZ);
        e.Rotate(30f);
        Assert.Equal(yaw, e.Transform.EulerAngles.Y, 3);
        // The refused Move must not be remembered either; lastPosition stays zero.
        Assert.Equal(Vector3.Zero, e.lastPosition);
        var pos = e.Transform.Position;
        host.Step();
        Assert.Equal(pos.Z, e.Transform.Position.Z, 3);
    }

    [Fact]
    public void Rotate_adds_degrees_about_the_vertical_axis()
    {
        using var host = Host();
        var e = Creature(host, Vector3.Zero);
        e.Rotate(30f);
        e.Rotate(15f);
        Assert.Equal(45f, e.Transform.LocalEulerAngles.Y, 3);
        // tempRotation adds up along with the transform, so both read 30 + 15 = 45.
        Assert.Equal(45f, e.tempRotation.Y, 3);
    }

    [Fact]
    public void RotateToTarget_turns_in_the_horizontal_plane_by_the_step_fraction()
    {
        using var host = Host(0.02f);
        var e = Creature(host, Vector3.Zero);
        e.rotationSpeed = 50f; // fraction 1 per 0.02 s step: lands on the target at once
        // Straight along +X gives a yaw of 90. The height of 7 would tilt the creature if the turn
        // were not kept level.
        var target = host.Create("Target", new Vector3(10, 7, 0)).Transform;
        host.Step();
        e.RotateToTarget(target);
        Assert.Equal(90f, e.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, e.Transform.EulerAngles.X, 2);
    }
}

/// <summary>
/// Stamina.Step takes whether a sprint is wanted, whether the creature is moving, and the time
/// step, and returns the factor for its speed.
/// </summary>
public class StaminaTests
{
    [Fact]
    public void A_sprint_lasts_while_breath_does_then_leaves_the_creature_winded_until_it_recovers()
    {
        var s = new Stamina { max = 100f, drainPerSecond = 25f, regenPerSecond = 10f, sprintFactor = 1.5f, tiredFactor = 0.7f, recoverFraction = 0.3f };
        // Four seconds of sprint at 25 a second.
        for (int i = 0; i < 39; i++) Assert.Equal(1.5f, s.Step(true, true, 0.1f));
        // The fortieth step uses up the last of 100 / 25 = 4 seconds yet still returns the sprint
        // factor; being winded slows only the step after it.
        Assert.Equal(1.5f, s.Step(true, true, 0.1f));
        Assert.True(s.winded);
        // Winded: slower than a walk while moving, no sprint however hard it tries; a plain walk while standing still.
        Assert.Equal(0.7f, s.Step(true, true, 0.1f));
        Assert.Equal(1f, s.Step(true, false, 0.1f));
        // Breath comes back at half the rate on the move; at 30 the creature may sprint again.
        for (int i = 0; i < 40 && s.winded; i++) s.Step(false, false, 0.1f);
        // Standing still gives back 1 a step, so reaching 30 takes about 30 steps; the cap of 40
        // only keeps a creature that never recovers from looping forever.
        Assert.False(s.winded);
        Assert.Equal(0.3f, s.Fraction, 1);
        Assert.Equal(1.5f, s.Step(true, true, 0.1f));
        // Standing still with the key held does not spend breath; bad time steps change nothing.
        float before = s.Fraction;
        s.Step(true, false, 0.1f);
        Assert.True(s.Fraction >= before);
        s.Step(true, true, float.NaN);
        // This also fails if the NaN reached the stored breath, since no comparison with NaN is
        // true.
        Assert.True(s.Fraction >= before);
    }
}
