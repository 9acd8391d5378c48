using Herdlands.Engine;
using Language = Herdlands.Game.LocalizationController.Language;

namespace Herdlands.Game;

/// <summary>
/// The player's language: the one chosen in the menu, kept in the store; until the player chooses, the system's
/// language when it is one the game speaks, else English.
/// </summary>
public static class LanguageChoice
{
    public const string StoreKey = "language";

    /// <summary>Reads the system's language; replaced in tests.</summary>
    public static Func<string?> SystemLanguage { get; set; } = ReadSystemLanguage;

    public static Language Current
    {
        get
        {
            if (Store.HasKey(StoreKey) && Parse(Store.GetString(StoreKey, "")) is { } chosen) return chosen;
            return FromLocale(SystemLanguage()) ?? Language.ENG;
        }
    }

    /// <summary>Keeps the player's choice; written through at once so a crash right after does not forget it.</summary>
    public static void Choose(Language lang)
    {
        Store.SetString(StoreKey, lang.ToString());
        Store.Flush();
    }

    public static Language? Parse(string? name)
        => Enum.TryParse<Language>(name, ignoreCase: false, out var l) && Enum.IsDefined(l) ? l : null;

    /// <summary>The language of a locale name such as "ru_RU.UTF-8", "en-GB" or "ru:en"; null for one we do not speak.</summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        // LANGUAGE lists preferences in order: the first one we speak wins.
        foreach (var part in locale.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int end = part.IndexOfAny(new[] { '_', '-', '.', '@' });
            var lang = (end < 0 ? part : part[..end]).ToLowerInvariant();
            if (lang == "ru") return Language.RU;
            if (lang == "en") return Language.ENG;
        }
        return null;
    }

    static string? ReadSystemLanguage()
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            // "C" and "POSIX" say nothing about the language.
            if (!string.IsNullOrWhiteSpace(s) && s != "C" && s != "POSIX" && !s.StartsWith("C.", StringComparison.Ordinal)) return s;
        }
        var ui = System.Globalization.CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? null : ui;
    }
}
