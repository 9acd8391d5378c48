using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Where the game's texts live: one table per language, text/ENG.csv and text/RU.csv under content.</summary>
public static class GameTexts
{
    /// <summary>Table key of a creature's name: "NAME_" and the name in capitals, spaces as underscores.</summary>
    public static string NameKey(string name) => "NAME_" + name.Trim().Replace(' ', '_').ToUpperInvariant();

    /// <summary>
    /// A creature's name as the player reads it: the table's form where it has one, else the name itself (names are
    /// stored as given, so a save keeps them whatever the language).
    /// </summary>
    public static string DisplayName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var loc = MainController.Get<LocalizationController>();
        return loc != null && loc.currentTranslation.TryGetValue(NameKey(name), out var t) && t.Length > 0 ? t : name;
    }

    /// <summary>The folder of the generated stories' tables, read after each language's own table.</summary>
    public const string StoryFolder = "story/";

    /// <summary>References to every language's tables (its own, then the stories'), for a scene's localization.</summary>
    public static List<TextAsset> TableFiles()
        => Enum.GetValues<LocalizationController.Language>()
            .SelectMany(l => new[] { new TextAsset(l.ToString(), ""), new TextAsset(StoryFolder + l, "") }).ToList();
}
