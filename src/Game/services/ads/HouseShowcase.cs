using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Color = Herdlands.Engine.Color;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// One house promotion on screen: a small world of its own far from the scene, seen by its own camera, under a
/// full-window canvas with the title, the countdown and the close (or skip) button. Runs on real time, since game
/// time is stopped while it shows.
/// </summary>
public partial class HouseShowcase : Component
{
    /// <summary>What a promotion shows.</summary>
    public readonly record struct Pick(DataController.location Location, DataController.animal Animal);

    /// <summary>Every animal with the location it is shown in.</summary>
    public static readonly Pick[] All =
    {
        new(DataController.location.FANTAZY, DataController.animal.PEGAS),
        new(DataController.location.FANTAZY, DataController.animal.UNICORN),
        new(DataController.location.FANTAZY, DataController.animal.PONY),
        new(DataController.location.FANTAZY, DataController.animal.OWL),
        new(DataController.location.HILLS, DataController.animal.WOLF),
        new(DataController.location.HILLS, DataController.animal.FOX),
        new(DataController.location.HILLS, DataController.animal.BEAR),
        new(DataController.location.HILLS, DataController.animal.DEER),
        new(DataController.location.HILLS, DataController.animal.GRAY_HORSE),
        new(DataController.location.HILLS, DataController.animal.BLACK_HORSE),
        new(DataController.location.HILLS, DataController.animal.BROWN_HORSE),
        new(DataController.location.HILLS, DataController.animal.PIGEON),
        new(DataController.location.SAVANNA, DataController.animal.ZEBRE),
    };

    /// <summary>
    /// Where the showcase world is built: far to the side of anything a scene holds (ground lookups go by x and z,
    /// so it must not sit above or below a scene's terrain), yet close enough for fine detail to stay steady.
    /// </summary>
    public static readonly Vector3 WorldOrigin = new(6000f, 0f, 6000f);

    [NotSerialized] public Pick shown;
    [NotSerialized] public bool rewarded;
    [NotSerialized] public float duration;
    [NotSerialized] public float elapsed;
    [NotSerialized] public Button? closeButton;
    [NotSerialized] public Button? skipButton;
    [NotSerialized] public Text? countdownText;
    [NotSerialized] public Camera? camera;
    [NotSerialized] Image? progress;
    [NotSerialized] Text? hint;
    [NotSerialized] Action<bool>? closed;
    [NotSerialized] Transform? stage;
    [NotSerialized] CreatureModel? star;
    [NotSerialized] bool done;

    /// <summary>Whole seconds left on the countdown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, duration - elapsed));
    public bool Finished => elapsed >= duration;

    /// <summary>Another animal than the one being played, and not the one shown last.</summary>
    public static Pick Choose(DataController? data, ref int last)
    {
        var options = new List<int>();
        for (int i = 0; i < All.Length; i++)
        {
            if (i == last) continue;
            if (data != null && All[i].Animal == data.currentAnimal && All[i].Location == data.currentLocation) continue;
            options.Add(i);
        }
        int pick = options[Rng.Range(0, options.Count)];
        last = pick;
        return All[pick];
    }

    /// <summary>Builds the showcase and its screen; <paramref name="closed"/> hears whether it ran to the end.</summary>
    public static HouseShowcase Open(Pick pick, bool rewarded, float seconds, Action<bool> closed)
    {
        var root = new SceneObject("HousePromotion") { Layer = Layers.UI };
        root.KeepAcrossLoads();
        var s = root.AddComponent<HouseShowcase>();
        s.shown = pick;
        s.rewarded = rewarded;
        s.duration = seconds;
        s.closed = closed;
        s.BuildWorld();
        s.BuildScreen();
        s.Refresh();
        return s;
    }

    protected override void OnUpdate()
    {
        if (done) return;
        elapsed += Time.UnscaledDeltaTime;
        Refresh();
        Orbit();
    }

    void Refresh()
    {
        bool finished = Finished;
        if (countdownText != null)
        {
            countdownText.text = SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
            countdownText.Owner.Transform.Parent!.Owner.SetActive(!finished);
        }
        if (progress != null) progress.fillAmount = duration > 0 ? MathX.Clamp01(elapsed / duration) : 1f;
        if (closeButton != null && closeButton.Owner.ActiveSelf != finished) closeButton.Owner.SetActive(finished);
        if (skipButton != null && skipButton.Owner.ActiveSelf == finished) skipButton.Owner.SetActive(!finished);
        if (hint != null)
            hint.text = rewarded
                ? LocalizationController.Tr(finished ? "PROMO_REWARD_EARNED" : "PROMO_WATCH_TO_END")
                : LocalizationController.Tr("PROMO_ANOTHER_WAY");
    }

    void Orbit()
    {
        if (camera == null || stage == null) return;
        // A slow sway in front of the animal; its friends stand behind it, out of the camera's way.
        float a = MathF.Sin(elapsed * 0.35f) * 40f;
        // Big animals from further off, small ones from close by.
        float k = MathX.Clamp(MenuBackdrop.SizeOf(star) / 1.6f, 0.45f, 1.5f);
        var offset = MathX.Euler(0f, a, 0f).Rotate(new Vector3(0f, 2.1f, -6.5f) * k);
        camera.Transform.Position = stage.Position + offset;
        camera.Transform.LookAt(stage.Position + new Vector3(0f, 0.8f * k, 0f));
    }

    /// <summary>The close button: ends the promotion (a rewarded one earns its reward only after the countdown).</summary>
    public void Close() => Close(Finished);

    /// <summary>Leaves a rewarded video before its end: no reward.</summary>
    public void Skip() => Close(false);

    internal void Close(bool watchedToEnd)
    {
        if (done) return;
        done = true;
        var cb = closed;
        closed = null;
        if (!Owner.IsDestroyed) Owner.Destroy();
        cb?.Invoke(watchedToEnd);
    }

    protected override void OnDestroyed()
    {
        // Gone with its scene object some other way: still report the end, so the game resumes.
        if (!done) { done = true; var cb = closed; closed = null; cb?.Invoke(false); }
    }
}
