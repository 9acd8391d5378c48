namespace Herdlands.Engine.UI;

/// <summary>
/// The interface's shared look: dark translucent panels, light text and one accent colour,
/// which each location sets for itself. Graphics that use the accent read it when drawn, so a change shows at once.
/// </summary>
public static class UiTheme
{
    /// <summary>The accent until a location sets its own, and for locations nobody registered.</summary>
    public static readonly Color DefaultAccent = Color.Hex("#7BC950");

    /// <summary>The accent of the current location.</summary>
    public static Color Accent = DefaultAccent;

    static readonly Dictionary<string, Color> locationAccents = new(StringComparer.Ordinal);

    /// <summary>The game names its locations' accents at start.</summary>
    public static void RegisterLocation(string location, Color accent)
    {
        lock (locationAccents) locationAccents[location] = accent;
    }

    public static Color Panel = new(0.07f, 0.09f, 0.11f, 0.74f);
    public static Color PanelLight = new(0.18f, 0.21f, 0.24f, 0.88f);
    public static Color Text = new(0.96f, 0.96f, 0.93f, 1f);
    public static Color TextDim = new(0.74f, 0.76f, 0.74f, 1f);
    public static Color TextOnAccent = new(0.07f, 0.09f, 0.08f, 1f);
    public static Color Health = Color.Hex("#E5484D");
    public static Color Hunger = Color.Hex("#E8913A");
    public static Color Thirst = Color.Hex("#3FA7E0");
    public static Color Stamina = Color.Hex("#E6D45A");
    public static Color Gold = Color.Hex("#F5C542");
    public static Color Experience = Color.Hex("#9B7BF0");

    public static float CornerRadius = 14f;
    public static float FontSize = 24f;
    public static float TitleSize = 40f;

    /// <summary>The registered accent of a location by name; unknown names get the default accent.</summary>
    public static Color AccentFor(string location)
    {
        lock (locationAccents) return locationAccents.TryGetValue(location ?? "", out var c) ? c : DefaultAccent;
    }

    /// <summary>Sets the accent for a location by its enum name.</summary>
    public static void UseLocation(string location) => Accent = AccentFor(location);
}
