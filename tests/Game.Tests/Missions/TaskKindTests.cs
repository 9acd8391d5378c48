/*
 * Runs single mission tasks in a small simulated scene and checks when they finish, what the
 * progress text says and where the arrow or camera points. A test places creatures or props in a
 * TaskScene, configures the task through s.Mission, calls s.M.Start(), then deals damage, moves
 * bodies or steps time and reads SteppedOn, the arrow and the logs. Build prepares this for the
 * kinds that count events, and ReachScene lays out the route for the reach tasks. The task's
 * fields and the objects they name must be set before Start, and many checks need a Step first so
 * the scene can react.
 */
using System.Numerics;
using Herdlands.Engine;
using Xunit;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Missions;

/// <summary>
/// Positions matter throughout: the expected arrow target usually follows from which candidate lies
/// nearest the player, so moving an object can change the expected answer as well as the layout.
/// </summary>
public class TaskKindTests
{
    /// <summary>
    /// One kind's mission: the task set up in the scene, how many events it needs, the event, and where its arrow
    /// should point at the start (null when the kind leaves it without a target).
    /// </summary>
    sealed record Case(int Needed, Action Fire, Func<Transform?> ExpectedGoal);

    /// <summary>
    /// Creates the objects, registers the mission and returns its Case, but leaves starting to the
    /// caller. Fire takes its victims from a queue filled here in most kinds, so calling it more
    /// often than the queue has entries throws. Call it once per scene, before s.M.Start().
    /// </summary>
    static Case Build(TaskScene s, string kind)
    {
        var near = new Vector3(4, 0, 0);
        switch (kind)
        {
            case "TaskAttack":
            case "TaskAttackSimple":
            {
                // The deer stand at x = 6, 9 and 12, so the first is the nearest to the origin and
                // is the arrow target expected for TaskAttack.
                var deer = Enumerable.Range(0, 3).Select(i => s.Creature("Deer" + i, Kind.Deer, new Vector3(6 + 3 * i, 0, 0), pooled: true)).ToList();
                // The dynamic parameter lets one set-up serve two task types through their equally
                // named members. Binding happens at run time, so renaming amount or allowedTypes
                // in either type breaks this when the test runs and not when it compiles. The
                // allowed type is ANIMAL while the creatures are Deer, so the case also needs the
                // group to cover its member.
                void Setup(dynamic t) { t.amount = 3; t.allowedTypes = new List<Kind> { Kind.ANIMAL }; }
                if (kind == "TaskAttack") s.Mission<TaskAttack>(t => Setup(t)); else s.Mission<TaskAttackSimple>(t => Setup(t));
                var queue = new Queue<NPC>(deer.Concat(new[] { deer[0] }));
                // A second blow on the same creature never counts, so each event is a new creature hit lightly.
                return new(3, () =>
                {
                    var d = queue.Dequeue();
                    // The pair of hits proves that the repeat is ignored. If both counted, two
                    // calls of Fire would give 4, past the 3 needed, and the caller's check before
                    // the third call would fail.
                    d.GetComponent<DmgTaker>()!.TakeDMG(1, s.Player.GetComponent<DmgDealer>());
                    d.GetComponent<DmgTaker>()!.TakeDMG(1, s.Player.GetComponent<DmgDealer>());
                }, () => kind == "TaskAttack" ? deer[0].Transform : null);
            }
            case "TaskKill":
            case "TaskKillWithNPC":
            {
                // The wolves stand at x = 20 and x = 10, so the nearer one is second in the list.
                // An arrow that just took the first candidate would fail the expected goal,
                // wolves[1].
                var wolves = Enumerable.Range(0, 2).Select(i => s.Creature("Wolf" + i, Kind.Wolf, new Vector3(20 - 10 * i, 0, 0), pooled: true)).ToList();
                var q = new Queue<NPC>(wolves);
                if (kind == "TaskKill") s.Mission<TaskKill>(t => { t.amount = 2; t.allowedTypes = new() { Kind.Wolf }; });
                else s.Mission<TaskKillWithNPC>(t => { t.amount = 2; t.allowedTypes = new() { Kind.Wolf }; t.squadMembers = new() { s.AllyTemplate("Ally") }; });
                return new(2, () => s.PlayerKills(q.Dequeue()), () => wolves[1].Transform);
            }
            case "TaskKillSpecific":
            case "TaskKillSpecificWithNPC":
            case "TaskKillSpecificAmounted":
            case "TaskKillSpecificAmountedWithNPC":
            {
                // The targets stand at x = 30, 25, 20, 15 and 10, which makes the last one the
                // nearest and the expected arrow target, although the kills start from the
                // farthest.
                var targets = Enumerable.Range(0, 5).Select(i => s.Creature("Target" + i, Kind.Bear, new Vector3(30 - 5 * i, 0, 0))).ToList();
                // Each set-up below passes new(takers), which gives the task a list of its own;
                // changes the task makes to it leave this one alone.
                var takers = targets.Select(t => t.GetComponent<DmgTaker>()!).ToList();
                var stranger = s.Creature("Stranger", Kind.Wolf, new Vector3(-30, 0, 0));
                var q = new Queue<NPC>(targets);
                // Selects the number of kills expected below: the amounted kinds finish after 3 of
                // the 5 listed creatures, the others need all 5.
                bool amounted = kind.Contains("Amounted");
                switch (kind)
                {
                    case "TaskKillSpecific": s.Mission<TaskKillSpecific>(t => t.dmgTakers = new(takers)); break;
                    case "TaskKillSpecificWithNPC": s.Mission<TaskKillSpecificWithNPC>(t => { t.dmgTakers = new(takers); t.squadMembers = new() { s.AllyTemplate("Ally") }; }); break;
                    case "TaskKillSpecificAmounted": s.Mission<TaskKillSpecificAmounted>(t => { t.dmgTakers = new(takers); t.amount = 3; }); break;
                    // The outer labels admit four names and three are handled above, so this
                    // branch is TaskKillSpecificAmountedWithNPC.
                    default: s.Mission<TaskKillSpecificAmountedWithNPC>(t => { t.dmgTakers = new(takers); t.amount = 3; t.squadMembers = new() { s.AllyTemplate("Ally") }; }); break;
                }
                // Killed by another creature: it counts all the same.
                return new(amounted ? 3 : 5, () => q.Dequeue().GetComponent<DmgTaker>()!.TakeDMG(100, stranger.GetComponent<DmgDealer>()),
                    () => targets[4].Transform);
            }
            case "TaskProtect":
            case "TaskProtectEnemyAmountedWithNPC":
            {
                var ward = s.Creature("Ward", Kind.Deer, near);
                // Attackers stand at x = 40, 30 and 20, so attackers[2] is the nearest.
                // TaskProtect needs all three dead, while the amounted kind is set to finish at
                // two with one attacker still alive.
                var attackers = Enumerable.Range(0, 3).Select(i => s.Creature("Attacker" + i, Kind.Wolf, new Vector3(40 - 10 * i, 0, 0))).ToList();
                var takers = attackers.Select(a => a.GetComponent<DmgTaker>()!).ToList();
                var q = new Queue<NPC>(attackers);
                if (kind == "TaskProtect") s.Mission<TaskProtect>(t => { t.targetToProtect = ward.GetComponent<DmgTaker>(); t.targetsToKill = new(takers); });
                else s.Mission<TaskProtectEnemyAmountedWithNPC>(t => { t.targetToProtect = ward.GetComponent<DmgTaker>(); t.targetsToKill = new(takers); t.amount = 2; t.squadMembers = new() { s.AllyTemplate("Ally") }; });
                // The protected creature may kill an attacker itself: that counts too.
                return new(kind == "TaskProtect" ? 3 : 2, () => q.Dequeue().GetComponent<DmgTaker>()!.TakeDMG(100, ward.GetComponent<DmgDealer>()), () => attackers[2].Transform);
            }
            case "TaskPunch":
            {
                // The arrow is expected at this Puncher, although the punchable balls at z = 5 and
                // 6 are closer to the origin than its x = 12. Distance alone would give the wrong
                // goal here.
                var stump = s.Host.Create("Stump", new Vector3(12, 0, 0)).AddComponent<Puncher>();
                var things = Enumerable.Range(0, 2).Select(i => s.Host.Create("Ball" + i, new Vector3(0, 0, 5 + i)).AddComponent<PunchTarget>()).ToList();
                var q = new Queue<PunchTarget>(things);
                s.Mission<TaskPunch>(t => t.amount = 2);
                return new(2, () => q.Dequeue().Punch(Vector3.UnitX), () => stump.Transform);
            }
            case "TaskDestroy":
            {
                var benches = Enumerable.Range(0, 2).Select(i =>
                {
                    var o = s.Host.Create("Bench" + i, new Vector3(8, 0, i));
                    // The type must match the task's allowedTypes below for the bench's
                    // destruction to count.
                    o.AddComponent<Decoration>().decorationsArray = new() { Decoration.TypeOfDecoration.Bench };
                    var taker = o.AddComponent<DmgTaker>();
                    // Far below the 100 damage dealt by Fire, so a single blow destroys a bench
                    // and one event equals one count.
                    taker.maxHP = 10;
                    return taker;
                }).ToList();
                var q = new Queue<DmgTaker>(benches);
                s.Mission<TaskDestroy>(t => { t.amount = 2; t.allowedTypes = new() { Decoration.TypeOfDecoration.Bench }; });
                return new(2, () => q.Dequeue().TakeDMG(100, s.Player.GetComponent<DmgDealer>()), () => null);
            }
            case "TaskPickUpItem":
            {
                var items = Enumerable.Range(0, 3).Select(i =>
                {
                    // Carrots lie at x = 10, 20 and 30 and are queued in that order, so the
                    // nearest is both the first arrow target and the first one picked up.
                    var it = s.Host.Create("Carrot" + i, new Vector3(10 + 10 * i, 0, 0)).AddComponent<Item>();
                    it.currentType = Item.ItemType.CARROT;
                    return it;
                }).ToList();
                var q = new Queue<Item>(items);
                s.Mission<TaskPickUpItem>(t => { t.itemType = Item.ItemType.CARROT; t.amount = 3; });
                // The step after the pick-up lets the scene run before the caller looks at
                // SteppedOn, because the caller's loop does not step between events.
                return new(3, () => { q.Dequeue().PickUp(); s.M.Step(); }, () => items[0].Transform);
            }
            case "TaskEat":
            {
                s.Mission<TaskEat>(t => { t.amount = 2; t.foodToEat = new() { Food.FoodType.Carrot }; });
                return new(2, () =>
                {
                    // Food is made at the moment of eating, so none exists when the mission starts
                    // and the expected goal is null.
                    var food = s.Host.Create("Carrot", near).AddComponent<Food>();
                    food.currentFoodType = Food.FoodType.Carrot;
                    s.Player.GetComponent<FoodConsumer>()!.RestoreParameters(food);
                }, () => null);
            }
            case "TaskJump":
            {
                var zone = s.Host.Create("JumpZone", Vector3.Zero);
                var box = zone.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // The trigger reaches 5 units from the origin along X and Z, so a player standing
                // there jumps inside the zone without having to walk into it.
                box.size = new Vector3(10, 4, 10);
                var jz = zone.AddComponent<JumpZone>();
                s.Mission<TaskJump>(t => { t.jumpZone = jz; t.amount = 2; });
                return new(2, () =>
                {
                    // Holds the jump input for a single step and then releases it, so that the
                    // next call of Fire is a fresh press. The 1.5 seconds that follow leave time
                    // for the jump to play out before the next one starts.
                    s.M.S.Screen(InputAxes.Jump, 1f);
                    s.M.Step();
                    s.M.S.Screen(InputAxes.Jump, 0f);
                    s.M.StepSeconds(1.5f);
                }, () => zone.Transform);
            }
            // Makes a misspelt or newly listed kind fail loudly. A name added to CountedKinds
            // needs a case here as well.
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The names are plain strings matched by the switch in Build, so the compiler does not notice
    /// when a task type is renamed in one place alone.
    /// </summary>
    public static TheoryData<string> CountedKinds => new()
    {
        "TaskAttack", "TaskAttackSimple", "TaskKill", "TaskKillWithNPC", "TaskKillSpecific", "TaskKillSpecificWithNPC",
        "TaskKillSpecificAmounted", "TaskKillSpecificAmountedWithNPC", "TaskProtect", "TaskProtectEnemyAmountedWithNPC",
        "TaskPunch", "TaskDestroy", "TaskPickUpItem", "TaskEat", "TaskJump",
    };

    /// <summary>
    /// Drives the Case from Build: 0 of N at the start, still unfinished before each event,
    /// finished straight after event N. Since the loop does not step the scene itself, a kind whose
    /// Fire does not step either must count and complete within the event call.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountedKinds))]
    public void Each_counted_kind_shows_its_count_points_the_arrow_and_steps_the_mission_on_the_last_event(string kind)
    {
        using var s = new TaskScene();
        var c = Build(s, kind);
        s.M.Start();
        s.M.StepSeconds(1.1f); // the arrow routines have run at least once
        Assert.Equal("0/" + c.Needed, s.M.Progress.text);
        // Asked for after the start, through the delegate. A null means that no arrow target is
        // claimed for this kind; the arrow checks are then skipped, and the arrow is not required
        // to be hidden.
        var goal = c.ExpectedGoal();
        if (goal != null)
        {
            Assert.True(s.M.Arrow.IsShown);
            Assert.Same(goal, s.M.Arrow.targetPos);
        }
        for (int i = 0; i < c.Needed; i++)
        {
            // Checked before the event is fired, so i is the number of events already done when a
            // task finishes too early.
            Assert.False(s.SteppedOn, $"{kind} finished after {i} of {c.Needed}");
            c.Fire();
        }
        Assert.True(s.SteppedOn, $"{kind} did not finish after {c.Needed} events; text {s.M.Progress.text}");
    }

    [Fact]
    public void Eating_the_food_the_arrow_shows_moves_the_arrow_to_the_nearest_other_food_that_counts_and_off_after_the_last()
    {
        // The player eats carrots at x = 4, 8 and 30 in that order. After the first, the arrow
        // must go to 8, passing over the fish at 5; after the second it must go to 30; after the
        // third the task is done and the arrow is off.
        using var s = new TaskScene();
        Food Put(string name, Vector3 at, Food.FoodType type)
        {
            var f = s.Host.Create(name, at).AddComponent<Food>();
            f.currentFoodType = type;
            return f;
        }
        var first = Put("Carrot1", new Vector3(4, 0, 0), Food.FoodType.Carrot);
        // Placed before the nearer carrot on purpose: choosing by order of creation would give
        // this one, and the first assertion on the arrow would fail.
        var far = Put("Carrot2", new Vector3(30, 0, 0), Food.FoodType.Carrot);
        var near = Put("Carrot3", new Vector3(8, 0, 0), Food.FoodType.Carrot);
        Put("Fish", new Vector3(5, 0, 0), Food.FoodType.Fish); // nearer, but it does not count
        s.Mission<TaskEat>(t => { t.amount = 3; t.foodToEat = new() { Food.FoodType.Carrot }; });
        s.M.Start();
        // Puts the arrow on the first carrot by hand, so the start state is known and the later
        // moves can be put down to the eating.
        s.M.Arrow.PointAt(first.Owner);
        var eater = s.Player.GetComponent<FoodConsumer>()!;

        eater.RestoreParameters(first);
        // The arrow is read after a step, which gives the scene a chance to choose the next food
        // once this one is eaten.
        s.M.Step();
        Assert.Same(near.Transform, s.M.Arrow.targetPos);
        eater.RestoreParameters(near);
        s.M.Step();
        Assert.Same(far.Transform, s.M.Arrow.targetPos);
        eater.RestoreParameters(far);
        s.M.Step();
        Assert.True(s.SteppedOn);
        Assert.False(s.M.Arrow.IsShown);
    }

    /// <summary>
    /// Rows give the kind, how many creatures are listed and how many die before the start. With 5
    /// listed, 2 fallen and an amount of 3, the text must read 2/3 and one more kill ends the task.
    /// The row with 2 listed and 2 fallen covers a task that has nothing left to do when it begins.
    /// </summary>
    [Theory]
    [InlineData("TaskKillSpecific", 3, 2)]
    [InlineData("TaskKillSpecificAmounted", 5, 2)]
    [InlineData("TaskKillSpecific", 2, 2)]
    [InlineData("TaskProtect", 3, 1)]
    public void Listed_creatures_killed_by_others_before_the_task_begins_count_as_killed_when_it_starts(string kind, int listed, int fallen)
    {
        using var s = new TaskScene();
        var ward = s.Creature("Ward", Kind.Deer, new Vector3(3, 0, 0));
        var targets = Enumerable.Range(0, listed).Select(i => s.Creature("Target" + i, Kind.Bear, new Vector3(30 - 5 * i, 0, 0))).ToList();
        var takers = targets.Select(t => t.GetComponent<DmgTaker>()!).ToList();
        var stranger = s.Creature("Stranger", Kind.Wolf, new Vector3(-30, 0, 0));
        // The amounted kind uses its fixed amount of 3; the other kinds need their whole list, so
        // here the target equals listed.
        int needed = kind == "TaskKillSpecificAmounted" ? 3 : listed;
        switch (kind)
        {
            case "TaskKillSpecific": s.Mission<TaskKillSpecific>(t => t.dmgTakers = new(takers)); break;
            case "TaskKillSpecificAmounted": s.Mission<TaskKillSpecificAmounted>(t => { t.dmgTakers = new(takers); t.amount = needed; }); break;
            default: s.Mission<TaskProtect>(t => { t.targetToProtect = ward.GetComponent<DmgTaker>(); t.targetsToKill = new(takers); }); break;
        }
        // Out in the world before the mission reaches this task, another creature kills some of them.
        for (int i = 0; i < fallen; i++) takers[i].TakeDMG(100, stranger.GetComponent<DmgDealer>());
        // Starting comes after the early kills, so the task cannot have counted them as events and
        // has to find them by looking at its list.
        s.M.Start();
        s.M.Step();
        s.M.Step();
        if (fallen >= needed)
        {
            Assert.True(s.SteppedOn, $"{kind}: nothing was left to kill, yet the task goes on ({s.M.Progress.text})");
            return;
        }
        Assert.Equal($"{fallen}/{needed}", s.M.Progress.text);
        Assert.True(s.M.Arrow.IsShown);
        // Begins at fallen because the creatures before that index are already dead. For 5 listed,
        // 2 fallen and 3 needed, this kills index 2 alone.
        for (int i = fallen; i < needed; i++)
        {
            Assert.False(s.SteppedOn);
            takers[i].TakeDMG(100, stranger.GetComponent<DmgDealer>());
        }
        Assert.True(s.SteppedOn, $"{kind} did not finish; text {s.M.Progress.text}");
    }

    [Fact]
    public void Allies_come_next_to_the_player_into_its_squad_and_go_when_the_task_ends()
    {
        using var s = new TaskScene();
        var targets = new[] { s.Creature("Target", Kind.Bear, new Vector3(20, 0, 0)).GetComponent<DmgTaker>()! };
        // Two templates are given, so two allies must appear both in the task's own list and in
        // the player's squad.
        var task = s.Mission<TaskKillSpecificWithNPC>(t => { t.dmgTakers = new(targets); t.squadMembers = new() { s.AllyTemplate("Scout"), s.AllyTemplate("Bramble") }; });
        s.M.Start();
        var leader = s.Player.GetComponent<SquadLeader>()!;
        Assert.Equal(2, task.allies.Count);
        Assert.Equal(2, leader.squadMembers.Count);
        foreach (var a in task.allies)
        {
            // The squad leader's teleport radius is the limit for how far from the player an ally
            // may appear; the extra 0.01 absorbs rounding.
            Assert.True(Vector3.Distance(a.Transform.Position, s.Player.Transform.Position) <= leader.radiusOfTP + 0.01f);
            Assert.InRange(a.Transform.Position.Y, -0.05f, 0.2f); // on the ground, not dropped from above
        }
        Assert.Contains("BIBA", s.M.Logs);
        // Looks for a log entry equal to the clone's name, and accepts it either as logged or with
        // its spaces removed.
        Assert.Contains("Scout(Clone)", s.M.Logs.Select(l => l.Replace(" ", "")).Concat(s.M.Logs));
        // Copied before the task ends, so the destroyed allies can still be checked if the task
        // empties its own list.
        var made = task.allies.ToList();
        targets[0].TakeDMG(100, s.Player.GetComponent<DmgDealer>());
        s.M.Step();
        Assert.True(s.SteppedOn);
        Assert.All(made, a => Assert.True(a.IsDestroyed));
        Assert.Empty(leader.squadMembers);
    }

    [Fact]
    public void A_kill_task_with_nothing_to_kill_brings_one_onto_dry_open_ground_near_the_player_and_takes_it_away_at_the_end()
    {
        using var s = new TaskScene();
        // A rock on one side of the player: the replacement never stands in it.
        var rock = s.Host.Create("Rock", new Vector3(0, 1, 0));
        rock.Layer = Layers.Prop;
        // Two kinds are allowed and neither exists in the scene, which forces a replacement. The
        // checks below expect a Bear, the first kind in the list.
        var task = s.Mission<TaskKill>(t => { t.amount = 1; t.allowedTypes = new() { Kind.Bear, Kind.Wolf }; });
        s.M.Start();
        var copy = Assert.Single(task.spawned);
        Assert.Contains("!!!Additional adding!!!", s.M.Logs);
        Assert.Same(task.Transform, copy.Transform.Parent);
        Assert.Equal(Kind.Bear, copy.GetComponent<NPC>()!.type);
        // Height is dropped from both positions, so the allowed band between the minimum and
        // maximum distance is measured along the ground.
        float d = Vector3.Distance(copy.Transform.Position with { Y = 0 }, s.Player.Transform.Position with { Y = 0 });
        Assert.InRange(d, TaskKill.ReplacementMinDistance - 0.01f, TaskKill.ReplacementMaxDistance + 0.01f);
        Assert.Equal(s.M.S.GroundHeightAt(copy.Transform.Position), copy.Transform.Position.Y, 2);
        Assert.Same(copy.Transform, s.M.Arrow.targetPos);
        // The copy has to be entered in the pool's current creatures; the end of the test checks
        // that the entry is gone again along with the object.
        Assert.Contains(s.Pool.CurrentNPCs, p => p.transform == copy.Transform);

        // A second search finds it and brings no other.
        s.M.StepSeconds(2.1f);
        // The wait gives the search time to run again. A search that ignored its own copy would
        // add a second creature and fail here.
        Assert.Single(task.spawned);
        s.PlayerKills(copy.GetComponent<NPC>()!);
        s.M.Step();
        Assert.True(s.SteppedOn);
        Assert.True(copy.IsDestroyed);
        Assert.DoesNotContain(s.Pool.CurrentNPCs, p => p.transform == copy.Transform);
    }

    [Fact]
    public void A_replacement_is_never_placed_under_a_roof()
    {
        using var s = new TaskScene();
        // Everything around the player within reach is under a roof, so no point qualifies.
        var roof = s.Host.Create("Roof", new Vector3(0, 3f, 0));
        roof.Layer = Layers.Prop;
        // The slab is centred at height 3 and is 1 thick, so it covers heights 2.5 to 3.5, and it
        // reaches 100 units from the origin along X and Z.
        roof.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var task = s.Mission<TaskKill>(t => { t.amount = 1; t.allowedTypes = new() { Kind.Bear }; });
        s.M.Start();
        // Waits past the start so that a later search is covered too, and not just the attempt
        // made when the task begins.
        s.M.StepSeconds(2.1f);
        Assert.Empty(task.spawned);
        Assert.Null(s.M.Arrow.targetPos);
    }

    [Fact]
    public void A_protected_creature_dying_shows_the_loss_and_attackers_are_sent_back_at_it()
    {
        using var s = new TaskScene();
        var events = new List<string>();
        // The handler is kept in a variable because the finally block must remove the same
        // delegate. The event belongs to the Analytics class and not to this scene, so a handler
        // left on it would go on recording in later tests.
        Action<string, IReadOnlyList<(string, string)>> rec = (n, _) => events.Add(n);
        Analytics.EventRecorded += rec;
        try
        {
            var ward = s.Creature("Ward", Kind.Deer, new Vector3(3, 0, 0));
            var attacker = s.Creature("Attacker", Kind.Wolf, new Vector3(20, 0, 0));
            s.Mission<TaskProtect>(t => { t.targetToProtect = ward.GetComponent<DmgTaker>(); t.targetsToKill = new() { attacker.GetComponent<DmgTaker>()! }; });
            s.M.Start();
            var dealer = attacker.GetComponent<DmgDealer>()!;
            // Starting the task is enough to send the attacker at the ward; the test sets no
            // target before this point.
            Assert.Same(ward.GetComponent<DmgTaker>(), dealer.currentTarget);
            Assert.Equal(NPC.behaviorType.attack, attacker.currentBehaivorType);
            dealer.currentTarget = s.Player.GetComponent<DmgTaker>(); // drawn away by the player
            // Waits slightly longer than the retarget interval, so at least one retarget is due
            // after the player drew the attacker away.
            s.M.StepSeconds(TaskProtect.RetargetInterval + 0.1f);
            Assert.Same(ward.GetComponent<DmgTaker>(), dealer.currentTarget);

            ward.GetComponent<DmgTaker>()!.TakeDMG(100, dealer);
            // Accepts either sign of the loss, the visible screen or the flag on GUIController.
            Assert.True(s.M.Lose.IsVisible || GUIController.LossShown);
            Assert.Contains("LoseMissionTaskDefend", events);
            Assert.Contains("lose kill TaskProtect missions", s.M.Logs);
        }
        finally { Analytics.EventRecorded -= rec; }
    }

    [Fact]
    public void An_escort_whose_squad_is_wiped_out_is_lost()
    {
        using var s = new TaskScene();
        var (reach, _) = ReachScene(s, 3, escort: true);
        s.M.Start();
        var leader = s.Player.GetComponent<SquadLeader>()!;
        var esc = (TaskReachWithNPC)reach;
        Assert.Single(esc.allies);
        var enemy = s.Creature("Enemy", Kind.Bear, new Vector3(-20, 0, 0));
        // Kills the single ally given to the escort, which empties the squad. The loss must come
        // from that, since the player is not hurt and no destination is involved.
        esc.allies[0].GetComponent<DmgTaker>()!.TakeDMG(100, enemy.GetComponent<DmgDealer>());
        Assert.Empty(leader.squadMembers);
        Assert.Contains("lose kill TaskReachWithNPC missions", s.M.Logs);
    }

    /// <summary>
    /// Lays a straight route at x = 30 running along Z and registers a reach or escort task on it,
    /// without starting it. Checkpoints are 10 apart: with 3 of them, A is at z = 30, the points at
    /// 40, 50 and 60, and B at 70. With 0, B follows A directly at 40. The caller may still change
    /// the task's end points before Start.
    /// </summary>
    static (TaskReach reach, List<KeyWayPoint> keys) ReachScene(TaskScene s, int checkpoints, bool escort = false)
    {
        var nav = s.Host.Create("Navigation");
        var controller = nav.AddComponent<NavigationController>();
        var map = nav.AddComponent<PathsMap>();
        controller.paths = map;
        // Enters the controller in the scene's registry, so that it can be found there and not
        // just through this object.
        s.M.S.Registry.controllers.Add(controller);
        WayPoint Point<T>(string name, Vector3 at) where T : WayPoint, new()
        {
            var o = s.Host.Create(name, at);
            o.Layer = Layers.Trigger;
            var c = o.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 2f;
            var w = o.AddComponent<T>();
            // Route points begin hidden, so finding them active after the start shows that the
            // task switched them on.
            o.SetActive(false);
            return w;
        }
        var a = (KeyWayPoint)Point<KeyWayPoint>("A", new Vector3(30, 0, 30));
        var b = (KeyWayPoint)Point<KeyWayPoint>("B", new Vector3(30, 0, 30 + 10 * (checkpoints + 1)));
        map.keyPoints.AddRange(new[] { a, b });
        var path = nav.AddComponent<Herdlands.Game.Roads.Path>();
        path.startKeyPoint = a; path.finishKeyPoint = b;
        for (int i = 0; i < checkpoints; i++) path.waypoints.Add(Point<WayPoint>("WP" + i, new Vector3(30, 0, 40 + 10 * i)));
        map.paths.Add(path);
        var finish = s.Host.Create("Finish");
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 4, 4);
        // The mission controller holds the finish zone. It starts inactive at its creation point;
        // the task is expected to move it to the last key point and activate it.
        s.M.Missions.finish = finish.AddComponent<FinishZone>();
        finish.SetActive(false);
        TaskReach reach = escort
            ? s.Mission<TaskReachWithNPC>(t => { t.pointStart = a; t.pointFinish = b; t.squadMembers = new() { s.AllyTemplate("Escort") }; })
            : s.Mission<TaskReach>(t => { t.pointStart = a; t.pointFinish = b; });
        return (reach, new() { a, b });
    }

    [Fact]
    public void A_reach_task_shows_its_route_places_the_player_on_it_and_the_arrow_follows_the_checkpoints_to_the_finish()
    {
        using var s = new TaskScene();
        var (reach, keys) = ReachScene(s, 3);
        s.M.Start();
        // Three checkpoints plus the start and finish key points make five, and their ids must run
        // from 0 to 4 in walking order.
        Assert.Equal(5, reach.wayPoints.Count);
        // The player stands on the first checkpoint, so it is passed at once; the rest are shown.
        Assert.All(reach.wayPoints.Skip(1), w => Assert.True(w.Owner.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 5), reach.wayPoints.Select(w => w.id));
        Assert.Equal(keys[0].Transform.Position.X, s.Player.Transform.Position.X, 2);
        Assert.Equal(keys[0].Transform.Position.Z, s.Player.Transform.Position.Z, 2);
        Assert.Equal(0f, s.Player.Transform.Forward.X, 2); // faces the next checkpoint, straight along +Z
        Assert.DoesNotContain("Inside of init of task", s.M.Logs);
        var finish = s.M.Missions.finish!.Owner;
        Assert.True(finish.ActiveSelf);
        // The zone was created without a position, so matching B shows that the start moved it
        // there.
        Assert.Equal(keys[1].Transform.Position, finish.Transform.Position);
        s.M.StepSeconds(0.5f);
        Assert.Same(reach.wayPoints[1].Transform, s.M.Arrow.targetPos);

        // Walk: the arrow moves on at each checkpoint, the finish completes the task.
        var rb = s.Player.GetComponent<Rigidbody>()!;
        // Stands the player on point i - 1 and expects the arrow at point i. It starts from 2
        // because the start already put the player on point 0 and the arrow on point 1.
        for (int i = 2; i < reach.wayPoints.Count; i++)
        {
            rb.position = reach.wayPoints[i - 1].Transform.Position + new Vector3(0, 0.2f, 0);
            // Setting the body's position is a jump and not a walk; the steps give the trigger
            // contact time to be noticed before the arrow is read.
            s.M.Step(3);
            Assert.Same(reach.wayPoints[i].Transform, s.M.Arrow.targetPos);
        }
        rb.position = keys[1].Transform.Position + new Vector3(0, 0.2f, 0);
        s.M.Step(3);
        Assert.True(s.SteppedOn);
        Assert.False(finish.ActiveSelf);
    }

    [Fact]
    public void A_reach_route_of_one_waypoint_leaves_the_player_where_it_is()
    {
        using var s = new TaskScene();
        var (reach, keys) = ReachScene(s, 0);
        // Start and finish the same key point: a route of one.
        reach.pointFinish = keys[0];
        s.M.Start();
        Assert.Single(reach.wayPoints);
        // The key point is at x = 30, so a player still at x = 0 was not moved to the route. The
        // arrow must nevertheless lead to that point.
        Assert.Equal(0f, s.Player.Transform.Position.X, 2);
        s.M.StepSeconds(0.5f);
        Assert.Same(keys[0].Transform, s.M.Arrow.targetPos);
    }

    [Theory]
    [InlineData(0, false, 1.05f)]   // nobody chases: done a second after the start
    [InlineData(2, true, -1f)]      // pursuers that never give up: never done
    [InlineData(2, false, 3.05f)]   // they drop the player after two seconds: done a second after the check that sees it
    public void Running_away_completes_a_second_after_no_pursuer_targets_the_player(int pursuers, bool keepChasing, float doneAfter)
    {
        using var s = new TaskScene();
        var dealers = Enumerable.Range(0, pursuers).Select(i => s.Creature("Pursuer" + i, Kind.Wolf, new Vector3(30 + i, 0, 0)).GetComponent<DmgDealer>()!).ToList();
        s.Mission<TaskRunAway>(t => t.dmgDealers = new(dealers));
        s.M.Start();
        Assert.All(dealers, d => Assert.Same(s.Player.GetComponent<DmgTaker>(), d.currentTarget));
        float t = 0f;
        while (t < 8f && !s.SteppedOn)
        {
            // Targets are written again before each step, so the test and not the creatures' own
            // behaviour decides who is chasing. In the dropping case they are cleared from 2
            // seconds on.
            if (!keepChasing && t >= 2f) foreach (var d in dealers) d.currentTarget = null;
            else foreach (var d in dealers) d.currentTarget = s.Player.GetComponent<DmgTaker>();
            s.M.Step();
            // Counts 0.02 seconds for each step, so the limit of 8 seconds is about 400 steps.
            t += 0.02f;
        }
        // A negative doneAfter means that the task must still be running at the limit. Otherwise
        // the window opens 1.05 seconds early to allow for when the periodic check falls: 3.05
        // accepts 2.00 to 3.10.
        if (doneAfter < 0) Assert.False(s.SteppedOn);
        else { Assert.True(s.SteppedOn); Assert.InRange(t, doneAfter - 1.05f, doneAfter + 0.05f); }
    }

    [Fact]
    public void A_pursuer_that_turns_on_another_creature_in_sight_of_the_player_goes_back_after_it_and_only_out_of_sight_is_an_escape()
    {
        using var s = new TaskScene();
        var pursuer = s.Creature("Pursuer", Kind.Wolf, new Vector3(20, 0, 0));
        // With a vision of 40, the pursuer at x = 20 has the player in sight, and after the later
        // move to x = 80 it does not.
        pursuer.visionDistance = 40f;
        var bystander = s.Creature("Bystander", Kind.Deer, new Vector3(22, 0, 0)).GetComponent<DmgTaker>()!;
        var dealer = pursuer.GetComponent<DmgDealer>()!;
        s.Mission<TaskRunAway>(t => t.dmgDealers = new() { dealer });
        s.M.Start();
        var me = s.Player.GetComponent<DmgTaker>();
        // Forces the distraction again before each of 200 steps, about 4 seconds. That is longer
        // than the second which completes an escape, so it is the sight rule that must hold the
        // task open.
        for (int i = 0; i < 200; i++) { dealer.currentTarget = bystander; s.M.Step(); }
        Assert.False(s.SteppedOn, "a distracted pursuer still in sight let the player go");
        dealer.currentTarget = bystander;
        // Here the distraction is set once and then left alone, so the task has time to turn the
        // pursuer back to the player.
        s.M.StepSeconds(1.1f);
        Assert.Same(me, dealer.currentTarget);
        pursuer.Transform.Position = new Vector3(80, 0, 0);
        for (int i = 0; i < 200 && !s.SteppedOn; i++) { dealer.currentTarget = bystander; s.M.Step(); }
        Assert.True(s.SteppedOn);
    }

    [Fact]
    public void A_camera_sequence_of_three_shots_takes_33_seconds_and_hands_the_camera_back()
    {
        using var s = new TaskScene();
        var targets = Enumerable.Range(0, 3).Select(i => s.Host.Create("Shot" + i, new Vector3(50 * i, 0, 50)).Transform).ToList();
        var boom = s.Host.Create("Boom");
        boom.SetActive(false);
        // Just the middle shot has an explosion object, which ties its activation to the second
        // shot.
        s.Mission<TaskLookAt>(t => t.pointsToLook = targets.Select((tr, i) => new TaskLookAt.CameraSetup { target = tr, explosions = i == 1 ? new() { boom } : new() }).ToList());
        s.M.Start();
        var follow = s.M.S.Follow!;
        Assert.Same(targets[0], follow.target);
        // Each shot lasts 11 seconds. The checks fall at 11.1 for the second shot, 14.1 for the
        // explosion within it, 32.8 for the third shot still running and 33.2 for the end.
        s.M.StepSeconds(11.1f);
        Assert.Same(targets[1], follow.target);
        s.M.StepSeconds(3f);
        Assert.True(boom.ActiveSelf);
        s.M.StepSeconds(18.7f);
        Assert.Same(targets[2], follow.target);
        Assert.False(s.SteppedOn);
        s.M.StepSeconds(0.4f);
        Assert.True(s.SteppedOn);
        Assert.Same(s.Player.Transform, follow.target);
    }

    [Fact]
    public void A_camera_shot_without_a_target_stops_the_sequence()
    {
        using var s = new TaskScene();
        s.Mission<TaskLookAt>(t => t.pointsToLook = new() { new TaskLookAt.CameraSetup() });
        s.M.Start();
        // Longer than the 11 seconds of a normal shot, so a sequence that merely timed out past
        // the missing target would have finished by now.
        s.M.StepSeconds(12f);
        Assert.Contains("Camera target not set!!!", s.M.Logs);
        Assert.False(s.SteppedOn);
    }

    [Fact]
    public void Pushing_any_three_of_five_tagged_rocks_into_the_zone_completes_a_move_inside_task()
    {
        using var s = new TaskScene();
        var zoneObj = s.Host.Create("Pen", new Vector3(0, 0, 20));
        var zoneBox = zoneObj.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        // The pen covers x from -3 to 3 and z from 17 to 23, while the rocks begin at z = 0, well
        // outside it.
        zoneBox.size = new Vector3(6, 4, 6);
        var zone = zoneObj.AddComponent<EnterMoveZone>();
        zone.tagBiba = "Rock";
        zoneObj.SetActive(false);
        var rocks = Enumerable.Range(0, 5).Select(i =>
        {
            var o = s.Host.Create("Rock" + i, new Vector3(10 + 3 * i, 0.5f, 0));
            // The first rock lacks the zone's tag although it is in the task's list, which
            // separates counting by tag from counting by list.
            o.Tag = i == 0 ? "Untagged" : "Rock";
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().radius = 0.5f;
            o.SetActive(false);
            return o;
        }).ToList();
        var task = s.Mission<TaskMoveInside>(t => { t.correctZone = zone; t.rocks = rocks.Select(r => r.Transform).ToList(); t.minAmount = 3; });
        s.M.Start();
        Assert.True(zoneObj.ActiveSelf);
        Assert.All(rocks, r => Assert.True(r.ActiveSelf));
        // Moves the untagged rock and two tagged ones inside, so three bodies are in the pen but
        // the count is 2 of 3. Rock 3 then brings it to 3 and completes the task, with rock 1 left
        // outside.
        foreach (var i in new[] { 0, 2, 4 })
        {
            rocks[i].GetComponent<Rigidbody>()!.position = new Vector3(0, 0.5f, 20);
            s.M.Step(3);
        }
        Assert.False(s.SteppedOn); // the untagged rock did not count
        rocks[3].GetComponent<Rigidbody>()!.position = new Vector3(0.5f, 0.5f, 20);
        s.M.Step(3);
        Assert.True(s.SteppedOn);
    }
}
