/*
 * Covers how animals join the player's family, how level limits hold it back, and how it is saved
 * and recreated. SocialScene supplies the player, the candidates and the screens; limits and
 * candidates are set up first, then Start runs the scene and Seconds lets the check for animals in
 * reach take effect. Joining goes through the add button's handler, which turns the candidate in
 * reach into a named member and writes the new size to the store. Tests about saving pass one
 * store to two scenes in turn, the second standing for the next start of the game.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Social;

public class FamilyTests
{
    /// <summary>
    /// Each pair gives the level from which that family size is allowed. The existing entries are
    /// removed first, so only the given pairs decide.
    /// </summary>
    static void Limits(FamilyLeader f, params (int level, int size)[] limits)
    {
        f.familySizeLimits.Clear();
        foreach (var (level, size) in limits) f.familySizeLimits.Add(new LimitFamilySize { level = level, FamilySize = size });
    }

    [Fact]
    public void A_candidate_in_reach_joins_as_the_level_allows()
    {
        using var s = new SocialScene();
        // One member is allowed at level 0, the second only from level 5. This is set on the
        // template before Start, so the running family begins with it.
        Limits(s.FamilyTemplate!, (0, 1), (5, 2));
        var a = s.Candidate("A", new Vector3(1.5f, 0, 0));
        var b = s.Candidate("B", new Vector3(30, 0, 0));
        // Fetched while the candidate component still exists, to prove later that the member took
        // over the same widget and did not get a new one.
        var aLabel = a.GetComponent<PossibleFamilyMember>()!.textIndicator!;
        s.Start();
        Assert.Equal(LocalizationController.Tr(PossibleFamilyMember.AllyKey), aLabel.text);

        s.Seconds(0.2f);
        Assert.True(s.AddToHerd.Owner.ActiveSelf);
        Assert.Same(a, s.Family.PossibleMember);
        s.Game.Roster.OnAddToFamilyClick();

        var member = a.GetComponent<FamilyMember>()!;
        Assert.Equal(new[] { member }, s.Family.squadMembers.ToArray());
        Assert.Same(member, a.squadMember);
        Assert.Same(s.Family, member.squadLeader);
        Assert.Equal("Bella", member.label);
        // The "Ally" widget now carries the name.
        Assert.Same(aLabel, member.textIndicator);
        Assert.Equal("Bella", aLabel.text);
        Assert.Equal(NPC.behaviorType.lookAround, a.currentBehaivorType);
        Assert.Equal(1, s.Family.currentMembersCount);
        Assert.Equal(1, Store.GetInt(SocialScene.FamilyKey));
        Assert.False(s.AddToHerd.Owner.ActiveSelf);
        // The old component disappears only with the next step, so the check for null has to wait
        // for it.
        s.Host.Step();
        Assert.Null(a.GetComponent<PossibleFamilyMember>());

        // A second candidate at level 0: the ally message instead of the button.
        a.movementForce = 0f;
        s.MoveTo(a, new Vector3(-20, 0, 0));
        s.NextToPlayer(b);
        s.Seconds(0.2f);
        Assert.True(s.AllyMessage.Owner.ActiveSelf);
        Assert.False(s.AddToHerd.Owner.ActiveSelf);
        // Calling the handler directly, although the button is hidden, must not get round the
        // level limit.
        s.Game.Roster.OnAddToFamilyClick();
        Assert.Single(s.Family.squadMembers);

        s.Exp.currentLvl = 5;
        s.Seconds(0.2f);
        Assert.True(s.AddToHerd.Owner.ActiveSelf);
        s.Game.Roster.OnAddToFamilyClick();
        Assert.Equal(2, s.Family.squadMembers.Count);
        Assert.Equal("Luna", b.GetComponent<FamilyMember>()!.label);
        Assert.Equal(2, Store.GetInt(SocialScene.FamilyKey));
    }

    [Fact]
    public void Without_a_limit_for_the_next_size_the_family_stops_growing()
    {
        using var s = new SocialScene();
        // Sizes 1, 2 and 4 are listed and 3 is left out. The third candidate would make three, so
        // it is refused although a larger size is allowed.
        Limits(s.FamilyTemplate!, (0, 1), (0, 2), (0, 4));
        var candidates = new List<NPC>();
        for (int i = 0; i < 3; i++) candidates.Add(s.Candidate("C" + i, new Vector3(20 + 3 * i, 0, 0)));
        s.Start();
        foreach (var c in candidates)
        {
            s.NextToPlayer(c);
            s.Seconds(0.2f);
            s.Family.OnClickAddToFamily();
            c.movementForce = 0f;
            // Joined animals are parked at z -10, -5 and 0, apart from each other and out of the
            // player's reach.
            s.MoveTo(c, new Vector3(-20, 0, -10 + 5 * candidates.IndexOf(c)));
        }
        Assert.Equal(2, s.Family.squadMembers.Count);
        Assert.NotNull(candidates[2].GetComponent<PossibleFamilyMember>());
        // The first argument is the present size and the question is about one more. From 2 that
        // is 3, which has no entry even at level 100; from 3 it is 4, allowed at level 0.
        Assert.False(s.Family.CanAddToFamily(2, 100));
        Assert.True(s.Family.CanAddToFamily(3, 0));
    }

    [Fact]
    public void Pressing_twice_before_the_next_check_takes_the_candidate_once()
    {
        using var s = new SocialScene();
        var a = s.Candidate("A", new Vector3(1.5f, 0, 0));
        s.Start();
        s.Seconds(0.2f);
        s.Game.Roster.OnAddToFamilyClick();
        // Comes before any step, so the candidate component may still be there. The third press,
        // after a step, tries the same once it has had time to go.
        s.Game.Roster.OnAddToFamilyClick();
        s.Host.Step();
        s.Game.Roster.OnAddToFamilyClick();
        Assert.Single(s.Family.squadMembers);
        Assert.Equal(1, s.Family.currentMembersCount);
        Assert.Equal("Bella", a.GetComponent<FamilyMember>()!.label);
    }

    [Fact]
    public void Pressing_with_nobody_in_reach_does_nothing()
    {
        using var s = new SocialScene();
        s.Candidate("Far", new Vector3(30, 0, 0));
        s.Start();
        s.Seconds(0.3f);
        Assert.False(s.AddToHerd.Owner.ActiveSelf);
        Assert.False(s.AllyMessage.Owner.ActiveSelf);
        s.Game.Roster.OnAddToFamilyClick();
        Assert.Empty(s.Family.squadMembers);
        Assert.Equal(0, s.Family.currentMembersCount);
    }

    [Fact]
    public void The_family_is_recreated_at_the_next_start_with_its_names()
    {
        var store = new KeyValueStore();
        // The first scene is disposed before the second starts, so only the store can carry the
        // family over.
        using (var first = new SocialScene(new SocialScene.Options { store = store }))
        {
            var a = first.Candidate("A", new Vector3(30, 0, 0));
            var b = first.Candidate("B", new Vector3(35, 0, 0));
            first.Start();
            foreach (var c in new[] { a, b })
            {
                first.NextToPlayer(c);
                first.Seconds(0.2f);
                first.Game.Roster.OnAddToFamilyClick();
                c.movementForce = 0f;
                first.MoveTo(c, new Vector3(-20, 0, c == a ? 5 : -5));
            }
            Assert.Equal(2, first.Family.currentMembersCount);
        }
        Assert.Equal(2, store.GetInt(SocialScene.FamilyKey));

        using var s = new SocialScene(new SocialScene.Options { store = store });
        s.Start();
        s.Seconds(0.1f);
        var members = s.Family.squadMembers;
        Assert.Equal(2, members.Count);
        Assert.Equal(new[] { "Bella", "Luna" }, members.Select(m => m.label).ToArray());
        Assert.Equal(2, s.Family.currentMembersCount);
        foreach (var m in members)
        {
            // Recreated members appear around the player, no farther than radiusOfTP, with half a
            // unit allowed for movement since the start.
            Assert.True(SocialScene.Flat(m.Transform.Position, s.Player.Transform.Position) <= s.Family.radiusOfTP + 0.5f);
            // The adult's own label widget shows the name.
            Assert.Equal(m.label, m.textIndicator!.text);
            Assert.Same(m, m.GetComponent<NPC>()!.squadMember);
        }
        // The stats screen lists two members by name.
        var rows = s.Stats!.familyMembers;
        Assert.True(rows[0].container!.Owner.ActiveSelf);
        Assert.True(rows[1].container!.Owner.ActiveSelf);
        Assert.False(rows[2].container!.Owner.ActiveSelf);
        Assert.Equal("Luna", rows[1].familyName!.text);
        Assert.Equal(2, store.GetInt(SocialScene.FamilyKey));
    }

    [Fact]
    public void A_member_destroyed_during_play_lowers_the_saved_size()
    {
        var store = new KeyValueStore();
        // The number alone is enough to recreate the family; names are given out again in order,
        // Bella first and Luna second.
        store.SetInt(SocialScene.FamilyKey, 2);
        using var s = new SocialScene(new SocialScene.Options { store = store });
        s.Start();
        var gone = s.Family.squadMembers[1];
        gone.Owner.Destroy();
        // The family notices a lost member in a check that runs from time to time, so the test
        // waits a little over a second.
        s.Seconds(1.1f);
        Assert.Equal(1, s.Family.currentMembersCount);
        Assert.Equal(1, store.GetInt(SocialScene.FamilyKey));
        // It no longer counts towards the size the level allows.
        Assert.Single(s.Family.squadMembers);
    }

    [Fact]
    public void Without_a_store_key_the_family_works_but_is_neither_saved_nor_recreated()
    {
        var store = new KeyValueStore();
        using (var first = new SocialScene(new SocialScene.Options { store = store, familyKey = "" }))
        {
            first.Candidate("A", new Vector3(1.5f, 0, 0));
            first.Start();
            first.Seconds(0.2f);
            first.Game.Roster.OnAddToFamilyClick();
            Assert.Single(first.Family.squadMembers);
            Assert.Equal(1, first.Family.currentMembersCount);
        }
        Assert.False(store.HasKey(SocialScene.FamilyKey));
        // An empty key must switch saving off, not save under an empty name.
        Assert.False(store.HasKey(""));

        using var s = new SocialScene(new SocialScene.Options { store = store, familyKey = "" });
        s.Start();
        Assert.Empty(s.Family.squadMembers);
    }

    [Fact]
    public void Clearing_forgets_the_saved_size()
    {
        var store = new KeyValueStore();
        store.SetInt(SocialScene.FamilyKey, 3);
        using var s = new SocialScene(new SocialScene.Options { store = store });
        s.Start();
        Assert.Equal(3, s.Family.squadMembers.Count);
        // The three members above came from the stored 3. Clearing writes 0, so the next start
        // would have nobody to recreate.
        s.Family.ClearData();
        Assert.Equal(0, store.GetInt(SocialScene.FamilyKey));
    }
}
