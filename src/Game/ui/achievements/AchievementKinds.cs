using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Counts every stat upgrade of the player's animal.</summary>
public class FirstUpgradeAchievement : Achievement, IAchievementListener
{
    [NotSerialized] List<Upgradeble> array = new();
    [NotSerialized] Action? onUpgrade;

    // Subscribes even when completed; the subscriptions end with the scene's components.
    public void Listen()
    {
        if (MainController.Get<AnimalController>() == null) return;
        var player = ScenePlayer();
        array = player != null ? player.GetComponentsInChildren<Upgradeble>(true) : new List<Upgradeble>();
        onUpgrade ??= () => Count(true);
        foreach (var u in array) u.FirstUpdate += onUpgrade;
    }

    public void Unlisten()
    {
        if (onUpgrade != null) foreach (var u in array) u.FirstUpdate -= onUpgrade;
        array.Clear();
    }
}

/// <summary>
/// Counts each stat of the player's animal brought to its top: the twentieth level, or the last one of a stat that
/// has fewer levels (else a shorter stat could never count).
/// </summary>
public class MaxLevelUpgradeAchievement : Achievement, IAchievementListener
{
    [NotSerialized] List<Upgradeble> array = new();
    [NotSerialized] Action? onFull;

    public void Listen()
    {
        if (MainController.Get<AnimalController>() == null) return;
        var player = ScenePlayer();
        array = player != null ? player.GetComponentsInChildren<Upgradeble>(true) : new List<Upgradeble>();
        onFull ??= () => Count(true);
        foreach (var u in array)
        {
            u.FullOneStatUpgrade += onFull;
            if (u.LevelCount > 0 && u.LevelCount < Upgradeble.FullUpgradeLevel)
            {
                var stat = u;
                Action atTop = () => Count(stat.currentLVL == stat.LevelCount);
                stat.FirstUpdate += atTop;
                shortTops.Add((stat, atTop));
            }
        }
    }

    [NotSerialized] readonly List<(Upgradeble stat, Action handler)> shortTops = new();

    public void Unlisten()
    {
        if (onFull != null) foreach (var u in array) u.FullOneStatUpgrade -= onFull;
        foreach (var (stat, handler) in shortTops) stat.FirstUpdate -= handler;
        shortTops.Clear();
        array.Clear();
    }
}

/// <summary>Listens to the player's experience, with the conditions both level kinds share.</summary>
public abstract class ExperienceAchievement : Achievement
{
    protected static Experience? PlayerExperience()
    {
        var player = ScenePlayer();
        if (player == null || player.GetComponent<DmgDealer>() == null) return null;
        return player.GetComponent<Experience>();
    }
}

/// <summary>Counts every level-up of the player's animal.</summary>
public class LevelUpAchievement : ExperienceAchievement, IAchievementListener
{
    [NotSerialized] Action? onLevel;
    [NotSerialized] Experience? source;

    public void Listen()
    {
        if (info.completed) return;
        source = PlayerExperience();
        if (source == null) return;
        onLevel ??= () => Count(true);
        source.LevelUpAction += onLevel;
    }

    public void Unlisten()
    {
        var xp = PlayerExperience();
        if (xp != null && onLevel != null) xp.LevelUpAction -= onLevel;
        if (source != null && onLevel != null) source.LevelUpAction -= onLevel;
        source = null;
    }
}

/// <summary>Counts reaching level 10.</summary>
public class Level10UpAchievement : ExperienceAchievement, IAchievementListener
{
    [NotSerialized] Action? onLevel10;
    [NotSerialized] Experience? source;

    public void Listen()
    {
        if (info.completed) return;
        source = PlayerExperience();
        if (source == null) return;
        onLevel10 ??= () => Count(true);
        source.Level10UpAction += onLevel10;
    }

    public void Unlisten()
    {
        if (info.completed) return;
        var xp = PlayerExperience() ?? source;
        if (xp != null && onLevel10 != null) xp.Level10UpAction -= onLevel10;
        source = null;
    }
}

/// <summary>Counts uses of the eat action (foodType 0) or the drink action (1), whether or not anything was consumed.</summary>
public class EatAchievement : Achievement, IAchievementListener
{
    public int foodType;
    [NotSerialized] Action<int>? onEat;

    public void Listen()
    {
        if (MainController.instance == null || info.completed) return;
        var roster = MainController.Get<AnimalController>();
        if (roster == null) return;
        onEat ??= used => Count(used == foodType);
        roster.EatAction += onEat;
    }

    public void Unlisten()
    {
        if (MainController.instance == null) return;
        var roster = MainController.Get<AnimalController>();
        if (roster != null && onEat != null) roster.EatAction -= onEat;
    }
}

/// <summary>Counts winning a location's last story mission with one animal.</summary>
public class AllWinAchievement : Achievement, IAchievementListener
{
    /// <summary>A value of <see cref="DataController.animal"/>.</summary>
    public int animalId;
    [NotSerialized] Action? onAllWin;

    static ScreenVictory? Victory() => MainController.Get<GUIController>()?.FindScreen<ScreenVictory>();

    public void Listen()
    {
        if (info.completed) return;
        var screen = Victory();
        if (screen == null) return;
        onAllWin ??= () => Count(DataController.Instance is { } d && (int)d.currentAnimal == animalId);
        screen.OnAllMissionsWin += onAllWin;
    }

    public void Unlisten()
    {
        var screen = Victory();
        if (screen != null && onAllWin != null) screen.OnAllMissionsWin -= onAllWin;
    }
}

/// <summary>Counts random missions won: in survival (isMissionType 0) or in mission mode (1).</summary>
public class SurviveFinishedMissionsAchievement : Achievement, IAchievementListener
{
    public int isMissionType;
    [NotSerialized] Action<int>? onFinish;
    [NotSerialized] MultiMission? source;

    static MultiMission? Source() => MainController.instance == null ? null : MainController.Get<QuestController>()?.randomMissions?.multiMission;

    public void Listen()
    {
        if (info.completed) return;
        source = Source();
        if (source == null) return;
        onFinish ??= kind => Count(kind == isMissionType);
        source.FinishSurviveMission += onFinish;
    }

    public void Unlisten()
    {
        if (info.completed) return;
        var s = Source() ?? source;
        if (s != null && onFinish != null) s.FinishSurviveMission -= onFinish;
        source = null;
    }
}

/// <summary>Counts when the player's lowest stat reaches a level; the achievement controller reports the lowest level after each upgrade.</summary>
public class AllLevelUpgradeAchievement : Achievement
{
    public int targetLevel;

    public void AddValue(int curMinLevel) => Count(curMinLevel >= targetLevel);
}

/// <summary>Counts when the story missions won in one location reach a number; the achievement controller reports the count at each victory.</summary>
public class WinCountAtCountryAchievement : Achievement
{
    /// <summary>A value of <see cref="DataController.location"/>.</summary>
    public int countryId;
    public int winsCount;

    public void AddValue(int curWinsCount) => Count(curWinsCount >= winsCount);
}
