using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// Builds the markers that float above creatures: a health bar and a name label. Each is a world object at an
/// offset above its parent carrying the indicator, with a small canvas of its own whose contents are pinned to
/// the object's screen position and shrink with distance. Works on templates too (the parts stay detached).
/// </summary>
public static class WorldIndicators
{
    /// <summary>Markers draw under every screen.</summary>
    public const int SortOrder = -10;

    public static HealthIndicator CreateHealthBar(Transform parent, Vector3 localOffset, Color? fill = null, float width = 96, float height = 14)
    {
        var (obj, pin) = Marker(parent, "HealthBar", localOffset, new Vector2(width, height));
        var hi = obj.AddComponent<HealthIndicator>();
        var back = UiBuild.Image(pin.Transform, "Back", new Color(0.05f, 0.06f, 0.07f, 0.78f), null, raycastTarget: false);
        back.Box().Stretch();
        back.cornerRadius = height * 0.5f;
        back.outline = 1.5f;
        back.outlineColor = new Color(1, 1, 1, 0.22f);
        var f = UiBuild.Image(back.Transform, "Fill", fill ?? UiTheme.Health, null, raycastTarget: false);
        f.Box().Stretch(2, 2, 2, 2);
        f.cornerRadius = height * 0.5f - 2;
        hi.sr_back = back;
        hi.sr_fill = f;
        hi.fillRect = f.Box();
        hi.gender = Array.Empty<Engine.UI.Image?>();
        return hi;
    }

    public static TextIndicator CreateLabel(Transform parent, Vector3 localOffset, string text = "", float fontSize = 24)
    {
        var (obj, pin) = Marker(parent, "Label", localOffset, new Vector2(220, fontSize * 1.5f));
        var ti = obj.AddComponent<TextIndicator>();
        var t = UiBuild.Label(pin.Transform, "Text", text, fontSize, TextAlign.MiddleCenter, bold: true);
        t.shadow = true;
        t.wrap = false;
        ti.GUItitle = t;
        ti.text = text;
        return ti;
    }

    static (SceneObject obj, UiRect pin) Marker(Transform parent, string name, Vector3 localOffset, Vector2 size)
    {
        var obj = new SceneObject(name, detached: parent.Owner.IsDetached);
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = localOffset;
        var canvas = UiBuild.Canvas("Screen", SortOrder, obj.Transform, keyboardNavigation: false);
        canvas.receivesPointer = false;
        var pin = UiBuild.Node(canvas.Transform, "Pin");
        pin.Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, size);
        var anchor = pin.Owner.AddComponent<UiWorldAnchor>();
        anchor.target = obj.Transform;
        anchor.worldOffset = Vector3.Zero;
        anchor.maxDistance = 45f;
        anchor.referenceDistance = 10f;
        return (obj, pin);
    }
}
