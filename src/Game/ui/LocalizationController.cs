using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The scene's current translation table: text keys to display strings of the current language.</summary>
public class LocalizationController : Controller
{
    public enum Language { RU = 0, ENG = 1 }

    public Language currentLang = Language.ENG;
    /// <summary>The table as last loaded; readers take what it holds when they read it.</summary>
    [NotSerialized] public Dictionary<string, string> currentTranslation = new();
}
