using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Missions;

/// <summary>First story missions played by the autopilot through the real scenes, with the saved progress and the screens watched.</summary>
public class StoryProgressTests
{
    const string Key = "WOLF_HILLS_MISSION_UNLOCKED_LEVEL";

    static HillsFixture Play(KeyValueStore store, int missionIndex)
        => new("WOLF_HILLS", store, beforeLoad: () => Assert.True(Autopilot.Prepare("WOLF_HILLS", missionIndex, out _)));

    static int? Stored(string path)
    {
        var s = new KeyValueStore(path);
        return s.HasKey(Key) ? s.GetInt(Key, -1) : null;
    }

    [Fact]
    public void The_camera_shots_that_open_a_mission_show_their_sights_then_the_game_view_comes_back_and_the_mission_is_won()
    {
        LanguageChoice.SystemLanguage = () => null;
        var dir = Directory.CreateTempSubdirectory("herdlands-story-");
        try
        {
            var store = new KeyValueStore(Path.Combine(dir.FullName, "store.json"));
            using var f = new HillsFixture("GRAY_HORSE_HILLS", store, beforeLoad: () => Assert.True(Autopilot.Prepare("GRAY_HORSE_HILLS", 0, out _)));
            Assert.IsType<TaskLookAt>(MissionController.ActiveMission!.tasks[0]);
            Autopilot.Start();
            var gui = MainController.Get<GUIController>()!;
            bool sawLookAt = false;
            for (int i = 0; i < 50 * 60 && Autopilot.ExitCode == null; i++)
            {
                f.Host.Step();
                if (MissionController.ActiveTask is TaskLookAt look && gui.FindScreen<ScreenLookAt>()?.IsVisible == true)
                {
                    sawLookAt = true;
                    // The camera shows the shot's sight, not the animal placed after the mission began.
                    var follow = Find.Component<SmoothFollow>()!;
                    if (look.CurrentShot < look.pointsToLook.Count) Assert.Same(look.pointsToLook[look.CurrentShot].target, follow.target);
                }
                // The eating that follows needs the game view's eat button.
                if (MissionController.ActiveTask is TaskEat && MissionController.ActiveMission?.IsWon != true)
                    Assert.True(gui.FindScreen<ScreenGame>()?.IsVisible == true, "the look-at screen stayed");
            }
            Assert.True(sawLookAt);
            Assert.True(Autopilot.ExitCode == 0, string.Join("\n", f.Logs.Select(l => l.Text).Where(t => t.Contains("autopilot") || t.Contains("task")).TakeLast(15)));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_saved_mission_index_rises_only_at_victory_survives_a_restart_and_never_falls()
    {
        LanguageChoice.SystemLanguage = () => null;
        var dir = Directory.CreateTempSubdirectory("herdlands-story-");
        var path = Path.Combine(dir.FullName, "store.json");
        try
        {
            // Mission 1 won: the index is 0 while it plays and 1 from the victory on.
            var store = new KeyValueStore(path);
            using (var f = Play(store, 0))
            {
                Autopilot.Start();
                for (int i = 0; i < 50 * 120 && Autopilot.ExitCode == null; i++)
                {
                    f.Host.Step();
                    if (MissionController.ActiveMission?.IsWon != true) Assert.True((store.HasKey(Key) ? store.GetInt(Key, 0) : 0) == 0);
                }
                Assert.True(Autopilot.ExitCode == 0, string.Join("\n", f.Logs.Select(l => l.Text).Where(t => t.Contains("autopilot") || t.Contains("task")).TakeLast(15)));
                Assert.Equal(1, store.GetInt(Key, 0));
                store.Flush();
            }
            Assert.Equal(1, Stored(path));

            // After a restart the next start opens mission 2; losing it keeps the index where it was.
            store = new KeyValueStore(path);
            using (var f = Play(store, -1))
            {
                var data = DataController.Instance!;
                Assert.Equal(1, data.currentMission);
                f.StepSeconds(1f);
                MainController.Get<GUIController>()!.ShowLoss();
                f.StepSeconds(1f);
                Assert.Equal(1, store.GetInt(Key, 0));

                // Replaying the first mission and winning it again does not take the index back.
                data.currentMission = 0;
                data.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
                Assert.Equal(1, store.GetInt(Key, 0));
                store.Flush();
            }
            Assert.Equal(1, Stored(path));
        }
        finally { dir.Delete(recursive: true); }
    }
}
