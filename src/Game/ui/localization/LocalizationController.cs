using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>A text widget filled from the translation table under its key.</summary>
public class LocalizationField
{
    public string Key = "";
    public Text? GUITextField;

    public LocalizationField() { }
    public LocalizationField(string key, Text? field) { Key = key; GUITextField = field; }

    /// <summary>Shows the text; an empty one shows the key between percent signs, so a missing text is seen at once.</summary>
    public void SetText(string? txt)
    {
        if (GUITextField == null) return;
        GUITextField.text = string.IsNullOrEmpty(txt) ? "%" + Key + "%" : txt;
    }
}

/// <summary>
/// The scene's translation table: text keys to display strings of the current language, read from the table file
/// named like the language. Fills every registered text widget and, in a story mission, the mission's description.
/// </summary>
public class LocalizationController : Controller
{
    public enum Language { RU = 0, ENG = 1 }

    /// <summary>The word for "mission" in the briefing's title.</summary>
    public const string MissionWordKey = "GAME_MENU_MISSION";

    public Language currentLang = Language.ENG;
    /// <summary>The table as last loaded; readers take what it holds when they read it.</summary>
    [NotSerialized] public Dictionary<string, string> currentTranslation = new();
    /// <summary>One table file per language, each named like the language (ENG, RU).</summary>
    public List<TextAsset> csvFiles = new();
    /// <summary>The widgets filled from the table; localized texts of the scene add themselves when they start.</summary>
    public List<LocalizationField> fieldForLocalization = new();
    /// <summary>Widgets that show the current story mission's description.</summary>
    public List<Text> missionDiscription = new();

    /// <summary>Grows at every reload of any table, so texts built by code know when to build themselves again.</summary>
    public static int Revision { get; private set; }

    protected override void OnFirstActive()
    {
        currentLang = LanguageChoice.Current;
        UpdateLocalization();
    }

    /// <summary>The table of a language, loaded into <see cref="currentTranslation"/>; without a file of that name the table stays as it was.</summary>
    public Dictionary<string, string> getTranslation(Language lang)
    {
        string name = lang.ToString();
        // The language's own table, then its companions in folders (the generated stories' story/ENG).
        var files = csvFiles.Where(f => f != null && (f.Name == name || f.Name.EndsWith("/" + name, StringComparison.Ordinal))).ToList();
        if (!files.Any(f => f.Name == name))
        {
            Log.Warning("no translation table for " + name + "; the texts stay as they were");
            return currentTranslation;
        }
        currentTranslation.Clear();
        foreach (var file in files.OrderBy(f => f.Name == name ? 0 : 1))
            foreach (var (key, text) in TranslationTable.Read(file.Text, "text/" + file.Name))
                if (!currentTranslation.TryAdd(key, text)) Log.Warning($"text/{file.Name}: key '{key}' appears twice; the first text is kept");
        return currentTranslation;
    }

    public void UpdateLocalization()
    {
        getTranslation(currentLang);
        Revision++;
        foreach (var f in fieldForLocalization)
            f?.SetText(currentTranslation.TryGetValue(f.Key, out var t) ? t : "");
        ShowMissionDescription();
    }

    /// <summary>Reloads the table (for buttons).</summary>
    public void UpdateLoc() => UpdateLocalization();

    /// <summary>Switches the language, keeps the choice and changes every shown text at once.</summary>
    public void SetLanguage(Language lang)
    {
        LanguageChoice.Choose(lang);
        currentLang = lang;
        UpdateLocalization();
    }

    /// <summary>The next language in turn (the menu's language button).</summary>
    public void NextLanguage()
    {
        var all = Enum.GetValues<Language>();
        SetLanguage(all[(Array.IndexOf(all, currentLang) + 1) % all.Length]);
    }

    /// <summary>The text of a key, or the key between percent signs when the table lacks it.</summary>
    public string Text(string key)
        => currentTranslation.TryGetValue(key, out var t) && !string.IsNullOrEmpty(t) ? t : "%" + key + "%";

    /// <summary>The text of a key in the scene's table; "%KEY%" when there is no table or no such text.</summary>
    public static string Tr(string key)
    {
        var loc = MainController.Get<LocalizationController>();
        return loc != null ? loc.Text(key) : "%" + key + "%";
    }

    /// <summary>Fills a widget from the table now and at every later reload.</summary>
    public void Register(LocalizationField field)
    {
        if (!fieldForLocalization.Contains(field)) fieldForLocalization.Add(field);
        field.SetText(currentTranslation.TryGetValue(field.Key, out var t) ? t : "");
    }

    public void Unregister(LocalizationField field) => fieldForLocalization.Remove(field);

    public static string MissionKey(DataController.animal an, DataController.location loc, DataController.mode m, int missionIndex)
        => an + "_" + loc + "_" + m + "_" + (missionIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    void ShowMissionDescription()
    {
        var data = DataController.Instance;
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return;
        string key = MissionKey(data.currentAnimal, data.currentLocation, data.currentPlayMode, data.currentMission);
        if (Runtime.CurrentOrThrow.Scenes.ActiveScene.Name == GUIController.MainMenuScene) return;
        // A scene without that story mission has nothing to describe.
        var missions = MainController.Get<MissionController>();
        if (missions == null || data.currentMission < 0 || data.currentMission >= missions.missions.Count) return;
        if (currentTranslation.TryGetValue(key, out var text))
        {
            foreach (var w in missionDiscription)
                if (w != null) w.text = text;
            return;
        }
        // Only the description is missing: the rest of the scene (this controller shares its object) keeps running.
        foreach (var w in missionDiscription)
            if (w != null) w.text = "%" + key + "%";
        Log.Error("Отсутствует описание для миссии " + key + " !");
    }
}
