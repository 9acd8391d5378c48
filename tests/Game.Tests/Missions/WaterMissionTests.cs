using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Missions;

/// <summary>A mission whose briefing says the animal's throat is dry starts it thirsty.</summary>
public class WaterMissionTests
{
    [Fact]
    public void The_trip_to_the_waterhole_starts_thirsty_and_never_makes_a_thirstier_animal_less_thirsty()
    {
        LanguageChoice.SystemLanguage = () => null;
        using var f = new HillsFixture("ZEBRE_SAVANNA", beforeLoad: () => Assert.True(Autopilot.Prepare("ZEBRE_SAVANNA", 1, out _)));
        f.StepSeconds(0.2f);
        var reach = Assert.IsType<TaskReach>(MissionController.ActiveTask);
        var thirst = f.Player.GetComponent<Thirst>()!;
        Assert.True(thirst.currentValue <= thirst.maxValue * 0.3f + 1, $"thirst {thirst.currentValue}/{thirst.maxValue} at the start of the trip to water");
        Assert.True(thirst.currentValue > 0);

        // Starting again with less left keeps what is left.
        thirst.currentValue = 5;
        reach.Init();
        f.StepSeconds(0.1f);
        Assert.Equal(5, thirst.currentValue);
    }
}
