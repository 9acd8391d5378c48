using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// Binds a text widget to a key of the translation table: it joins the scene's localization when it starts and
/// shows the key's text in the current language from then on.
/// </summary>
public class LocalizedText : Component
{
    public string key = "";
    /// <summary>The widget to fill; the text on this object when empty.</summary>
    public Text? text;

    [NotSerialized] LocalizationField? field;
    [NotSerialized] LocalizationController? joined;

    protected override void OnFirstActive() => Join();

    // A panel shown in the middle of a frame (a victory, an offer) is drawn that same frame: its texts are filled as it
    // comes on, not at the next frame's start. While the scene is still being built the table may not be there yet;
    // the first-active step fills them then.
    protected override void OnEnabled()
    {
        if (field != null || (key.Length > 0 && MainController.Get<LocalizationController>() != null)) Join();
    }

    void Join()
    {
        var loc = MainController.Get<LocalizationController>();
        var widget = text ?? GetComponent<Text>();
        if (widget == null) return;
        field ??= new LocalizationField(key, widget);
        field.Key = key;
        if (loc == null) { field.SetText(""); return; }
        if (joined != null && joined != loc) joined.Unregister(field);
        joined = loc;
        loc.Register(field);
    }

    /// <summary>Shows another key's text (a label whose meaning changes with the state it shows).</summary>
    public void SetKey(string newKey)
    {
        key = newKey;
        if (field == null) return;
        field.Key = newKey;
        field.SetText(joined != null && joined.currentTranslation.TryGetValue(newKey, out var t) ? t : "");
    }

    protected override void OnDestroyed()
    {
        if (field != null) joined?.Unregister(field);
    }
}

public static class LocalizedTextBuild
{
    /// <summary>Binds a text widget to a table key (for generated screens): the widget starts empty and shows the key's text once the scene runs.</summary>
    public static Text Localized(this Text text, string key)
    {
        text.text = "";
        var c = text.Owner.GetComponent<LocalizedText>() ?? text.Owner.AddComponent<LocalizedText>();
        c.key = key;
        c.text = text;
        return text;
    }
}
