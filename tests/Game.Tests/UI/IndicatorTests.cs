/*
 * Checks the small display components: cooldown overlays, bars, markers above creatures, and a
 * paged scroller. The tests build bare objects in a TestHost, set the public fields that a
 * template would normally fill, and step frames of 0.01 s, so frame counts translate directly into
 * time. Much of what they pin down is timing in steps of 0.05 s, which the routines take in scaled
 * time, so a time scale of 0 freezes them. The expected values include the exact overshoot and
 * rounding of those steps, so a change to the stepping shows up here.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.UI;

public class CooldownOverlayTests
{
    static CDIndicator Overlay(TestHost host)
    {
        var o = host.Create("CD");
        var cd = o.AddComponent<CDIndicator>();
        cd.cdImage = o.AddComponent<Image>();
        // Set to full on purpose, so that the test of an empty start proves that starting the
        // component clears it.
        cd.cdImage.fillAmount = 1f;
        host.Step();
        return cd;
    }

    /// <summary>Every fill the overlay shows until it is empty; each change is one interval of 0.05 s.</summary>
    static (List<float> fills, int intervals) Run(TestHost host, CDIndicator cd, float time)
    {
        var fills = new List<float>();
        cd.StartCD(time);
        fills.Add(cd.currentFill);
        int frames = 0;
        // The limit of 10000 frames is 100 s of game time and ends the loop if the fill never
        // reaches zero.
        while (cd.currentFill != 0f && frames < 10000)
        {
            host.Step(1, 0.01f);
            frames++;
            if (cd.currentFill != fills[^1]) fills.Add(cd.currentFill);
        }
        // The first entry is the starting fill and not a change, so eleven values mean ten
        // intervals.
        return (fills, fills.Count - 1);
    }

    [Fact]
    public void The_overlay_starts_empty()
    {
        using var host = new TestHost();
        var cd = Overlay(host);
        Assert.Equal(0f, cd.currentFill);
        Assert.Equal(0f, cd.cdImage!.fillAmount);
    }

    [Fact]
    public void Half_a_second_empties_in_tenths_over_ten_intervals()
    {
        using var host = new TestHost();
        var cd = Overlay(host);
        var (fills, intervals) = Run(host, cd, 0.5f);
        Assert.Equal(10, intervals);
        // An interval takes 0.05 s off 0.5 s, a tenth of the whole, so the fill drops by 0.1 each
        // time.
        var expected = new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f };
        Assert.Equal(expected.Length, fills.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], fills[i], 4);
        Assert.Equal(0f, cd.timeLeftCD);
        Assert.Equal(0f, cd.cdImage!.fillAmount);
    }

    /// <summary>
    /// On paper 0.3 / 0.05 is 6, but the countdown goes on while anything is left, so rounding in
    /// the repeated subtraction costs one more interval.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 7)]  // the sixth interval leaves a tiny positive remainder
    [InlineData(1f, 20)]
    [InlineData(0.05f, 1)]
    public void A_cooldown_takes_whole_intervals_of_0_05_seconds(float time, int intervals)
    {
        using var host = new TestHost();
        var cd = Overlay(host);
        Assert.Equal(intervals, Run(host, cd, time).intervals);
    }

    [Fact]
    public void A_second_start_during_a_display_adds_a_chain_that_counts_down_the_same_time()
    {
        using var host = new TestHost();
        var cd = Overlay(host);
        cd.StartCD(1f);
        host.Step(3, 0.01f);
        // Between two steps of the first chain: from here two chains take 0.05 s each off the same time,
        // so the second second-long display empties in about half a second instead of one.
        cd.StartCD(1f);
        // The second start fills the overlay again, although the first chain is still running.
        Assert.Equal(1f, cd.currentFill);
        int frames = 0;
        while (cd.currentFill > 0f && frames < 200) { host.Step(1, 0.01f); frames++; }
        // Two chains take 0.1 s off in each 0.05 s, so 1 s is used up in about 0.5 s, or 50
        // frames. The upper bound leaves room for the offset between the chains.
        Assert.InRange(frames, 50, 60);
        Assert.Equal(0f, cd.timeLeftCD);
        // The other chain ends at its next step and leaves the overlay empty.
        host.Step(10, 0.01f);
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);
        Assert.Equal(0f, cd.currentFill);
    }

    [Fact]
    public void The_overlay_freezes_while_the_game_is_paused()
    {
        using var host = new TestHost();
        var cd = Overlay(host);
        cd.StartCD(0.5f);
        host.Time.TimeScale = 0f;
        // 100 frames would be 1 s, twice the cooldown, if time were running.
        host.Step(100, 0.01f);
        Assert.Equal(1f, cd.currentFill);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_cooldown_without_length_shows_an_empty_overlay(float time)
    {
        using var host = new TestHost();
        var cd = Overlay(host);
        cd.StartCD(time);
        Assert.Equal(0f, cd.currentFill);
        // A fill computed as time left over total time would be 0 / 0 here, which is NaN in
        // floating point and not an exception.
        Assert.False(float.IsNaN(cd.cdImage!.fillAmount));
    }
}

public class BarAndMarkerTests
{
    /// <summary>
    /// The value is kept as given and only the fill is held between 0 and 1, so code that reads
    /// barValue back still sees -0.2 or 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.5f, 1f)]
    public void A_bar_stores_its_value_and_fills_within_its_length(float value, float fill)
    {
        using var host = new TestHost();
        var o = host.Create("Bar");
        var bar = o.AddComponent<GUIIndicator>();
        bar.barIndicator = o.AddComponent<Image>();
        bar.barValue = value;
        Assert.Equal(value, bar.barValue);
        Assert.Equal(fill, bar.barIndicator.fillAmount);
    }

    /// <summary>
    /// Builds a bar by hand with a chosen full width. The scale must be set before Init, because
    /// Init takes the X scale it finds as the width of a full bar.
    /// </summary>
    static HealthIndicator HealthBar(TestHost host, float baseScale)
    {
        var o = host.Create("Health");
        var hi = o.AddComponent<HealthIndicator>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(o.Transform, keepWorld: false);
        fill.Transform.LocalScale = new Vector3(baseScale, 0.3f, 1f);
        hi.sr_fill = fill.AddComponent<Image>();
        hi.fillRect = fill.AddComponent<UiRect>();
        hi.Init();
        return hi;
    }

    [Theory]
    [InlineData(1f, -0.2f, 0f)]   // overkill shows an empty bar, not a mirrored one
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(1f, 1.5f, 1.5f)]  // above full widens the bar
    public void A_health_bar_scales_its_fill_by_the_fraction(float baseScale, float value, float scaleX)
    {
        using var host = new TestHost();
        var hi = HealthBar(host, baseScale);
        hi.value = value;
        // The X scale is the full width times the fraction, with the fraction held at zero or
        // above: 2 x 0.5 = 1, and 1 x -0.2 gives 0.
        Assert.Equal(scaleX, hi.fill_trans!.LocalScale.X, 5);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(hi.tmp_vect.Y, hi.tmp_vect.Z));
        // The fill started with a Y scale of 0.3. Setting the value writes the whole scale vector,
        // so Y becomes 1.
        Assert.Equal(1f, hi.fill_trans.LocalScale.Y);
        Assert.Equal(value, hi.value, 5);
        // The anchor follows the fraction alone and not the base scale: with a base of 2 and a
        // value of 0.5 it is 0.5 while the scale is 1.
        Assert.Equal(MathF.Max(0, value), hi.fillRect!.anchorMax.X, 5);
    }

    [Fact]
    public void Init_runs_once_so_a_later_scale_does_not_become_the_full_width()
    {
        using var host = new TestHost();
        var hi = HealthBar(host, 2f);
        hi.value = 0.25f;
        // The X scale is now 2 x 0.25 = 0.5. If this second call read it again, 0.5 would become
        // the full width and the bar would stay short.
        hi.Init();
        Assert.Equal(2f, hi.base_x_scale);
        Assert.Equal(0.25f, hi.value, 5);
    }

    [Fact]
    public void A_label_set_before_it_is_active_shows_once_it_is()
    {
        using var host = new TestHost();
        var o = host.Create("Label");
        o.SetActive(false);
        var ti = o.AddComponent<TextIndicator>();
        var title = host.Create("Title").AddComponent<Text>();
        ti.text = "Bella";
        ti.GUItitle = title;
        // The component has not started while its object is inactive, so the text is only
        // remembered and the title stays empty.
        Assert.Equal("", title.text);
        o.SetActive(true);
        host.Step();
        Assert.Equal("Bella", title.text);
        ti.text = "Ally";
        Assert.Equal("Ally", title.text);
    }

    static Camera MakeCamera(TestHost host, Vector3 at)
    {
        var cam = host.Create("Camera", at).AddComponent<Camera>();
        // Faces the camera along +Z, so objects with a larger Z are in front of it.
        cam.Transform.LookAt(at + Vector3.UnitZ);
        return cam;
    }

    [Fact]
    public void A_marker_turns_to_the_camera_about_the_vertical_axis_only_and_at_most_20_times_a_second()
    {
        using var host = new TestHost();
        // The camera is 10 to the right and 8 up. The height must not tilt the marker, so only the
        // turn of 90 degrees about Y is expected.
        MakeCamera(host, new Vector3(10, 8, 0));
        var marker = host.Create("Marker", Vector3.Zero).AddComponent<TextIndicator>();
        host.Step(1, 0.01f);
        var e = marker.Transform.EulerAngles;
        // DeltaAngle treats 359.99 as close to 0, which a plain comparison of Euler angles would
        // not.
        Assert.Equal(0f, MathX.DeltaAngle(0, e.X), 2);
        Assert.Equal(0f, MathX.DeltaAngle(0, e.Z), 2);
        Assert.Equal(90f, MathX.DeltaAngle(0, e.Y), 1); // the camera is to the right (+X)
        Assert.False(marker.canUpdatePos);

        // Turning it away by hand shows when the next update comes: 0.03 s later it is still
        // untouched, while after 0.08 s the wait of 0.05 s is over and it has turned back.
        marker.Transform.Rotation = Quaternion.Identity;
        host.Step(3, 0.01f);
        Assert.Equal(Quaternion.Identity, marker.Transform.Rotation);
        host.Step(5, 0.01f);
        Assert.NotEqual(Quaternion.Identity, marker.Transform.Rotation);
    }

    [Fact]
    public void A_marker_fades_in_and_out_over_its_time_and_freezes_while_paused()
    {
        using var host = new TestHost();
        var o = host.Create("Marker");
        var marker = o.AddComponent<SimpleIndicator>();
        marker.sr_back = o.AddComponent<Image>();
        marker.sr_back.color = new Color(1, 1, 1, 0);
        marker.anim_time = 0.5f;
        marker.Show();
        // 25 frames are 0.25 s, half of anim_time, so the alpha is near 0.5. The range allows for
        // a frame more or less.
        host.Step(25, 0.01f);
        Assert.InRange(marker.sr_back.color.A, 0.45f, 0.55f);
        host.Time.TimeScale = 0f;
        host.Step(50, 0.01f);
        Assert.InRange(marker.sr_back.color.A, 0.45f, 0.55f);
        host.Time.TimeScale = 1f;
        // Makes 0.65 s of running time in all, past the 0.5 s of the fade, so the alpha must have
        // stopped at exactly 1.
        host.Step(40, 0.01f);
        Assert.Equal(1f, marker.sr_back.color.A);
        marker.Hide();
        host.Step(60, 0.01f);
        Assert.Equal(0f, marker.sr_back.color.A);
    }

    [Fact]
    public void A_health_bar_fades_its_fill_with_its_background()
    {
        using var host = new TestHost();
        var hi = HealthBar(host, 1f);
        // HealthBar sets no background, so it is added here: the test needs both images to see
        // them fade together.
        hi.sr_back = hi.Owner.AddComponent<Image>();
        hi.anim_time = 0.1f;
        hi.Hide();
        host.Step(20, 0.01f);
        Assert.Equal(0f, hi.sr_back.color.A);
        Assert.Equal(0f, hi.sr_fill!.color.A);
    }

    [Fact]
    public void Built_markers_follow_their_creature_on_screen_and_hide_behind_the_camera()
    {
        using var host = new TestHost();
        // Camera at the origin and wolf 10 ahead of it, so the bar must land in the middle of the
        // canvas sideways, and higher than the middle because of its offset of 2.
        MakeCamera(host, Vector3.Zero);
        var wolf = host.Create("Wolf", new Vector3(0, 0, 10));
        var bar = WorldIndicators.CreateHealthBar(wolf.Transform, new Vector3(0, 2, 0));
        var label = WorldIndicators.CreateLabel(wolf.Transform, new Vector3(0, 2.6f, 0), "Ally");
        host.Step();
        var ui = UiSystem.Of(host.Runtime);
        ui.Layout();
        var pin = bar.Owner.GetComponentInChildren<UiWorldAnchor>()!;
        Assert.True(pin.InView);
        Assert.Equal(ui.CanvasWidth * 0.5f, pin.Box().Rect.Center.X, 1);
        Assert.True(pin.Box().Rect.Center.Y < ui.CanvasHeight * 0.5f); // above the creature's middle
        Assert.Equal("Ally", label.GUItitle!.text);

        bar.value = 0.5f;
        Assert.Equal(0.5f, bar.fillRect!.anchorMax.X, 4);

        wolf.Transform.Position = new Vector3(0, 0, -10);
        // InView is brought up to date by the layout pass, so moving the wolf is not enough by
        // itself.
        ui.Layout();
        Assert.False(pin.InView);
    }

    [Fact]
    public void Built_markers_survive_a_template_copy_pointing_at_the_copy()
    {
        using var host = new TestHost();
        // Detached, so the template is not part of the running scene and only its copy is.
        var template = new SceneObject("Deer", detached: true);
        WorldIndicators.CreateHealthBar(template.Transform, new Vector3(0, 2, 0));
        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);
        var hi = copy.GetComponentInChildren<HealthIndicator>()!;
        var pin = copy.GetComponentInChildren<UiWorldAnchor>()!;
        // The anchor's target must be the bar inside the copy. A target still in the template
        // would pin the copied bar to the wrong place.
        Assert.Same(hi.Transform, pin.target);
        Assert.True(hi.sr_fill!.Transform.IsChildOf(copy.Transform));
    }
}

public class PagedScrollTests
{
    static ScrollingConditions Scroller(TestHost host, float speed = 40f)
    {
        var o = host.Create("Scroller");
        var sc = o.AddComponent<ScrollingConditions>();
        sc.content = host.Create("Content").AddComponent<UiRect>();
        // Offsets of the content for pages 0, 1 and 2. They are negative because the content moves
        // left to bring in a page on the right.
        sc.xSettingsForPage = new List<int> { 0, -300, -600 };
        sc.speed = speed;
        return sc;
    }

    [Fact]
    public void Scrolling_past_either_end_does_nothing()
    {
        using var host = new TestHost();
        var sc = Scroller(host);
        sc.ScrollLeft();
        Assert.Equal(0, sc.pageNumber);
        Assert.False(sc.isScrolling);
        // Puts the scroller on its last page by hand, with page number and position in agreement,
        // so the right end can be tested without a scroll first.
        sc.pageNumber = 2;
        sc.content!.anchoredPosition = new Vector2(-600, 0);
        sc.ScrollRight();
        Assert.Equal(2, sc.pageNumber);
        Assert.Equal(-600f, sc.content.anchoredPosition.X);
    }

    [Fact]
    public void A_page_move_steps_until_at_or_past_the_target_without_snapping_back()
    {
        using var host = new TestHost();
        var sc = Scroller(host, 70f);
        sc.ScrollRight();
        Assert.Equal(1, sc.pageNumber);
        Assert.True(sc.isScrolling);
        host.Step(100, 0.01f);
        Assert.False(sc.isScrolling);
        // 0, -70, ..., -350: the first step beyond -300.
        Assert.Equal(-350f, sc.content!.anchoredPosition.X);

        // The way back starts from the overshoot at -350, and 350 / 70 is exactly five steps, so
        // it lands on 0 with no overshoot.
        sc.ScrollLeft();
        Assert.Equal(0, sc.pageNumber);
        host.Step(100, 0.01f);
        Assert.Equal(0f, sc.content.anchoredPosition.X);
    }

    [Fact]
    public void A_move_without_speed_jumps_to_the_page()
    {
        using var host = new TestHost();
        var sc = Scroller(host, 0f);
        sc.ScrollRight();
        // Checked without a single frame in between: steps of size 0 would never reach the target,
        // so the move has to be done at once.
        Assert.Equal(-300f, sc.content!.anchoredPosition.X);
        Assert.False(sc.isScrolling);
    }
}
