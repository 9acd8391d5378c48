/*
 * Builds two pieces of the title screen that lead out of the game: a banner on a canvas of its
 * own, added to the scene's roots, and a row of five link buttons under the start screen. Build
 * makes the objects, fills the component fields and ties clicks to component methods by name,
 * while Small makes the buttons of the row. No link is opened here; that is left to the components
 * being wired.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Color = Herdlands.Engine.Color;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>The title screen's ways out of the game: the cross-promotion banner, share, privacy, rate-us and more-games.</summary>
public static class MenuLinks
{
    /// <summary>
    /// Lies between the 10 of the menu screens and the 20 of the reward wheel.
    /// </summary>
    public const int BannerOrder = 12;

    public static void Build(List<SceneObject> roots, Transform startScreen)
    {
        // The banner component sits on this active parent, and only the child canvas is switched
        // off below, so the component can run while the banner is hidden.
        var promo = new SceneObject("CrossPromo", detached: true) { Layer = Layers.UI };
        roots.Add(promo);
        var banner = promo.AddComponent<CrossPromoBanner>();
        var canvasObj = new SceneObject("BannerCanvas", detached: true) { Layer = Layers.UI };
        canvasObj.Transform.SetParent(promo.Transform, keepWorld: false);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.sortOrder = BannerOrder;
        banner.bannerCanvas = canvas;
        var frame = UiBuild.Panel(canvasObj.Transform, "Banner", new Color(0.07f, 0.09f, 0.11f, 0.9f), 18);
        frame.Box().Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-24, -80), new Vector2(400, 160));
        var tap = frame.Owner.AddComponent<Button>();
        tap.targetGraphic = frame;
        tap.onClick.Add(banner, nameof(CrossPromoBanner.BtnBanner));
        // Alpha 0 and no raycasts: nothing shows until the picture is filled, and a press on it
        // lands on the frame, the button's graphic.
        var picture = UiBuild.Image(frame.Transform, "Picture", new Color(1f, 1f, 1f, 0f), null, raycastTarget: false);
        picture.Box().Stretch(6, 6, 6, 6);
        banner.uiBannerImg = picture;
        var chip = UiBuild.Panel(frame.Transform, "Tag", new Color(0.07f, 0.09f, 0.11f, 0.85f), 12);
        chip.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(14, 14), new Vector2(230, 34));
        var tag = UiBuild.Label(chip.Transform, "Text", "", 20, TextAlign.MiddleCenter, bold: true).Localized("PROMO_BANNER_TAG");
        tag.Box().Stretch(8, 2, 8, 2);
        canvasObj.SetActive(false);

        var row = UiBuild.Node(startScreen, "Links");
        // Five buttons of 136 and four gaps of 8 take 712 of the 720 width, so a sixth needs a
        // wider row.
        row.Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(56, -30), new Vector2(720, 48));
        var stack = row.Owner.AddComponent<UiStack>();
        stack.horizontal = true;
        stack.spacing = 8;
        var social = row.Owner.AddComponent<ZellSocialButtons>();
        social.title = "Herdlands";
        var store = row.Owner.AddComponent<URLButton>();
        social.facebookButton = Small(row.Transform, "Facebook", "LINK_FACEBOOK");
        social.vkButton = Small(row.Transform, "VK", "LINK_VK");
        social.privacyButton = Small(row.Transform, "Privacy", "LINK_PRIVACY");
        Small(row.Transform, "RateUs", "LINK_RATE").onClick.Add(store, nameof(URLButton.RateUs));
        Small(row.Transform, "MoreGames", "LINK_MORE_GAMES").onClick.Add(store, nameof(URLButton.FreeGamesBtn));
    }

    static Button Small(Transform parent, string name, string key)
    {
        var b = UiBuild.Button(parent, name, "", null, accent: false, width: 136, height: 44);
        var label = b.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized(key);
        label.fontSize = 19;
        return b;
    }
}
