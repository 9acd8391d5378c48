/*
 * Checks the red overlay that ShowBloodScreen flashes when the player is hit: its fade steps, its
 * length, its behaviour under pause and under a second hit, and the case with no overlay. Scene
 * hooks a hidden image into the GUI controller, a test starts the flash, and the host is stepped
 * in frames of 0.01 s. Record turns those frames into the list of alphas shown.
 */
using Herdlands.Engine;
using Herdlands.Game;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game.Tests.UI;

public class BloodFlashTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, hence the second variable _s in the
    /// tests.
    /// </summary>
    static (UiScene s, Image blood) Scene(Color start)
    {
        var s = new UiScene();
        var blood = s.Host.Create("Blood").AddComponent<Image>();
        blood.color = start;
        blood.Owner.SetActive(false);
        s.Gui.blood = blood;
        return (s, blood);
    }

    /// <summary>The distinct alphas the overlay shows, frame by frame at 100 frames a second, until it hides.</summary>
    static List<float> Record(UiScene s, Image blood, int maxFrames = 200)
    {
        var seen = new List<float> { blood.color.A };
        for (int i = 0; i < maxFrames && blood.Owner.ActiveSelf; i++)
        {
            s.Host.Step(1, 0.01f);
            // The alpha is read only while the overlay is active, so a value set in the frame that
            // hides it is not counted as shown.
            if (blood.Owner.ActiveSelf && MathF.Abs(blood.color.A - seen[^1]) > 1e-6f) seen.Add(blood.color.A);
        }
        return seen;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_flash_on_pure_red_restarts_at_0_7_fades_in_eight_steps_and_hides(float startAlpha)
    {
        var (s, blood) = Scene(new Color(1, 0, 0, startAlpha));
        using var _s = s;
        s.Gui.ShowBloodScreen();
        Assert.True(blood.Owner.ActiveSelf);
        var alphas = Record(s, blood);

        // The first step of 0.08 is taken within ShowBloodScreen itself, so 0.7 is never seen: 0.7
        // - 0.08 = 0.62, and after eight steps 0.06. A ninth would fall below zero, and the
        // overlay hides instead.
        var expected = new[] { 0.62f, 0.54f, 0.46f, 0.38f, 0.30f, 0.22f, 0.14f, 0.06f };
        Assert.Equal(expected.Length, alphas.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], alphas[i], 3);
        Assert.False(blood.Owner.ActiveSelf);
        Assert.Equal((1f, 0f, 0f), (blood.color.R, blood.color.G, blood.color.B));
    }

    [Fact]
    public void The_fade_takes_about_a_third_of_a_second_and_freezes_while_paused()
    {
        var (s, blood) = Scene(new Color(1, 0, 0, 1));
        using var _s = s;
        s.Gui.ShowBloodScreen();
        // Still showing at 0.30 s and gone by 0.35 s, which brackets the length.
        s.Host.Step(30, 0.01f);
        Assert.True(blood.Owner.ActiveSelf);
        s.Host.Step(5, 0.01f);
        Assert.False(blood.Owner.ActiveSelf);

        s.Gui.ShowBloodScreen();
        s.Gui.PauseGame();
        s.Host.Step(100, 0.01f);
        Assert.True(blood.Owner.ActiveSelf);
        Assert.Equal(0.62f, blood.color.A, 3);
    }

    [Fact]
    public void A_hit_during_a_flash_resets_it_and_both_fades_only_shorten_it()
    {
        var (s, blood) = Scene(new Color(1, 0, 0, 1));
        using var _s = s;
        s.Gui.ShowBloodScreen();
        s.Host.Step(10, 0.01f);
        Assert.True(blood.color.A < 0.62f);
        s.Gui.ShowBloodScreen();
        Assert.Equal(0.62f, blood.color.A, 3);
        // 0.33 s after the second hit is about one plain fade, so a repeated hit must not make the
        // flash last longer.
        s.Host.Step(33, 0.01f);
        Assert.False(blood.Owner.ActiveSelf);
    }

    [Fact]
    public void Without_an_overlay_the_flash_does_nothing()
    {
        using var s = new UiScene();
        s.Gui.ShowBloodScreen();
        // Gives a fade routine, had one been started, frames in which to fail and log it.
        s.Host.Step(5);
        Assert.DoesNotContain(s.Logs, l => l.Contains("failed"));
    }
}
