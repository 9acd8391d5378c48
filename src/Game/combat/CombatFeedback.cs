using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// What the user sees and hears of their own animal's attacks: a bite that lands flashes the victim, floats the
/// damage above it and thuds; a snap at the air whooshes.
/// </summary>
public static class CombatFeedback
{
    public const string HitClip = "hit";
    public const string MissClip = "miss";

    public static void PlayerHit(Player attacker, DmgTaker target, int damage, bool critical)
    {
        attacker.hitsLanded++;
        if (!Live.Is(target)) return;
        var model = target.GetComponent<CreatureModel>();
        if (model != null) model.hitFlash = 1f;
        FloatDamage(target, damage, critical, attacker.hitsLanded);
        Play(HitClip);
    }

    public static void PlayerMissed(Player player)
    {
        player.misses++;
        Play(MissClip);
    }

    static void FloatDamage(DmgTaker target, int damage, bool critical, int serial)
    {
        var capsule = target.GetComponent<CapsuleCollider>();
        float top = capsule != null ? capsule.center.Y + capsule.height * 0.5f : 1f;
        // A little to one side, so quick bites do not print over each other.
        float side = (serial % 3 - 1) * 0.35f;
        var at = target.Transform.Position + new Vector3(side, top + 0.4f, 0f);
        // Every bite floats one: copies of a template from the pool, and the figures' texts made once.
        var template = critical ? (criticalNumber ??= NumberTemplate(true)) : (plainNumber ??= NumberTemplate(false));
        var obj = SceneObject.InstantiatePooled(template, at, Quaternion.Identity);
        var text = obj.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = DamageText(damage, critical);
        var floating = obj.GetComponent<FloatingText>();
        if (floating != null) floating.text = text;
    }

    // Per thread: tests run scenes side by side.
    [ThreadStatic] static SceneObject? plainNumber, criticalNumber;
    [ThreadStatic] static Dictionary<int, string>? plainTexts, criticalTexts;

    static SceneObject NumberTemplate(bool critical)
    {
        var obj = new SceneObject("DamageNumber", detached: true);
        var canvas = UiBuild.Canvas("Screen", WorldIndicators.SortOrder + 2, obj.Transform, keyboardNavigation: false);
        canvas.receivesPointer = false;
        var pin = UiBuild.Node(canvas.Transform, "Pin");
        pin.Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(120, 44));
        var anchor = pin.Owner.AddComponent<UiWorldAnchor>();
        anchor.target = obj.Transform;
        anchor.worldOffset = Vector3.Zero;
        anchor.maxDistance = 45f;
        anchor.referenceDistance = 10f;
        anchor.declutter = false;
        var text = UiBuild.Label(pin.Transform, "Text", "", critical ? 38 : 30,
            TextAlign.MiddleCenter, critical ? UiTheme.Gold : UiTheme.Text, bold: true);
        text.shadow = true;
        text.wrap = false;
        obj.AddComponent<FloatingText>();
        return obj;
    }

    static string DamageText(int damage, bool critical)
    {
        // Figures below a thousand have no group separator, so they read the same in every language: made once.
        if (damage is < 0 or >= 1000) return NumberText.Format(damage) + (critical ? "!" : "");
        var texts = critical ? (criticalTexts ??= new()) : (plainTexts ??= new());
        if (!texts.TryGetValue(damage, out var s)) texts[damage] = s = NumberText.Format(damage) + (critical ? "!" : "");
        return s;
    }

    static void Play(string clipName)
    {
        var clip = Assets.Get<SoundClip>(clipName);
        var sounds = MainController.Get<SoundController>();
        if (clip == null || sounds == null) return;
        var source = sounds.monoSource2 ?? sounds.monoSource1;
        if (source != null && source.IsLive) source.PlayOneShot(clip, 1f);
    }
}
