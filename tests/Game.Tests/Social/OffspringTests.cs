/*
 * Checks when the player may have young, what is saved about them and what the next start
 * restores. The tests build a scene through WithMates, bring a mate into reach, let simulated time
 * pass so that the leader's check runs, then press through Roster.OnMakeBabyClick. The results are
 * read from the button, the young leader's lists and the store. Parent names are kept apart from
 * the count of young, so several tests rely on a parent staying barred while the count still has
 * room.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Social;

public class OffspringTests
{
    /// <summary>
    /// Replaces the scene's default limits, which allow three young from level 0. Call it on the
    /// template before Start, as the tune callback does.
    /// </summary>
    static void Limits(BabyLeader b, params (int level, int size)[] limits)
    {
        b.perLevelLimits.Clear();
        foreach (var (level, size) in limits) b.perLevelLimits.Add(new LimitBabyPerLevel { level = level, FamilySize = size });
    }

    /// <summary>A scene whose saved family has the given number of mates, all standing far from the player.</summary>
    static SocialScene WithMates(int mates, KeyValueStore? store = null, int rows = 3, Action<SocialScene>? tune = null)
    {
        // The order matters: the family size is saved and tune edits the templates before Start
        // spawns the player's animal, and the mates exist only after it. They are then lined up at
        // x = -15 with z = -10, 0, 10, well outside the default reach of 3.
        store ??= new KeyValueStore();
        store.SetInt(SocialScene.FamilyKey, mates);
        var s = new SocialScene(new SocialScene.Options { store = store, rows = rows });
        tune?.Invoke(s);
        s.Start();
        for (int i = 0; i < s.Family.squadMembers.Count; i++) s.MoveTo(s.Family.squadMembers[i], new Vector3(-15, 0, -10 + 10 * i));
        return s;
    }

    /// <summary>
    /// The index follows the order of the restored members, which are named from FamilyNames: 0 is
    /// Bella, 1 is Luna.
    /// </summary>
    static NPC Mate(SocialScene s, int i) => s.Family.squadMembers[i].GetComponent<NPC>()!;

    [Fact]
    public void The_button_shows_once_the_level_allows_and_a_mate_is_in_reach()
    {
        // One entry only: the first young needs level 2, so level 1 must keep the button hidden
        // even with the mate in reach.
        using var s = WithMates(1, tune: t => Limits(t.BabyTemplate!, (2, 1)));
        s.Exp.currentLvl = 1;
        s.NextToPlayer(Mate(s, 0));
        s.Seconds(0.2f);
        Assert.False(s.MakeBaby.Owner.ActiveSelf);
        // Calls the handler directly although the button is hidden, so the handler has to refuse
        // by itself.
        s.Game.Roster.OnMakeBabyClick();
        Assert.Empty(s.Babies.squadMembers);

        s.Exp.currentLvl = 2;
        s.Seconds(0.2f);
        Assert.True(s.MakeBaby.Owner.ActiveSelf);
        Assert.Same(Mate(s, 0), s.Babies.PossibleParent);
        s.Game.Roster.OnMakeBabyClick();

        var young = Assert.Single(s.Babies.squadMembers);
        Assert.IsType<BabyMember>(young);
        Assert.Equal("Pip", young.label);
        Assert.Equal("Pip", young.textIndicator!.text);
        // Flat leaves height out, so this bounds only the distance along the ground.
        Assert.True(SocialScene.Flat(young.Transform.Position, s.Player.Transform.Position) <= 20.5f);
        Assert.False(s.MakeBaby.Owner.ActiveSelf);
        Assert.Equal(new[] { "Bella" }, s.Babies.parentNames);
        // WithMates made the store itself here, so the test has no reference to it and reads
        // through Store.
        Assert.Equal(1, Store.GetInt(SocialScene.BabyKey));
        Assert.Equal("Bella", Store.GetString(BabyLeader.ParentKey(SocialScene.BabyKey, 0)));

        s.Seconds(0.2f);
        Assert.False(s.MakeBaby.Owner.ActiveSelf);
    }

    [Fact]
    public void A_mate_parents_one_young_at_most()
    {
        // The default limits leave room for three young, so the second press is not stopped by the
        // size limit but by Bella having a young already.
        using var s = WithMates(2);
        var a = Mate(s, 0);
        var b = Mate(s, 1);
        s.NextToPlayer(a);
        s.Seconds(0.2f);
        s.Game.Roster.OnMakeBabyClick();
        // Pressing again before the next check makes nothing more.
        s.Game.Roster.OnMakeBabyClick();
        Assert.Single(s.Babies.squadMembers);

        s.Seconds(0.2f);
        Assert.False(s.MakeBaby.Owner.ActiveSelf);
        s.Game.Roster.OnMakeBabyClick();
        Assert.Single(s.Babies.squadMembers);

        // Sends the first mate back to its slot so that only the second is in reach.
        s.MoveTo(a, new Vector3(-15, 0, -10));
        s.NextToPlayer(b);
        s.Seconds(0.2f);
        Assert.True(s.MakeBaby.Owner.ActiveSelf);
        s.Game.Roster.OnMakeBabyClick();
        Assert.Equal(new[] { "Pip", "Kit" }, s.Babies.squadMembers.Select(m => m.label).ToArray());
        Assert.Equal(new[] { "Bella", "Luna" }, s.Babies.parentNames);
    }

    [Fact]
    public void The_young_and_their_parents_are_recreated_at_the_next_start()
    {
        var store = new KeyValueStore();
        using (var first = WithMates(2, store))
        {
            for (int i = 0; i < 2; i++)
            {
                // One mate at a time comes into reach and then returns to its slot, which makes
                // the parent order, Bella then Luna, certain.
                first.NextToPlayer(Mate(first, i));
                first.Seconds(0.2f);
                first.Game.Roster.OnMakeBabyClick();
                first.MoveTo(Mate(first, i), new Vector3(-15, 0, -10 + 10 * i));
            }
            Assert.Equal(2, first.Babies.currentMembersCount);
        }
        Assert.Equal("Bella", store.GetString(BabyLeader.ParentKey(SocialScene.BabyKey, 0)));
        Assert.Equal("Luna", store.GetString(BabyLeader.ParentKey(SocialScene.BabyKey, 1)));

        // Saves a family size of 2 again, the same as before; the young and their parents come
        // only from what the first scene stored.
        using var s = WithMates(2, store);
        s.Seconds(0.1f);
        Assert.Equal(new[] { "Pip", "Kit" }, s.Babies.squadMembers.Select(m => m.label).ToArray());
        Assert.Equal(new[] { "Bella", "Luna" }, s.Babies.parentNames);
        Assert.Equal(2, s.Babies.currentMembersCount);
        Assert.True(s.Stats!.familyChildes[1].container!.Owner.ActiveSelf);
        Assert.Equal("Kit", s.Stats.familyChildes[1].familyName!.text);
        // Neither mate may parent again.
        foreach (var i in new[] { 0, 1 })
        {
            // Two young under a limit of three leave room for one more, so only the restored
            // parent names can keep the button hidden.
            s.NextToPlayer(Mate(s, i));
            s.Seconds(0.2f);
            Assert.False(s.MakeBaby.Owner.ActiveSelf);
            s.Game.Roster.OnMakeBabyClick();
            s.MoveTo(Mate(s, i), new Vector3(-15, 0, -10 + 10 * i));
        }
        Assert.Equal(2, s.Babies.squadMembers.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    // Without a stats screen the records are still read, up to the names list.
    [InlineData(-1, 3)]
    public void The_parent_records_read_at_start_are_bounded_by_the_offspring_rows(int rows, int read)
    {
        // Four records are stored, more than the three names in BabyNames, and no count of young
        // is saved. With 2 rows the result is Mate0 and Mate1; with 3 rows or no screen it stops
        // at Mate2.
        var store = new KeyValueStore();
        for (int i = 0; i < 4; i++) store.SetString(BabyLeader.ParentKey(SocialScene.BabyKey, i), "Mate" + i);
        using var s = WithMates(0, store, rows);
        Assert.Equal(Enumerable.Range(0, read).Select(i => "Mate" + i).ToArray(), s.Babies.parentNames);
    }

    [Fact]
    public void A_young_that_dies_keeps_its_parent_record()
    {
        var store = new KeyValueStore();
        using var s = WithMates(1, store);
        s.NextToPlayer(Mate(s, 0));
        s.Seconds(0.2f);
        s.Game.Roster.OnMakeBabyClick();
        var young = s.Babies.squadMembers[0];
        // Destroying the young brings the count back to 0, which the limits would allow to grow
        // again; the button stays hidden because Bella is still recorded as a parent.
        young.Owner.Destroy();
        s.Seconds(0.2f);
        Assert.Equal(0, s.Babies.currentMembersCount);
        Assert.Equal(0, store.GetInt(SocialScene.BabyKey));
        Assert.Equal(new[] { "Bella" }, s.Babies.parentNames);
        Assert.False(s.MakeBaby.Owner.ActiveSelf);

        // ClearData must leave the stored parent record in place as well.
        s.Babies.ClearData();
        Assert.Equal("Bella", store.GetString(BabyLeader.ParentKey(SocialScene.BabyKey, 0)));
    }

    [Fact]
    public void Only_family_members_can_be_parents()
    {
        using var s = WithMates(0);
        // The candidate carries a PossibleFamilyMember and stands in reach, but it is not in the
        // family's squadMembers, so it never becomes PossibleParent.
        var stranger = s.Candidate("Stranger", Vector3.Zero);
        s.Host.Step();
        s.NextToPlayer(stranger);
        s.Seconds(0.2f);
        Assert.False(s.MakeBaby.Owner.ActiveSelf);
        Assert.Null(s.Babies.PossibleParent);
        s.Game.Roster.OnMakeBabyClick();
        Assert.Empty(s.Babies.squadMembers);
    }
}
