/*
 * Checks how a squad leader gathers, lists and brings back its members, and how several leaders
 * share them. Most scenes here come from SquadOnly, where the player's animal has one plain
 * leader; the tests on placed family members build theirs with other options. Creatures that
 * should be taken over at the hand-over are placed before Start, while others are added through
 * addMemberToSquad afterwards. Bringing back and tidying the list happen in periodic checks, so
 * the tests let a second or more pass before looking.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Social;

public class SquadTests
{
    /// <summary>
    /// Leaves the player's animal with a single plain leader, so FirstLeader is the same component
    /// that SquadTemplate describes.
    /// </summary>
    static SocialScene SquadOnly(KeyValueStore? store = null)
        => new(new SocialScene.Options { squad = true, family = false, babies = false, store = store });

    [Theory]
    [InlineData(51f, true)]
    [InlineData(49f, false)]
    public void A_member_left_beyond_the_distance_is_brought_back_near_the_player(float distance, bool moved)
    {
        // The two cases lie on either side of the default maximum distance: 51 units brings the
        // ally back, 49 leaves it where it was.
        using var s = SquadOnly();
        var ally = s.Creature("Ally", new Vector3(distance, 0, 0));
        ally.Owner.AddComponent<SquadMember>();
        s.Start();
        s.Seconds(1f);

        var d = SocialScene.Flat(ally.Transform.Position, s.Player.Transform.Position);
        if (moved)
        {
            // The ally may land anywhere within 20 units of the player; the small margin is for
            // rounding.
            Assert.True(d <= 20f + 1e-3f, $"at {d}");
            // It has to be set down on the flat ground, not at some height above it.
            Assert.Equal(0f, ally.Transform.Position.Y, 1);
            // It starts afresh around the player.
            Assert.True(Live.Is(ally.currentBehaivor));
        }
        else Assert.Equal(distance, d, 2);
    }

    [Fact]
    public void A_bringing_back_radius_as_large_as_the_distance_switches_it_off()
    {
        using var s = SquadOnly();
        // Set on the template before Start. At 20 the maximum distance is no larger than the
        // bring-back radius, so a member could land at the very limit and be fetched again.
        s.SquadTemplate!.maxDistance = 20f;
        var ally = s.Creature("Ally", new Vector3(60, 0, 0));
        ally.Owner.AddComponent<SquadMember>();
        s.Start();
        // Longer than the one second that is enough to fetch an ally in the test above, so an ally
        // still at 60 has really been left alone.
        s.Seconds(2.5f);
        Assert.Equal(60f, ally.Transform.Position.X, 2);
    }

    [Fact]
    public void Far_above_the_ground_members_stay_where_they_are_and_return_once_ground_is_near()
    {
        using var s = SquadOnly();
        // Without gravity the player stays at the height of 2000 it is spawned at, too far up for
        // ground to be found. Both changes must come before Start.
        s.Game.WalkerTemplate.GetComponent<Rigidbody>()!.useGravity = false;
        s.Game.SpawnPoint.Position = new Vector3(0, 2000, 0);
        var ally = s.Creature("Ally", new Vector3(30, 0, 0));
        ally.Owner.AddComponent<SquadMember>();
        s.Start();
        s.Seconds(2.1f);
        Assert.Equal(30f, ally.Transform.Position.X, 2);
        // Vector3.Zero is the answer when no spot is found; the ally at x = 30 shows that it is
        // not taken as a place to go.
        Assert.Equal(Vector3.Zero, s.FirstLeader.findRandomPositionNearThePlayer());

        // Back at ground level the player is 80 units from the ally, beyond the limit, so the next
        // check fetches it.
        s.MoveTo(s.Player, new Vector3(-50, 0, 0));
        s.Seconds(1.1f);
        Assert.True(SocialScene.Flat(ally.Transform.Position, s.Player.Transform.Position) <= 20.001f);
    }

    [Fact]
    public void Members_of_the_other_listed_leaders_count_as_squad_mates()
    {
        using var s = SquadOnly();
        s.Start();
        var leader = s.FirstLeader;
        var otherHost = s.Host.Create("Chief");
        var other = otherHost.AddComponent<SquadLeader>();
        var stranger = s.Host.Create("StrangerLeader").AddComponent<SquadLeader>();
        var mate = s.Creature("Mate", new Vector3(5, 0, 0));
        var outsider = s.Creature("Outsider", new Vector3(6, 0, 0));
        // Both leaders have a member of their own, but only the first will be listed, so the
        // outsider shows that being led by somebody is not enough.
        other.addMemberToSquad(mate);
        stranger.addMemberToSquad(outsider);

        // Not a squad mate until the other leader is listed; after that the same question is
        // answered yes without the member changing leaders.
        Assert.False(leader.isSquadContainsNPC(mate));
        leader.OtherLeaders.Add(other);
        Assert.True(leader.isSquadContainsNPC(mate));
        Assert.False(leader.isSquadContainsNPC(outsider));
        Assert.False(leader.isSquadContainsNPC(null));
        // A leader that has gone no longer lends its members.
        otherHost.Destroy();
        s.Host.Step();
        Assert.False(leader.isSquadContainsNPC(mate));
    }

    [Fact]
    public void Adding_twice_lists_twice_and_leaving_clears_both_sides()
    {
        using var s = SquadOnly();
        s.Start();
        var leader = s.FirstLeader;
        var npc = s.Creature("Ally", new Vector3(5, 0, 0));
        // The creature has no SquadMember yet; addMemberToSquad gives it one and sets the links
        // both ways.
        leader.addMemberToSquad(npc);
        leader.addMemberToSquad(npc);
        var member = npc.GetComponent<SquadMember>()!;
        Assert.Equal(2, leader.squadMembers.Count(m => m == member));
        Assert.Same(member, npc.squadMember);
        Assert.Same(leader, member.squadLeader);

        // Removes one entry of the two, yet clears both links, so the member stays listed once
        // without a leader.
        leader.delMemberFromSquad(npc);
        Assert.Null(member.squadLeader);
        Assert.Null(npc.squadMember);
        Assert.Equal(1, leader.squadMembers.Count(m => m == member));
    }

    [Fact]
    public void The_label_shows_only_under_the_players_leader()
    {
        using var s = SquadOnly();
        var ally = s.Creature("Ally", new Vector3(5, 0, 0));
        var allyLabel = s.Host.Create("AllyLabel").AddComponent<TextIndicator>();
        // The widget is only made a child of the creature; the member has to find it there by
        // itself.
        allyLabel.Transform.SetParent(ally.Transform);
        var allyMember = ally.Owner.AddComponent<SquadMember>();
        var chief = s.Creature("Chief", new Vector3(-5, 0, 0));
        var chiefLeader = chief.Owner.AddComponent<SquadLeader>();
        var follower = s.Creature("Follower", new Vector3(-6, 0, 0));
        var followerLabel = s.Host.Create("FollowerLabel").AddComponent<TextIndicator>();
        followerLabel.Transform.SetParent(follower.Transform);
        s.Start();
        // The hand-over took every placed member, including the chief's would-be follower: give it back.
        chiefLeader.addMemberToSquad(follower);
        var followerMember = follower.GetComponent<SquadMember>()!;

        // Setting label writes to the widget only for the ally under the player's leader. The
        // follower keeps its label value, but its widget stays empty.
        allyMember.label = "Rex";
        followerMember.label = "Grunt";

        Assert.Same(allyLabel, allyMember.textIndicator);
        Assert.Equal("Rex", allyLabel.text);
        Assert.Contains("textIndicator = AllyLabel", s.Logs);
        Assert.Equal("", followerLabel.text);
        Assert.Equal("Grunt", followerMember.label);
    }

    [Fact]
    public void Placed_allies_join_the_players_first_leader_and_family_members_get_the_family_leader()
    {
        // The squad option adds the plain leader in front of the family and offspring leaders, so
        // the animal carries three.
        using var s = new SocialScene(new SocialScene.Options { squad = true });
        var a = s.Creature("AllyA", new Vector3(4, 0, 0));
        a.Owner.AddComponent<SquadMember>();
        var b = s.Creature("AllyB", new Vector3(-4, 0, 0));
        b.Owner.AddComponent<SquadMember>();
        var mate = s.Creature("Mate", new Vector3(0, 0, 4));
        var mateMember = mate.Owner.AddComponent<FamilyMember>();
        s.Start();

        var first = s.FirstLeader;
        Assert.IsNotType<FamilyLeader>(first);
        // The two allies and the mate. The mate is in the first leader's list although its
        // squadLeader is the family leader.
        Assert.Equal(3, first.squadMembers.Count);
        Assert.Contains(a.GetComponent<SquadMember>(), first.squadMembers);
        Assert.Contains(mateMember, first.squadMembers);
        Assert.Same(first, a.GetComponent<SquadMember>()!.squadLeader);
        Assert.Same(s.Family, mateMember.squadLeader);
        Assert.Same(s.AddToHerd, s.Family.AddToHerdButton);
        Assert.Same(s.MakeBaby, s.Babies.makeBabyButton);
        // Placed members are led, not counted: the saved family size is what counts.
        Assert.Empty(s.Family.squadMembers);
        Assert.Equal(0, s.Family.currentMembersCount);
    }

    [Fact]
    public void Without_leaders_on_the_animal_placed_members_keep_their_own_leader()
    {
        // The squad option is off by default, so the player's animal has no leader at all to hand
        // the members to.
        using var s = new SocialScene(new SocialScene.Options { family = false, babies = false });
        var chief = s.Creature("Chief", new Vector3(-5, 0, 0));
        var chiefLeader = chief.Owner.AddComponent<FamilyLeader>();
        var mate = s.Creature("Mate", new Vector3(0, 0, 4));
        var member = mate.Owner.AddComponent<FamilyMember>();
        member.squadLeader = chiefLeader;
        s.Start();
        Assert.Same(chiefLeader, member.squadLeader);
        // The button is wired only for leaders on the player's animal, and this one sits on
        // another creature.
        Assert.Null(chiefLeader.AddToHerdButton);
    }

    [Fact]
    public void A_member_whose_creature_goes_leaves_the_list_at_the_next_check()
    {
        using var s = SquadOnly();
        var ally = s.Creature("Ally", new Vector3(5, 0, 0));
        ally.Owner.AddComponent<SquadMember>();
        s.Start();
        Assert.Single(s.FirstLeader.squadMembers);
        ally.Owner.Destroy();
        // The list is not changed by the destruction itself but by the leader's check, which falls
        // within this time.
        s.Seconds(1.1f);
        Assert.Empty(s.FirstLeader.squadMembers);
    }
}
