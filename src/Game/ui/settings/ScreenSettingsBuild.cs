/*
 * Builds the settings screen's widgets: a dimmed backdrop, a centred panel, a tab strip, five
 * scrolling pages of rows, and a message line beside a back button. The row helpers fill two
 * lists: labels pairs each fixed text with its key so that a language change can rewrite it, and
 * refreshers holds closures that copy the current settings back into the controls. Controls write
 * to the settings in their own callbacks, and Refresh runs the closures, so what a row shows comes
 * from the setting. Tabs and pages are matched by position alone, so the Page calls must keep the
 * order of the tab keys.
 */
using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Text = Herdlands.Engine.UI.Text;
using Slider = Herdlands.Engine.UI.Slider;
using Toggle = Herdlands.Engine.UI.Toggle;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>The settings screen's widgets, made when it first shows.</summary>
public partial class ScreenSettings
{
    /// <summary>
    /// A label starts 16 from the left and ends at 496; a control ends 24 from the right and starts
    /// at 940 - 24 - 380 = 536. That leaves a gap of 40, so widening either one eats into it.
    /// </summary>
    const float RowHeight = 54, RowWidth = 940, LabelWidth = 480, ControlWidth = 380;

    /// <summary>
    /// Called by OnEnabled while built is false. Most controls get empty text here and the pages
    /// start inactive; the Refresh and ShowPage(0) that follow in OnEnabled fill them in and open
    /// the first page.
    /// </summary>
    void Build()
    {
        // With this set, a later show reuses the widgets and does not add a second set of labels,
        // refreshers and pages.
        built = true;
        var root = Transform;
        var dim = UiBuild.Image(root, "Dim", new Color(0, 0, 0, 0.7f));
        dim.Box().Stretch(0, 0, 0, 0);
        var panel = UiBuild.Panel(root, "Panel", UiTheme.Panel.WithAlpha(0.98f));
        panel.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(1040, 660));
        panel.cornerRadius = 26;
        var pt = panel.Transform;
        Label(pt, "Title", "SET_TITLE", 40, bold: true).Box().StretchHorizontally(16, 52, 24, 24);

        string[] tabKeys = { "SET_TAB_DISPLAY", "SET_TAB_SOUND", "SET_TAB_CONTROLS", "SET_TAB_LANGUAGE", "SET_TAB_GAME" };
        var tabRow = UiBuild.Node(pt, "Tabs");
        tabRow.StretchHorizontally(76, 52, 30, 30);
        var st = tabRow.Owner.AddComponent<UiStack>();
        st.horizontal = true; st.spacing = 12;
        for (int i = 0; i < tabKeys.Length; i++)
        {
            // The click closure needs its own copy: a for loop has one shared i, which would be 5
            // for every tab by the time one is pressed.
            int page = i;
            // Five tabs of 184 with four gaps of 12 take 968 of the 980 left inside the panel's 30
            // margins, so a sixth tab needs narrower ones.
            var b = UiBuild.Button(tabRow.Transform, "Tab" + i, "", () => ShowPage(page), accent: false, width: 184, height: 52);
            Bind(b.Transform.Find("Label")!.Owner.GetComponent<Text>()!, tabKeys[i]);
            tabs.Add(b);
        }

        var display = Page(pt, "Display");
        ChoiceRow(display, "SET_FULLSCREEN", () => S.Fullscreen.Value ? "SET_FULLSCREEN_ON" : "SET_FULLSCREEN_OFF", () => S.Fullscreen.Value = !S.Fullscreen.Value, localized: true);
        ChoiceRow(display, "SET_WINDOW_SIZE", () => S.Window.Width + " × " + S.Window.Height, () => S.WindowSize.Step(1));
        ToggleRow(display, "SET_VSYNC", S.VSync);
        // Not marked localized, because the value is either a plain number or a text already
        // translated here; a cap of 0 means no cap.
        ChoiceRow(display, "SET_FRAME_CAP", () => S.FrameCap.Value == 0 ? LocalizationController.Tr("SET_FRAME_CAP_NONE") : S.FrameCap.Value.ToString(CultureInfo.InvariantCulture), () => S.FrameCap.Step(1));

        // Below half size the renderer reads automatic; the slider offers the fractions it draws.
        SliderRow(display, "SET_WORLD_SCALE", S.WorldScale, v => v <= 0f ? LocalizationController.Tr("SET_WORLD_SCALE_AUTO") : Percent(v), min: 0.5f);

