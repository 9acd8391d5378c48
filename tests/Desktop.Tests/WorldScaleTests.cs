using Herdlands.Desktop.Rendering;

namespace Herdlands.Desktop.Tests;

public class WorldScaleTests
{
    [Theory]
    [InlineData(1f, 1920, 1080, 1920, 1080, true)]
    [InlineData(0.75f, 1280, 720, 960, 540, false)]
    [InlineData(2f / 3f, 1920, 1080, 1280, 720, false)]
    [InlineData(0.2f, 1280, 720, 640, 360, false)]        // below the floor: half size
    [InlineData(3f, 1280, 720, 1280, 720, true)]          // above: full size
    [InlineData(float.NaN, 1280, 720, 1280, 720, true)]   // an unreadable setting draws at full size
    [InlineData(0.5f, 1, 1, 1, 1, false)]                 // never a picture of no pixels
    public void A_scale_gives_a_drawing_size_within_the_window(float scale, int w, int h, int ew, int eh, bool full)
    {
        Assert.Equal((ew, eh), WorldScale.Size(w, h, scale));
        Assert.Equal(full, WorldScale.IsFull(scale));
    }

    [Theory]
    [InlineData("0.75", true)]
    [InlineData("1", true)]
    [InlineData("0.4", false)]
    [InlineData("1.5", false)]
    [InlineData("half", false)]
    [InlineData("NaN", false)]
    public void The_command_line_takes_a_scale_from_half_to_one(string value, bool ok)
    {
        var o = LaunchOptions.Parse(new[] { "--world-scale", value }, out var err);
        Assert.Equal(ok, o != null);
        if (ok) Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), o!.WorldScale);
        else Assert.Contains("--world-scale", err);
    }
}
