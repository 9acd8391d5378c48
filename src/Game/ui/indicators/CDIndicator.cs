using Herdlands.Engine;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// A heads-up cooldown overlay that empties over the cooldown time in steps of 0.05 s of game time.
/// A second start during a running display adds a second chain of steps on the same remaining time.
/// </summary>
public class CDIndicator : Component
{
    public Image? cdImage;
    public float CDTime;
    [NotSerialized] public float timeLeftCD;
    float _currentFill;

    const float Step = 0.05f;
    static readonly WaitSeconds stepWait = new(Step);
    RepeatableRoutine? steps;

    /// <summary>The shown part of the overlay, 0..1.</summary>
    public float currentFill
    {
        get => _currentFill;
        set
        {
            _currentFill = value;
            if (cdImage != null) cdImage.fillAmount = value;
        }
    }

    protected override void OnFirstActive() => currentFill = 0f;

    public void StartCD(float CD_time)
    {
        CDTime = CD_time;
        currentFill = 1f;
        timeLeftCD = CD_time;
        // A zero or negative length has nothing to count down (and would divide by zero).
        if (!(CD_time > 0f)) { timeLeftCD = 0f; currentFill = 0f; return; }
        // Hidden overlays show nothing; the next start begins afresh.
        if (!IsActiveAndEnabled) { timeLeftCD = 0f; currentFill = 0f; return; }
        // Reused runs, so a bite's overlay allocates nothing; a start during a display still gets a chain of its own.
        steps ??= new RepeatableRoutine(this, BeginStep, EndStep);
        steps.Start();
    }

    object? BeginStep()
    {
        currentFill = timeLeftCD / (CDTime / 100f) * 0.01f;
        return stepWait;
    }

    void EndStep()
    {
        timeLeftCD -= Step;
        if (timeLeftCD <= 0f)
        {
            timeLeftCD = 0f;
            currentFill = 0f;
            return;
        }
        steps!.Start();
    }
}