        var sound = Page(pt, "Sound");
        SliderRow(sound, "SET_VOLUME_MASTER", S.MasterVolume);
        SliderRow(sound, "SET_VOLUME_EFFECTS", S.EffectsVolume);
        SliderRow(sound, "SET_VOLUME_AMBIENCE", S.AmbienceVolume);
        SliderRow(sound, "SET_VOLUME_INTERFACE", S.InterfaceVolume);
        SliderRow(sound, "SET_VOLUME_MUSIC", S.MusicVolume);
        ToggleRow(sound, "SET_MUTE_UNFOCUSED", S.MuteWhenUnfocused);

        var controls = Page(pt, "Controls");
        SectionRow(controls, "SET_KEYBOARD");
        // Rows follow the default bindings, so an action added there gets a row by itself but also
        // needs its SET_ACTION_ text and an entry in MadeKeys.
        foreach (var (action, _) in InputBindings.KeyboardDefaults) BindRow(controls, action, pad: false);
        SectionRow(controls, "SET_GAMEPAD");
        foreach (var (action, _) in InputBindings.GamepadDefaults) BindRow(controls, action, pad: true);
        SectionRow(controls, "SET_CAMERA");
        SliderRow(controls, "SET_CAMERA_SENSITIVITY", S.CameraSensitivity, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×");
        ToggleRow(controls, "SET_INVERT_X", S.InvertCameraX);
        ToggleRow(controls, "SET_INVERT_Y", S.InvertCameraY);
        // The value is a fixed caption, so the row works as a command button; the refresh after
        // the step makes the binding rows show the restored names.
        ChoiceRow(controls, "SET_RESET_CONTROLS", () => "SET_RESET", () => { S.Bindings.ResetToDefaults(); Say("SET_RESET_DONE"); }, localized: true);

        var language = Page(pt, "Language");
        var loc = MainController.Get<LocalizationController>();
        ChoiceRow(language, "SET_LANGUAGE", () => "LANGUAGE_NAME", () =>
        {
            // Looked up at each press, and a scene without the controller gets a warning instead
            // of a language change.
            var l = MainController.Get<LocalizationController>();
            if (l != null) l.NextLanguage();
            else Log.Warning("No translations in this scene; the language cannot change here");
        }, localized: true);

        var game = Page(pt, "Game");
        ChoiceRow(game, "SET_HARSHNESS", () => "SET_HARSHNESS_" + S.Preset.ToString().ToUpperInvariant(), () =>
        {
            // Cycles Gentle, Normal, Harsh and back to Gentle; any other preset also goes to
            // Gentle.
            var next = S.Preset switch { Harshness.Gentle => Harshness.Normal, Harshness.Normal => Harshness.Harsh, _ => Harshness.Gentle };
            S.ChoosePreset(next);
        }, localized: true);
        SliderRow(game, "SET_DRAIN", S.DrainSpeed, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×");
        SliderRow(game, "SET_DAMAGE", S.DamageTaken, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×");
        SliderRow(game, "SET_DENSITY", S.Density, v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×");
        ToggleRow(game, "SET_SHOW_NAMES", S.ShowNames);
        ToggleRow(game, "SET_SHOW_BARS", S.ShowHealthBars);
        ToggleRow(game, "SET_HINTS", S.Hints);

        message = UiBuild.Label(pt, "Message", "", 22, TextAlign.MiddleLeft, UiTheme.TextDim);
        message.Box().Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(36, -22), new Vector2(700, 56));
        var back = UiBuild.Button(pt, "Back", "", Close, accent: true, width: 240, height: 60);
        back.Box().Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-30, -20), new Vector2(240, 60));
        Bind(back.Transform.Find("Label")!.Owner.GetComponent<Text>()!, "SET_BACK");
        // Makes the next OnLateUpdate see a changed revision, so the labels and rows are written
        // once more in the current language.
        revision = -1;
    }

    Text Label(Transform parent, string name, string key, float size = 24, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = UiBuild.Label(parent, name, LocalizationController.Tr(key), size, align, bold: bold);
        labels.Add((t, key));
        return t;
    }

    /// <summary>
    /// For texts that a button has already made as its child: sets the translation now and
    /// registers the key for later language changes.
    /// </summary>
    void Bind(Text t, string key)
    {
        t.text = LocalizationController.Tr(key);
        labels.Add((t, key));
    }

    /// <summary>
    /// Returns the scroll area's content, where rows are added, while the area itself goes into
    /// pages. Its place in that list is the index ShowPage compares with the tab's.
    /// </summary>
    Transform Page(Transform panel, string name)
    {
        var area = UiBuild.ScrollArea(panel, name, spacing: 8, padding: 14);
        area.Box().Stretch(30, 142, 30, 96);
        pages.Add(area.Owner);
        area.Owner.SetActive(false);
        return area.content!.Transform;
    }

