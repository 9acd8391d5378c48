using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Text = Herdlands.Engine.UI.Text;
using Slider = Herdlands.Engine.UI.Slider;
using Toggle = Herdlands.Engine.UI.Toggle;

namespace Herdlands.Game;

/// <summary>
/// The settings screen, over the title screen or the pause screen: display, sound, controls, language and game pages.
/// Every change goes into <see cref="PlayerSettings.Current"/> at once (and from there to the store and the host). Its
/// rows are made when it first shows, from the settings themselves, so a new setting needs only a row here. Escape
/// closes it (or stops listening for a key).
/// </summary>
public partial class ScreenSettings : Screen
{
    /// <summary>Whether a binding row is waiting for a key: the pause and back keys leave it alone meanwhile.</summary>
    public static bool Capturing => capturing != null;

    [NotSerialized] static ScreenSettings? capturing;
    [NotSerialized] static int closedFrame = -1;

    /// <summary>Whether the screen closed in this frame, so the same Escape does not also leave the pause screen.</summary>
    public static bool ClosedThisFrame => closedFrame == Time.FrameCount;
    [NotSerialized] readonly List<(Text Text, string Key)> labels = new();
    [NotSerialized] readonly List<Action> refreshers = new();
    [NotSerialized] readonly List<SceneObject> pages = new();
    [NotSerialized] readonly List<Button> tabs = new();
    [NotSerialized] Text? message;
    [NotSerialized] string messageKey = "";
    [NotSerialized] string messageArg = "";
    [NotSerialized] int revision = -1;
    [NotSerialized] bool built;
    [NotSerialized] (string Action, bool Pad, Text Label, int Frame)? listen;

    public ScreenSettings() { hideOther = false; }

    static PlayerSettings S => PlayerSettings.Current;

    protected override void OnEnabled()
    {
        if (!built) Build();
        Refresh();
        ShowPage(0);
        PlayGuiSound(SoundController.gameSoundType.click);
    }

    protected override void OnDisabled()
    {
        StopListening();
        // Whatever changed reaches the disk now rather than at the next background save.
        Store.Flush();
    }

    /// <summary>Closes the screen (the back button): what is under it shows again.</summary>
    public void Close()
    {
        closedFrame = Time.FrameCount;
        Hide();
        var gui = controller ?? MainController.Get<GUIController>();
        // Over the pause screen the pause screen is the active one again.
        if (gui != null && gui.activeScreen == this)
            gui.activeScreen = gui.FindScreen<ScreenPause>() is { } p && p.canvases.Count > 0 && p.canvases[0].ActiveSelf ? p : null;
    }

    protected override void OnUpdate()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        if (listen is { } l)
        {
            // The press that opened the row (Enter, Space, a pad's A) is not the key being bound.
            if (rt.Input.Frame == l.Frame) return;
            if (rt.Input.GetKeyDown("Escape")) { StopListening(); Say("SET_BIND_CANCELLED"); return; }
            string? name = l.Pad ? rt.Input.LastButtonPressed : rt.Input.LastKeyPressed;
            if (name == null || !rt.Input.PressedThisFrame) return;
            var r = l.Pad ? S.Bindings.BindButton(l.Action, name) : S.Bindings.BindKey(l.Action, name);
            StopListening();
            if (r.Ok) Say("SET_BIND_DONE");
            else if (r.Refusal == BindRefusal.Conflict) Say("SET_BIND_CONFLICT", LocalizationController.Tr(ActionKey(r.ConflictAction!)));
            else Say("SET_BIND_RESERVED");
            Refresh();
            return;
        }
        if (rt.Input.GetKeyDown("Escape") || rt.Input.GetKeyDown("Backspace")) Close();
    }

    protected override void OnLateUpdate()
    {
        if (!built || revision == LocalizationController.Revision) return;
        revision = LocalizationController.Revision;
        foreach (var (t, k) in labels) t.text = LocalizationController.Tr(k);
        Refresh();
    }

    void Refresh()
    {
        foreach (var r in refreshers) r();
        if (message != null)
            message.text = messageKey.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, LocalizationController.Tr(messageKey), messageArg);
    }

    void Say(string key, string arg = "")
    {
        messageKey = key; messageArg = arg;
        Refresh();
    }

    void StartListening(string action, bool pad, Text label)
    {
        // A second press of the same row while it listens is the key being bound (Space, Enter on a pad's A).
        if (listen != null) return;
        listen = (action, pad, label, Runtime.Current?.Input.Frame ?? 0);
        capturing = this;
        label.text = LocalizationController.Tr(pad ? "SET_PRESS_BUTTON" : "SET_PRESS_KEY");
        Say(pad ? "SET_PRESS_BUTTON" : "SET_PRESS_KEY");
    }

    void StopListening()
    {
        listen = null;
        if (capturing == this) capturing = null;
    }

    public void ShowPage(int index)
    {
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
        for (int i = 0; i < tabs.Count; i++)
        {
            var img = tabs[i].targetGraphic as Image;
            if (img != null) img.useAccent = i == index;
        }
    }

    /// <summary>The text key of an action's name.</summary>
    public static string ActionKey(string action) => "SET_ACTION_" + action.ToUpperInvariant();

    static string Percent(float v) => Math.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
}

public partial class ScreenSettings
{
    /// <summary>Text keys this screen makes from names at run time (actions, presets), spelled out once.</summary>
    public static readonly string[] MadeKeys =
    {
        "SET_ACTION_MOVEFORWARD", "SET_ACTION_MOVEBACK", "SET_ACTION_MOVELEFT", "SET_ACTION_MOVERIGHT", "SET_ACTION_JUMP",
        "SET_ACTION_ATTACK", "SET_ACTION_SPRINT", "SET_ACTION_EAT", "SET_ACTION_DESCEND", "SET_ACTION_PAUSE",
        "SET_ACTION_ZOOMIN", "SET_ACTION_ZOOMOUT",
        "SET_HARSHNESS_GENTLE", "SET_HARSHNESS_NORMAL", "SET_HARSHNESS_HARSH", "SET_HARSHNESS_CUSTOM",
    };
}
