using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Lets the catalogue count while a game scene runs: every achievement listens to its event from the start of the
/// scene until the controller is switched off, and a completed one shows a toast. It also reports the two counts no
/// single event carries: the player's lowest stat level after each upgrade and the story missions won in the
/// location at each victory.
/// </summary>
// After the roster has spawned the player's animal and the screens are collected: the kinds listen to them.
[StartOrder(50)]
public class AchievementController : Controller
{
    AchievementsData? achievementsData;
    [NotSerialized] readonly List<Upgradeble> stats = new();
    [NotSerialized] Action? onUpgrade;
    [NotSerialized] Action? onVictory;
    [NotSerialized] ScreenVictory? victory;
    [NotSerialized] bool listening;
    public AchievementToast? toast;

    public AchievementsData? Catalogue => achievementsData;

    protected override void OnFirstActive()
    {
        achievementsData = DataController.Instance?.achievementsData;
        if (achievementsData == null) { Log.Warning("no achievements catalogue: nothing is counted in this scene"); return; }
        achievementsData.ListenAchievementChanges();
        foreach (var a in achievementsData.achievements)
            if (a != null) a.Completed += AchievementController_Completed;
        ListenForCounts();
        listening = true;
    }

    protected override void OnDisabled()
    {
        if (!listening || achievementsData == null) return;
        listening = false;
        achievementsData.UnlistenAchievementChanges();
        foreach (var a in achievementsData.achievements)
            if (a != null) a.Completed -= AchievementController_Completed;
        foreach (var u in stats) if (u != null && onUpgrade != null) u.FirstUpdate -= onUpgrade;
        stats.Clear();
        if (victory != null && onVictory != null) victory.OnMissionWin -= onVictory;
        victory = null;
    }

    protected override void OnDestroyed() => OnDisabled();

    public void AchievementController_Completed(Achievement achievement)
    {
        // Saved at once: an earned reward must not depend on the next save the game happens to make.
        var data = DataController.Instance;
        data?.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
        ShowAchievement(achievement.sprite, achievement.localizationKeyName);
    }

    /// <summary>Shows the toast of a completed achievement: its icon and its title (a table key).</summary>
    public void ShowAchievement(Sprite? sprite, string name)
    {
        Log.Info("show achievement poppup");
        toast ??= Owner.GetComponent<AchievementToast>() ?? Owner.AddComponent<AchievementToast>();
        toast.Show(sprite, name);
    }

    void ListenForCounts()
    {
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (player != null)
        {
            onUpgrade ??= ReportLowestLevel;
            stats.AddRange(player.GetComponentsInChildren<Upgradeble>(true));
            foreach (var u in stats) u.FirstUpdate += onUpgrade;
        }
        victory = MainController.Get<GUIController>()?.FindScreen<ScreenVictory>();
        if (victory != null)
        {
            onVictory ??= ReportWins;
            victory.OnMissionWin += onVictory;
        }
    }

    void ReportLowestLevel()
    {
        if (stats.Count == 0 || achievementsData == null) return;
        int lowest = int.MaxValue;
        // Only stats that can be bought count: one with no levels would hold the lowest at 0 for ever.
        foreach (var u in stats) if (u != null && u.LevelCount > 0) lowest = Math.Min(lowest, u.currentLVL);
        if (lowest == int.MaxValue) return;
        foreach (var a in achievementsData.achievements)
            if (a is AllLevelUpgradeAchievement all) all.AddValue(lowest);
    }

    void ReportWins()
    {
        var data = DataController.Instance;
        if (data == null || achievementsData == null) return;
        foreach (var a in achievementsData.achievements)
            if (a is WinCountAtCountryAchievement w && w.countryId == (int)data.currentLocation)
                w.AddValue(WinsIn(data, data.currentLocation, justWon: data.currentMission));
    }

    /// <summary>Story missions won in a location by every animal, the one just won (its index given) included.</summary>
    public static int WinsIn(DataController data, DataController.location loc, int justWon = -1)
    {
        int wins = 0;
        foreach (var an in Enum.GetValues<DataController.animal>())
        {
            int reached = Store.GetInt(data.GetCurrentMissionProgressName(an, loc, DataController.mode.MISSION), 0);
            if (an == data.currentAnimal && loc == data.currentLocation && justWon >= 0) reached = Math.Max(reached, justWon + 1);
            wins += Math.Max(0, reached);
        }
        return wins;
    }
}
