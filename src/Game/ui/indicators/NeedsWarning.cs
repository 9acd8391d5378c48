using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// What the status panel says about the animal's needs: the figures on each bar, the breath bar under them, and a
/// warning when hunger or thirst runs low: the bar pulses and a line under the panel says what to do.
/// </summary>
public class NeedsWarning : Component
{
    /// <summary>Below this share a need warns.</summary>
    public float warnBelow = 0.25f;
    public GUIIndicator? hunger, thirst, health;
    public Text? hungerValue, thirstValue, healthValue;
    public Image? staminaFill;
    public Text? hint;

    [NotSerialized] float pulse;
    [NotSerialized] int shownRevision = -1;
    [NotSerialized] string lastHint = "";

    public const string HungerHintKey = "HUD_HINT_HUNGRY";
    public const string ThirstHintKey = "HUD_HINT_THIRSTY";
    public const string BothHintKey = "HUD_HINT_HUNGRY_THIRSTY";

    protected override void OnLateUpdate()
    {
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (player == null || !player.IsLive) { SetHint(""); return; }
        pulse += Time.UnscaledDeltaTime;
        var h = player.GetComponent<Hunger>();
        var t = player.GetComponent<Thirst>();
        var hp = player.GetComponent<DmgTaker>();
        var breath = player.GetComponent<Stamina>();

        bool hungry = Low(h), thirsty = Low(t);
        Pulse(hunger, hungry);
        Pulse(thirst, thirsty);
        if (h != null) SetFigure(hungerValue, h.currentValue, h.maxValue, ref shownHunger);
        if (t != null) SetFigure(thirstValue, t.currentValue, t.maxValue, ref shownThirst);
        if (hp != null) SetFigure(healthValue, hp.currentHP, hp.maxHP, ref shownHealth);
        if (staminaFill != null) staminaFill.fillAmount = breath != null ? breath.Fraction : 1f;
        SetHint(hungry && thirsty ? BothHintKey : hungry ? HungerHintKey : thirsty ? ThirstHintKey : "");
    }

    bool Low(Parameter? p) => p != null && p.maxValue > 0 && p.currentValue < p.maxValue * warnBelow;

    /// <summary>A low bar beats like a heart: its fill brightens and dims about twice a second.</summary>
    void Pulse(GUIIndicator? bar, bool low)
    {
        var fill = bar?.barIndicator;
        if (fill == null) return;
        float a = low ? 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(pulse * MathF.Tau * 2f)) : 1f;
        if (fill.color.A != a) fill.color = fill.color.WithAlpha(a);
    }

    // The figures each bar shows, so the text is only made again when one changes (not every frame).
    [NotSerialized] (int, int, Text?) shownHunger = (-1, -1, null), shownThirst = (-1, -1, null), shownHealth = (-1, -1, null);

    static void SetFigure(Text? text, int current, int max, ref (int Current, int Max, Text? Text) shown)
    {
        if (text == null) return;
        current = Math.Max(0, current); max = Math.Max(0, max);
        if (shown.Current == current && shown.Max == max && ReferenceEquals(shown.Text, text) && text.text.Length > 0) return;
        var s = NumberText.Fraction(current, max);
        if (text.text != s) text.text = s;
        shown = (current, max, text);
    }

    void SetHint(string key)
    {
        if (hint == null) return;
        int rev = LocalizationController.Revision;
        if (key == lastHint && rev == shownRevision) return;
        lastHint = key;
        shownRevision = rev;
        hint.text = key.Length == 0 ? "" : LocalizationController.Tr(key);
        if (hint.Owner.ActiveSelf != (key.Length > 0)) hint.Owner.SetActive(key.Length > 0);
    }
}
