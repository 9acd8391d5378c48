namespace Herdlands.Desktop.Rendering;

/// <summary>
/// The world can be drawn at a fraction of the window's size and stretched to fill it, while the interface is drawn
/// at full size on top and stays sharp: the software rasteriser's cost goes with the pixels it shades. A stored
/// setting (1 = full size, the default), which --world-scale overrides for one run.
/// </summary>
public static class WorldScale
{
    /// <summary>The store key of the setting: the world's size as a fraction of the window's, 0.5 to 1.</summary>
    public const string StoreKey = "worldRenderScale";
    public const float Min = 0.5f, Max = 1f;

    /// <summary>A usable scale: within [Min, Max]; anything unreadable counts as full size.</summary>
    public static float Clamp(float s) => float.IsFinite(s) ? Math.Clamp(s, Min, Max) : Max;

    /// <summary>Whether a scale draws the world straight into the window.</summary>
    public static bool IsFull(float s) => Clamp(s) >= Max - 1e-3f;

    /// <summary>The size the world is drawn at for a window.</summary>
    public static (int Width, int Height) Size(int width, int height, float scale)
    {
        float s = Clamp(scale);
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }
}
