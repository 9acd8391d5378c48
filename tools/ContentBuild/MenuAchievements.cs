/*
 * Builds the achievements panel of the menu and the template its entries are made from, wiring
 * each widget into the run-time component that drives it. The panel method adds the header, a
 * wallet and a scroll area, then gives the list component its container and the template it
 * receives as an argument. The entry method builds one detached object with blank texts and hands
 * its widgets to the entry component. The two methods don't call each other, but both size
 * themselves by the same entry width and height, so panel and entries have to change together.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>The achievements panel of the menu: a scrolling list filled at run time from the entry template.</summary>
public sealed partial class MenuScene
{
    public const string AchievementEntryPath = "templates/ui/achievement_entry.json";
    /// <summary>
    /// Size of one entry's frame. The scroll area's width and the gap between entries are derived
    /// from it, while the offsets inside an entry are fixed numbers that have to be checked by hand
    /// when it changes.
    /// </summary>
    public const float EntryWidth = 860, EntryHeight = 120;

    static GUIAchievementsMenu BuildAchievements(Canvas cv, MenuController menu, SceneObject entryTemplate)
    {
        var t = cv.Transform;
        // The panel starts hidden, switched off before its components are added.
        cv.Owner.SetActive(false);
        var list = cv.Owner.AddComponent<GUIAchievementsMenu>();
        var (back, _) = Header(t, "MENU_ACHIEVEMENTS", "ACH_MENU_SUBTITLE", 620);
        Bind(back, menu, nameof(MenuController.ShowMenu), 1);
        cv.Owner.AddComponent<MenuBackKey>().backButton = back;

        // The wallet, so a claim is seen landing.
        var wallet = UiBuild.Panel(t, "Wallet");
        wallet.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(230, 64));
        // Half of the 64 height, which rounds the ends fully.
        wallet.cornerRadius = 32;
        var coin = UiBuild.Icon(wallet.Transform, "Coin", "icon:coin", UiTheme.Gold, 38);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(38, 38));
        var goldText = UiBuild.Label(wallet.Transform, "Gold", "0", 30, TextAlign.MiddleRight, bold: true);
        goldText.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-20, 0), new Vector2(160, 48));
        goldText.wrap = false;
        wallet.Owner.AddComponent<MenuGoldLabel>().text = goldText;

        // The run-time list's EntryHeight is the step from one entry to the next; taking off this
        // class's frame height leaves the visible gap.
        var scroll = UiBuild.ScrollArea(t, "List", vertical: true, spacing: GUIAchievementsMenu.EntryHeight - EntryHeight, padding: 0);
        // The extra 24 is the 12 margin on each side of the content: 884 - 24 leaves 860, exactly
        // one entry.
        scroll.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 140), new Vector2(EntryWidth + 24, 560));
        var bg = scroll.GetComponent<Image>()!;
        bg.color = SolidPanel;
        bg.cornerRadius = 24;
        var content = scroll.content!;
        // The list sizes its content to the catalogue itself (one slot per achievement).
        content.Owner.GetComponent<UiStack>()!.fitContent = false;
        content.StretchHorizontally(12, 0, 12, 12);
        list.achievementsContainer = content;
        list.achievementEntryPrefab = entryTemplate;
        return list;
    }

    /// <summary>One entry: a frame with the icon, title, progress bar and count, the reward and the claim button.</summary>
    static SceneObject AchievementEntry()
    {
        var root = new SceneObject("AchievementEntry", detached: true) { Layer = Layers.UI };
        var r = root.AddComponent<UiRect>();
        r.sizeDelta = new Vector2(EntryWidth, EntryHeight);
        var frame = root.AddComponent<Image>();
        frame.cornerRadius = 20;
        // The pictures of an entry let the pointer through, so they can't block the claim button
        // or what lies behind the entry.
        frame.raycastTarget = false;
        var e = root.AddComponent<GUIAchievementEntry>();
        e.parentObject = root;
        var rt = root.Transform;

        var back = UiBuild.Image(rt, "Back", Color.White, null, raycastTarget: false);
        // Inset by 3 on each side, so the root's image shows around it as a thin border.
        back.Box().Stretch(3, 3, 3, 3);
        back.cornerRadius = 18;
        e.backImage = back;

        var badge = UiBuild.Image(rt, "Badge", UiTheme.Gold, "round", raycastTarget: false);
        badge.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(18, 0), new Vector2(88, 88));
        var icon = UiBuild.Image(badge.Transform, "Icon", Color.White, null, raycastTarget: false);
        icon.Box().Stretch(12, 12, 12, 12);
        e.icon = icon;

        var title = UiBuild.Label(rt, "Title", "", 26, TextAlign.MiddleLeft, bold: true);
        // The badge ends at 18 + 88 = 106, so texts and progress bar start at 124, 18 clear of it.
        title.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(124, 14), new Vector2(420, 52));
        title.lineSpacing = 1.05f;
        e.achievementText = title;

        var track = UiBuild.Image(rt, "Progress", new Color(0, 0, 0, 0.45f), null, raycastTarget: false);
        track.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(124, 80), new Vector2(300, 14));
        track.cornerRadius = 7;
        var fill = UiBuild.Image(track.Transform, "Fill", UiTheme.Experience, null, raycastTarget: false);
        fill.Box().Stretch();
        fill.cornerRadius = 7;
        // The fill spans the whole track and is cut horizontally to show progress, so its
        // rectangle needs no resizing.
        fill.fillMethod = FillMethod.Horizontal;
        e.progressFill = fill;
        var count = UiBuild.Label(rt, "Count", "", 22, TextAlign.MiddleLeft, UiTheme.TextDim, bold: true);
        count.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(436, 70), new Vector2(110, 34));
        count.wrap = false;
        e.achievementCountText = count;

        var pill = UiBuild.Image(rt, "Reward", new Color(0, 0, 0, 0.35f), null, raycastTarget: false);
        // The claim button reaches 18 + 180 = 198 in from the right edge; 214 leaves a gap of 16
        // beside it.
        pill.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-214, 0), new Vector2(120, 52));
        pill.cornerRadius = 26;
        e.goldPanel = pill;
        var coin = UiBuild.Icon(pill.Transform, "Coin", "icon:coin", UiTheme.Gold, 30);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(12, 0), new Vector2(30, 30));
        e.goldImage = coin;
        var gold = UiBuild.Label(pill.Transform, "Gold", "", 24, TextAlign.MiddleRight, UiTheme.Gold, bold: true);
        // The left inset of 44 keeps the amount clear of the coin, which ends at 12 + 30 = 42.
        gold.Box().Stretch(44, 0, 14, 0);
        gold.wrap = false;
        e.goldText = gold;

        var button = UiBuild.Button(rt, "Claim", "", null, accent: true, width: 180, height: 64);
        button.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-18, 0), new Vector2(180, 64));
        var label = ButtonLabel(button);
        // Must come before the LocalizedText lookup below, which hands the entry the component
        // that holds this key.
        label.Localized(GUIAchievementEntry.OpenKey);
        label.wrap = false;
        e.buttonLabel = label.Owner.GetComponent<LocalizedText>();
        e.achievementButton = button;
        return root;
    }
}
