using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Breath for running faster than a walk. The player's animal sprints on demand; a wild creature bursts away when
/// it flees or chases. A full stock runs out after <see cref="max"/> ÷ <see cref="drainPerSecond"/> seconds of
/// sprinting; an empty one leaves the creature winded, slower than its walk, until it has got back
/// <see cref="recoverFraction"/> of its breath, so a chase is won by whoever paces it.
/// </summary>
public class Stamina : Component
{
    public float max = 100f;
    public float drainPerSecond = 25f;
    public float regenPerSecond = 15f;
    /// <summary>Speed while sprinting, as a multiple of the walk.</summary>
    public float sprintFactor = 1.5f;
    /// <summary>Speed while winded, as a multiple of the walk.</summary>
    public float tiredFactor = 0.75f;
    /// <summary>Share of the stock that must come back before a winded creature can sprint again.</summary>
    public float recoverFraction = 0.35f;

    [NotSerialized] public float current = float.NaN;
    [NotSerialized] public bool winded;
    /// <summary>Whether the last step was a sprint.</summary>
    [NotSerialized] public bool sprinting;

    public float Fraction => max > 0f ? MathX.Clamp01(Current / max) : 0f;

    float Current
    {
        get
        {
            // A template's stock starts full wherever the copy begins.
            if (float.IsNaN(current)) current = max;
            return current;
        }
    }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds: drains while the creature wants to sprint and moves, refills otherwise.
    /// Returns the factor on the walking speed for this step.
    /// </summary>
    public float Step(bool wantSprint, bool moving, float dt)
    {
        float c = Current;
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        sprinting = wantSprint && moving && !winded && c > 0f;
        if (sprinting)
        {
            c -= drainPerSecond * dt;
            if (c <= 0f) { c = 0f; winded = true; }
        }
        else
        {
            // Breath comes back slower on the move than at rest.
            c = MathF.Min(max, c + regenPerSecond * (moving ? 0.5f : 1f) * dt);
        }
        if (winded && c >= max * recoverFraction) winded = false;
        current = c;
        if (sprinting) return sprintFactor;
        return winded && moving ? tiredFactor : 1f;
    }

    /// <summary>Back to a full stock, as after a rest.</summary>
    public void Refill()
    {
        current = max;
        winded = false;
        sprinting = false;
    }
}
