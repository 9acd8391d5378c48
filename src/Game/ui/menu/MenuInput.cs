using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>Escape or Backspace on a menu panel presses its back button.</summary>
public class MenuBackKey : Component
{
    public Button? backButton;

    // The panel the back button opens runs its own check in the same frame: one key press goes back one step.
    static int handledFrame = -1;

    protected override void OnUpdate()
    {
        if (backButton == null || ScreenSettings.Capturing) return;
        var rt = Runtime.Current;
        if (rt == null) return;
        if (!rt.Input.GetKeyDown("Escape") && !rt.Input.GetKeyDown("Backspace")) return;
        if (handledFrame == Time.FrameCount || ZellAdsManager.Instance?.Showing != null) return;
        handledFrame = Time.FrameCount;
        backButton.Press();
    }
}

/// <summary>Plays the click sound for every button or toggle the interface reports as used.</summary>
public class MenuClickSound : Component
{
    /// <summary>Name of the sound clip.</summary>
    public string clip = "click";
    public float volume = 0.8f;

    [NotSerialized] AudioSource? source;
    [NotSerialized] UiSystem? ui;

    protected override void OnEnabled()
    {
        ui = UiSystem.Of(Runtime.CurrentOrThrow);
        ui.Clicked += OnClicked;
    }

    protected override void OnDisabled()
    {
        if (ui != null) ui.Clicked -= OnClicked;
        ui = null;
    }

    void OnClicked(Selectable _)
    {
        source ??= GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        source.bus = SoundBus.Interface;
        var c = Assets.Get<SoundClip>(clip);
        if (c != null) source.PlayOneShot(c, volume);
    }
}

/// <summary>Arrow buttons beside a horizontal list: each press moves it by most of a view; each shows only while there is more that way.</summary>
public class MenuScrollPager : Component
{
    public ScrollArea? area;
    public Button? back;
    public Button? forward;
    /// <summary>Share of the visible width one press moves.</summary>
    public float page = 0.8f;

    public void PageBack() => Move(1f);
    public void PageForward() => Move(-1f);

    void Move(float sign)
    {
        var view = area?.GetComponent<UiRect>();
        if (area == null || view == null) return;
        area.MoveBy(new System.Numerics.Vector2(sign * view.Rect.Width * page, 0f));
    }

    protected override void OnLateUpdate()
    {
        if (area == null || area.content == null) return;
        var view = area.GetComponent<UiRect>();
        if (view == null) return;
        bool scrolls = area.content.sizeDelta.X > view.Rect.Width + 1f;
        float at = area.normalizedPosition.X;
        Show(back, scrolls && at > 0.01f);
        Show(forward, scrolls && at < 0.99f);
    }

    static void Show(Button? b, bool shown)
    {
        if (b != null && b.Owner.ActiveSelf != shown) b.Owner.SetActive(shown);
    }
}
