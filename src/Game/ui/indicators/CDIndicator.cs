using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A heads-up cooldown overlay that empties over the cooldown time.</summary>
public class CDIndicator : Component
{
    public float CDTime;
    [NotSerialized] public float timeLeftCD;

    public void StartCD(float CD_time)
    {
        CDTime = CD_time;
        timeLeftCD = CD_time;
    }
}
