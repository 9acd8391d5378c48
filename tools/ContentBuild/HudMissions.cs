using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.ContentBuild;

/// <summary>The mission layer of the interface: the radar on the game view, the briefing, the victories and the scripted view.</summary>
public static partial class HudBuilder
{
    public const int LookAtOrder = 15, BriefingOrder = 32, VictoryOrder = 36;
    /// <summary>Dots in the radar's pool: more than the creatures and items ever near the player at once.</summary>
    public const int RadarDots = 96;
    public const float RadarSize = 184f;

    /// <summary>Top left under the mission progress: the radar with its dot pool and zoom buttons.</summary>
    static Radar BuildRadar(Transform gameRoot)
    {
        var frame = UiBuild.Node(gameRoot, "Radar");
        frame.Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(20, 248), new Vector2(RadarSize, RadarSize));
        var disc = UiBuild.Image(frame.Transform, "Disc", new Color(0.04f, 0.07f, 0.06f, 0.55f), "round", raycastTarget: false);
        disc.Box().Stretch();
        disc.outline = 3;
        disc.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        var ring = UiBuild.Image(frame.Transform, "Ring", Color.Clear, "round", raycastTarget: false);
        ring.Box().Stretch(RadarSize * 0.25f, RadarSize * 0.25f, RadarSize * 0.25f, RadarSize * 0.25f);
        ring.outline = 1.5f;
        ring.outlineColor = new Color(1f, 1f, 1f, 0.18f);
        var dots = UiBuild.Node(frame.Transform, "Dots");
        dots.Stretch();
        var radar = frame.Owner.AddComponent<Radar>();
        radar.radius = 45f;
        // Creatures, the player's allies and loose items; not the ground, plants, food or trigger volumes.
        radar.layerMask = (1 << Layers.Default) | (1 << Layers.Creature) | (1 << Layers.Player);
        radar.scale = 2f;
        radar.clipRadius = RadarSize * 0.5f - 5f;
        for (int i = 0; i < RadarDots; i++)
        {
            var d = UiBuild.Image(dots.Transform, "Dot" + i, MapColors.Of(MapMarkerKind.Other), "round", raycastTarget: false);
            d.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(11, 11));
            d.Enabled = false;
            radar.radarPoints.Add(d.Box());
        }
        // The player's own mark: a small pointer at the middle, always facing up as the picture turns under it.
        var me = UiBuild.Icon(frame.Transform, "Player", "icon:jump", MapColors.Of(MapMarkerKind.Player), 18);
        me.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(18, 18));
        me.raycastTarget = false;
        var plus = UiBuild.Button(frame.Transform, "ZoomIn", "+", null, accent: false, width: 40, height: 40);
        plus.Box().Place(UiAnchor.BottomRight, UiAnchor.Center, new Vector2(24, -70), new Vector2(40, 40));
        plus.navigable = false;
        var minus = UiBuild.Button(frame.Transform, "ZoomOut", "-", null, accent: false, width: 40, height: 40);
        minus.Box().Place(UiAnchor.BottomRight, UiAnchor.Center, new Vector2(24, -22), new Vector2(40, 40));
        minus.navigable = false;
        Bind(plus, radar, nameof(Radar.OnClickPlus));
        Bind(minus, radar, nameof(Radar.OnClickMinus));
        return radar;
    }

    /// <summary>A hidden screen over the game: its canvas, the screen component listing the canvas as its own, a dimmed backdrop and a centred panel to fill.</summary>
    static (T screen, Transform panel) DimmedPanel<T>(Transform host, string name, int order, Color dim, Vector2 size) where T : Screen, new()
    {
        var cv = ScreenCanvas(host, name, order, visible: false);
        var screen = cv.Owner.AddComponent<T>();
        screen.canvases.Add(cv.Owner);
        Dimmer(cv.Transform, dim);
        return (screen, CenterPanel(cv.Transform, size).Transform);
    }

    /// <summary>The briefing: the mission's title and one slide at a time; the game waits while it is read.</summary>
    static ScreenMissionText BuildBriefing(Transform host)
    {
        var (screen, pt) = DimmedPanel<ScreenMissionText>(host, "BriefingScreen", BriefingOrder, new Color(0.02f, 0.03f, 0.04f, 0.5f), new Vector2(720, 400));
        screen.screenPauseGame = true;
        var badge = UiBuild.Image(pt, "Badge", UiTheme.Accent, "round", raycastTarget: false);
        badge.useAccent = true;
        badge.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 22), new Vector2(64, 64));
        var flag = UiBuild.Icon(badge.Transform, "Icon", "icon:check", UiTheme.TextOnAccent, 36);
        flag.Box().Stretch(14, 14, 14, 14);
        // Filled by the briefing itself: the mission's own title.
        var title = UiBuild.Label(pt, "Title", "", 44, TextAlign.MiddleCenter, bold: true);
        title.Box().StretchHorizontally(96, 56, 24, 24);
        screen.missionName = title;
        var body = UiBuild.Label(pt, "Text", "", 28, TextAlign.MiddleCenter);
        body.Box().StretchHorizontally(164, 120, 48, 48);
        body.wrap = true;
        screen.missionText = body;
        var col = ButtonColumn(pt, 28);
        var next = WideButton(col.Transform, "Next", "BRIEF_NEXT", "icon:arrow-right", accent: true);
        Bind(next, screen, nameof(ScreenMissionText.SetNextSlide));
        return screen;
    }

    /// <summary>The story victory: the gold won, the portrait, the next mission or the menu.</summary>
    static ScreenVictory BuildVictory(Transform host, GUIController gui, HudOptions o)
    {
        var (screen, pt) = DimmedPanel<ScreenVictory>(host, "VictoryScreen", VictoryOrder, new Color(0.02f, 0.06f, 0.03f, 0.55f), new Vector2(600, 500));
        var face = UiBuild.Avatar(pt, "Avatar", o.avatarKind, 96);
        face.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 22), new Vector2(96, 96));
        screen.avatar = face;
        Title(pt, "WIN_TITLE", 128);
        var row = UiBuild.Node(pt, "Reward");
        row.Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 196), new Vector2(260, 52));
        var coin = UiBuild.Icon(row.Transform, "CoinIcon", "icon:coin", UiTheme.Gold, 40);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(40, 0), new Vector2(40, 40));
        var gold = UiBuild.Label(row.Transform, "Gold", "0", 36, TextAlign.MiddleLeft, UiTheme.Gold, bold: true);
        gold.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(92, 0), new Vector2(160, 52));
        gold.wrap = false;
        screen.goldAmount = gold;
        var col = ButtonColumn(pt, 32);
        var next = WideButton(col.Transform, "NextMission", "WIN_NEXT", "icon:arrow-right", accent: true);
        var menu = WideButton(col.Transform, "MainMenu", "HUD_MAIN_MENU", "icon:home", accent: false);
        Bind(next, gui, nameof(GUIController.NextLevel));
        Bind(menu, gui, nameof(GUIController.ToMainMenu));
        screen.nextMissionButton = next;
        return screen;
    }

    /// <summary>The survival victory: the gold the quest paid and a button back to the game.</summary>
    static SurviveWin BuildSurviveWin(Transform host)
    {
        var (screen, pt) = DimmedPanel<SurviveWin>(host, "QuestWonScreen", VictoryOrder, new Color(0.02f, 0.06f, 0.03f, 0.5f), new Vector2(560, 360));
        Title(pt, "WIN_QUEST_TITLE", 34);
        var row = UiBuild.Node(pt, "Reward");
        row.Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 112), new Vector2(260, 52));
        var coin = UiBuild.Icon(row.Transform, "CoinIcon", "icon:coin", UiTheme.Gold, 40);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(40, 0), new Vector2(40, 40));
        var gold = UiBuild.Label(row.Transform, "Gold", "0", 36, TextAlign.MiddleLeft, UiTheme.Gold, bold: true);
        gold.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(92, 0), new Vector2(160, 52));
        gold.wrap = false;
        screen.goldAmount = gold;
        var col = ButtonColumn(pt, 32);
        var ok = WideButton(col.Transform, "Ok", "WIN_OK", "icon:check", accent: true);
        screen.okButton = ok;
        return screen;
    }

    /// <summary>A survival quest lost (the companions it gave are gone): what happened and a button back to the game; the game waits meanwhile.</summary>
    static ScreenLoseQuest BuildLoseQuest(Transform host)
    {
        var (screen, pt) = DimmedPanel<ScreenLoseQuest>(host, "QuestLostScreen", VictoryOrder, new Color(0.08f, 0.02f, 0.02f, 0.5f), new Vector2(600, 360));
        screen.screenPauseGame = true;
        Title(pt, "QUEST_LOST_TITLE", 34);
        var body = UiBuild.Label(pt, "Text", "", 28, TextAlign.MiddleCenter);
        body.Box().StretchHorizontally(104, 100, 40, 40);
        body.wrap = true;
        body.Localized("QUEST_LOST_TEXT");
        var col = ButtonColumn(pt, 32);
        screen.okButton = WideButton(col.Transform, "Ok", "WIN_OK", "icon:check", accent: true);
        return screen;
    }

    /// <summary>The quest offer: what the giver asks and the answers; the game waits while it is open.</summary>
    static ScreenTakeQuest BuildTakeQuest(Transform host)
    {
        var cv = ScreenCanvas(host, "TakeQuestScreen", BriefingOrder, visible: false);
        var screen = cv.Owner.AddComponent<ScreenTakeQuest>();
        Dimmer(cv.Transform, new Color(0.03f, 0.02f, 0.06f, 0.5f));
        var pt = CenterPanel(cv.Transform, new Vector2(720, 420)).Transform;
        var badge = UiBuild.Image(pt, "Badge", Color.Hex("#B58CF2"), "round", raycastTarget: false);
        badge.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 22), new Vector2(64, 64));
        var flag = UiBuild.Icon(badge.Transform, "Icon", "icon:star", UiTheme.TextOnAccent, 36);
        flag.Box().Stretch(14, 14, 14, 14);
        Title(pt, "QUEST_OFFER_TITLE", 96, 56, 40);
        var body = UiBuild.Label(pt, "Text", "", 28, TextAlign.MiddleCenter);
        body.Box().StretchHorizontally(160, 120, 48, 48);
        body.wrap = true;
        screen.offerText = body;
        var row = UiBuild.Node(pt, "Buttons");
        row.Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -28), new Vector2(660, 68));
        var accept = UiBuild.Button(row.Transform, "Accept", "", null, true, width: 320, height: 68);
        accept.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(320, 68));
        accept.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized("QUEST_ACCEPT");
        var reject = UiBuild.Button(row.Transform, "Reject", "", null, false, width: 320, height: 68);
        reject.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, Vector2.Zero, new Vector2(320, 68));
        reject.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized("QUEST_REJECT");
        Bind(accept, screen, nameof(ScreenTakeQuest.Accept));
        Bind(reject, screen, nameof(ScreenTakeQuest.Decline));
        return screen;
    }

    /// <summary>The scripted view: dark bars above and below while the camera plays its shots.</summary>
    static ScreenLookAt BuildLookAt(Transform host)
    {
        var cv = ScreenCanvas(host, "LookAtScreen", LookAtOrder, visible: false, keyboard: false);
        var screen = cv.Owner.AddComponent<ScreenLookAt>();
        screen.canvases.Add(cv.Owner);
        var bar = new Color(0f, 0f, 0f, 0.85f);
        UiBuild.Image(cv.Transform, "Top", bar, null, raycastTarget: false).Box().StretchHorizontally(0, 80);
        UiBuild.Image(cv.Transform, "Bottom", bar, null, raycastTarget: false).Box().StretchHorizontally(0, 80, fromBottom: true);
        return screen;
    }
}
