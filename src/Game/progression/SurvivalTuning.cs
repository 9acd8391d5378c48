using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The player's survival settings turned into the game's numbers: how long between two hunger or thirst steps, how
/// much a hit on the player's animal takes, and how many creatures the pool puts out.
/// </summary>
public static class SurvivalTuning
{
    static PlayerSettings S => PlayerSettings.Current;

    /// <summary>Seconds between two drain steps: a faster drain shortens the wait, the points per step stay whole.</summary>
    public static float DrainInterval(int interval)
    {
        float f = S.DrainSpeed.Value;
        return f > 0f ? interval / f : interval;
    }

    /// <summary>A hit on the player's animal after the damage setting; a real hit never rounds away to nothing.</summary>
    public static int DamageToPlayer(int dmg)
    {
        if (dmg <= 0) return dmg;
        return Math.Max(1, (int)MathF.Round(dmg * S.DamageTaken.Value));
    }

    /// <summary>How many of a kind the pool spawns at start for a scene's count.</summary>
    public static int Population(int amount)
    {
        if (amount <= 0) return amount;
        return Math.Max(1, (int)MathF.Round(amount * S.Density.Value));
    }
}
