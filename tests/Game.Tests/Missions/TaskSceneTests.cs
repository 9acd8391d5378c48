using System.Diagnostics;
using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Content;
using Xunit;
using Xunit.Abstractions;

namespace Herdlands.Game.Tests.Missions;

/// <summary>
/// The task scene played by a scripted player: it reads the briefing through, then steers by the arrow (or to what
/// the task names), bites what it should, pushes, jumps, eats, and goes on to the next mission from the victory.
/// </summary>
public class TaskSceneTests
{
    readonly ITestOutputHelper output;
    public TaskSceneTests(ITestOutputHelper output) => this.output = output;

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    sealed class Pilot
    {
        readonly HillsFixture f;
        int attackCooldown;
        public Pilot(HillsFixture f) => this.f = f;
        Player P => f.Player;
        InputState Input => f.Host.Input;

        public void Face(Vector3 goal)
        {
            var d = goal - P.Transform.Position;
            if (d.X * d.X + d.Z * d.Z < 1e-4f) return;
            P.Transform.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
        }

        public void Walk(Vector3 goal, float stopAt = 0.5f)
        {
            Face(goal);
            Input.SetOnScreenAxis(InputAxes.Vertical, Flat(goal - P.Transform.Position) > stopAt ? 1f : 0f);
        }

        public void Stand() => Input.SetOnScreenAxis(InputAxes.Vertical, 0f);

        /// <summary>Walks up to a creature or a fence and bites it once in a while.</summary>
        public void Fight(Transform target)
        {
            float d = Flat(target.Position - P.Transform.Position);
            if (d > 1.8f) { Walk(target.Position); Input.SetOnScreenAxis(InputAxes.Attack, 0f); return; }
            Stand();
            Face(target.Position);
            Input.SetOnScreenAxis(InputAxes.Attack, attackCooldown++ % 10 < 2 ? 1f : 0f);
        }

        /// <summary>Gets behind the thing as seen from the goal, then walks through it towards the goal.</summary>
        public void Push(Transform thing, Vector3 goal)
        {
            Input.SetOnScreenAxis(InputAxes.Attack, 0f);
            var away = thing.Position - goal; away.Y = 0;
            if (away.LengthSquared() < 1e-4f) return;
            away = Vector3.Normalize(away);
            var behind = thing.Position + away * 1.6f;
            var toThing = thing.Position - P.Transform.Position; toThing.Y = 0;
            bool lined = Flat(behind - P.Transform.Position) < 1.2f
                || (toThing.Length() < 2.2f && Vector3.Dot(Vector3.Normalize(toThing), -away) > 0.85f);
            if (lined) Walk(goal, 0f);
            else
            {
                // Round the thing rather than through it.
                var side = new Vector3(-away.Z, 0, away.X);
                var aim = toThing.Length() < 2f && Vector3.Dot(Vector3.Normalize(toThing), -away) < 0f
                    ? thing.Position + side * 2f + away * 1.2f : behind;
                Walk(aim, 0.2f);
            }
        }

        public void Release()
        {
            Input.SetOnScreenAxis(InputAxes.Vertical, 0f);
            Input.SetOnScreenAxis(InputAxes.Attack, 0f);
            Input.SetOnScreenAxis(InputAxes.Jump, 0f);
        }
    }

    static Transform? NearestLive(Player p, IEnumerable<Component?> among)
    {
        Transform? best = null;
        float bd = float.MaxValue;
        foreach (var c in among)
        {
            if (!Live.Is(c) || !c!.Owner.ActiveInHierarchy) continue;
            var taker = c.GetComponent<DmgTaker>();
            if (taker != null && taker.isDead) continue;
            float d = Flat(c.Transform.Position - p.Transform.Position);
            if (d < bd) { bd = d; best = c.Transform; }
        }
        return best;
    }

