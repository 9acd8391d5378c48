using Herdlands.Engine;

namespace Herdlands.Game.Tests.Content;

/// <summary>A flier on a route keeps well above the ground, as a player holding the climb key does.</summary>
public class HighFlightTests
{
    [Fact]
    public void A_pigeon_flying_high_along_the_arrow_passes_the_checkpoints_of_its_first_flight()
    {
        LanguageChoice.SystemLanguage = () => null;
        using var f = new HillsFixture("PIGEON_HILLS", beforeLoad: () => Assert.True(Autopilot.Prepare("PIGEON_HILLS", 0, out _)));
        var input = f.Host.Input;
        var task = Assert.IsType<TaskReach>(MissionController.ActiveMission!.currentTask);
        var arrow = NavigationArrow.Instance!;
        var bird = f.Player;
        int passed = 0;
        float highest = 0f;
        for (int i = 0; i < 50 * 90 && MissionController.ActiveMission?.IsWon != true; i++)
        {
            // The briefing holds the game until it is read.
            var briefing = MainController.Get<GUIController>()?.FindScreen<ScreenMissionText>();
            if (briefing?.IsVisible == true) { briefing.SetNextSlide(); f.Host.Step(); continue; }
            // Hold 12 to 16 m over the ground; steer by the arrow's target as a player steers by the arrow.
            float h = bird.DistanceToGround();
            highest = MathF.Max(highest, h);
            input.SetAxis(InputAxes.Fly, h < 12f ? 1f : h > 16f ? -1f : 0f);
            var goal = arrow.targetPos;
            if (goal != null && h > 8f)
            {
                float yaw = AimAssist.YawTo(bird.Transform, goal.Position);
                input.SetAxis(InputAxes.Horizontal, Math.Clamp(yaw / 25f, -1f, 1f));
                input.SetAxis(InputAxes.Vertical, MathF.Abs(yaw) < 60f ? 1f : 0.3f);
            }
            f.Host.Step();
            passed = Math.Max(passed, task.currentId);
        }
        Assert.True(highest > 11f, $"the pigeon never climbed (highest {highest:F1} m)");
        Assert.True(MissionController.ActiveMission?.IsWon == true,
            $"not won flying high: passed {passed} of {task.wayPoints.Count} checkpoints, at {bird.Transform.Position}");
    }
}
