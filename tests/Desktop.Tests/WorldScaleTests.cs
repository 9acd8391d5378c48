using Herdlands.Desktop.Rendering;

namespace Herdlands.Desktop.Tests;

public class WorldScaleTests
{
    [Theory]
    [InlineData(1f, 1920, 1080, 1920, 1080)]
    [InlineData(0.75f, 1280, 720, 960, 540)]
    [InlineData(0.2f, 1280, 720, 640, 360)]         // below the floor: half size
    [InlineData(3f, 1280, 720, 1280, 720)]          // above: full size
    [InlineData(0f, 1280, 720, 1280, 720)]          // automatic: full size up to 1280x720 pixels
    [InlineData(0f, 960, 540, 960, 540)]
    [InlineData(0f, 1920, 1080, 1280, 720)]         // and no more pixels than that above
    [InlineData(0f, 3840, 2160, 1920, 1080)]        // never under half size
    [InlineData(float.NaN, 1920, 1080, 1920, 1080)] // an unreadable setting draws at full size
    [InlineData(-1f, 1280, 720, 640, 360)]
    public void A_setting_gives_a_drawing_size_within_the_window(float setting, int w, int h, int ew, int eh)
    {
        float s = WorldScale.Resolve(setting, w, h);
        Assert.InRange(s, WorldScale.Min, WorldScale.Max);
        Assert.Equal((ew, eh), WorldScale.Size(w, h, s));
        Assert.Equal(ew == w && eh == h, WorldScale.IsFull(s));
        Assert.Equal((1, 1), WorldScale.Size(1, 1, 0.5f)); // never a picture of no pixels
    }

    [Theory]
    [InlineData("0.75", true)]
    [InlineData("1", true)]
    [InlineData("0.4", false)]
    [InlineData("1.5", false)]
    [InlineData("half", false)]
    [InlineData("NaN", false)]
    [InlineData("auto", true)]
    public void The_command_line_takes_a_scale_from_half_to_one(string value, bool ok)
    {
        var o = LaunchOptions.Parse(new[] { "--world-scale", value }, out var err);
        Assert.Equal(ok, o != null);
        if (ok) Assert.Equal(value == "auto" ? WorldScale.Auto : float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), o!.WorldScale);
        else Assert.Contains("--world-scale", err);
    }
}
