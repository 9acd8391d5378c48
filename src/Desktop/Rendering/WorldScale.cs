namespace Herdlands.Desktop.Rendering;

/// <summary>
/// The world can be drawn at a fraction of the window's size and stretched to fill it, while the interface is drawn
/// at full size on top and stays sharp: the software rasteriser's cost goes with the pixels it shades. A stored
/// setting, which --world-scale overrides for one run: a fraction from 0.5 to 1 (1, full size, by default), or
/// automatic (0): full size up to the pixels of a 1280×720 window, and in a larger window the world drawn with that
/// many pixels. Under the software rasteriser the stretch costs about what the smaller world saves, so full size
/// stays the default; where filling pixels is what limits (large windows on a weak graphics chip) it pays.
/// </summary>
public static class WorldScale
{
    /// <summary>The store key of the setting: 0 automatic, or the world's size as a fraction of the window's, 0.5 to 1.</summary>
    public const string StoreKey = "worldRenderScale";
    public const float Auto = 0f, Min = 0.5f, Max = 1f;
    /// <summary>The most pixels the automatic setting draws the world with.</summary>
    public const int AutoPixels = 1280 * 720;

    /// <summary>The scale for a window: automatic for 0, full size for an unreadable setting, else clamped to [Min, Max].</summary>
    public static float Resolve(float setting, int width, int height)
    {
        if (!float.IsFinite(setting)) return Max;
        if (setting == Auto)
        {
            double pixels = (double)Math.Max(1, width) * Math.Max(1, height);
            return pixels <= AutoPixels ? Max : Math.Clamp((float)Math.Sqrt(AutoPixels / pixels), Min, Max);
        }
        return Math.Clamp(setting, Min, Max);
    }

    /// <summary>Whether a scale draws the world straight into the window.</summary>
    public static bool IsFull(float scale) => scale >= Max - 1e-3f;

    /// <summary>The size the world is drawn at for a window at a resolved scale.</summary>
    public static (int Width, int Height) Size(int width, int height, float scale)
    {
        float s = Math.Clamp(float.IsFinite(scale) ? scale : Max, Min, Max);
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }
}
