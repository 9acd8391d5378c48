using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The catalogue: every achievement of the game; an achievement's place in it is its identity in the save.</summary>
public class AchievementsData : Asset
{
    public Achievement[] achievements = Array.Empty<Achievement>();

    public void ListenAchievementChanges()
    {
        foreach (var a in achievements) (a as IAchievementListener)?.Listen();
    }

    public void UnlistenAchievementChanges()
    {
        foreach (var a in achievements) (a as IAchievementListener)?.Unlisten();
    }

    /// <summary>Every achievement back to open (a reward already earned stays claimable); not saved.</summary>
    public void ResetAchievements()
    {
        Log.Info("ResetAchievements");
        Reset();
    }

    /// <summary>The same as <see cref="ResetAchievements"/>.</summary>
    public void ClearInfo()
    {
        Log.Info("ClearInfo");
        Reset();
    }

    void Reset()
    {
        foreach (var a in achievements)
        {
            if (a == null) continue;
            a.info ??= new Achievement.AchievementSaveData();
            a.info.completed = false;
            a.info.value = 0;
        }
    }
}
