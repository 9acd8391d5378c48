using System.Collections;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// The turning wheel. Sector i sits at anglePerItem × i degrees on the wheel (clockwise from the pointer at the
/// top) and the wheel turns the other way, so a rotation of anglePerItem × i plus whole turns brings sector i under
/// the pointer. A spin is a timed turn shaped by a curve and always ends exactly on the drawn sector.
/// </summary>
public class SpinWheel : Component
{
    [NotSerialized] public bool spinning;
    [NotSerialized] public float anglePerItem;
    [NotSerialized] public int randomTime;
    [NotSerialized] public int itemNumber;
    /// <summary>The wheel's rotation in degrees (counter-clockwise on screen).</summary>
    [NotSerialized] public float rotation;
    [NotSerialized] public UiRect? rect;

    public AudioSource? soundWheel;
    /// <summary>Clip the wheel's sound plays when the scene gives it none (sounds are made at start, by name).</summary>
    public string soundClip = "click";
    /// <summary>Pick one of <see cref="animationCurves"/> at random for each spin.</summary>
    public bool useRandom;
    /// <summary>Pitch of the wheel's sound over the spin (time 0..1).</summary>
    public AnimationCurve animationCurveSound = AnimationCurve.Linear(0f, 1.6f, 1f, 0.6f);
    /// <summary>Share of the turn made over the spin (time and value 0..1).</summary>
    public AnimationCurve animationCurve = new(new CurveKey(0f, 0f, 0f, 2.2f), new CurveKey(1f, 1f, 0f, 0f));
    public List<AnimationCurve> animationCurves = new();
    /// <summary>Sector wedges in wheel order (radial images) and their prize labels.</summary>
    public List<Image> sectors = new();
    public List<Text> labels = new();
    /// <summary>Distance of the prize labels from the centre, in canvas units.</summary>
    public float labelRadius = 120f;

    static SpinWheel? _instance;
    public static SpinWheel? instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    protected override void OnFirstActive()
    {
        rect = GetComponent<UiRect>();
        _instance = this;
        if (soundWheel != null && soundWheel.clip == null && soundClip.Length > 0) soundWheel.clip = Assets.Get<SoundClip>(soundClip);
        SetupWheel();
    }

    RewardSpinScript? Script => RewardSpinScript.instance;

    public void SetupWheel()
    {
        spinning = false;
        int n = Script?.Setup.Count ?? 0;
        // Whole degrees, as the sector positions are laid out.
        anglePerItem = n > 0 ? 360 / n : 360;
        for (int i = 0; i < labels.Count && i < n; i++)
        {
            int c = Script!.Setup.GetReward(i);
            labels[i].text = c > 0 ? c.ToString(System.Globalization.CultureInfo.InvariantCulture) : "—";
        }
        ApplyRotation();
    }

    /// <summary>The sector under the pointer at a rotation.</summary>
    public int SectorAt(float degrees)
    {
        int n = Script?.Setup.Count ?? 0;
        if (n == 0 || anglePerItem <= 0) return 0;
        float a = ((degrees % 360f) + 360f) % 360f;
        int best = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float gap = MathF.Abs(((a - anglePerItem * i) % 360f + 540f) % 360f - 180f);
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return best;
    }

    public void StartSpin()
    {
        if (spinning) return;
        var script = Script;
        if (script == null) { Log.Error("reward wheel: no RewardSpinScript in the scene"); return; }
        var setup = script.Setup;
        if (setup.Count == 0) { Log.Error("reward wheel: the sector table is empty"); return; }
        int lo = setup.spinDurationMin, hi = Math.Max(setup.spinDurationMin + 1, setup.spinDurationMax);
        randomTime = Math.Max(1, Rng.Range(lo, hi));
        itemNumber = setup.GetRandItem();
        float maxAngle = anglePerItem * itemNumber + randomTime * Math.Max(1, setup.speed) * 360f;
        StartRoutine(SpinTheWheel(randomTime * 5f, maxAngle), nameof(SpinTheWheel));
    }

    public IEnumerator SpinTheWheel(float time, float maxAngle)
    {
        spinning = true;
        // The same place on the wheel within one turn, so a second spin never runs backwards.
        rotation = ((rotation % 360f) + 360f) % 360f;
        float start = rotation, timer = 0f;
        int index = animationCurves.Count > 0 ? Rng.Range(0, animationCurves.Count) : 0;
        var curve = animationCurve;
        if (useRandom && animationCurves.Count > 0)
        {
            curve = animationCurves[index];
            Log.Info("Animation Curve №" + index);
        }
        if (soundWheel != null) { soundWheel.loop = true; soundWheel.bus = SoundBus.Interface; soundWheel.Play(); }
        while (timer < time)
        {
            rotation = start + (maxAngle - start) * curve.Evaluate(timer / time);
            ApplyRotation();
            timer += Time.UnscaledDeltaTime;
            if (soundWheel != null) soundWheel.pitch = animationCurveSound.Evaluate(timer / time);
            yield return null;
        }
        rotation = maxAngle;
        ApplyRotation();
        spinning = false;
        soundWheel?.Stop();
        RewardPlayer();
    }

    void ApplyRotation()
    {
        int n = sectors.Count;
        for (int i = 0; i < n; i++)
        {
            var s = sectors[i];
            if (s == null) continue;
            // Sector i is centred at anglePerItem × i clockwise, turned back by the rotation.
            s.fillAmount = anglePerItem / 360f;
            s.fillStartAngle = anglePerItem * i - anglePerItem * 0.5f - rotation;
        }
        for (int i = 0; i < labels.Count; i++)
        {
            var box = labels[i]?.GetComponent<UiRect>();
            if (box == null) continue;
            float a = (anglePerItem * i - rotation) * MathX.Deg2Rad;
            box.anchoredPosition = new System.Numerics.Vector2(MathF.Sin(a) * labelRadius, -MathF.Cos(a) * labelRadius);
        }
    }

    public void RewardPlayer()
    {
        var script = Script;
        if (script == null) return;
        script.itemNumber = itemNumber;
        int prize = script.rewardCount;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Вы выйграли приз №{0}: {1}", itemNumber, prize));
        var ui = RewardSpinUIHandler.instance;
        if (ui == null) { script.AddMoney(prize); return; }
        ui.SpinCompleted();
        ui.AddMoney(prize);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
