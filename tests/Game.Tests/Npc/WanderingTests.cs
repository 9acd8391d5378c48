/*
 * Checks the cycle of a wandering creature: pick a destination, stand, turn on the spot, wait,
 * walk, arrive, pick again. The tests give minimum and maximum waits the same value, which makes
 * the random waits fixed, and move the destination marker when they need a known goal.
 * canTurnBehaivor and canMoveBehaivor show the phase: both are false after a new destination, then
 * turning is allowed, then walking. Other tests cover missing ground, a blocked way and the reuse
 * of markers.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Npc;

public class WanderingTests
{
    /// <summary>
    /// Height is removed from both vectors, so this is the heading error alone, in degrees.
    /// </summary>
    static float AngleTo(NPC npc, Vector3 point)
    {
        var fwd = npc.Transform.Forward; fwd.Y = 0;
        var to = point - npc.Transform.Position; to.Y = 0;
        return MathX.Angle(fwd, to);
    }

    [Fact]
    public void Wanderer_cycles_destination_stop_turn_wait_turn_move_wait_walk_and_arrival()
    {
        using var s = new NpcScene();
        var npc = s.Creature("Deer", Vector3.Zero, NPC.behaviorType.lookAround);
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 0.5f;
        npc.minIdleTime = npc.maxIdleTime = 0.5f;
        s.Host.Step();

        // Destination chosen: a marker on the ground under the spawn pool, and the creature stands.
        var marker = npc.currentBehaivor;
        Assert.NotNull(marker);
        Assert.Same(s.Pool.Transform, marker!.Transform.Parent);
        Assert.Equal(npc.rayEndPos, marker.Transform.Position);
        Assert.Equal(0f, npc.rayEndPos.Y, 3);
        Assert.False(npc.canTurnBehaivor);
        Assert.False(npc.canMoveBehaivor);
        // A fixed place for the rest of the walk: 6 units to the right, a quarter turn away.
        var goal = new Vector3(6, 0, 0);
        // The creature steers by the marker and arrives at the marker, so moving it is enough to
        // change the goal.
        marker.Transform.Position = goal;
        var start = npc.Transform.Position;
        float yaw0 = NpcScene.Yaw(npc);

        // Turn wait: nothing moves.
        s.Host.StepSeconds(0.4f);
        // Only 0.4 s of the 0.5 s turn wait have passed.
        Assert.False(npc.canTurnBehaivor);
        Assert.Equal(yaw0, NpcScene.Yaw(npc), 3);
        Assert.True(NpcScene.FlatDistance(start, npc.Transform.Position) < 0.01f);

        // Turning on the spot at the template's rate (a tenth of what is left per 0.02 s step at rate 5).
        Assert.True(s.RunUntil(() => npc.canTurnBehaivor, 0.2f));
        Assert.False(npc.canMoveBehaivor);
        s.Host.StepSeconds(0.3f);
        float left = AngleTo(npc, goal);
        // In 0.3 s there are 15 turning steps, each leaving nine tenths of the angle: 90 degrees
        // times 0.9 to the power 15 is about 18.5. The range allows a few steps more or less.
        Assert.InRange(left, 12f, 32f);
        Assert.True(NpcScene.FlatDistance(start, npc.Transform.Position) < 0.01f);
        Assert.False(npc.animator!.GetBool(Entity.IsWalking));

        // Move wait over: it walks, its walk cycle at its speed.
        Assert.True(s.RunUntil(() => npc.canMoveBehaivor, 0.3f));
        s.Host.StepSeconds(0.2f);
        Assert.True(npc.animator.GetBool(Entity.IsWalking));
        Assert.Equal(npc.movementForce, npc.animator.GetFloat(Entity.Speed));
        Assert.True(NpcScene.FlatDistance(start, npc.Transform.Position) > 0.3f);

        // Arrival: entering the marker picks the next destination and stops the creature.
        Assert.True(s.RunUntil(() => !npc.canMoveBehaivor, 5f));
        // The marker's radius of 1 and the body's 0.4 touch at 1.4, so arrival comes before the
        // creature reaches the centre.
        Assert.True(NpcScene.FlatDistance(goal, npc.Transform.Position) < 1.5f);
        Assert.False(npc.canTurnBehaivor);
        Assert.False(npc.animator.GetBool(Entity.IsWalking));
        Assert.Equal(0f, npc.animator.GetFloat(Entity.Speed));
        Assert.NotNull(npc.currentBehaivor);
        // The marker object is reused, so its position, not its identity, shows that a new
        // destination was chosen.
        Assert.NotEqual(goal, npc.currentBehaivor!.Transform.Position);
    }

    [Fact]
    public void A_new_destination_during_a_move_wait_cancels_the_old_wait()
    {
        using var s = new NpcScene();
        var npc = s.Creature("Deer", Vector3.Zero, NPC.behaviorType.lookAround);
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 0.2f;
        npc.minIdleTime = npc.maxIdleTime = 1.0f;
        s.Host.Step();
        Assert.True(s.RunUntil(() => npc.canTurnBehaivor, 0.5f));
        s.Host.StepSeconds(0.5f);

        // About 0.7 s in: the turn wait of 0.2 s is over and the move wait would end at about 1.2
        // s.
        npc.FindNextPoint();
        Assert.False(npc.canTurnBehaivor);
        Assert.False(npc.canMoveBehaivor);
        // The old move wait would have ended here.
        s.Host.StepSeconds(0.7f);
        // Now at about 1.4 s, past the end of the old wait. The new waits end at about 0.7 + 0.2 +
        // 1.0 = 1.9 s, so the creature may turn but not yet walk.
        Assert.False(npc.canMoveBehaivor);
        Assert.True(npc.canTurnBehaivor);
        Assert.True(s.RunUntil(() => npc.canMoveBehaivor, 0.6f));
    }

    [Fact]
    public void Without_ground_there_is_no_marker_and_the_creature_walks_straight_ahead()
    {
        using var s = new NpcScene();
        var npc = s.Creature("Deer", Vector3.Zero, NPC.behaviorType.lookAround);
        // Changed before the first step, because that step already searches for a destination.
        npc.groundLayer = NpcScene.NoGroundMask;
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 0.1f;
        npc.minIdleTime = npc.maxIdleTime = 0.1f;
        s.Host.Step();
        Assert.Null(npc.currentBehaivor);
        Assert.True(s.RunUntil(() => npc.canMoveBehaivor, 0.5f));

        var rot = npc.Transform.Rotation;
        float z = npc.Transform.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            // Straight on: the facing does not change by a hair.
            Assert.Equal(rot, npc.Transform.Rotation);
        }
        Assert.True(npc.Transform.Position.Z > z + 2.5f);
        Assert.True(MathF.Abs(npc.Transform.Position.X) < 1e-3f);
    }

    [Fact]
    public void A_creature_blocked_on_its_way_gives_the_destination_up_and_picks_another()
    {
        using var s = new NpcScene();
        var wall = s.Host.Create("Rock", new Vector3(0, 1, 6));
        wall.Layer = Layers.Prop;
        // The rock spans x from -15 to 15 and its near face is at z = 5.5, so the creature cannot
        // slip round it during the test.
        wall.AddComponent<BoxCollider>().size = new Vector3(30, 2, 1);
        var npc = s.Creature("Deer", Vector3.Zero, NPC.behaviorType.lookAround);
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 0.1f;
        npc.minIdleTime = npc.maxIdleTime = 0.1f;
        npc.radius = 3f;
        s.Host.Step();
        // Straight ahead, behind the rock.
        npc.currentBehaivor!.Transform.Position = new Vector3(0, 0, 15);
        Assert.True(s.RunUntil(() => npc.canMoveBehaivor, 0.5f));
        // Long enough to reach the rock and push against it for a moment, but not for the give-up
        // time to run out.
        s.Host.StepSeconds(2.5f);
        Assert.True(npc.Transform.Position.Z < 5.5f, "the rock stops the creature");
        Assert.True(npc.canMoveBehaivor, "still pushing against the rock within the give-up time");

        Assert.True(s.RunUntil(() => !npc.canMoveBehaivor, npc.giveUpTime + 1f), "no progress: a new destination");
        // The marker has left the point behind the rock, so the stop came with a new destination.
        Assert.NotEqual(new Vector3(0, 0, 15), npc.currentBehaivor!.Transform.Position);
    }

    [Fact]
    public void Markers_are_reused_and_go_with_their_creature()
    {
        using var s = new NpcScene();
        var npc = s.Creature("Deer", Vector3.Zero, NPC.behaviorType.lookAround);
        // The long wait keeps the creature standing, so no arrival interferes with the
        // destinations forced below.
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 5f;
        s.Host.Step();
        var first = npc.currentBehaivor!;
        for (int i = 0; i < 5; i++) { npc.FindNextPoint(); s.Host.Step(); }
        Assert.Same(first, npc.currentBehaivor);
        // Six destinations, the first and five forced ones, have used a single marker.
        Assert.Single(s.Pool.Transform.Children);

        npc.Owner.Destroy();
        s.Host.Step();
        // The marker's parent is the pool, not the creature, so it does not vanish with its owner
        // through the hierarchy and has to be removed separately.
        Assert.Empty(s.Pool.Transform.Children);
    }
}
