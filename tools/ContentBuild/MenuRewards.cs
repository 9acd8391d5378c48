/*
 * Builds the rewarded parts of the menu as object trees: a reusable earn button, and a wheel with
 * its own canvas, prize popups and sounds. BuildWheel puts the opening button on the title screen
 * and everything else under a new root, then hands each widget to RewardSpinUIHandler or SpinWheel
 * through their fields. It binds no clicks and fills in no prizes, so those components must do
 * both from the references they get. Popup makes the win and lose cards, which differ only in
 * texts and styling.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Color = Herdlands.Engine.Color;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>The menu's reward wheel (its panel and the button that opens it) and its rewarded earn button.</summary>
public static class MenuRewards
{
    /// <summary>
    /// Above the 10 of the menu screens and the banner's 12, below the loading screen's 40.
    /// </summary>
    public const int WheelOrder = 20;
    static readonly Color[] SectorColors =
    {
        Color.Hex("#F5C542"), Color.Hex("#5FB3E6"), Color.Hex("#7BC950"), Color.Hex("#E86B8A"),
        Color.Hex("#B58CF2"), Color.Hex("#E9A23B"), Color.Hex("#4FD1B5"), Color.Hex("#8A94A6"),
    };

    /// <summary>A watch-a-video-for-gold button: video icon, "+amount" and a coin.</summary>
    public static Button EarnButton(Transform parent, string name, int reward, float width = 230, float height = 60)
    {
        var b = UiBuild.Button(parent, name, "+" + reward, null, accent: true, width: width, height: height);
        var label = b.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        // The left inset of 70 clears the video icon, which ends at 22 + 34 = 56.
        label.Box().Stretch(70, 4, 16, 4);
        label.alignment = TextAlign.MiddleLeft;
        var video = UiBuild.Icon(b.Transform, "Video", "icon:video", UiTheme.TextOnAccent, 34);
        video.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(22, 0), new Vector2(34, 34));
        var coin = UiBuild.Icon(b.Transform, "Coin", "icon:coin", UiTheme.Gold, 30);
        coin.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-18, 0), new Vector2(30, 30));
        // In a type argument the name EarnButton can only mean a type, so this adds the component
        // and does not refer to the method around it. The label text and this field both come from
        // reward, which keeps the amount shown and the amount set equal.
        b.Owner.AddComponent<EarnButton>().reward = reward;
        return b;
    }

    /// <summary>Builds the wheel canvas into the roots and its opening button on the title screen.</summary>
    public static RewardSpinScript BuildWheel(List<SceneObject> roots, Transform startScreen, MenuController menu)
    {
        var open = UiBuild.Button(startScreen, "LuckyWheel", "", null, accent: false, width: 230, height: 60);
        // Third in the right-hand column of the title screen: the wallet ends at 24 + 64 = 88, the
        // earn button runs from 100 to 160, and this starts at 172, which keeps the gaps at 12.
        open.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-24, 172), new Vector2(230, 60));
        var openLabel = open.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized("WHEEL_TITLE");
        openLabel.Box().Stretch(64, 4, 12, 4);
        openLabel.alignment = TextAlign.MiddleLeft;
        var star = UiBuild.Icon(open.Transform, "Icon", "icon:star", UiTheme.Gold, 32);
        star.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(32, 32));

        var root = new SceneObject("RewardWheel", detached: true) { Layer = Layers.UI };
        root.AddComponent<Canvas>().sortOrder = WheelOrder;
        roots.Add(root);
        // Both scripts live on the root, which stays active. Only the panel below is switched off,
        // so they remain there to open it again.
        var script = root.AddComponent<RewardSpinScript>();
        var ui = root.AddComponent<RewardSpinUIHandler>();
        script.rewardSpinUIHandler = ui;
        ui.spinWheelBtn = open;

        var panel = UiBuild.Node(root.Transform, "Panel");
        panel.Stretch();
        // The handler and the menu controller hold the same panel object, so either can show or
        // hide the wheel.
        ui.panel = panel.Owner;
        menu.rewardSpinGO = panel.Owner;
        var dim = UiBuild.Image(panel.Transform, "Dim", new Color(0.02f, 0.03f, 0.04f, 0.6f));
        dim.Box().Stretch();
        var card = UiBuild.Panel(panel.Transform, "Card", new Color(0.07f, 0.09f, 0.11f, 0.94f), 28);
        card.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(560, 660));
        var ct = card.Transform;
        var title = UiBuild.Label(ct, "Title", "", 40, TextAlign.MiddleLeft, bold: true).Localized("WHEEL_TITLE");
        title.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(30, 18), new Vector2(300, 56));
        var close = UiBuild.IconButton(ct, "Close", "icon:close", null, 56);
        close.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-18, 18), new Vector2(56, 56));
        ui.closeButton = close;
        var coin = UiBuild.Icon(ct, "CoinIcon", "icon:coin", UiTheme.Gold, 30);
        coin.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(32, 82), new Vector2(30, 30));
        var money = UiBuild.Label(ct, "Coins", "0", 28, TextAlign.MiddleLeft, bold: true);
        money.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(70, 76), new Vector2(200, 42));
        money.wrap = false;
        ui.moneyText = money;
        var hint = UiBuild.Label(ct, "Hint", "", 22, TextAlign.MiddleRight, UiTheme.TextDim).Localized("WHEEL_HINT");
        hint.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-30, 76), new Vector2(260, 42));

        var wheelBox = UiBuild.Node(ct, "Wheel");
        wheelBox.Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 136), new Vector2(380, 380));
        // Negative insets push the rim 10 past the box on each side: a 400 circle behind the 380
        // wheel.
        var rim = UiBuild.Image(wheelBox.Transform, "Rim", Color.Hex("#2A2F36"), "round", raycastTarget: false);
        rim.Box().Stretch(-10, -10, -10, -10);
        rim.outline = 4;
        rim.outlineColor = UiTheme.Gold;
        var wheel = wheelBox.Owner.AddComponent<SpinWheel>();
        // The sectors are full-size circles filled to one eighth and all lie on the same spot; no
        // angle is set here, only the list order in wheel.sectors. The count of 8 stands in both
        // loops and in fillAmount, so change them together. The modulo keeps the colour index in
        // range if there are fewer colours than sectors.
        for (int i = 0; i < 8; i++)
        {
            var s = UiBuild.Image(wheelBox.Transform, "Sector" + i, SectorColors[i % SectorColors.Length], "round", raycastTarget: false);
            s.Box().Stretch();
            s.fillMethod = FillMethod.Radial;
            s.fillAmount = 1f / 8f;
            wheel.sectors.Add(s);
        }
        // A second loop, so that all labels come after all sectors in the child order and no
        // sector covers a prize text. Sector i and label i belong together by their place in the
        // two lists.
        for (int i = 0; i < 8; i++)
        {
            var l = UiBuild.Label(wheelBox.Transform, "Prize" + i, "", 28, TextAlign.MiddleCenter, UiTheme.TextOnAccent, bold: true);
            l.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(90, 40));
            l.wrap = false;
            wheel.labels.Add(l);
        }
        // The wheel's radius is 190 and the hub's is 35, so a label 90 wide centred at 128 spans
        // 83 to 173 along the radius and stays clear of both.
        wheel.labelRadius = 128f;
        var hub = UiBuild.Image(wheelBox.Transform, "Hub", Color.Hex("#2A2F36"), "round", raycastTarget: false);
        hub.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(70, 70));
        var hubStar = UiBuild.Icon(hub.Transform, "Icon", "icon:star", UiTheme.Gold, 36);
        hubStar.Box().Stretch(17, 17, 17, 17);
        var pointer = UiBuild.Image(ct, "Pointer", Color.White, null, raycastTarget: false);
        // Placed on the card, not in the wheel box, so it is no child of the wheel. It spans 118
        // to 168 while the rim starts at 136 - 10 = 126, so it begins above the rim and reaches
        // into the sectors.
        pointer.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 118), new Vector2(18, 50));
        pointer.cornerRadius = 9;
        pointer.outline = 3;
        pointer.outlineColor = Color.Hex("#2A2F36");

        var wheelSound = new SceneObject("WheelSound", detached: true);
        // The two sounds hang from the root and not from the panel, so hiding the panel does not
        // switch them off.
        wheelSound.Transform.SetParent(root.Transform, keepWorld: false);
        var ws = wheelSound.AddComponent<AudioSource>();
        ws.volume = 0.5f;
        wheel.soundWheel = ws;
        var coinSound = new SceneObject("CoinSound", detached: true);
        coinSound.Transform.SetParent(root.Transform, keepWorld: false);
        var cs = coinSound.AddComponent<AudioSource>();
        ui.soundCoins = cs;

        var spin = UiBuild.Button(ct, "Spin", "", null, accent: true, width: 300, height: 76);
        spin.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -30), new Vector2(300, 76));
        var spinLabel = spin.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized("WHEEL_SPIN");
        spinLabel.fontSize = 32;
        spinLabel.Box().Stretch(60, 4, 12, 4);
        var video = UiBuild.Icon(spin.Transform, "Video", "icon:video", UiTheme.TextOnAccent, 36);
        video.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(30, 0), new Vector2(36, 36));
        ui.spinBtn = spin;

        (ui.popupWin, ui.closeWinButton, ui.textTitle, ui.textCount) = Popup(panel.Transform, "PopupWin", "WHEEL_COLLECT", true);
        (ui.popupLose, ui.closeLoseButton, _, _) = Popup(panel.Transform, "PopupLose", "WHEEL_OK", false);
        // Comes after the popups are made. Each popup is also switched off by itself, so showing
        // the panel shows the wheel without either of them.
        panel.Owner.SetActive(false);
        return script;
    }

    static (SceneObject, Button, Text, Text) Popup(Transform parent, string name, string buttonKey, bool win)
    {
        // The popup is a full-size node over the wheel card. Its title and count are returned for
        // the caller to keep: the win texts start empty and are filled later, while the lose texts
        // are localized here, so its caller discards them.
        var root = UiBuild.Node(parent, name);
        root.Stretch();
        var shade = UiBuild.Image(root.Transform, "Shade", new Color(0f, 0f, 0f, 0.35f));
        shade.Box().Stretch();
        var card = UiBuild.Panel(root.Transform, "Card", new Color(0.07f, 0.09f, 0.11f, 0.97f), 26);
        card.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(460, 300));
        card.outline = 3;
        card.outlineColor = win ? UiTheme.Gold : new Color(1, 1, 1, 0.15f);
        var title = UiBuild.Label(card.Transform, "Title", "", 34, TextAlign.MiddleCenter, bold: true);
        if (!win) title.Localized("WHEEL_LOSE_TITLE");
        title.Box().StretchHorizontally(26, 50, 20, 20);
        var count = UiBuild.Label(card.Transform, "Count", "", win ? 60 : 24, TextAlign.MiddleCenter, win ? UiTheme.Gold : UiTheme.TextDim, bold: win);
        if (!win) count.Localized("WHEEL_LOSE_TEXT");
        // The rows do not touch: the title ends at 76, the count runs from 90 to 180, and the
        // button starts at 300 - 26 - 64 = 210.
        count.Box().StretchHorizontally(90, 90, 20, 20);
        var ok = UiBuild.Button(card.Transform, "Close", "", null, accent: true, width: 220, height: 64);
        ok.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized(buttonKey);
        ok.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -26), new Vector2(220, 64));
        root.Owner.SetActive(false);
        return (root.Owner, ok, title, count);
    }
}