    /// <summary>One frame of the pilot's play for the current task.</summary>
    static void Act(HillsFixture f, Pilot pilot, Herdlands.Game.Task task, ref int phase)
    {
        var p = f.Player;
        var arrow = NavigationArrow.Instance;
        switch (task)
        {
            case TaskReach:
                if (arrow?.targetPos != null) pilot.Walk(arrow.targetPos.Position, 0f);
                break;
            case TaskAttack ta:
                if (ta.Goal != null) pilot.Fight(ta.Goal); else pilot.Stand();
                break;
            case TaskAttackSimple tas:
            {
                var goats = f.Pool.CurrentNPCs.Select(i => i.transform?.Owner.GetComponent<NPC>()).Where(n => n != null && tas.isTypeAllowed(n.type) && !tas.isAlreadyBited(n.GetComponent<DmgTaker>()!));
                var t = NearestLive(p, goats);
                if (t != null) pilot.Fight(t);
                break;
            }
            case ITaskGoal g when task is TaskKill or TaskKillSpecific or TaskProtect:
                if (g.Goal != null) pilot.Fight(g.Goal); else pilot.Stand();
                break;
            case TaskDestroy:
            {
                var t = NearestLive(p, Find.Components<Decoration>());
                if (t != null) pilot.Fight(t);
                break;
            }
            case TaskPunch punch:
            {
                var barrel = NearestLive(p, Find.Components<PunchTarget>().Where(b => !b.isPunched && b.GetComponent<Rigidbody>() != null && Flat(b.Transform.Position - punch.puncher!.Transform.Position) < 30f));
                if (barrel != null) pilot.Push(barrel, punch.puncher!.Transform.Position);
                break;
            }
            case TaskMoveInside move:
            {
                var rock = NearestLive(p, move.rocks.Where(r => r != null && r.Owner.Tag == move.correctZone!.tagBiba).Cast<Component?>());
                if (rock != null) pilot.Push(rock, move.correctZone!.Transform.Position);
                break;
            }
            case TaskRunAway run:
            {
                var chaser = run.dmgDealers.FirstOrDefault(d => Live.Is(d));
                if (chaser != null) pilot.Walk(p.Transform.Position + (p.Transform.Position - chaser.Transform.Position) * 4f, 0f);
                break;
            }
            case TaskJump jump:
            {
                var at = jump.jumpZone!.Transform.Position;
                if (Flat(at - p.Transform.Position) > 1.5f) { pilot.Walk(at, 0f); break; }
                pilot.Stand();
                f.Host.Input.SetOnScreenAxis(InputAxes.Jump, (phase++ % 80) < 3 ? 1f : 0f);
                break;
            }
            case TaskEat:
            {
                var food = NearestLive(p, Find.Components<Food>().Where(x => x.Owner.Name.Contains("Meat")));
                if (food == null) break;
                if (Flat(food.Position - p.Transform.Position) > 1.2f) { pilot.Walk(food.Position, 0.8f); break; }
                pilot.Stand();
                if (phase++ % 25 == 0) UiTest.ClickButton("GameScreen/Context/Eat");
                break;
            }
            case TaskPickUpItem pick:
                if (pick.Goal != null) pilot.Walk(pick.Goal.Position, 0f);
                break;
            default:
                pilot.Stand(); // a camera sequence: watch
                break;
        }
    }

    /// <summary>Plays the current mission to its victory screen; the game seconds it took, or -1 past the limit.</summary>
    static float PlayMission(HillsFixture f, float limit)
    {
        var gui = MainController.Get<GUIController>()!;
        var mission = MainController.Get<MissionController>()!.currentMission!;
        var pilot = new Pilot(f);
        int phase = 0;
        float t = 0f;
        int frames = 0, maxFrames = (int)(limit / f.Host.FrameTime) + 500;
        while (t < limit && frames++ < maxFrames)
        {
            var briefing = gui.FindScreen<ScreenMissionText>();
            if (briefing != null && briefing.IsVisible)
            {
                Assert.True(UiTest.ClickButton("BriefingScreen/Panel/Buttons/Next"), "no next button on the briefing");
                f.Host.Step();
                continue;
            }
            if (gui.FindScreen<ScreenVictory>() is { IsVisible: true }) { pilot.Release(); return t; }
            if (GUIController.LossShown) return -1f;
            var task = mission.currentTask;
            if (task != null && !mission.IsWon) Act(f, pilot, task, ref phase); else pilot.Release();
            f.Host.Step();
            t += f.Host.FrameTime;
        }
        pilot.Release();
        Diagnosis = $"time scale {Time.TimeScale}, player at {f.Player.Transform.Position}, screens: {string.Join(",", gui.screens.Where(x => x != null && x.IsVisible).Select(x => x.GetType().Name))}, arrow {NavigationArrow.Instance?.targetPos?.Owner.Name}";
        return -1f;
    }

