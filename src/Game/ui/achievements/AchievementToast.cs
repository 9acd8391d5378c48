using System.Collections;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// The note at the top of the game view when an achievement completes: its icon, "achievement unlocked" and its
/// title, for a few seconds; several in a row follow one another.
/// </summary>
public class AchievementToast : Component
{
    public const string HeadingKey = "ACH_TOAST_TITLE";
    public float showSeconds = 3.5f;

    [NotSerialized] SceneObject? root;
    [NotSerialized] Image? icon;
    [NotSerialized] Text? title;
    [NotSerialized] readonly Queue<(Sprite? Sprite, string Key)> waiting = new();
    [NotSerialized] bool running;
    [NotSerialized] readonly WaitRealSeconds wait = new(0.05f);

    /// <summary>The title on show, or null while nothing shows (for tests and screenshots).</summary>
    public string? Shown => root != null && root.ActiveSelf ? title?.text : null;

    public void Show(Sprite? sprite, string titleKey)
    {
        waiting.Enqueue((sprite, titleKey));
        if (!running) StartRoutine(cr_Show());
    }

    IEnumerator cr_Show()
    {
        running = true;
        while (waiting.Count > 0)
        {
            var (sprite, key) = waiting.Dequeue();
            Build();
            if (icon != null) icon.sprite = sprite;
            if (title != null) title.text = LocalizationController.Tr(key);
            root!.SetActive(true);
            float left = showSeconds;
            while (left > 0)
            {
                yield return wait;
                left -= 0.05f;
            }
            root.SetActive(false);
        }
        running = false;
    }

    void Build()
    {
        if (root != null && !root.IsDestroyed) return;
        var cv = UiBuild.Canvas("AchievementToast", 90, Transform, keyboardNavigation: false);
        cv.receivesPointer = false;
        root = cv.Owner;
        var panel = UiBuild.Panel(cv.Transform, "Panel", new Color(0.07f, 0.09f, 0.11f, 0.94f), 24);
        // Below the status panel and the wallet, clear of the ally message at the top.
        panel.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 196), new Vector2(520, 96));
        panel.outline = 3;
        panel.outlineColor = UiTheme.Gold.WithAlpha(0.9f);
        panel.raycastTarget = false;
        var badge = UiBuild.Image(panel.Transform, "Badge", UiTheme.Gold, "round", raycastTarget: false);
        badge.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(14, 0), new Vector2(72, 72));
        icon = UiBuild.Image(badge.Transform, "Icon", UiTheme.TextOnAccent, null, raycastTarget: false);
        icon.Box().Stretch(10, 10, 10, 10);
        var head = UiBuild.Label(panel.Transform, "Heading", "", 20, TextAlign.MiddleLeft, UiTheme.Gold, bold: true);
        head.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(102, 12), new Vector2(400, 28));
        head.wrap = false;
        head.Localized(HeadingKey);
        title = UiBuild.Label(panel.Transform, "Title", "", 26, TextAlign.MiddleLeft, bold: true);
        title.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(102, 42), new Vector2(404, 44));
        title.wrap = false;
        root.SetActive(false);
    }
}
