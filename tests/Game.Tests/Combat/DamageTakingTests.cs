/*
 * Checks what a call to TakeDMG sets off: health loss, the reaction of the victim and its squad,
 * death with or without a carcass, and the quests that progress or fail because of it. A test
 * builds a CombatTestScene, creates creatures and components, and steps the host so that they
 * start up before the first blow. It then passes the attacker's DmgDealer to the victim's DmgTaker
 * and reads fields, logs, events or the active screen. Health, quest counters and screens are read
 * straight after the call, while destroyed objects and removed components are read after one more
 * step.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Combat;

public class DamageTakingTests
{
    static DmgTaker Taker(Component c) => c.GetComponent<DmgTaker>()!;
    /// <summary>
    /// The ! only silences the nullable check. A creature made with dealer: false has no DmgDealer,
    /// so this returns null for it.
    /// </summary>
    static DmgDealer Dealer(Component c) => c.GetComponent<DmgDealer>()!;

    [Theory]
    [InlineData(0.06f, 10, 9)]  // 9.4 truncated
    [InlineData(0f, 10, 10)]    // no defence: the full hit
    [InlineData(0.5f, 7, 3)]    // 3.5 truncated
    [InlineData(0.06f, 1, 0)]   // a scratch is absorbed completely
    public void Player_defence_reduces_hits_and_truncates(float step, int dmg, int expectedLoss)
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(defence: step);
        var wolf = s.MakeNpc("Wolf");
        // The step has to come before the blow: the taker looks up its Defense during start-up, as
        // the next assertion confirms.
        s.Host.Step();
        var taker = Taker(player);
        Assert.Same(player.GetComponent<Defense>(), taker.defenceCoeff);

        taker.TakeDMG(dmg, Dealer(wolf));

        // Health starts at 100. With a coefficient of 0.06 and a hit of 10, the loss is 10 × 0.94
        // = 9.4, cut to 9, which leaves 91.
        Assert.Equal(100 - expectedLoss, taker.currentHP);
    }

    [Fact]
    public void Creatures_take_the_full_hit_whatever_the_player_defence()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(defence: 0.5f);
        var wolf = s.MakeNpc("Wolf");
        s.Host.Step();
        Taker(wolf).TakeDMG(10, Dealer(player));
        // If the player's 0.5 were applied to the wolf as well, the loss would be 5 and 95 would
        // remain.
        Assert.Equal(90, Taker(wolf).currentHP);
    }

    [Fact]
    public void Health_stays_within_zero_and_max()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(hp: 50);
        var bear = s.MakeNpc("Bear", hp: 30);
        s.Host.Step();
        var hud = s.Host.Create("HpBar").AddComponent<GUIIndicator>();
        var taker = Taker(player);
        taker.hpIndicator = hud;

        taker.TakeDMG(20, Dealer(bear));
        // 50 - 20 leaves 30, and 30 / 50 = 0.6: the indicator receives a fraction of the maximum,
        // not the points.
        Assert.Equal(0.6f, hud.barValue, 5);

        // Goes through the property with no hit involved: 30 + 1000 is capped at 50, and the
        // indicator is refreshed by the assignment alone.
        taker.currentHP += 1000;
        Assert.Equal(50, taker.currentHP);
        Assert.Equal(1f, hud.barValue);

        var bar = s.Host.Create("Bar").AddComponent<HealthIndicator>();
        bar.Transform.SetParent(bear.Transform, keepWorld: false);
        bar.Transform.LocalScale = new Vector3(2, 1, 1);
        Taker(bear).hpBar = bar;
        // The bar is linked after the host has stepped, so it is initialised by hand.
        bar.Init();
        Taker(bear).TakeDMG(15, Dealer(player));
        Assert.True(bar.Owner.ActiveSelf);
        // 30 - 15 leaves 15, half of the maximum. The value stays a plain fraction although the
        // bar's X scale is 2.
        Assert.Equal(0.5f, bar.value, 5);

        // 15 - 1000 is held at 0 instead of going negative, and reaching 0 is what marks the
        // creature as dead.
        Taker(bear).TakeDMG(1000, Dealer(player));
        Assert.Equal(0, Taker(bear).currentHP);
        Assert.True(Taker(bear).isDead);
    }

    /// <summary>
    /// Covers the canTakeDmg flag, which blocks only blows dealt by the player. The same refusal
    /// for a dead creature is traced in the carcass test below.
    /// </summary>
    [Fact]
    public void Player_cannot_hurt_protected_or_dead_creatures_but_creatures_can()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var other = s.MakeNpc("Other");
        var statue = s.MakeNpc("Statue", dealer: false);
        s.Host.Step();
        var taker = Taker(statue);
        taker.canTakeDmg = false;

        taker.TakeDMG(10, Dealer(player));
        Assert.Equal(100, taker.currentHP);
        Assert.Null(taker.dmgDealer); // a refused hit changes nothing at all

        taker.TakeDMG(10, Dealer(other));
        Assert.Equal(90, taker.currentHP);
        // An accepted hit records its attacker, so dmgDealer names the last one who really did
        // damage.
        Assert.Same(Dealer(other), taker.dmgDealer);
    }

    /// <summary>
    /// The attitude alone picks the reaction to a blow from the player: a neutral creature flees,
    /// enemy and agressor fight back, and an ally stays where it is.
    /// </summary>
    [Theory]
    [InlineData(DmgTaker.Type.neutral, NPC.behaviorType.runAway, false)]
    [InlineData(DmgTaker.Type.enemy, NPC.behaviorType.attack, true)]
    [InlineData(DmgTaker.Type.agressor, NPC.behaviorType.attack, true)]
    [InlineData(DmgTaker.Type.ally, NPC.behaviorType.standStill, false)]
    public void Hit_creature_reacts_by_its_attitude(DmgTaker.Type attitude, NPC.behaviorType expected, bool locksOn)
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var npc = s.MakeNpc("Deer", attitude: attitude);
        s.Host.Step();

        Taker(npc).TakeDMG(5, Dealer(player));

        Assert.Equal(expected, npc.currentBehaivorType);
        // Fighting back needs a target, so the two attacking attitudes lock onto the player's
        // DmgTaker; the other two must leave the target empty.
        Assert.Equal(locksOn ? Taker(player) : null, Dealer(npc).currentTarget);
        // Only a fleeing creature remembers whom it runs from, and it keeps the attacker's
        // DmgDealer, not the DmgTaker used for targeting.
        Assert.Equal(attitude == DmgTaker.Type.neutral ? Dealer(player) : null, npc.getDmgFrom);
    }

    [Fact]
    public void Hit_squad_member_rallies_every_mate_that_can_fight()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var boss = s.MakeNpc("Boss");
        var a = s.MakeNpc("A", attitude: DmgTaker.Type.ally);
        var b = s.MakeNpc("B");
        var unarmed = s.MakeNpc("Unarmed", dealer: false);
        var leader = boss.Owner.AddComponent<SquadLeader>();
        leader.addMemberToSquad(a);
        leader.addMemberToSquad(b);
        leader.addMemberToSquad(unarmed);
        s.Host.Step();

        Taker(a).TakeDMG(5, Dealer(player));

        // An ally struck by the player stands still when it is alone, as the theory above shows.
        // Here it attacks, so the squad's rally overrides the single creature's attitude.
        Assert.Equal(NPC.behaviorType.attack, a.currentBehaivorType);
        Assert.Equal(NPC.behaviorType.attack, b.currentBehaivorType);
        // Without a DmgDealer this member could not strike anyone, so the rally passes it over.
        Assert.Equal(NPC.behaviorType.standStill, unarmed.currentBehaivorType);
        // The rally reaches the members in the list. The leader is not among them and keeps its
        // behaviour.
        Assert.Equal(NPC.behaviorType.standStill, boss.currentBehaivorType);
    }

    [Fact]
    public void Non_predator_kill_removes_the_creature_everywhere_and_credits_experience()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(predator: false);
        var exp = player.Owner.AddComponent<Experience>();
        // The threshold is far above the 35 points reached here, so levelling up cannot disturb
        // the total.
        exp.expToReach = new List<int> { 1000 };
        var rabbit = s.MakeNpc("Rabbit", attitude: DmgTaker.Type.neutral, hp: 5);
        rabbit.Owner.AddComponent<ExpSource>().expForKilling = 25;
        s.Host.Step();
        exp.currentExp = 10;
        var dealer = Dealer(player);
        var taker = Taker(rabbit);
        // Both references are set by hand, so that the kill has something to clear on the
        // attacker's side as well as in the scene-wide combat list.
        dealer.dmgTakers.Add(taker);
        dealer.currentTarget = taker;
        Assert.Contains(taker, s.Combat!.dmgTakers);

        taker.TakeDMG(10, dealer);

        Assert.True(taker.isDead);
        // These references must be gone as soon as the call returns, before the next step, or the
        // attacker could go on aiming at a dead creature.
        Assert.Null(dealer.currentTarget);
        Assert.DoesNotContain(taker, dealer.dmgTakers);
        Assert.DoesNotContain(taker, s.Combat.dmgTakers);
        // 10 points held before the kill plus 25 for the rabbit make 35.
        Assert.Equal(35, exp.currentExp);
        s.Host.Step();
        Assert.True(rabbit.Owner.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Predator_kill_leaves_a_carcass_to_eat(bool canFly)
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(predator: true);
        var deer = s.MakeNpc("Deer", new Vector3(0, 5, 0), AnimalController.EntityTypes.Deer, DmgTaker.Type.neutral, hp: 5);
        deer.canFly = canFly;
        // The Animator sits on a child object here, so the death code has to find it below the
        // creature and pose that model.
        var model = s.Host.Create("Model");
        model.Transform.SetParent(deer.Transform, keepWorld: false);
        var animator = model.AddComponent<Animator>();
        var bar = s.Host.Create("Bar").AddComponent<HealthIndicator>();
        bar.Transform.SetParent(deer.Transform, keepWorld: false);
        Taker(deer).hpBar = bar;
        s.Host.Step();
        // The flag is stored on the victim but describes the player: the deer's taker picks it up
        // during start-up, so the player has to exist before the step.
        Assert.True(Taker(deer).isPredator);

        Taker(deer).TakeDMG(10, Dealer(player));
        s.Host.Step();

        Assert.False(deer.Owner.IsDestroyed);
        Assert.Equal(AnimalController.EntityTypes.Food, deer.type);
        Assert.Equal(NPC.behaviorType.standStill, deer.currentBehaivorType);
        Assert.True(animator.IsTriggerSet("Dead"));
        Assert.False(bar.Owner.ActiveSelf); // hidden on the carcass
        // The creature gets its Food component from the kill; the test without an Animator shows
        // that a fresh creature has none.
        var food = deer.GetComponent<Food>()!;
        Assert.Equal(Food.FoodType.Flour_sack, food.currentFoodType);
        Assert.Equal(5f, food.desapearTime);
        // Assert.Collection checks count and order too: exactly two entries, hunger 50 first and
        // then health 20.
        Assert.Collection(food.paramsToRestore,
            r => { Assert.Equal(Food.Parameter.Hunger, r.par); Assert.Equal(50, r.amount); },
            r => { Assert.Equal(Food.Parameter.HP, r.par); Assert.Equal(20, r.amount); });
        // The model sits at the deer's height of 5. A flyer's model ends 1 lower, at 4, and is
        // rolled onto its back; a walker's keeps its height and roll.
        Assert.Equal(canFly ? 4f : 5f, model.Transform.Position.Y, 4);
        // A roll of 180 and one of -180 are the same pose, so the sign is dropped before
        // comparing.
        float roll = MathF.Abs(model.Transform.LocalEulerAngles.Z);
        Assert.Equal(canFly ? 180f : 0f, roll, 2);
    }

    /// <summary>
    /// The Animator decides how far the change into a carcass goes. Without one, kind and behaviour
    /// still change, but no Food is added and the bar is not hidden again.
    /// </summary>
    [Fact]
    public void Predator_kill_without_animator_only_changes_kind_and_behaviour()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(predator: true);
        var deer = s.MakeNpc("Deer", kind: AnimalController.EntityTypes.Deer, hp: 5);
        var bar = s.Host.Create("Bar").AddComponent<HealthIndicator>();
        bar.Transform.SetParent(deer.Transform, keepWorld: false);
        Taker(deer).hpBar = bar;
        s.Host.Step();
        Assert.False(bar.Owner.ActiveSelf); // hidden until the first hit

        Taker(deer).TakeDMG(10, Dealer(player));
        s.Host.Step();

        Assert.False(deer.Owner.IsDestroyed);
        Assert.Equal(AnimalController.EntityTypes.Food, deer.type);
        Assert.Equal(NPC.behaviorType.standStill, deer.currentBehaivorType);
        // The hit switched the bar on, and nothing on this path switches it off.
        Assert.True(bar.Owner.ActiveSelf);
        Assert.Null(deer.GetComponent<Food>());
    }

    /// <summary>
    /// A predator's prey normally stays in the scene, even without an Animator as in the test
    /// above. Having both FamilyMember and BabyMember turns that round, and the cub is destroyed.
    /// </summary>
    [Fact]
    public void Family_offspring_vanish_even_for_a_predator()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(predator: true);
        var cub = s.MakeNpc("Cub", hp: 5);
        cub.Owner.AddComponent<FamilyMember>();
        cub.Owner.AddComponent<BabyMember>();
        s.Host.Step();
        Taker(cub).TakeDMG(10, Dealer(s.MakeNpc("Killer")));
        s.Host.Step();
        Assert.True(cub.Owner.IsDestroyed);
    }

    [Fact]
    public void Carcass_hit_again_by_a_creature_dies_again_and_counts_again()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(predator: true);
        var playerLeader = player.Owner.AddComponent<SquadLeader>();
        var ally = s.MakeNpc("Ally", attitude: DmgTaker.Type.ally);
        playerLeader.addMemberToSquad(ally);
        var prey = s.MakeNpc("Prey", kind: AnimalController.EntityTypes.Wolf, hp: 5);
        prey.Owner.AddComponent<Animator>();
        var task = s.ActiveTask<TaskKill>();
        // Food must be allowed as well as Wolf: the first death changes the prey's kind to Food,
        // and the second is matched against that new kind.
        task.allowedTypes = new() { AnimalController.EntityTypes.Wolf, AnimalController.EntityTypes.Food };
        s.Host.Step();

        // The task starts at 10. The ally belongs to the player's squad, so its kill lowers the
        // count to 9.
        Taker(prey).TakeDMG(10, Dealer(ally));
        Assert.Equal(9, task.repeatAmount); // a squad mate's kill counts for the player
        Assert.Equal(AnimalController.EntityTypes.Food, prey.type);

        Taker(prey).TakeDMG(10, Dealer(player)); // the player's blows on a carcass are ignored
        Assert.Equal(9, task.repeatAmount);

        // Health is already 0 and stays there, yet a creature's blow runs the whole death sequence
        // again and the count drops from 9 to 8.
        Taker(prey).TakeDMG(10, Dealer(ally));
        Assert.Equal(8, task.repeatAmount);
        Assert.Equal(AnimalController.EntityTypes.Food, prey.type);
        Assert.Equal(0, Taker(prey).currentHP);
        s.Host.Step();
        Assert.False(prey.Owner.IsDestroyed);
    }

    [Fact]
    public void Kill_by_an_unrelated_creature_does_not_count_for_the_kill_task()
    {
        using var s = new CombatTestScene();
        s.MakePlayer();
        var stranger = s.MakeNpc("Stranger");
        var prey = s.MakeNpc("Prey", hp: 5);
        var task = s.ActiveTask<TaskKill>();
        task.allowedTypes = new() { AnimalController.EntityTypes.Wolf };
        s.Host.Step();
        // The stranger is in no squad of the player's, unlike the ally in the test above, so the
        // count stays at 10.
        Taker(prey).TakeDMG(10, Dealer(stranger));
        Assert.Equal(10, task.repeatAmount);
    }

    [Fact]
    public void Dead_leader_hands_the_squad_to_its_first_live_member()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var boss = s.MakeNpc("Boss", hp: 5);
        var gone = s.MakeNpc("Gone");
        var a = s.MakeNpc("A");
        var b = s.MakeNpc("B");
        var leader = boss.Owner.AddComponent<SquadLeader>();
        leader.addMemberToSquad(gone);
        leader.addMemberToSquad(a);
        leader.addMemberToSquad(b);
        s.Host.Step();
        // Destroyed at once, without the leader being told, so the first entry of the squad list
        // is dead when the boss falls. The handover has to skip it and settle on a.
        gone.Owner.DestroyImmediate();

        Taker(boss).TakeDMG(10, Dealer(player));
        s.Host.Step();

        var newLeader = a.GetComponent<SquadLeader>();
        Assert.NotNull(newLeader);
        // The new squad holds b alone: neither the destroyed member nor the new leader itself is
        // carried over.
        Assert.Equal(new[] { b.GetComponent<SquadMember>() }, newLeader!.squadMembers);
        Assert.Same(newLeader, b.GetComponent<SquadMember>()!.squadLeader);
        // A leader is not a member of its own squad, so both the reference and the component have
        // to go.
        Assert.Null(a.squadMember);
        Assert.Null(a.GetComponent<SquadMember>());
    }

    [Fact]
    public void Dead_leader_without_live_members_just_loses_its_leadership()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(predator: true);
        var boss = s.MakeNpc("Boss", hp: 5);
        // A predator player and an Animator keep the boss in the scene as a carcass, so the loss
        // of its SquadLeader can be checked on a live object.
        boss.Owner.AddComponent<Animator>();
        var leader = boss.Owner.AddComponent<SquadLeader>();
        s.Host.Step();
        Taker(boss).TakeDMG(10, Dealer(player));
        s.Host.Step();
        Assert.False(boss.Owner.IsDestroyed);
        Assert.Null(boss.GetComponent<SquadLeader>());
    }

    [Theory]
    [InlineData(DataController.mode.SURVIVLE, true, true)]
    [InlineData(DataController.mode.SURVIVLE, false, false)]  // a pack falling during a hunt loses no quest
    [InlineData(DataController.mode.MISSION, false, false)]
    public void Last_squad_member_killed_loses_an_escort_quest_in_survival_only(DataController.mode mode, bool escort, bool lost)
    {
        using var s = new CombatTestScene(mode: mode);
        var player = s.MakePlayer();
        var leader = player.Owner.AddComponent<SquadLeader>();
        var a = s.MakeNpc("A", hp: 5);
        var b = s.MakeNpc("B", hp: 5);
        leader.addMemberToSquad(a);
        leader.addMemberToSquad(b);
        var enemy = s.MakeNpc("Enemy");
        if (escort) s.ActiveTask<TaskReachWithNPC>(); else s.ActiveTask<TaskAttack>();
        s.Host.Step();

        Taker(a).TakeDMG(10, Dealer(enemy));
        Assert.True(s.Logged("Lead = Player"));
        // One of two members is still alive, so nothing is lost yet; only the second death empties
        // the squad.
        Assert.Null(s.Gui!.activeScreen);
        Taker(b).TakeDMG(10, Dealer(enemy));

        Assert.Empty(leader.squadMembers);
        // Survival shows LoseQuest here, a different screen from the Lose that the escort test
        // further down expects.
        Assert.Equal(lost ? s.LoseQuest : null, s.Gui.activeScreen);
    }

    [Theory]
    [InlineData(true)]    // a wild pack, while a quest runs: its leader is no player
    [InlineData(false)]   // the player's allies, with no quest running
    public void A_squad_that_is_no_quest_of_the_players_loses_nothing_in_survival(bool wildLeader)
    {
        using var s = new CombatTestScene(mode: DataController.mode.SURVIVLE);
        var player = s.MakePlayer();
        var leader = wildLeader ? s.MakeNpc("PackLeader").Owner.AddComponent<SquadLeader>() : player.Owner.AddComponent<SquadLeader>();
        var a = s.MakeNpc("A", hp: 5);
        leader.addMemberToSquad(a);
        var enemy = s.MakeNpc("Enemy");
        if (wildLeader) s.ActiveTask<TaskAttack>();
        s.Host.Step();
        Taker(a).TakeDMG(10, Dealer(enemy));
        // The dead member leaves the squad in both rows; only the defeat depends on who leads and
        // on a running quest.
        Assert.Empty(leader.squadMembers);
        Assert.Null(s.Gui!.activeScreen);
    }

    [Fact]
    public void Player_death_reports_the_loss_once()
    {
        using var s = new CombatTestScene(mode: DataController.mode.SURVIVLE);
        // These three values and the mode come back as text in the event's parameters, in the
        // order animal, location, mode, mission.
        s.Data!.currentAnimal = DataController.animal.WOLF;
        s.Data.currentLocation = DataController.location.HILLS;
        s.Data.currentMission = 4;
        var player = s.MakePlayer(hp: 10);
        var bear = s.MakeNpc("Bear");
        s.Host.Step();

        Taker(player).TakeDMG(50, Dealer(bear));
        // The first blow already takes 10 health to 0. This one lands on a dead player and must
        // add neither a second log line nor a second event.
        Taker(player).TakeDMG(50, Dealer(bear));

        Assert.Same(s.Lose, s.Gui!.activeScreen);
        Assert.Equal(1, s.Count("lose kill player"));
        var e = Assert.Single(s.Events);
        Assert.Equal("LoseSurvivleHP", e.Name);
        Assert.Equal(new[] { ("animal", "WOLF"), ("location", "HILLS"), ("mode", "SURVIVLE"), ("mission", "4") }, e.Parameters);
        s.Host.Step();
        // Unlike a killed creature, the player's object stays in the scene after death.
        Assert.False(player.Owner.IsDestroyed);
    }

    [Fact]
    public void Player_hit_that_does_not_kill_keeps_the_game_going()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer(hp: 100);
        var bear = s.MakeNpc("Bear");
        s.Host.Step();
        Taker(player).TakeDMG(50, Dealer(bear));
        Assert.Null(s.Gui!.activeScreen);
        Assert.Empty(s.Events);
    }

    /// <summary>
    /// The count falls from 10 to 9 only if three things hold together: mission mode, a kind the
    /// task allows, and the player as attacker. Rows two to four break one of them each.
    /// </summary>
    [Theory]
    [InlineData(DataController.mode.MISSION, new[] { Decoration.TypeOfDecoration.Bench }, true, 9)]
    [InlineData(DataController.mode.MISSION, new[] { Decoration.TypeOfDecoration.Bus }, true, 10)]   // kind not asked for
    [InlineData(DataController.mode.MISSION, new[] { Decoration.TypeOfDecoration.Bench }, false, 10)] // not the player's doing
    [InlineData(DataController.mode.SURVIVLE, new[] { Decoration.TypeOfDecoration.Bench }, true, 10)]
    public void Destroyed_decoration_vanishes_and_counts_for_the_destroy_task(
        DataController.mode mode, Decoration.TypeOfDecoration[] kinds, bool byPlayer, int left)
    {
        using var s = new CombatTestScene(mode: mode);
        var player = s.MakePlayer();
        var bull = s.MakeNpc("Bull");
        var bench = s.Host.Create("Bench");
        var deco = bench.AddComponent<Decoration>();
        deco.decorationsArray = kinds.ToList();
        bench.AddComponent<DmgTaker>().maxHP = 5;
        var task = s.ActiveTask<TaskDestroy>();
        task.allowedTypes = new() { Decoration.TypeOfDecoration.Bench, Decoration.TypeOfDecoration.Fence };
        s.Host.Step();
        var taker = bench.GetComponent<DmgTaker>()!;

        taker.TakeDMG(10, byPlayer ? Dealer(player) : Dealer(bull));
        s.Host.Step();

        Assert.Equal(left, task.repeatAmount);
        // Destruction does not depend on the quest: the bench goes in the rows that do not count,
        // too.
        Assert.True(bench.IsDestroyed);
        Assert.DoesNotContain(taker, s.Combat!.dmgTakers);
    }

    [Fact]
    public void Attack_task_counts_each_creature_once_and_only_the_player_hits()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var ally = s.MakeNpc("Ally", attitude: DmgTaker.Type.ally);
        var man = s.MakeNpc("Man", kind: AnimalController.EntityTypes.Man, attitude: DmgTaker.Type.neutral);
        var goat = s.MakeNpc("Goat", kind: AnimalController.EntityTypes.Goat, attitude: DmgTaker.Type.neutral);
        var task = s.ActiveTask<TaskAttack>();
        // ANIMAL acts as a wildcard, so both the man and the goat match although neither kind is
        // listed.
        task.allowedTypes = new() { AnimalController.EntityTypes.ANIMAL }; // every kind
        s.Host.Step();

        Taker(man).TakeDMG(1, Dealer(player));
        Taker(man).TakeDMG(1, Dealer(player));
        Taker(goat).TakeDMG(1, Dealer(ally));
        // Three hits, one count: the first on the man gives 9, the repeat is ignored, and the
        // ally's hit on the goat does not count.
        Assert.Equal(9, task.repeatAmount);
        Taker(goat).TakeDMG(1, Dealer(player));
        Assert.Equal(8, task.repeatAmount);
        // The ally's hit must not put the goat on this list, or the player's later hit on it would
        // be taken for a repeat.
        Assert.Equal(new[] { Taker(man), Taker(goat) }, task.alreadyAttacked);
    }

    [Fact]
    public void Kill_specific_target_counts_whoever_kills_it()
    {
        using var s = new CombatTestScene();
        s.MakePlayer();
        var other = s.MakeNpc("Other");
        var target = s.MakeNpc("Target", hp: 5);
        var task = s.ActiveTask<TaskKillSpecific>(count: 3);
        s.Host.Step();
        task.dmgTakers.Add(Taker(target));

        Taker(target).TakeDMG(10, Dealer(other));

        // The dead target leaves the task's list as the count drops from 3 to 2, so it cannot be
        // counted twice.
        Assert.Empty(task.dmgTakers);
        Assert.Equal(2, task.repeatAmount);
    }

    [Fact]
    public void Protect_task_counts_attackers_and_is_lost_with_the_protected_creature()
    {
        using var s = new CombatTestScene();
        s.MakePlayer();
        var ward = s.MakeNpc("Ward", hp: 5);
        var raider = s.MakeNpc("Raider", hp: 5);
        var task = s.ActiveTask<TaskProtect>(count: 2);
        s.Host.Step();
        task.targetToProtect = Taker(ward);
        task.targetsToKill.Add(Taker(raider));

        Taker(raider).TakeDMG(10, Dealer(ward)); // killed by the protected creature itself: still counts
        Assert.Equal(1, task.repeatAmount);
        // One of two attackers is down and the ward is alive, so the mission goes on.
        Assert.Null(s.Gui!.activeScreen);

        Taker(ward).TakeDMG(10, Dealer(raider));
        Assert.True(s.Sent("LoseMissionTaskDefend"));
        Assert.True(s.Logged("lose kill TaskProtect missions"));
        Assert.Same(s.Lose, s.Gui.activeScreen);
    }

    [Fact]
    public void Escort_is_lost_when_the_player_has_no_allies_left()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var leader = player.Owner.AddComponent<SquadLeader>();
        var escort = s.MakeNpc("Escort", hp: 5);
        leader.addMemberToSquad(escort);
        var bandit = s.MakeNpc("Bandit");
        // The escort is the squad's only member, so its death alone leaves the player without
        // allies and fails the quest.
        s.ActiveTask<TaskReachWithNPC>();
        s.Host.Step();

        Taker(escort).TakeDMG(10, Dealer(bandit));

        Assert.True(s.Logged("lose kill TaskReachWithNPC missions"));
        Assert.True(s.Sent("LoseMissionTaskReachWithNPC"));
        Assert.Same(s.Lose, s.Gui!.activeScreen);
    }

    [Fact]
    public void Missing_interface_sound_data_and_bars_never_throw()
    {
        using var s = new CombatTestScene(gui: false, sound: false, data: false);
        var player = s.MakePlayer(hp: 10);
        var wolf = s.MakeNpc("Wolf", hp: 5);
        // An active quest makes the kill pass through the task code as well while interface, sound
        // and data are missing.
        s.ActiveTask<TaskKill>();
        s.Host.Step();

        Taker(player).TakeDMG(3, Dealer(wolf));
        Taker(wolf).TakeDMG(10, Dealer(player));
        // The wolf was killed by the line before, yet its blow still lands in the same frame: 10 -
        // 3 = 7 health, and 30 more brings it to 0.
        Taker(player).TakeDMG(30, Dealer(wolf));
        s.Host.Step();

        Assert.True(Taker(player).isDead);
        Assert.True(wolf.Owner.IsDestroyed);
        Assert.DoesNotContain(s.Logs, l => l.Contains("Exception")); // nothing blew up inside the frame loop
    }

    [Fact]
    public void Health_stat_levels_raise_the_maximum_and_refill_on_clear()
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = 100;
        var player = s.MakePlayer(hp: 100);
        var taker = Taker(player);
        taker.valuePerLevel = CombatTestScene.Levels(3, 25, 40);
        taker.PrefsKey = "Wolf_hp";
        s.Host.Step();
        Assert.Equal("100", s.Stats!.currentHPValue!.text);

        taker.TakeDMG(30, Dealer(s.MakeNpc("Bear")));
        // With 100 gold the level costing 40 can be bought. It adds 25 to the maximum, giving 125,
        // while health stays at 100 - 30 = 70.
        taker.UpgradeStat();
        Assert.Equal(125, taker.maxHP);
        Assert.Equal(70, taker.currentHP); // a purchase does not heal
        Assert.Equal("125", s.Stats.currentHPValue.text);
        Assert.Equal("40", s.Stats.upgradeHPCost!.text);

        // Clearing drops the bought level and, unlike a purchase, also fills health up, from 70 to
        // 100.
        taker.ClearStat();
        Assert.Equal(100, taker.maxHP);
        Assert.Equal(100, taker.currentHP);
    }
}
