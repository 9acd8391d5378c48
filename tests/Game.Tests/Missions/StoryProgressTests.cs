using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Missions;

/// <summary>The wolf's first story mission played by the autopilot through the real scene, with the saved progress watched.</summary>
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
