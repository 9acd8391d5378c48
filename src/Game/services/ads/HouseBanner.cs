/*
 * Shows a house promotion as a strip on a canvas of its own that outlives scene loads.
 * HousePromotions opens it with a pick and keeps the returned component, whose Close removes the
 * canvas object with everything built under it.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Game;

/// <summary>A house-promotion banner: a slim strip naming another animal to play, at the top or bottom of the window.</summary>
public class HouseBanner : Component
{
    public const int Order = 700;
    [NotSerialized] public HouseShowcase.Pick shown;

    public static HouseBanner Open(HouseShowcase.Pick pick, BannerPosition position)
    {
        var cv = UiBuild.Canvas("HouseBanner", Order);
        cv.keyboardNavigation = false;
        cv.Owner.KeepAcrossLoads();
        var b = cv.Owner.AddComponent<HouseBanner>();
        b.shown = pick;
        var strip = UiBuild.Panel(cv.Transform, "Strip", new Color(0.07f, 0.09f, 0.11f, 0.9f), 18);
        bool top = position == BannerPosition.TopCenter;
        // Y grows downwards, so 8 drops the strip from the top edge and -8 lifts it from the
        // bottom.
        strip.Box().Place(top ? UiAnchor.TopCenter : UiAnchor.BottomCenter, top ? UiAnchor.TopCenter : UiAnchor.BottomCenter,
            new Vector2(0, top ? 8 : -8), new Vector2(560, 64));
        strip.raycastTarget = false;
        var avatar = UiBuild.Avatar(strip.Transform, "Avatar", pick.Animal.ToString(), 48);
        avatar.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(48, 48));
        string title = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} · {1}",
            SafeFormat(LocalizationController.Tr("PROMO_PLAY_AS"), MenuTexts.AnimalName(pick.Animal)), MenuTexts.LocationName(pick.Location));
        var text = UiBuild.Label(strip.Transform, "Text", title, 24, TextAlign.MiddleLeft, bold: true);
        // The left inset of 72 clears the avatar, which ends at 10 + 48 = 58, and leaves a gap of
        // 14.
        text.Box().Stretch(72, 6, 16, 6);
        text.wrap = false;
        return b;
    }

    /// <summary>
    /// A pattern with a stray brace makes Format throw; the raw pattern is then shown, without the
    /// animal's name.
    /// </summary>
    static string SafeFormat(string pattern, string value)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern; }
    }

    public void Close()
    {
        if (!Owner.IsDestroyed) Owner.Destroy();
    }
}