    static string Diagnosis = "";

    public static TheoryData<string> Kinds => new(HillsTasks.Kinds);

    /// <summary>The game seconds a scripted player may take for any one mission.</summary>
    public const float TimeLimit = 60f;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_scripted_player_wins_the_mission_of_each_kind_in_the_task_scene(string kind)
    {
        LanguageChoice.SystemLanguage = () => null;
        using var f = new HillsFixture(HillsTasks.ScenePath);
        var data = MainController.Get<DataController>()!;
        int index = HillsTasks.IndexOf(kind);
        if (index > 0)
        {
            // As the victory screen's next button does: the same scene again, on the chosen mission.
            data.currentMission = index;
            MainController.Get<GUIController>()!.NextLevel();
            f.Host.Step(2);
        }
        var mission = MainController.Get<MissionController>()!.currentMission!;
        Assert.Equal(kind, mission.tasks[0].GetType().Name);
        var wall = Stopwatch.StartNew();
        float took = PlayMission(f, TimeLimit);
        string line = $"{kind}: {(took < 0 ? "not won" : took.ToString("0.0") + " s game time")}, {wall.Elapsed.TotalSeconds:0.0} s wall";
        output.WriteLine(line);
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "herdlands-task-scene-times.txt"), line + "\n");
        Assert.True(took >= 0, $"{kind} not won in {TimeLimit} s: {mission.currentTask?.ProgressText}, {(GUIController.LossShown ? "lost" : "still running")}; {Diagnosis}");
        Assert.Equal(index + 1, data.currentMission);
        // Creatures the task brought are gone with it.
        Assert.All(mission.GetComponentsInChildren<Herdlands.Game.Task>(includeInactive: true), t => Assert.All(Spawned(t), o => Assert.True(o.IsDestroyed)));
    }

    [Fact]
    public void A_mission_abandoned_from_the_pause_menu_leaves_no_task_creature_behind()
    {
        LanguageChoice.SystemLanguage = () => null;
        using var f = new HillsFixture(HillsTasks.ScenePath);
        var data = MainController.Get<DataController>()!;
        // The kill mission with an ally and its goats lent to the pool.
        data.currentMission = HillsTasks.IndexOf("TaskKillWithNPC");
        MainController.Get<GUIController>()!.NextLevel();
        f.Host.Step(2);
        var task = (TaskKillWithNPC)MainController.Get<MissionController>()!.currentMission!.currentTask!;
        var goats = f.Pool.CurrentNPCs.Where(i => i.isQuestItem).Select(i => i.transform!.Owner).ToList();
        // One goat down, one still to hunt: the task runs on with its ally.
        goats[0].GetComponent<DmgTaker>()!.TakeDMG(1000, f.Player.GetComponent<DmgDealer>());
        f.StepSeconds(0.1f);
        var made = task.allies.Concat(task.spawned).Append(goats[1]).ToList();
        Assert.NotEmpty(task.allies);
        foreach (var o in made)
        {
            Assert.False(o.IsDestroyed);
            // On the ground near the player.
            Assert.True(Flat(o.Transform.Position - f.Player.Transform.Position) < TaskKill.ReplacementMaxDistance + 1f);
            Assert.InRange(o.Transform.Position.Y - HillsWorld.Height(o.Transform.Position.X, o.Transform.Position.Z), -0.3f, 0.6f);
        }

        var gui = MainController.Get<GUIController>()!;
        gui.showScreen<ScreenPause>();
        gui.ToMainMenu();
        f.Host.Step(3);
        Assert.Equal(GUIController.MainMenuScene, f.Host.Runtime.Scenes.ActiveScene.Name);
        Assert.All(made, o => Assert.True(o.IsDestroyed));
        Assert.Empty(Find.Components<NPC>(includeInactive: true));
    }

    /// <summary>
    /// Every road of the hills network as a reach task in the task scene: a scripted player steering only by the
    /// arrow gets from the first checkpoint to the finish within the time the road's length allows, and never stands
    /// stuck for long on the way.
    /// </summary>
    [Fact]
    public void A_player_steering_by_the_arrow_walks_every_road_of_the_hills_to_its_finish()
    {
        LanguageChoice.SystemLanguage = () => null;
        using var f = new HillsFixture(HillsTasks.ScenePath);
        var nav = MainController.Get<NavigationController>()!;
        var mc = MainController.Get<MissionController>()!;
        // The scene's own first mission steps aside for the roads, once its briefing is read.
        f.StepSeconds(1f);
        var briefing = MainController.Get<GUIController>()!.FindScreen<ScreenMissionText>()!;
        for (int i = 0; i < 5 && briefing.IsVisible; i++) { UiTest.ClickButton("BriefingScreen/Panel/Buttons/Next"); f.Host.Step(); }
        Assert.Equal(1f, Time.TimeScale);
        mc.currentMission!.currentTask!.StopUpdatingArrow();
        mc.currentMission.currentTask.Owner.SetActive(false);
        var keys = nav.paths!.keyPoints;
        var p = f.Player;
        // Nothing else on the road: the squad stays behind and the pool is quiet.
        foreach (var m in p.GetComponent<SquadLeader>()!.squadMembers) m.Owner.SetActive(false);
        f.Pool.player = null;
        foreach (var item in f.Pool.CurrentNPCs.ToList()) item.transform?.Owner.Destroy();
        var pilot = new Pilot(f);
        var failures = new List<string>();
        foreach (var road in HillsRoads.Roads)
        {
            var mission = f.Host.Create("Road " + road.From + "-" + road.To).AddComponent<MultiMission>();
            var o = new SceneObject("Reach");
            o.Transform.SetParent(mission.Transform);
            var reach = o.AddComponent<TaskReach>();
            reach.pointStart = keys.Single(k => k.name == road.From);
            reach.pointFinish = keys.Single(k => k.name == road.To);
            // Back to the game from the last road's victory, fed and watered for the next.
            var gui = MainController.Get<GUIController>()!;
            if (gui.FindScreen<ScreenGame>() is { } game) gui.ShowSelectedScreen(game);
            foreach (var need in p.GetComponents<Parameter>()) need.currentValue = need.maxValue;
            mc.currentMission = mission;
            mission.Step();
            int checkpoints = reach.wayPoints.Count;
            // The bear covers a checkpoint's spacing in about eight seconds at a walk; twice that is the limit.
            float limit = 10f + checkpoints * 16f;
            float t = 0f, stuckFor = 0f;
            var last = p.Transform.Position;
            while (!mission.IsWon && t < limit && stuckFor < 4f)
            {
                if (NavigationArrow.Instance?.targetPos is { } target) pilot.Walk(target.Position, 0f);
                f.Host.Step();
                t += f.Host.FrameTime;
                var now = p.Transform.Position;
                stuckFor = Flat(now - last) < 0.02f ? stuckFor + f.Host.FrameTime : 0f;
                last = now;
            }
            pilot.Release();
            output.WriteLine($"{road.From}-{road.To}: {checkpoints} checkpoints, {(mission.IsWon ? t.ToString("0.0") + " s" : "not reached")} (limit {limit:0} s)");
            if (!mission.IsWon) failures.Add($"{road.From}-{road.To} {(stuckFor >= 4f ? "stuck" : "too slow")} at {p.Transform.Position}, checkpoint {reach.currentId} of {checkpoints} (time scale {Time.TimeScale}, {string.Join(",", MainController.Get<GUIController>()!.screens.Where(x => x != null && x.IsVisible).Select(x => x.GetType().Name))}, hp {p.GetComponent<DmgTaker>()?.currentHP})");
            // The victory comes two seconds after the finish; it is put away before the next road. A road not
            // walked goes too, or its arrow would pull the player back to where it failed.
            f.StepSeconds(MultiMission.RewardDelay + 0.2f);
            mission.Owner.Destroy();
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }


    static IEnumerable<SceneObject> Spawned(Herdlands.Game.Task t) => t switch
    {
        TaskKillWithNPC k => k.spawned.Concat(k.allies),
        TaskKill k => k.spawned,
        TaskKillSpecificWithNPC k => k.allies,
        TaskKillSpecificAmountedWithNPC k => k.allies,
        TaskProtectEnemyAmountedWithNPC k => k.allies,
        TaskReachWithNPC k => k.allies,
        _ => Enumerable.Empty<SceneObject>(),
    };
}
