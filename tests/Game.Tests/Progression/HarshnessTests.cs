using Herdlands.Engine;
using Herdlands.Game;
using Herdlands.Game.Tests.Combat;

namespace Herdlands.Game.Tests.Progression;

/// <summary>The survival presets as the game plays them: hunger's drain, a hit on the player's animal.</summary>
public class HarshnessTests
{
    [Theory]
    // 100 points, 10 a step every 4 s; 8.2 s after start-up: gentle steps every 8 s, normal 4 s, harsh 2.67 s.
    [InlineData(Harshness.Gentle, 80, 5)]
    [InlineData(Harshness.Normal, 70, 10)]
    [InlineData(Harshness.Harsh, 60, 16)]
    public void A_preset_changes_the_drain_and_the_damage_as_its_table_says(Harshness preset, int hungerAfter, int hpLost)
    {
        var settings = new PlayerSettings();
        settings.ChoosePreset(preset);
        PlayerSettings.Current = settings;
        try
        {
            using (var s = new ProgressionScene())
            {
                s.HungerT.maxValue = 100; s.HungerT.barDrainerVal = 10; s.HungerT.interval = 4;
                s.ThirstT.barDrainerVal = 0;
                s.Start();
                s.Game.StepSeconds(8.2f);
                Assert.Equal(hungerAfter, s.Hunger.currentValue);
            }

            using var c = new CombatTestScene();
            var player = c.MakePlayer();
            var wolf = c.MakeNpc("Wolf");
            c.Host.Step();
            player.GetComponent<DmgTaker>()!.TakeDMG(10, wolf.GetComponent<DmgDealer>());
            Assert.Equal(100 - hpLost, player.GetComponent<DmgTaker>()!.currentHP);
            // Creatures hit by the player take the full hit whatever the preset.
            wolf.GetComponent<DmgTaker>()!.TakeDMG(10, player.GetComponent<DmgDealer>());
            Assert.Equal(90, wolf.GetComponent<DmgTaker>()!.currentHP);
        }
        finally { PlayerSettings.Current = new PlayerSettings(); }
    }

    [Fact]
    public void A_drain_change_mid_game_takes_effect_at_the_next_step()
    {
        PlayerSettings.Current = new PlayerSettings();
        try
        {
            using var s = new ProgressionScene();
            s.HungerT.maxValue = 100; s.HungerT.barDrainerVal = 10; s.HungerT.interval = 4;
            s.ThirstT.barDrainerVal = 0;
            s.Start();
            s.Game.StepSeconds(4.1f);
            Assert.Equal(80, s.Hunger.currentValue);
            // Twice as fast: the wait under way ends at 8 s, the next is 2 s (at 4 s apart it would still read 70).
            PlayerSettings.Current.DrainSpeed.Value = 2f;
            s.Game.StepSeconds(6.1f);
            Assert.Equal(60, s.Hunger.currentValue);
        }
        finally { PlayerSettings.Current = new PlayerSettings(); }
    }
}
