using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// A short-lived text in the world (the damage of a bite): it rises from where it appeared, fades, and removes itself.
/// </summary>
public class FloatingText : Component
{
    public float lifetime = 0.9f;
    /// <summary>Units per second upwards.</summary>
    public float rise = 1.4f;
    [NotSerialized] public Text? text;
    [NotSerialized] float age;
    [NotSerialized] float startAlpha = 1f;

    protected override void OnFirstActive()
    {
        if (text != null) startAlpha = text.color.A;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        age += dt;
        Transform.Position += Vector3.UnitY * rise * dt;
        if (text != null)
        {
            // Full for the first half, then fading out.
            float k = age < lifetime * 0.5f ? 1f : MathX.Clamp01(2f - 2f * age / lifetime);
            text.color = text.color.WithAlpha(startAlpha * k);
        }
        if (age >= lifetime) Owner.Destroy();
    }
}

/// <summary>
/// The marker over the creature an attack would go to: a bright chevron above its head. One per scene, made on
/// demand; it follows whichever creature <see cref="Show"/> names and hides when told nothing.
/// </summary>
public class TargetMarker : Component
{
    [NotSerialized] public Transform? target;
    [NotSerialized] public UiWorldAnchor? anchor;
    [NotSerialized] public Image? glyph;
    [NotSerialized] float pulse;

    /// <summary>Height of the marker above the creature's body.</summary>
    public const float Lift = 0.7f;

    /// <summary>The scene's marker, made when first asked for.</summary>
    public static TargetMarker Ensure()
    {
        var existing = Find.Component<TargetMarker>(includeInactive: true);
        if (existing != null && existing.IsLive) return existing;
        var obj = new SceneObject("TargetMarker");
        var m = obj.AddComponent<TargetMarker>();
        var canvas = UiBuild.Canvas("Screen", WorldIndicators.SortOrder + 1, obj.Transform, keyboardNavigation: false);
        canvas.receivesPointer = false;
        var pin = UiBuild.Node(canvas.Transform, "Pin");
        pin.Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(60, 50));
        m.anchor = pin.Owner.AddComponent<UiWorldAnchor>();
        m.anchor.maxDistance = 45f;
        m.anchor.referenceDistance = 10f;
        m.anchor.minScale = 0.6f;
        // The marker belongs on its creature whatever else floats there.
        m.anchor.declutter = false;
        m.glyph = UiBuild.Image(pin.Transform, "Chevron", UiTheme.Gold, "icon:target", raycastTarget: false);
        m.glyph.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(34, 30));
        obj.SetActive(false);
        return m;
    }

    /// <summary>Puts the marker over <paramref name="creature"/>, or hides it for none.</summary>
    public void Show(DmgTaker? creature)
    {
        var t = Live.Is(creature) ? creature!.Transform : null;
        if (t == null)
        {
            if (Owner.ActiveSelf) Owner.SetActive(false);
            target = null;
            return;
        }
        target = t;
        if (anchor != null)
        {
            anchor.target = t;
            anchor.worldOffset = Vector3.UnitY * (BodyHeight(creature!.Owner) + Lift);
        }
        if (!Owner.ActiveSelf) Owner.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (glyph == null) return;
        // A gentle bob, so the eye finds it.
        pulse += Time.DeltaTime * 6f;
        glyph.color = glyph.color.WithAlpha(0.75f + 0.25f * MathF.Sin(pulse));
    }

    static float BodyHeight(SceneObject o)
    {
        var capsule = o.GetComponent<CapsuleCollider>();
        return capsule != null ? capsule.center.Y + capsule.height * 0.5f : 1f;
    }
}
