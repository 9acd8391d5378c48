using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Where the game's texts live: one table per language, text/ENG.csv and text/RU.csv under content.</summary>
public static class GameTexts
{
    /// <summary>References to every language's table, for a scene's localization.</summary>
    public static List<TextAsset> TableFiles()
        => Enum.GetValues<LocalizationController.Language>().Select(l => new TextAsset(l.ToString(), "")).ToList();
}
