using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A text of the scene's own fallback table: a key and what it reads in the current language.</summary>
public class TranslationEntry
{
    public string key = "";
    public string text = "";
}

/// <summary>The scene's current translation table: text keys to display strings of the current language.</summary>
public class LocalizationController : Controller
{
    public enum Language { RU = 0, ENG = 1 }

    public Language currentLang = Language.ENG;
    /// <summary>The table as last loaded; readers take what it holds when they read it.</summary>
    [NotSerialized] public Dictionary<string, string> currentTranslation = new();
    /// <summary>Texts the scene carries itself, there from the start and kept under any table loaded later that lacks them.</summary>
    public List<TranslationEntry> defaultTexts = new();

    protected override void OnCreated()
    {
        foreach (var e in defaultTexts)
            if (e != null && !string.IsNullOrEmpty(e.key)) currentTranslation.TryAdd(e.key, e.text ?? "");
    }
}
