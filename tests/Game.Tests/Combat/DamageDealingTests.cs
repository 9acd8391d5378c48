/*
 * Tests how DmgDealer picks a target, strikes it, cools down and spares friends. Two spheres
 * matter: the reach sphere that Start adds, sized by autoTargetRange, and the smaller attack zone
 * that Arm hangs in front of a creature. Touching the attack zone puts a creature on the dealer's
 * dmgTakers list, and DealDMGToNearestDmgTaker then chooses from that list. Tests therefore place
 * and arm creatures first, call Settle so that the contacts are reported, and only then attack.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Combat;

public class DamageDealingTests
{
    static DmgTaker Taker(Component c) => c.GetComponent<DmgTaker>()!;
    static DmgDealer Dealer(Component c) => c.GetComponent<DmgDealer>()!;

    /// <summary>
    /// Gives a creature a kinematic body, a solid body sphere of radius 0.5 and an attack zone: a trigger sphere
    /// on a child one unit ahead. Zone bounds: x and y within ±zoneRadius, z within 1 ± zoneRadius.
    /// </summary>
    static SphereCollider Arm(Component creature, float zoneRadius = 0.75f)
    {
        var o = creature.Owner;
        var rb = o.AddComponent<Rigidbody>();
        // Kinematic and weightless, so a creature moves only when the test moves it.
        rb.isKinematic = true;
        rb.useGravity = false;
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var zoneObject = new SceneObject("AttackZone");
        // Parented without keeping its world place, then moved one ahead in the creature's own
        // frame, so the zone follows the creature wherever it stands.
        zoneObject.Transform.SetParent(o.Transform, keepWorld: false);
        zoneObject.Transform.LocalPosition = new Vector3(0, 0, 1);
        zoneObject.AddComponent<AttackZone>();
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.radius = zoneRadius;
        zone.isTrigger = true;
        var dealer = o.GetComponent<DmgDealer>();
        // Only a dealer that is already there gets the zone, so Arm has to come after the dealer
        // is added.
        if (dealer != null) dealer.attackZone = zone;
        return zone;
    }

    /// <summary>A creature with a solid body and a damage taker but no dealer, so it has no large trigger of its own.</summary>
    static NPC Target(CombatTestScene s, string name, Vector3 pos, int hp = 100)
    {
        // With no dealer there is no reach sphere, so the solid body is the only shape of the
        // target that can touch a zone.
        var npc = s.MakeNpc(name, pos, attitude: DmgTaker.Type.ally, hp: hp, dealer: false);
        var rb = npc.Owner.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        npc.Owner.AddComponent<SphereCollider>().radius = 0.5f;
        return npc;
    }

    /// <summary>
    /// Gives Start time to add the reach sphere and physics time to report the contacts. Before
    /// that dmgTakers is empty and an attack would find nothing.
    /// </summary>
    static void Settle(CombatTestScene s) => s.Host.Step(4);

    [Fact]
    public void Start_adds_the_reach_sphere_and_registers_with_the_combat_registry()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        Arm(player);
        s.Host.Step();
        var dealer = Dealer(player);

        Assert.NotNull(dealer.autoTargetZone);
        Assert.True(dealer.autoTargetZone!.isTrigger);
        // The radius comes from autoTargetRange, which the scene sets to 5.
        Assert.Equal(5f, dealer.autoTargetZone.radius);
        Assert.Same(player.Owner, dealer.autoTargetZone.Owner);
        Assert.Same(Taker(player), dealer.currentDmgTaker);
        Assert.Same(player.GetComponent<Crit>(), dealer.critCoef);
        Assert.Contains(dealer, s.Combat!.dmgDealers);
        Assert.True(dealer.isCanAttack);

        player.Owner.Destroy();
        // Destroy takes effect with the step, after which neither the dealer nor the taker may
        // remain in the combat registry.
        s.Host.Step();
        Assert.DoesNotContain(dealer, s.Combat.dmgDealers);
        Assert.DoesNotContain(Taker(player), s.Combat.dmgTakers);
    }

    /// <summary>
    /// A stands along z and B along x, so the two distances are set independently. An expected -1
    /// means that no target is found: 4.999 is within the range of 5, exactly 5 is not.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 0)]   // the nearer one
    [InlineData(5f, 3f, 1)]
    [InlineData(3f, 3f, 0)]   // a tie goes to the one registered first
    [InlineData(5f, 5f, -1)]  // exactly at the range is out of reach
    [InlineData(4.999f, 5f, 0)]
    public void Nearest_target_strictly_within_range_first_on_ties(float distA, float distB, int expected)
    {
        using var s = new CombatTestScene();
        var wolf = s.MakeNpc("Wolf");
        var a = s.MakeNpc("A", new Vector3(0, 0, distA));
        var b = s.MakeNpc("B", new Vector3(distB, 0, 0));
        s.Host.Step();
        // The list is handed over directly, so no bodies or contacts are needed, and its order
        // decides the tie.
        var list = new List<DmgTaker> { Taker(a), Taker(b) };

        var found = Dealer(wolf).FindClosesedDmgTakerToAttack(list);

        Assert.Equal(expected switch { 0 => Taker(a), 1 => Taker(b), _ => null }, found);
    }

    /// <summary>
    /// Both creatures are within the range of 5 and Near is closer, so Far can only be returned if
    /// the dead or destroyed entry is passed over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroyed_entries_and_carcasses_count_as_absent(bool carcass)
    {
        using var s = new CombatTestScene();
        var wolf = s.MakeNpc("Wolf");
        var near = s.MakeNpc("Near", new Vector3(0, 0, 1));
        var far = s.MakeNpc("Far", new Vector3(0, 0, 4));
        s.Host.Step();
        var list = new List<DmgTaker> { Taker(near), Taker(far) };
        // A body met again after its death: biting it would spare the living one behind it.
        if (carcass) Taker(near).isDead = true;
        else near.Owner.DestroyImmediate();
        Assert.Same(Taker(far), Dealer(wolf).FindClosesedDmgTakerToAttack(list));
    }

    [Fact]
    public void Player_attacks_the_nearest_creature_in_contact_then_cools_down()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(dmg: 10);
        Arm(player);
        var near = Target(s, "Near", new Vector3(0, 0, 1.2f));
        // This one is about 1.84 from the player against 1.2 for Near. Its centre is about 1.08
        // from the zone's centre, less than the two radii of 0.75 and 0.5 together, so it is in
        // contact too and the choice is a real one.
        var alsoNear = Target(s, "AlsoNear", new Vector3(0.9f, 0, 1.6f));
        Settle(s);
        var dealer = Dealer(player);
        Assert.Equal(2, dealer.dmgTakers.Count);
        Assert.Contains(Taker(near), dealer.dmgTakers);
        Assert.Contains(Taker(alsoNear), dealer.dmgTakers);

        dealer.DealDMGToNearestDmgTaker();

        Assert.Equal(90, Taker(near).currentHP);
        // One attack hurts one creature, even with two in contact.
        Assert.Equal(100, Taker(alsoNear).currentHP);
        Assert.Same(Taker(near), dealer.currentTarget);
        Assert.False(dealer.isCanAttack);

        dealer.DealDMGToNearestDmgTaker(); // still cooling down
        Assert.Equal(90, Taker(near).currentHP);

        // The cooldown is 1 second; the extra 0.05 keeps the check clear of the exact frame in
        // which it ends.
        s.Host.StepSeconds(1.05f);
        Assert.True(dealer.isCanAttack);
        dealer.DealDMGToNearestDmgTaker();
        Assert.Equal(80, Taker(near).currentHP);
    }

    [Fact]
    public void Cooldown_is_shown_on_the_heads_up_display()
    {
        using var s = new CombatTestScene();
        var cd = s.Host.Create("AttackCD").AddComponent<CDIndicator>();
        s.Gui!.attackCD = cd;
        var player = s.MakePlayer();
        // Differs from the scene's usual 1 second, so the indicator can only show 0.5 if it was
        // given this dealer's own value.
        Dealer(player).attackCD = 0.5f;
        Arm(player);
        Target(s, "Near", new Vector3(0, 0, 1.2f));
        Settle(s);

        Dealer(player).DealDMGToNearestDmgTaker();

        Assert.Equal(0.5f, cd.CDTime);
    }

    /// <summary>
    /// Being listed and being hit are separate conditions. The list says whom the dealer may aim
    /// at, but damage also needs contact at the moment of the attack.
    /// </summary>
    [Fact]
    public void Target_in_range_but_out_of_contact_is_locked_without_damage_or_cooldown()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        Arm(player);
        var deer = Target(s, "Deer", new Vector3(0, 0, 1.2f));
        Settle(s);
        var dealer = Dealer(player);
        Assert.Contains(Taker(deer), dealer.dmgTakers);

        // It steps back out of the attack zone but stays within reach; the stale entry remains.
        deer.Transform.Position = new Vector3(0, 0, 3.5f);
        Settle(s);
        Assert.Contains(Taker(deer), dealer.dmgTakers);

        // Repeated because a miss must not start the cooldown: after five tries the dealer is
        // still ready and the deer unhurt.
        for (int i = 0; i < 5; i++) dealer.DealDMGToNearestDmgTaker();

        Assert.Same(Taker(deer), dealer.currentTarget);
        Assert.Equal(100, Taker(deer).currentHP);
        Assert.True(dealer.isCanAttack);
    }

    [Fact]
    public void Target_that_leaves_while_still_touching_is_deregistered()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var zone = Arm(player, zoneRadius: 3f);
        var dealer = Dealer(player);
        // Set before the first step, since Start sizes the reach sphere from it.
        dealer.autoTargetRange = 2f; // the reach sphere is smaller than the attack zone
        var deer = Target(s, "Deer", new Vector3(0, 0, 1.5f));
        Settle(s);
        Assert.Contains(Taker(deer), dealer.dmgTakers);

        // The body now spans z from 2.9 to 3.9. That is beyond the reach of 2 but inside the zone,
        // which ends at 4, so leaving the reach sphere alone must remove the entry.
        deer.Transform.Position = new Vector3(0, 0, 3.4f); // out of the reach sphere, still in the zone
        Settle(s);
        Assert.DoesNotContain(Taker(deer), dealer.dmgTakers);
    }

    [Fact]
    public void Creature_out_of_reach_and_contact_is_never_registered()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        Arm(player);
        // The body spans z from 3.5 to 4.5 while the zone ends at 1.75. Being within reach is not
        // enough to be listed.
        var deer = Target(s, "Deer", new Vector3(0, 0, 4f)); // inside the reach sphere, far from the attack zone
        Settle(s);
        Assert.Empty(Dealer(player).dmgTakers);
    }

    [Fact]
    public void Crit_multiplier_is_one_without_crit_and_scales_damage_with_it()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(dmg: 10, crit: 0f);
        Arm(player);
        // Health far above the total dealt, at most 200 plus 50 hits of 20, so the target cannot
        // die midway.
        var dummy = Target(s, "Dummy", new Vector3(0, 0, 1.2f), hp: 100000);
        Settle(s);
        var dealer = Dealer(player);
        for (int i = 0; i < 20; i++)
        {
            // Clearing the target also ends the cooldown, which lets the loop strike again without
            // stepping time.
            dealer.ClearTarget();
            dealer.DealDMGToNearestDmgTaker();
            Assert.Equal(1f, dealer.rand_);
        }
        Assert.Equal(100000 - 200, Taker(dummy).currentHP);

        // A crit of 1 widens the multiplier from exactly 1 to anything between 1 and 2.
        player.GetComponent<Crit>()!.stepOfCritUpgrade = 1f;
        for (int i = 0; i < 50; i++)
        {
            int before = Taker(dummy).currentHP;
            dealer.ClearTarget();
            dealer.DealDMGToNearestDmgTaker();
            int dealt = before - Taker(dummy).currentHP;
            Assert.InRange(dealer.rand_, 1f, 2f);
            // The product is cut to a whole number, not rounded: a multiplier of 1.57 gives 15.7
            // and so 15 damage.
            Assert.Equal((int)(10 * dealer.rand_), dealt);
        }
    }

    [Fact]
    public void Crit_multiplier_is_drawn_even_without_a_target()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(crit: 0.5f);
        Arm(player);
        Settle(s);
        var dealer = Dealer(player);
        var seen = new HashSet<float>();
        // With nothing in contact no cooldown starts, so five calls in a row draw five
        // multipliers. The set keeps the distinct ones, and more than one shows that the value is
        // drawn afresh.
        for (int i = 0; i < 5; i++) { dealer.DealDMGToNearestDmgTaker(); seen.Add(dealer.rand_); }
        Assert.True(seen.Count > 1);
        Assert.All(seen, r => Assert.InRange(r, 1f, 1.5f));
        Assert.Null(dealer.currentTarget);
    }

    [Fact]
    public void Creature_attack_switches_it_to_fighting_and_deals_its_plain_damage()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(hp: 100, defence: 0f);
        var prb = player.Owner.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        player.Owner.AddComponent<SphereCollider>().radius = 0.5f;
        // Placed behind the player and facing along z, so its zone is centred at -0.2 and overlaps
        // the player's body at the origin.
        var wolf = s.MakeNpc("Wolf", new Vector3(0, 0, -1.2f), dmg: 7);
        var animator = wolf.Owner.AddComponent<Animator>();
        wolf.animator = animator;
        Arm(wolf);
        Settle(s);
        var dealer = Dealer(wolf);
        Assert.Contains(Taker(player), dealer.dmgTakers);
        // Set after settling, so that the switch to attack can only come from the call below.
        wolf.currentBehaivorType = NPC.behaviorType.lookAround;

        dealer.DealDMGToNearestDmgTaker();

        Assert.Equal(NPC.behaviorType.attack, wolf.currentBehaivorType);
        Assert.True(animator.GetBool("isAttack"));
        // With no defence the wolf's 7 damage arrives whole: 100 becomes 93.
        Assert.Equal(93, Taker(player).currentHP);
        Assert.False(dealer.isCanAttack);
    }

    [Fact]
    public void Clearing_the_target_during_a_cooldown_makes_the_dealer_ready_at_once()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        Arm(player);
        var dummy = Target(s, "Dummy", new Vector3(0, 0, 1.2f));
        Settle(s);
        var dealer = Dealer(player);
        dealer.DealDMGToNearestDmgTaker();
        Assert.False(dealer.isCanAttack);

        // No time passes between the two attacks, so the second can only land because clearing the
        // target made the dealer ready: 100, then 90, then 80.
        dealer.ClearTarget();

        Assert.True(dealer.isCanAttack);
        Assert.Null(dealer.currentTarget);
        dealer.DealDMGToNearestDmgTaker();
        Assert.Equal(80, Taker(dummy).currentHP);
    }

    [Fact]
    public void Squad_mates_never_register_each_other_or_their_leader()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        // A radius of 3 makes the zones overlap the squad mates as well as the enemy, so they are
        // left out by membership and not by distance.
        Arm(player, zoneRadius: 3f);
        var leader = player.Owner.AddComponent<SquadLeader>();
        var a = s.MakeNpc("A", new Vector3(0.5f, 0, 1f), attitude: DmgTaker.Type.ally);
        var b = s.MakeNpc("B", new Vector3(-0.5f, 0, 1f), attitude: DmgTaker.Type.ally);
        Arm(a, zoneRadius: 3f);
        Arm(b, zoneRadius: 3f);
        // Both join before the first contacts are reported, so the lists must never take them in.
        leader.addMemberToSquad(a);
        leader.addMemberToSquad(b);
        var enemy = Target(s, "Enemy", new Vector3(0, 0, 2f));
        Settle(s);

        Assert.Equal(new[] { Taker(enemy) }, Dealer(player).dmgTakers);
        Assert.Equal(new[] { Taker(enemy) }, Dealer(a).dmgTakers);
        Assert.Equal(new[] { Taker(enemy) }, Dealer(b).dmgTakers);
    }

    [Fact]
    public void The_players_ally_mate_and_young_spare_one_another()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        Arm(player, zoneRadius: 3f);
        // Each group of the player's is its own leader component; the squad is not told about the others.
        var squad = player.Owner.AddComponent<SquadLeader>();
        var family = player.Owner.AddComponent<FamilyLeader>();
        var young = player.Owner.AddComponent<BabyLeader>();
        var ally = s.MakeNpc("Ally", new Vector3(0.5f, 0, 1f), attitude: DmgTaker.Type.ally);
        var mate = s.MakeNpc("Mate", new Vector3(-0.5f, 0, 1f), attitude: DmgTaker.Type.ally);
        var cub = s.MakeNpc("Cub", new Vector3(0, 0, 1.6f), attitude: DmgTaker.Type.ally);
        foreach (var c in new[] { ally, mate, cub }) Arm(c, zoneRadius: 3f);
        squad.addMemberToSquad(ally);
        var enemy = Target(s, "Enemy", new Vector3(0, 0, 2f));
        Settle(s);
        // The mate and the young touched the ally while still wild; joining later must spare it from then on.
        Assert.Contains(Taker(ally), Dealer(mate).dmgTakers);
        // Contacts made earlier are still listed, so joining a group has to count when the target
        // is chosen and not only when a contact is registered.
        family.addMemberToSquad(mate);
        young.addMemberToSquad(cub);

        // Each is nearer a friend than the enemy, yet bites the enemy.
        foreach (var c in new Component[] { player, ally, mate, cub })
        {
            Dealer(c).ClearTarget();
            // For the mate, the ally is 1.0 away and the enemy about 1.12, so distance alone would
            // pick the ally. The enemy has 100 health and outlives the four bites.
            Dealer(c).DealDMGToNearestDmgTaker();
            Assert.Same(Taker(enemy), Dealer(c).currentTarget);
        }
        Assert.Equal(100, Taker(ally).currentHP);
        Assert.Equal(100, Taker(mate).currentHP);
        Assert.Equal(100, Taker(cub).currentHP);
    }

    [Fact]
    public void Members_of_a_leader_counted_with_the_squad_are_spared_too()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        Arm(player, zoneRadius: 3f);
        var leader = player.Owner.AddComponent<SquadLeader>();
        var otherLeader = s.Host.Create("OtherLeader", new Vector3(30, 0, 0)).AddComponent<SquadLeader>();
        // The mate is in the squad of a leader 30 units away, and this link is its only tie to the
        // player. It is made before settling, so the contact at 1.5 is never registered.
        leader.OtherLeaders.Add(otherLeader);
        var mate = Target(s, "Mate", new Vector3(0, 0, 1.5f));
        otherLeader.addMemberToSquad(mate);
        Settle(s);
        Assert.Empty(Dealer(player).dmgTakers);
    }

    [Fact]
    public void Damage_stat_levels_raise_the_damage_and_show_on_the_stats_row()
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = 50;
        var player = s.MakePlayer(dmg: 10);
        var dealer = Dealer(player);
        // Given before the first step so that Start finds the levels. The gold of 50 pays for
        // exactly one of the two.
        dealer.valuePerLevel = CombatTestScene.Levels(2, 4, 50);
        s.Host.Step();
        Assert.Equal("10", s.Stats!.currentDmgValue!.text);

        dealer.UpgradeStat();

        // One level adds 4 to the base of 10, and the row and the gold must follow in the same
        // call, with no step between.
        Assert.Equal(14, dealer.maxDmg);
        Assert.Equal("14", s.Stats.currentDmgValue.text);
        Assert.Equal(0, s.Gold.gold);
    }

    [Fact]
    public void Attacks_without_interface_or_sound_never_throw()
    {
        // With both controllers missing, the cooldown display and the attack sounds have nothing
        // to talk to, and the attack must go through regardless.
        using var s = new CombatTestScene(gui: false, sound: false);
        var player = s.MakePlayer();
        Arm(player);
        var dummy = Target(s, "Dummy", new Vector3(0, 0, 1.2f), hp: 5);
        Settle(s);
        Dealer(player).DealDMGToNearestDmgTaker();
        s.Host.Step();
        // The 10 damage exceeds the 5 health, so the path through death is covered too; the player
        // is no predator, so the body is removed.
        Assert.True(dummy.Owner.IsDestroyed);
        // The log is searched as well, because an exception that is only written there would not
        // fail the test by itself.
        Assert.DoesNotContain(s.Logs, l => l.Contains("Exception"));
    }
}
