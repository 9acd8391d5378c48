/*
 * Checks how creatures behave in a fight: fleeing, biting back, chasing, stepping round an
 * obstacle, giving up, and wandering again when they have nothing to bite with. Each test places
 * creatures at distances chosen against the values NpcScene sets (attack range 2.5, vision 20,
 * flight distance 10), provokes them with TakeDMG or by setting target and behaviour, and runs
 * frames. Behaviour, animator flags and hit points then show the outcome.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Npc;

public class FightTests
{
    /// <summary>
    /// Callers step the scene only after this returns, so the long waits are in place before the
    /// creature's first frame.
    /// </summary>
    static NPC Resting(NpcScene s, string name, Vector3 at, DmgTaker.Type attitude, bool dealer)
    {
        var npc = s.Creature(name, at, NPC.behaviorType.lookAround, attitude, dealer);
        // Long waits: the creature stands until something happens to it.
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 60f;
        return npc;
    }

    [Fact]
    public void A_neutral_creature_hit_by_the_player_runs_away_and_stops_past_its_distance()
    {
        using var s = new NpcScene();
        var player = s.Player(new Vector3(0, 0, 2));
        var deer = Resting(s, "Deer", Vector3.Zero, DmgTaker.Type.neutral, dealer: false);
        s.Host.Step(2);

        // Facing the player when hit: it turns its back and runs.
        deer.GetComponent<DmgTaker>()!.TakeDMG(1, player.GetComponent<DmgDealer>());
        Assert.Equal(NPC.behaviorType.runAway, deer.currentBehaivorType);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(NPC.behaviorType.runAway, deer.currentBehaivorType);
        // Height is dropped from both directions, so only the heading counts in the angle.
        var away = deer.Transform.Position - player.Transform.Position; away.Y = 0;
        Assert.True(MathX.Angle(deer.Transform.Forward.Flat(), away) < 30f, "running away from the attacker");
        Assert.True(deer.animator!.GetBool(Entity.IsWalking));

        Assert.True(s.RunUntil(() => deer.currentBehaivorType != NPC.behaviorType.runAway, 10f));
        Assert.Equal(NPC.behaviorType.lookAround, deer.currentBehaivorType);
        float d = Vector3.Distance(deer.Transform.Position, player.Transform.Position);
        // The flight distance is 10, so the creature must stop between 10 and 10.5. The margin
        // allows for what it covers before it notices.
        Assert.InRange(d, deer.minDistanceToRunAway, deer.minDistanceToRunAway + 0.5f);
        // A new destination, standing first.
        Assert.False(deer.canMoveBehaivor);
        Assert.False(deer.animator.GetBool(Entity.IsWalking));
        s.Host.StepSeconds(0.5f);
        // The 60 s wait has only just begun, so the distance may not change beyond a rounding
        // margin.
        Assert.InRange(Vector3.Distance(deer.Transform.Position, player.Transform.Position), d - 0.01f, d + 0.01f);
    }

    [Fact]
    public void An_enemy_fights_back_chases_out_of_reach_and_gives_up_beyond_its_vision()
    {
        using var s = new NpcScene();
        var player = s.Player(new Vector3(0, 0, 2));
        var wolf = Resting(s, "Wolf", Vector3.Zero, DmgTaker.Type.enemy, dealer: true);
        var dealer = wolf.GetComponent<DmgDealer>()!;
        s.Host.Step(2);

        wolf.GetComponent<DmgTaker>()!.TakeDMG(1, player.GetComponent<DmgDealer>());
        // No frame runs between the blow and this check: TakeDMG itself switches the behaviour and
        // sets the target.
        Assert.Equal(NPC.behaviorType.attack, wolf.currentBehaivorType);
        Assert.Same(player.GetComponent<DmgTaker>(), dealer.currentTarget);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(NPC.behaviorType.attack, wolf.currentBehaivorType);
        // The player starts with 1000 hit points and a bite takes very few, so it survives the
        // test and a single bite already shows.
        Assert.True(player.GetComponent<DmgTaker>()!.currentHP < 1000, "it bites back while in reach");

        // Out of reach: it chases, walking.
        player.Transform.Position = new Vector3(0, 0, 8);
        // A distance of about 8 is beyond the attack range of 2.5 but within the vision of 20,
        // which is what separates chasing from giving up.
        Assert.True(s.RunUntil(() => wolf.currentBehaivorType == NPC.behaviorType.chase, 0.2f));
        s.Host.StepSeconds(0.2f);
        Assert.True(wolf.animator!.GetBool(Entity.IsWalking));
        Assert.True(s.RunUntil(() => wolf.currentBehaivorType == NPC.behaviorType.attack, 4f), "caught up");
        Assert.True(Vector3.Distance(wolf.Transform.Position, player.Transform.Position) <= dealer.autoTargetRange + 0.2f);

        // Far beyond its vision: it gives up.
        player.Transform.Position = new Vector3(0, 0, 60);
        // At z = 60 the player is far outside the vision of 20, so the target is dropped instead
        // of chased.
        Assert.True(s.RunUntil(() => wolf.currentBehaivorType == NPC.behaviorType.lookAround, 0.5f));
        Assert.Null(dealer.currentTarget);
        // Giving up must leave the dealer ready to bite, even if a cooldown was running when the
        // target was lost.
        Assert.True(dealer.isCanAttack);
        Assert.False(wolf.animator.GetBool(Entity.IsWalking));
        Assert.False(wolf.animator.GetBool(Entity.IsAttack));
    }

    [Fact]
    public void A_chaser_pressed_against_a_rock_steps_aside()
    {
        using var s = new NpcScene();
        var player = s.Player(new Vector3(0, 0, 9));
        var rock = s.Host.Create("Rock", new Vector3(0, 1, 4));
        rock.Layer = Layers.Prop;
        // The rock covers x from -4 to 4 and z from 3.5 to 4.5, right across the line from the
        // wolf to the player at z = 9.
        rock.AddComponent<BoxCollider>().size = new Vector3(8, 2, 1);
        var wolf = Resting(s, "Wolf", Vector3.Zero, DmgTaker.Type.enemy, dealer: true);
        s.Host.Step(2);
        // Target and behaviour are set directly, so the chase starts without a blow and at a
        // distance of 9, within vision.
        wolf.GetComponent<DmgDealer>()!.currentTarget = player.GetComponent<DmgTaker>();
        wolf.currentBehaivorType = NPC.behaviorType.chase;

        s.Host.StepSeconds(2f);
        Assert.Equal(NPC.behaviorType.chase, wolf.currentBehaivorType);
        Assert.True(MathF.Abs(wolf.Transform.Position.X) < 0.2f, "straight at the rock first");
        // The wolf is already held up when this wait begins, so the give-up time can run out
        // within it and leave time for the sidestep.
        s.Host.StepSeconds(wolf.giveUpTime);
        Assert.True(MathF.Abs(wolf.Transform.Position.X) > 1f, "it has stepped aside");
    }

    /// <summary>
    /// The range is inclusive: at exactly 2.5, the autoTargetRange set by NpcScene, the wolf
    /// attacks, and at 2.51 it still chases.
    /// </summary>
    [Theory]
    [InlineData(2.5f, NPC.behaviorType.attack)]
    [InlineData(2.51f, NPC.behaviorType.chase)]
    public void A_chaser_attacks_from_exactly_its_range(float distance, NPC.behaviorType expected)
    {
        using var s = new NpcScene();
        var player = s.Player(new Vector3(0, 0, distance));
        var wolf = Resting(s, "Wolf", Vector3.Zero, DmgTaker.Type.enemy, dealer: true);
        // Kinematic and without movement force, the wolf cannot drift, so the distance stays
        // exactly the one under test.
        wolf.GetComponent<Rigidbody>()!.isKinematic = true;
        wolf.movementForce = 0f;
        s.Host.Step(2);
        wolf.GetComponent<DmgDealer>()!.currentTarget = player.GetComponent<DmgTaker>();
        wolf.currentBehaivorType = NPC.behaviorType.chase;
        // Called directly to get one decision, with no frame in between that could change the
        // distance.
        wolf.BehaivorType();
        Assert.Equal(expected, wolf.currentBehaivorType);
    }

    [Theory]
    [InlineData(0f, 0)]      // every tick lands a bite
    [InlineData(0.5f, 2)]    // the dealer's cooldown limits the bites
    public void An_aggressor_attacks_on_every_tick(float attackCD, int bitesPerSecond)
    {
        using var s = new NpcScene();
        // The bear's attack zone is a sphere of radius 1 centred 0.8 ahead of it. It reaches to
        // 1.8, so the sheep at 1.2 is inside from the start.
        var victim = s.Host.Create("Sheep", new Vector3(0, 0, 1.2f));
        var body = victim.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 0.8f, 0);
        var taker = victim.AddComponent<DmgTaker>();
        taker.maxHP = 1000;
        var bear = s.Creature("Bear", Vector3.Zero, NPC.behaviorType.lookAround, DmgTaker.Type.agressor, dealer: true);
        bear.GetComponent<Rigidbody>()!.isKinematic = true;
        bear.minTimeBeforeTurn = bear.maxTimeBeforeTurn = 60f;
        bear.GetComponent<DmgDealer>()!.attackCD = attackCD;
        s.Host.Step();
        // Read after the first step, so only the bites of the measured second count.
        int before = taker.currentHP;
        s.Host.StepSeconds(1f);
        // A tick waits its interval, rounded up to whole frames.
        float ft = s.Host.FrameTime;
        // With an interval of 0.11 s and frames of 0.02 s, 5.5 frames round up to 6, a tick takes
        // 0.12 s and one second holds 8. The small subtraction keeps a ratio that rounding pushed
        // just above a whole number from costing an extra frame.
        int ticks = (int)(1f / (MathF.Ceiling(bear.intervalTime / ft - 1e-3f) * ft));
        // A bitesPerSecond of 0 does not mean no bites: it selects the tick count as the expected
        // number.
        int expected = bitesPerSecond == 0 ? ticks : bitesPerSecond;
        // Damage is at most 1 a bite, so lost hit points stand for bites. One either way allows
        // for a tick at the edge of the second.
        Assert.InRange(before - taker.currentHP, expected - 1, expected + 1);
    }

    [Fact]
    public void Without_a_dealer_a_fighting_creature_falls_back_to_wandering()
    {
        using var s = new NpcScene();
        var npc = Resting(s, "Goat", Vector3.Zero, DmgTaker.Type.enemy, dealer: false);
        s.Host.Step();
        var marker = npc.currentBehaivor;
        npc.currentBehaivorType = NPC.behaviorType.attack;
        s.Host.StepSeconds(0.1f);
        Assert.Equal(NPC.behaviorType.lookAround, npc.currentBehaivorType);
        // A destination has been drawn, so the creature really wanders again and has not just
        // changed its state.
        Assert.NotEqual(Vector3.Zero, npc.rayEndPos);
        // The fallback must be a handled case, not the aftermath of a logged failure.
        Assert.DoesNotContain(s.Logs, l => l.Contains("failed"));
    }
}
