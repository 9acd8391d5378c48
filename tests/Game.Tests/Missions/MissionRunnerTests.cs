/*
 * Follows missions from their start through task progress to the win, its rewards and the screens
 * around them. A typical test builds a MissionScene, adds missions, calls Start, feeds the current
 * task with Progress and steps time past the delays. It then compares the progress text, gold,
 * experience, log lines and visible screens. Story missions and their settings have to be in place
 * before Start, because the first step picks the current mission; the survival test fills its
 * mission after Start and steps it by hand.
 */
using System.Numerics;
using Herdlands.Engine;
using Xunit;
using GTask = Herdlands.Game.Task;

namespace Herdlands.Game.Tests.Missions;

public class MissionRunnerTests
{
    [Fact]
    public void Base_kind_tasks_count_up_in_the_progress_text_and_the_next_starts_within_the_last_progress()
    {
        using var m = new MissionScene();
        var mission = m.AddMission(new Vector3(3, 0, 4), (typeof(GTask), 3), (typeof(GTask), 2));
        // Child 0 is the start marker, which AddMission parents before the tasks, so the tasks
        // begin at index 1.
        var first = (GTask)mission.Owner.Transform.Children[1].Owner.GetComponent<GTask>()!;
        var second = (GTask)mission.Owner.Transform.Children[2].Owner.GetComponent<GTask>()!;
        int started = 0, over = 0;
        second.TaskStarted += () => started++;
        first.TaskOver += () => over++;
        m.Start();

        Assert.Same(mission, m.Missions.currentMission);
        Assert.Same(first, mission.currentTask);
        Assert.Equal("0/3", m.Progress.text);
        Assert.Equal(1, m.Count("Inside of init of task"));
        Assert.Equal("MISSION 1", mission.missionName);
        var texts = new List<string>();
        // The text is read straight after each call with no frame between, which proves that the
        // hand-over to the second task is immediate.
        for (int i = 0; i < 3; i++) { first.Progress(); texts.Add(m.Progress.text); }
        // The third event finished the first task and started the second inside the same call.
        Assert.Equal(new[] { "1/3", "2/3", "0/2" }, texts);
        Assert.Same(second, mission.currentTask);
        Assert.Equal(1, started);
        Assert.Equal(1, over);
        Assert.False(first.Owner.ActiveSelf);
        // The id already points past the running task: with the second task (index 1) active it
        // reads 2.
        Assert.Equal(2, mission.currentTaskId);
    }

    [Fact]
    public void Raising_the_count_raises_the_total_and_lowering_it_never_lowers_it()
    {
        using var m = new MissionScene();
        var mission = m.AddMission(Vector3.Zero, (typeof(GTask), 5));
        m.Start();
        var t = mission.currentTask!;
        t.repeatAmount = 8;
        // The text shows initialAmount minus repeatAmount, over initialAmount. Raising the count
        // to 8 lifts both, giving 0/8; lowering it to 2 leaves the total at 8, giving 6/8.
        Assert.Equal((8, "0/8"), (t.initialAmount, m.Progress.text));
        t.repeatAmount = 2;
        Assert.Equal((8, "6/8"), (t.initialAmount, m.Progress.text));

        // A task that is not the active one counts but leaves the panel alone.
        var waiting = new SceneObject("Waiting").AddComponent<GTask>();
        waiting.repeatAmount = 4;
        Assert.Equal((4, "6/8"), (waiting.initialAmount, m.Progress.text));
    }