    UiRect Row(Transform page, string key)
    {
        var row = UiBuild.Node(page, key);
        row.sizeDelta = new Vector2(RowWidth, RowHeight);
        var l = Label(row.Transform, "Label", key, 24, align: TextAlign.MiddleLeft);
        l.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(LabelWidth, RowHeight));
        // A long translation stays on one line instead of growing past the fixed row height.
        l.wrap = false;
        return row;
    }

    void SectionRow(Transform page, string key)
    {
        var row = UiBuild.Node(page, key);
        row.sizeDelta = new Vector2(RowWidth, 40);
        var l = Label(row.Transform, "Label", key, 26, bold: true, align: TextAlign.MiddleLeft);
        l.useAccent = true;
        l.Box().Stretch(16, 0, 0, 0);
    }

    static void PlaceControl(UiRect c) => c.Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-24, 0), new Vector2(ControlWidth, RowHeight - 8));

    /// <summary>
    /// The value function is read again at each refresh and must return a text key when localized
    /// is true, or the finished text when it is false.
    /// </summary>
    void ChoiceRow(Transform page, string key, Func<string> value, Action step, bool localized = false)
    {
        var row = Row(page, key);
        var b = UiBuild.Button(row.Transform, "Value", "", () => { step(); Refresh(); }, accent: false, width: ControlWidth, height: RowHeight - 8);
        PlaceControl(b.Box());
        var t = b.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        refreshers.Add(() => t.text = localized ? LocalizationController.Tr(value()) : value());
    }

    void ToggleRow(Transform page, string key, BoolSetting setting)
    {
        var row = Row(page, key);
        var tg = UiBuild.Toggle(row.Transform, "Value", "", setting.Value, ControlWidth, RowHeight - 8);
        PlaceControl(tg.Box());
        var t = tg.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        tg.onValueChanged.AddListener(() => { setting.Value = tg.isOn; Refresh(); });
        refreshers.Add(() =>
        {
            // Setting the toggle with notification would run the listener above, which calls
            // Refresh and so would come back here.
            tg.SetIsOnWithoutNotify(setting.Value);
            t.text = LocalizationController.Tr(setting.Value ? "SET_ON" : "SET_OFF");
        });
    }

    /// <summary>
    /// A given min raises the slider's lower end above the setting's own. A stored value below it
    /// stays as it is: a world scale of 0 puts the knob at 0.5 while the figure still reads
    /// automatic.
    /// </summary>
    void SliderRow(Transform page, string key, FloatSetting setting, Func<float, string>? show = null, float? min = null)
    {
        show ??= Percent;
        var row = Row(page, key);
        var s = UiBuild.Slider(row.Transform, "Value", SliderDirection.LeftToRight, min ?? setting.Min, setting.Max, Math.Max(setting.Value, min ?? setting.Min), 250, 18);
        s.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-140, 0), new Vector2(250, 18));
        var t = UiBuild.Label(row.Transform, "Figure", "", 22, TextAlign.MiddleRight);
        t.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-24, 0), new Vector2(100, RowHeight));
        t.wrap = false;
        // The figure is read back from the setting, not the slider, so it shows what was stored.
        // The three game figures refresh the whole screen because the harshness row displays
        // S.Preset; other sliders update just their own figure.
        s.onValueChanged.AddListener(() => { setting.Value = s.value; t.text = show(setting.Value); if (setting == S.DrainSpeed || setting == S.DamageTaken || setting == S.Density) Refresh(); });
        refreshers.Add(() => { s.SetValueWithoutNotify(Math.Max(setting.Value, s.minValue)); s.UpdateVisuals(); t.text = show(setting.Value); });
    }

    void BindRow(Transform page, string action, bool pad)
    {
        var row = Row(page, ActionKey(action));
        // Declared before the button because the click closure captures the variable; it is
        // assigned below, before a click can use it.
        Text? t = null;
        var b = UiBuild.Button(row.Transform, "Value", "", () => StartListening(action, pad, t!), accent: false, width: ControlWidth, height: RowHeight - 8);
        PlaceControl(b.Box());
        t = b.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        refreshers.Add(() =>
        {
            // Starting to listen calls Refresh through Say, so without this test the row's prompt
            // would be replaced at once by the old key name.
            if (listen is { } l && l.Action == action && l.Pad == pad) return;
            var name = pad ? S.Bindings.Button(action) : S.Bindings.Key(action);
            t.text = name == null ? "" : pad ? InputBindings.ButtonLabel(name) : InputBindings.KeyLabel(name);
        });
    }
}
