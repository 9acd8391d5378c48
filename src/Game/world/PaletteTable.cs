/*
 * Builds three fixed sets of colours and hands them, by location name, to two registries: Palettes
 * for the world and UiTheme for the interface. The sets are private static fields filled once by
 * the type's initializer, and nothing here reaches either registry until Register runs. A
 * location's name is repeated as a literal in its set, its Palettes call and its UiTheme call, so
 * a new or renamed location must be changed in all three.
 */
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// The colours of each location (terrain bands, water, sky, fog, light) and its interface accent, registered by
/// the location's name. The hills come first: they are the default look.
/// </summary>
public static class PaletteTable
{
    static readonly BiomePalette Hills = new()
    {
        Name = "HILLS",
        grass = Color.Hex("#7DB451"), grassAlt = Color.Hex("#93C25A"), moss = Color.Hex("#5C9443"),
        earth = Color.Hex("#9A7450"), rock = Color.Hex("#8C97A3"), sand = Color.Hex("#D9C48E"),
        seabed = Color.Hex("#6F8A6A"), peak = Color.Hex("#A9B2BA"),
        water = Color.Hex("#3C8FC4"), waterRim = Color.Hex("#A8DCEB"),
        skyZenith = Color.Hex("#5E9FDB"), skyHorizon = Color.Hex("#CFE6F2"), fog = Color.Hex("#C6DEEC"),
        sun = Color.Hex("#FFF1D6"), ambientSky = Color.Hex("#8FB0CF"), ambientGround = Color.Hex("#5E6A4A"),
        fogStart = 60f, fogEnd = 260f, fogDensity = 0.002f,
        accent = Color.Hex("#6CC04A"),
    };

    /// <summary>
    /// The fog values are the heaviest of the three sets: it starts nearest (40 against 45 and 60),
    /// ends nearest (220), and its density of 0.004 is twice that of the hills.
    /// </summary>
    static readonly BiomePalette Savanna = new()
    {
        Name = "SAVANNA",
        grass = Color.Hex("#D2B25C"), grassAlt = Color.Hex("#C9A24E"), moss = Color.Hex("#B59447"),
        earth = Color.Hex("#A9613F"), rock = Color.Hex("#A38A76"), sand = Color.Hex("#D9BE8A"),
        seabed = Color.Hex("#7D6244"), peak = Color.Hex("#B9A58F"),
        water = Color.Hex("#7A8F6A"), waterRim = Color.Hex("#B8A878"),
        skyZenith = Color.Hex("#7FA9CF"), skyHorizon = Color.Hex("#F0DDB4"), fog = Color.Hex("#E8D3A8"),
        sun = Color.Hex("#FFE3B0"), ambientSky = Color.Hex("#B5A88E"), ambientGround = Color.Hex("#7A5E40"),
        fogStart = 40f, fogEnd = 220f, fogDensity = 0.004f,
        accent = Color.Hex("#E39A3B"),
    };

    /// <summary>
    /// The name is spelled with a Z, and the key, the alias target and the theme call in Register
    /// must match that spelling exactly.
    /// </summary>
    static readonly BiomePalette Fantasy = new()
    {
        Name = "FANTAZY",
        grass = Color.Hex("#9FE0C0"), grassAlt = Color.Hex("#C2B5EE"), moss = Color.Hex("#F5C3A8"),
        earth = Color.Hex("#C99AC4"), rock = Color.Hex("#B7A6E0"), sand = Color.Hex("#F6DDC4"),
        seabed = Color.Hex("#8C7FC0"), peak = Color.Hex("#E8E0FA"),
        water = Color.Hex("#6FD6E8"), waterRim = Color.Hex("#E6FBFF"),
        skyZenith = Color.Hex("#9C8FE0"), skyHorizon = Color.Hex("#F4D8EE"), fog = Color.Hex("#D9C6EE"),
        sun = Color.Hex("#FFF0F4"), ambientSky = Color.Hex("#B8A8E8"), ambientGround = Color.Hex("#8A7CA8"),
        fogStart = 45f, fogEnd = 230f, fogDensity = 0.003f,
        accent = Color.Hex("#B678E8"),
    };

    public static void Register()
    {
        Palettes.Register("HILLS", Hills);
        Palettes.Register("SAVANNA", Savanna);
        Palettes.Register("FANTAZY", Fantasy);
        // Only the palette registry gets this second spelling; the theme below is registered under
        // FANTAZY alone.
        Palettes.Alias("FANTASY", "FANTAZY");
        // These colours are separate literals, not read from the sets' accent fields (here #7BC950
        // against #6CC04A), so changing one leaves the other as it was.
        UiTheme.RegisterLocation("HILLS", Color.Hex("#7BC950"));
        UiTheme.RegisterLocation("SAVANNA", Color.Hex("#E9A23B"));
        UiTheme.RegisterLocation("FANTAZY", Color.Hex("#B58CF2"));
    }
}