    /// <summary>
    /// The win has two stages. Experience and the finish event come inside the last Progress call,
    /// while gold, the screen and the unlocked mission wait two seconds, so the checks sit at 1.9
    /// and 2.1 seconds.
    /// </summary>
    [Fact]
    public void Victory_gives_experience_at_once_then_gold_screen_and_next_mission_two_seconds_later_and_never_twice()
    {
        var store = new KeyValueStore();
        using var m = new MissionScene(store: store);
        var mission = m.AddMission(Vector3.Zero, (typeof(GTask), 5));
        // This mission is never played; it exists so that the first one has a successor to unlock
        // and the next button has a reason to show.
        m.AddMission(Vector3.Zero, (typeof(GTask), 1));
        mission.goldForComplite = 150;
        mission.expForComplite = 40;
        int finished = -1, finishes = 0;
        // The counter stands beside the value so that a second raise with the same value would
        // still be noticed.
        mission.FinishSurviveMission += v => { finished = v; finishes++; };
        m.Start();
        var xp = m.Player.GetComponent<Experience>()!;
        int gold0 = m.Gold.gold, xp0 = xp.currentExp;
        var task = mission.currentTask!;
        for (int i = 0; i < 5; i++) task.Progress();

        Assert.Equal(xp0 + 40, xp.currentExp);
        Assert.Equal((1, 1), (finished, finishes));
        Assert.Equal(gold0, m.Gold.gold);
        Assert.False(m.Victory.IsVisible);
        m.StepSeconds(1.9f);
        Assert.Equal(gold0, m.Gold.gold);
        m.StepSeconds(0.2f);
        Assert.Equal(gold0 + 150, m.Gold.gold);
        Assert.True(m.Victory.IsVisible);
        Assert.Equal("150", m.VictoryGold.text);
        Assert.True(m.NextButton.ActiveSelf); // a second mission follows
        // The index is zero-based, so winning mission 0 moves it to 1, and the same number is
        // written to the store.
        Assert.Equal(1, m.Data.currentMission);
        Assert.Equal(1, store.GetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", -1));

        // The won mission keeps its last task; more events drive it below zero and win nothing more.
        Assert.Same(task, mission.currentTask);
        // The remaining count falls to -1, and 5 minus -1 gives the 6 in the text.
        task.Progress();
        Assert.Equal("6/5", m.Progress.text);
        task.Progress();
        Assert.Equal("7/5", m.Progress.text);
        // Waiting longer than the two-second delay would bring out a second reward if the extra
        // events had scheduled one.
        m.StepSeconds(2.5f);
        Assert.Equal((gold0 + 150, 1, xp0 + 40, 1), (m.Gold.gold, finishes, xp.currentExp, m.Data.currentMission));
    }

    [Fact]
    public void Winning_the_last_mission_hides_the_next_button_and_raises_all_missions_won_once()
    {
        // The scene begins at index 1, the last of two missions, and the displayed name counts
        // from one.
        using var m = new MissionScene(missionIndex: 1);
        m.AddMission(Vector3.Zero, (typeof(GTask), 1));
        var last = m.AddMission(Vector3.Zero, (typeof(GTask), 1));
        int all = 0;
        m.Victory.OnAllMissionsWin += () => all++;
        m.Start();
        Assert.Same(last, m.Missions.currentMission);
        Assert.Equal("MISSION 2", last.missionName);
        last.currentTask!.Progress();
        m.StepSeconds(2.1f);
        Assert.True(m.Victory.IsVisible);
        Assert.False(m.NextButton.ActiveSelf);
        Assert.Equal(1, all);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void A_story_start_puts_the_player_on_the_start_position_and_a_flyer_two_units_above_it(bool flyer, float lift)
    {
        using var m = new MissionScene(flyer: flyer);
        m.AddMission(new Vector3(6, 1, -3), (typeof(GTask), 1));
        m.Start();
        var at = m.Player.Transform.Position;
        // The marker's height is 1, so a walker ends at 1 and a flyer at 3. Height is rounded to
        // one decimal because a frame has already run; X and Z must match exactly.
        Assert.Equal((6f, 1f + lift, -3f), (at.X, MathF.Round(at.Y, 1), at.Z));
        // The 90 degrees come from the start marker that AddMission turns about the vertical.
        Assert.Equal(90f, m.Player.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_reach_task_first_leaves_the_player_where_it_is_and_writes_no_start_line()
    {
        using var m = new MissionScene();
        // The mission does have a start position, so staying at the origin shows that the kind of
        // the first task decides. Height is left out of the comparison.
        m.AddMission(new Vector3(6, 1, -3), (typeof(TaskReach), 1), (typeof(GTask), 1));
        m.Start();
        Assert.Equal(Vector3.Zero, m.Player.Transform.Position with { Y = 0 });
        Assert.Equal(0, m.Count("Inside of init of task"));
        Assert.IsType<TaskReach>(m.Missions.currentMission!.currentTask);
    }

    [Fact]
    public void A_random_mission_lifts_a_flyer_from_where_it_stands_and_its_win_shows_the_survival_screen()
    {
        using var m = new MissionScene(mode: DataController.mode.SURVIVLE, flyer: true);
        m.Start();
        // In survival mode the story controller's object is switched off during the start, yet the
        // registry must still find the controller.
        Assert.False(m.Missions.Owner.ActiveSelf);
        Assert.Same(m.Missions, m.S.Registry.GetController<MissionController>());
        var mission = m.Random.multiMission!;
        // The marker stays at its default position, while the player is put elsewhere below, so
        // the result tells which of the two places the lift starts from.
        var start = new SceneObject("Start");
        mission.startPosition = start.Transform;
        mission.goldForComplite = 30;
        var task = new SceneObject("Task");
        task.Transform.SetParent(mission.Transform);
        task.AddComponent<GTask>().repeatAmount = 1;
        m.Random.infoField = new SceneObject("Info").AddComponent<Herdlands.Engine.UI.Text>();
        m.Random.infoField.text = "Find the lake";
        m.Player.Transform.Position = new Vector3(4, 3, 5);
        int finished = -1;
        mission.FinishSurviveMission += v => finished = v;
        // Stepping the mission directly starts it on the data just filled in, without a frame that
        // could move the player: height 3 plus the lift of 2 gives 5.
        mission.Step();
        Assert.Equal(new Vector3(4, 5, 5), m.Player.Transform.Position);
        Assert.Equal("Find the lake", mission.missionName);

        mission.currentTask!.Progress();
        // A random mission reports 0 to its listeners where a story mission reports 1.
        Assert.Equal(0, finished);
        m.StepSeconds(2.1f);
        Assert.True(m.SurviveWin.IsVisible);
        Assert.Equal("30", m.SurviveWin.goldAmount!.text);
        // A survival win leaves the story progress where it was.
        Assert.Equal(0, m.Data.currentMission);
    }

    [Fact]
    public void Bad_mission_data_logs_one_line_naming_the_object_and_the_game_goes_on()
    {
        using (var m = new MissionScene(missionIndex: 4))
        {
            m.AddMission(Vector3.Zero, (typeof(GTask), 1));
            m.Start();
            // Ten more frames show that the message is written once and not repeated per frame.
            m.Step(10);
            Assert.Single(m.Logs, l => l.Contains("mission index 4") && l.Contains("Missions"));
            Assert.Null(m.Missions.currentMission);
        }
        using (var m = new MissionScene())
        {
            // With no kinds passed, the mission has a start marker but no task; it still becomes
            // the current mission, with a null task.
            m.AddMission(Vector3.Zero);
            m.Start();
            m.Step(10);
            Assert.Single(m.Logs, l => l.Contains("has no task") && l.Contains("Mission1"));
            Assert.Null(m.Missions.currentMission!.currentTask);
        }
    }

    [Fact]
    public void The_briefing_opens_half_a_second_after_the_start_on_its_first_slide_and_slides_back_to_the_game()
    {
        using var m = new MissionScene();
        var mission = m.AddMission(Vector3.Zero, (typeof(GTask), 1));
        mission.discription = new List<string> { "Find food", "Eat it", "Rest" };
        m.Start();
        m.StepSeconds(0.4f);
        Assert.False(m.Briefing.IsVisible);
        m.StepSeconds(0.2f);
        Assert.Equal(1, m.Count("Show mission text"));
        Assert.True(m.Briefing.IsVisible);
        Assert.Equal(("Find food", "MISSION 1"), (m.Briefing.missionText!.text, m.Briefing.missionName!.text));
        // Two calls reach the third and last slide; the next one runs past the end, which closes
        // the briefing and brings the game screen back.
        m.Briefing.SetNextSlide();
        m.Briefing.SetNextSlide();
        Assert.Equal("Rest", m.Briefing.missionText!.text);
        m.Briefing.SetNextSlide();
        Assert.False(m.Briefing.IsVisible);
        Assert.Same(m.Game, m.Gui.activeScreen);
    }

    [Fact]
    public void A_mission_without_slides_goes_straight_to_the_running_game()
    {
        using var m = new MissionScene();
        // As in the game's interface: the briefing holds the game while it is read.
        m.Briefing.screenPauseGame = true;
        var mission = m.AddMission(Vector3.Zero, (typeof(GTask), 1));
        // An empty list still logs the briefing line, but the screen must not open, or its pause
        // would leave the time scale at zero.
        mission.discription = new List<string>();
        m.Start();
        m.StepSeconds(0.6f);
        Assert.Equal(1, m.Count("Show mission text"));
        Assert.False(m.Briefing.IsVisible);
        Assert.Same(m.Game, m.Gui.activeScreen);
        Assert.Equal(1f, Time.TimeScale);
        // The time scale alone could look right while the clock is stuck, so the clock itself is
        // measured over a second.
        double before = Time.Now;
        m.StepSeconds(1f);
        Assert.True(Time.Now - before > 0.9, "game time stands still");
    }

    [Fact]
    public void Automatic_briefing_reads_its_translated_text_and_closes_after_its_length_over_the_reading_speed()
    {
        using var m = new MissionScene();
        var loc = m.S.Registry.Owner.AddComponent<LocalizationController>();
        m.S.Registry.controllers.Add(loc);
        // The text key joins animal, location and the one-based mission number; the title joins
        // the translated word and that number.
        loc.currentTranslation["WOLF_HILLS_MISSION_1"] = "0123456789";
        loc.currentTranslation["GAME_MENU_MISSION"] = "Mission";
        m.Briefing.autoSliding = true;
        m.AddMission(Vector3.Zero, (typeof(GTask), 1));
        m.Start();
        m.StepSeconds(0.52f);
        Assert.True(m.Briefing.Owner.ActiveSelf);
        Assert.Equal(("0123456789", "Mission 1"), (m.Briefing.missionText!.text, m.Briefing.missionName!.text));
        // The pause of 4 seconds is longer than the whole reading time, so a timer that ignored it
        // would have closed the briefing.
        m.Gui.PauseGame();
        m.StepSeconds(4f);
        Assert.True(m.Briefing.Owner.ActiveSelf);
        m.Gui.ResumeGame();
        // The ten characters last between about 2.4 and 2.6 seconds of unpaused time, which these
        // two waits bracket.
        m.StepSeconds(2.4f);
        Assert.True(m.Briefing.Owner.ActiveSelf);
        m.StepSeconds(0.2f);
        Assert.False(m.Briefing.Owner.ActiveSelf);
    }

    [Fact]
    public void The_quest_offer_keeps_the_game_paused_exactly_while_it_is_open()
    {
        using var m = new MissionScene(mode: DataController.mode.SURVIVLE);
        m.Start();
        var offer = m.Host.Create("TakeQuest");
        // The object is off while the screen is added, so switching it on is the moment that opens
        // the offer and stops time.
        offer.SetActive(false);
        offer.AddComponent<ScreenTakeQuest>();
        offer.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);
        offer.SetActive(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_task_on_the_mission_object_itself_still_gets_its_reward_two_seconds_later()
    {
        using var m = new MissionScene();
        var mission = m.AddMission(Vector3.Zero);
        mission.goldForComplite = 25;
        // Finishing a task switches off the object it sits on, here the mission itself. The
        // delayed reward must therefore not depend on that object staying active.
        mission.Owner.AddComponent<GTask>().repeatAmount = 1;
        m.Start();
        int gold0 = m.Gold.gold;
        mission.currentTask!.Progress();
        Assert.False(mission.Owner.ActiveSelf);
        m.StepSeconds(2.1f);
        Assert.Equal(gold0 + 25, m.Gold.gold);
        Assert.True(m.Victory.IsVisible);
    }
}
