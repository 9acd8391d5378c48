/*
 * Checks the order in which patrols visit their waypoints and when a squad member follows its
 * leader. The order is tested twice: by calling FindNextWayPoint on a creature that cannot move,
 * and by letting one walk its route through the trigger spheres that Route builds. The follower
 * tests place a leader at, just beyond or far beyond a distance of 8 and watch the behaviour
 * change to follow and back.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Npc;

public class PatrolAndFollowTests
{
    /// <summary>
    /// The order of the points is the order of the route. The spheres are triggers, so a walker
    /// enters them instead of bumping into them.
    /// </summary>
    static List<WayPointPatrule> Route(NpcScene s, params Vector3[] points)
    {
        var list = new List<WayPointPatrule>();
        for (int i = 0; i < points.Length; i++)
        {
            var o = s.Host.Create("WP" + i, points[i]);
            o.Layer = Layers.Trigger;
            var sphere = o.AddComponent<SphereCollider>();
            sphere.radius = 1.2f;
            sphere.center = new Vector3(0, 0.5f, 0);
            sphere.isTrigger = true;
            list.Add(o.AddComponent<WayPointPatrule>());
        }
        return list;
    }

    /// <summary>
    /// Sequences begin with 1 because the creature is put on point 0. With three points a circle
    /// goes 1, 2, 0, while ping-pong turns at the end and goes 1, 2, 1, 0. With two points both
    /// give 1, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(NPC.behaviorType.patruleCircle, 3, "1,2,0,1,2,0,1")]
    [InlineData(NPC.behaviorType.patrulePingPong, 3, "1,2,1,0,1,2,1")]
    [InlineData(NPC.behaviorType.patrulePingPong, 2, "1,0,1,0,1")]
    [InlineData(NPC.behaviorType.patruleCircle, 2, "1,0,1,0,1")]
    public void Patrols_advance_in_their_order(NPC.behaviorType kind, int count, string expected)
    {
        using var s = new NpcScene();
        var points = Enumerable.Range(0, count).Select(i => new Vector3(i * 20, 0, 50)).ToArray();
        var npc = s.Creature("Guard", Vector3.Zero, kind);
        // Nothing can move this creature into a waypoint, so only the direct calls below advance
        // the route.
        npc.GetComponent<Rigidbody>()!.isKinematic = true;
        npc.movementForce = 0f;
        npc.waypoints = Route(s, points);
        s.Host.Step();

        // The route lies at z = 50 and the creature was created at the origin, so this proves that
        // the start places it on its first waypoint.
        Assert.Equal(points[0], npc.Transform.Position);
        var seen = new List<int> { npc.nextWayPointId };
        while (seen.Count < expected.Split(',').Length)
        {
            npc.FindNextWayPoint();
            // The index and the waypoint reference are separate fields and must change together.
            Assert.Same(npc.waypoints[npc.nextWayPointId], npc.nextWayPoint);
            seen.Add(npc.nextWayPointId);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Theory]
    [InlineData(NPC.behaviorType.patruleCircle, "1,2,0,1,2,0")]
    [InlineData(NPC.behaviorType.patrulePingPong, "1,2,1,0,1,2")]
    public void A_patroller_walks_its_route(NPC.behaviorType kind, string expected)
    {
        using var s = new NpcScene();
        var npc = s.Creature("Guard", Vector3.Zero, kind);
        npc.rotationSpeed = 8f;
        // Both routes begin with a leg along +Z, the way the creature faces. The circle is a
        // triangle, so its closing leg from 2 to 0 is a path of its own; the ping-pong route is a
        // line walked back and forth.
        npc.waypoints = kind == NPC.behaviorType.patruleCircle
            ? Route(s, new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(8, 0, 5))
            : Route(s, new Vector3(0, 0, 0), new Vector3(0, 0, 8), new Vector3(0, 0, 16));
        s.Host.Step();

        var seen = new List<int> { npc.nextWayPointId };
        // The first leg lies straight ahead: the facing stays put and the walk cycle runs at the walking speed.
        var rot = npc.Transform.Rotation;
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            Assert.Equal(rot, npc.Transform.Rotation);
        }
        Assert.True(npc.animator!.GetBool(Entity.IsWalking));
        Assert.Equal(npc.movementForce, npc.animator.GetFloat(Entity.Speed));

        int steps = 0;
        // The cap of 2400 steps makes a stuck patroller fail in the comparison below instead of
        // looping for ever.
        while (seen.Count < 6 && steps++ < 60 * 40)
        {
            s.Host.Step();
            // Only changes are recorded. This loses nothing, as no index follows itself in the
            // expected sequences.
            if (npc.nextWayPointId != seen[^1]) seen.Add(npc.nextWayPointId);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    /// <summary>
    /// The limit is exclusive: at exactly 8 the follower stays, and at 8.01 it sets off.
    /// </summary>
    [Theory]
    [InlineData(8.0f, false)]
    [InlineData(8.01f, true)]
    public void A_follower_walks_after_its_leader_only_beyond_its_area(float distance, bool follows)
    {
        using var s = new NpcScene();
        var leaderObject = s.Host.Create("Leader", new Vector3(distance, 0, 0));
        var leader = leaderObject.AddComponent<SquadLeader>();
        var npc = s.Creature("Ally", Vector3.Zero, NPC.behaviorType.standStill);
        // Kinematic, so gravity and contacts cannot shift it across a limit that is tested to
        // 0.01.
        npc.GetComponent<Rigidbody>()!.isKinematic = true;
        npc.Owner.AddComponent<SquadMember>().squadLeader = leader;
        s.Host.Step();

        bool wasFollowing = false;
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            // Collected over all frames: from 8.01 the follower has only 0.01 to make up, so it
            // has stopped following again by the end.
            wasFollowing |= npc.currentBehaivorType == NPC.behaviorType.follow;
        }
        Assert.Equal(follows, wasFollowing);
        // Caught up (or never left): no longer following.
        Assert.NotEqual(NPC.behaviorType.follow, npc.currentBehaivorType);
        float d = Vector3.Distance(npc.Transform.Position, leaderObject.Transform.Position);
        if (follows) Assert.True(d <= 8.0f && npc.Transform.Position != Vector3.Zero, "walked up to the leader");
        else Assert.Equal(Vector3.Zero, npc.Transform.Position);
    }

    [Fact]
    public void A_wanderer_with_a_leader_far_away_follows_it_and_wanders_round_it()
    {
        using var s = new NpcScene();
        var leaderObject = s.Host.Create("Leader", new Vector3(0, 0, 30));
        var leader = leaderObject.AddComponent<SquadLeader>();
        var npc = s.Creature("Ally", Vector3.Zero, NPC.behaviorType.lookAround);
        npc.Owner.AddComponent<SquadMember>().squadLeader = leader;
        npc.radius = 4f;
        s.Host.Step(2);
        Assert.Equal(NPC.behaviorType.follow, npc.currentBehaivorType);
        Assert.True(s.RunUntil(() => npc.currentBehaivorType != NPC.behaviorType.follow, 15f));
        // The walk ends at the first check within 8 units; the 0.05 is a margin for rounding.
        Assert.True(Vector3.Distance(npc.Transform.Position, leaderObject.Transform.Position) <= 8.05f);

        // New destinations are drawn round the leader.
        npc.FindNextPoint();
        // The radius is 4 and the creature stands about 8 from its leader, so points drawn round
        // the creature itself would hardly ever pass.
        Assert.True(NpcScene.FlatDistance(npc.rayEndPos, leaderObject.Transform.Position) <= 4.01f);
    }
}
