/*
 * Pins down how LaunchOptions.Parse answers a command line. There are three outcomes: options with
 * a null error, null with a reason when the line is wrong, and null with an empty error when help
 * is asked for. A caller therefore has to look at the error text, not only at the null result, to
 * tell help from a mistake.
 */
namespace Herdlands.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(new[] { "--scene", "Sandbox", "--frames", "300", "--screenshot", "a.png", "--dev", "--data-dir", "/tmp/x", "--bench", "--size", "800x600" }, out var err);
        Assert.Null(err);
        Assert.NotNull(o);
        Assert.Equal("Sandbox", o!.Scene);
        Assert.Equal(300, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.True(o.Dev && o.Bench && !o.Headless);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        var h = LaunchOptions.Parse(new[] { "--headless" }, out _);
        Assert.True(h!.Headless && !h.Walk && !h.Bench);
        Assert.Equal(0, h.Frames);
        var w = LaunchOptions.Parse(new[] { "--walk", "--size", "1920x1080" }, out _);
        // Bench is on although --bench was not given: --walk implies it, and one lap is the
        // default.
        Assert.True(w!.Walk && w.Bench && !w.FinishPhases);
        Assert.Equal(1, w.Laps);
        Assert.Equal(3, LaunchOptions.Parse(new[] { "--walk", "--laps", "3" }, out _)!.Laps);
        var f = LaunchOptions.Parse(new[] { "--walk", "--finish-phases" }, out _);
        Assert.True(f!.Walk && f.FinishPhases);
        Assert.Null(h.Scene);
        var a = LaunchOptions.Parse(new[] { "--scene", "WOLF_HILLS", "--mission", "3", "--autopilot", "--headless" }, out _);
        Assert.True(a!.Autopilot && a.Headless);
        Assert.Equal(3, a.Mission);
        Assert.False(a.Quest);
        // Seed is null when not given, so that zero and negative numbers stay usable as real
        // seeds.
        Assert.Null(a.Seed);
        // A value may begin with a dash when it is a number, whereas "--scene --dev" below is
        // refused for lacking its value.
        var s = LaunchOptions.Parse(new[] { "--scene", "WOLF_HILLS", "--autopilot", "--seed", "-7" }, out _);
        Assert.Equal(-7, s!.Seed);
        var q = LaunchOptions.Parse(new[] { "--scene", "DEER_HILLS", "--autopilot", "--quest" }, out _);
        Assert.True(q!.Autopilot && q.Quest);
    }

    /// <summary>
    /// The combinations encode dependencies: --autopilot needs --scene and excludes --walk;
    /// --mission, --seed and --quest need --autopilot; --quest excludes --mission; --laps and
    /// --finish-phases need --walk, and --bench does not stand in for it. The frame count
    /// 99999999999 is beyond a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--scene")]
    [InlineData("--scene", "--dev")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--finish-phases")]
    [InlineData("--headless", "--bench", "--finish-phases")]
    [InlineData("Sandbox")]
    [InlineData("--autopilot")]
    [InlineData("--scene", "WOLF_HILLS", "--mission", "2")]
    [InlineData("--scene", "WOLF_HILLS", "--autopilot", "--mission", "0")]
    [InlineData("--scene", "WOLF_HILLS", "--autopilot", "--walk")]
    [InlineData("--scene", "WOLF_HILLS", "--quest")]
    [InlineData("--scene", "WOLF_HILLS", "--seed", "3")]
    [InlineData("--scene", "WOLF_HILLS", "--autopilot", "--seed", "x")]
    [InlineData("--scene", "WOLF_HILLS", "--autopilot", "--seed")]
    [InlineData("--scene", "WOLF_HILLS", "--autopilot", "--quest", "--mission", "2")]
    [InlineData("--laps", "2")]
    [InlineData("--walk", "--laps", "0")]
    [InlineData("--walk", "--laps", "two")]
    public void Wrong_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var err));
        Assert.False(string.IsNullOrEmpty(err));
    }

    [Fact]
    public void Help_is_not_an_error()
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--help" }, out var err));
        // The empty string, rather than null, is what marks a help request.
        Assert.Equal("", err);
    }
}
