/*
 * Builds a small reminder card entirely in code, with no prefab behind it. Show creates the
 * canvas, attaches the component to it and records it in Current. The OK button and the countdown
 * in OnUpdate both end in Close, which destroys the canvas object and the card with it.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Color = Herdlands.Engine.Color;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>A reminder shown in the game: a card at the top of the window until it is closed or its time is up.</summary>
public class ReminderToast : Component
{
    public const int Order = 800;
    /// <summary>
    /// Compared on each update, so a change after Show still takes effect; zero or less closes the
    /// toast at its first update.
    /// </summary>
    public float seconds = 10f;
    [NotSerialized] public Text? titleText;
    [NotSerialized] public Text? messageText;
    [NotSerialized] float shown;

    /// <summary>The toast on screen now, if any.</summary>
    public static ReminderToast? Current { get; private set; }

    public static ReminderToast Show(string title, string message)
    {
        // Two toasts would overlap at the same place, so the newer one replaces the older.
        Current?.Close();
        var cv = UiBuild.Canvas("ReminderToast", Order);
        var t = cv.Owner.AddComponent<ReminderToast>();
        var card = UiBuild.Panel(cv.Transform, "Card", new Color(0.07f, 0.09f, 0.11f, 0.94f), 22);
        card.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 24), new Vector2(620, 120));
        card.outline = 2;
        card.outlineColor = UiTheme.Gold;
        var icon = UiBuild.Icon(card.Transform, "Icon", "icon:paw", UiTheme.Gold, 44);
        icon.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(24, 0), new Vector2(44, 44));
        t.titleText = UiBuild.Label(card.Transform, "Title", title, 26, TextAlign.MiddleLeft, bold: true);
        // Text spans 88 to 488 of the card's 620 width; the button starts at 620 - 20 - 110 = 490.
        t.titleText.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(88, 14), new Vector2(400, 36));
        t.messageText = UiBuild.Label(card.Transform, "Message", message, 22, TextAlign.MiddleLeft, UiTheme.TextDim);
        t.messageText.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(88, 52), new Vector2(400, 56));
        var ok = UiBuild.Button(card.Transform, "OK", LocalizationController.Tr("REMINDER_OK"), t.Close, accent: true, width: 110, height: 56);
        ok.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-20, 0), new Vector2(110, 56));
        Current = t;
        return t;
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the countdown running while the game's time scale is zero.
        shown += Time.UnscaledDeltaTime;
        if (shown >= seconds) Close();
    }

    public void Close()
    {
        if (Current == this) Current = null;
        if (!Owner.IsDestroyed) Owner.Destroy();
    }

    protected override void OnDestroyed()
    {
        // Covers destruction that bypasses Close; the comparison keeps an old toast from clearing
        // its successor.
        if (Current == this) Current = null;
    }
}
