using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Color = Herdlands.Engine.Color;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>
/// The objects that outlive their scene: the advertising manager (with our house-promotions provider and the
/// development build's placeholder panel) and the reminder sender. The menu and every game scene carry them; the
/// first scene's copies stay and later ones remove themselves.
/// </summary>
public static class ServiceObjects
{
    public static List<SceneObject> Build()
    {
        var ads = new SceneObject("AdsManager", detached: true);
        ads.AddComponent<HousePromotions>();
        var manager = ads.AddComponent<ZellAdsManager>();
        manager.useMediationSdk = true;

        var canvas = UiBuild.Canvas("AdCanvas", 900, ads.Transform);
        canvas.coversBelow = true;
        var shade = UiBuild.Image(canvas.Transform, "Shade", new Color(0.02f, 0.03f, 0.04f, 0.82f));
        shade.Box().Stretch();
        var card = UiBuild.Panel(canvas.Transform, "Card");
        card.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(560, 300));
        card.cornerRadius = 28;
        var tag = UiBuild.Label(card.Transform, "Tag", "", 22, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("ADS_DEV_BUILD");
        tag.Box().StretchHorizontally(30, 30, 20, 20);
        var text = UiBuild.Label(card.Transform, "FakeMessageText", "", 40, TextAlign.MiddleCenter, bold: true);
        text.Box().StretchHorizontally(86, 70, 20, 20);
        var close = UiBuild.Button(card.Transform, "CloseButton", "", null, accent: true, width: 240, height: 64);
        close.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized("ADS_CLOSE");
        close.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -34), new Vector2(240, 64));
        canvas.Owner.SetActive(false);

        var notifications = new SceneObject("Notifications", detached: true);
        notifications.AddComponent<Zell_Notifications>();
        return new List<SceneObject> { ads, notifications };
    }
}
