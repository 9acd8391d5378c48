using System.Globalization;

namespace Herdlands.Game;

/// <summary>
/// The one way the game writes a count for people to read (gold, damage, experience): whole numbers with the
/// thousands grouped the way the current language groups them.
/// </summary>
public static class NumberText
{
    // Made by hand: the game runs without the system's culture data.
    public static readonly NumberFormatInfo English = Grouping(",", ".");
    public static readonly NumberFormatInfo Russian = Grouping("\u00A0", ",");

    static NumberFormatInfo Grouping(string group, string decimals)
    {
        var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        f.NumberGroupSeparator = group;
        f.NumberDecimalSeparator = decimals;
        f.NumberGroupSizes = new[] { 3 };
        return NumberFormatInfo.ReadOnly(f);
    }

    /// <summary>The number format of the scene's language; English when the scene has no translation table.</summary>
    public static NumberFormatInfo Culture
    {
        get
        {
            var loc = MainController.instance != null ? MainController.Get<LocalizationController>() : null;
            return loc != null && loc.currentLang == LocalizationController.Language.RU ? Russian : English;
        }
    }

    public static string Format(long value) => Format(value, Culture);

    public static string Format(long value, NumberFormatInfo format) => value.ToString("N0", format);

    /// <summary>"current / max", both grouped.</summary>
    public static string Fraction(long current, long max) => Format(current) + " / " + Format(max);
}
