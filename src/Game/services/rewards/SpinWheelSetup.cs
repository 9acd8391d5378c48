using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>One sector of the reward wheel: the coins it wins (0 loses) and its weight in the draw.</summary>
public sealed class RewardItem
{
    public int count;
    public int chance;

    public RewardItem() { }
    public RewardItem(int count, int chance) { this.count = count; this.chance = chance; }
}

/// <summary>The reward wheel's sectors, in wheel order, and its spin tuning (content resource "spinWheelSetup").</summary>
public sealed class SpinWheelSetup
{
    public const string ResourceName = "spinWheelSetup";

    public List<RewardItem> rewardsList = new();
    /// <summary>Draw by weight; off: every sector is equally likely.</summary>
    public bool useChances = true;
    /// <summary>Full turns per unit of spin time.</summary>
    public int speed = 1;
    /// <summary>Range of the spin time unit, the upper end left out.</summary>
    public int spinDurationMin = 2;
    public int spinDurationMax = 4;

    public int Count => rewardsList.Count;

    /// <summary>A sector index: by weight (weight-0 sectors never win), or uniformly without <see cref="useChances"/>.</summary>
    public int GetRandItem()
    {
        if (rewardsList.Count == 0) return 0;
        if (!useChances) return Rng.Range(0, rewardsList.Count);
        int total = GetTotalChanceSum();
        if (total <= 0) return 0;
        return ItemAt(Rng.Range(0, total));
    }

    /// <summary>The sector a draw r in [0, total weight) falls in; sector 0 when none does.</summary>
    public int ItemAt(int r)
    {
        int s = 0;
        for (int i = 0; i < rewardsList.Count; i++)
        {
            int c = Math.Max(0, rewardsList[i]?.chance ?? 0);
            if (s <= r && r < s + c) return i;
            s += c;
        }
        return 0;
    }

    /// <summary>Coins of a sector; 0 for an index off the wheel.</summary>
    public int GetReward(int id) => id >= 0 && id < rewardsList.Count && rewardsList[id] != null ? rewardsList[id].count : 0;

    /// <summary>Sum of the weights (negative weights count as 0).</summary>
    public int GetTotalChanceSum()
    {
        long sum = 0;
        foreach (var r in rewardsList) sum += Math.Max(0, r?.chance ?? 0);
        return (int)Math.Min(sum, int.MaxValue);
    }
}
