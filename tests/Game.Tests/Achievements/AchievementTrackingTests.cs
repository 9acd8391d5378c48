/*
 * Plays game events against a set of achievements and checks which of them count, complete and get
 * saved. AchievementScene assembles the game scene around a given catalogue, and its Make method
 * supplies the entries. Tests then click roster buttons, add experience or invoke the victory and
 * mission callbacks, and read the outcome from each achievement's info. The last test works
 * without that scene: it runs two hosts in turn on one key-value store to imitate a restart.
 */
using Herdlands.Engine;
using Herdlands.Game.Tests.Progression;
using Animal = Herdlands.Game.DataController.animal;

namespace Herdlands.Game.Tests.Achievements;

/// <summary>The game scene of the progression tests with a catalogue, an achievement controller and a victory screen.</summary>
public sealed class AchievementScene : IDisposable
{
    public readonly ProgressionScene S;
    public readonly AchievementsData Catalogue;
    public readonly AchievementController Controller;
    public readonly ScreenVictory Victory;
    public readonly MultiMission RandomMission;

    /// <summary>
    /// Everything is registered before Start runs: the catalogue on the data controller, the
    /// controllers in the registry, the victory screen in the interface and the mission on its
    /// controller. Move new wiring above that call too, so that it is in place when the scene
    /// starts. The order of the arguments matters, because an achievement's index in the catalogue
    /// is part of its save key.
    /// </summary>
    public AchievementScene(params Achievement[] achievements)
    {
        S = new ProgressionScene(DataController.mode.SURVIVLE);
        Catalogue = new AchievementsData { achievements = achievements };
        S.Game.Data.achievementsData = Catalogue;
        S.Game.Data.currentAnimal = Animal.WOLF;
        var main = S.Game.Registry.Owner;
        Controller = main.AddComponent<AchievementController>();
        S.Game.Registry.controllers.Add(Controller);
        // Reuses a victory screen the scene already has, so the one tests invoke is the one the
        // interface finds.
        Victory = S.Gui.FindScreen<ScreenVictory>() ?? NewVictory(S);
        var quests = S.Host.Create("Quests");
        var qc = quests.AddComponent<QuestController>();
        S.Game.Registry.controllers.Add(qc);
        qc.randomMissions = quests.AddComponent<RandomMissions>();
        RandomMission = S.Host.Create("Quest").AddComponent<MultiMission>();
        qc.randomMissions.multiMission = RandomMission;
        S.Game.WalkerTemplate.Owner.AddComponent<DmgDealer>();
        // Three entries give the stat three levels, so a third upgrade click reaches its top.
        S.HpT.valuePerLevel = Enumerable.Range(0, 3).Select(_ => new ValueUpInfo(10, 1)).ToList();
        S.HungerT.valuePerLevel = Enumerable.Range(0, 3).Select(_ => new ValueUpInfo(10, 1)).ToList();
        // Ten points per level for 15 levels: adding 10 experience makes one rise, and the eleven
        // rises the tests make stay within the list.
        S.ExpT.expToReach = Enumerable.Repeat(10, 15).ToList();
        // Make gives each achievement this key, which is why the completion toast can be checked
        // for the text "Feat".
        S.Loc.currentTranslation["ACH_T"] = "Feat";
        S.Start();
        S.Gold.gold = 1000;
    }

    /// <summary>
    /// The screen is switched off before it joins the list, so it starts out hidden.
    /// </summary>
    static ScreenVictory NewVictory(ProgressionScene s)
    {
        var v = s.Host.Create("Victory").AddComponent<ScreenVictory>();
        v.Owner.SetActive(false);
        s.Gui.screens.Add(v);
        return v;
    }

    /// <summary>
    /// Builds an achievement that needs the given count and pays 10 gold. The optional callback
    /// runs last, so it can set fields of the concrete kind, such as foodType, or override the
    /// defaults.
    /// </summary>
    public static T Make<T>(int count, Action<T>? set = null) where T : Achievement, new()
    {
        var a = new T { localizationKeyName = "ACH_T", rewardMoney = 10 };
        a.Requires(count);
        set?.Invoke(a);
        return a;
    }

    public void Dispose() => S.Dispose();
}

public class AchievementTrackingTests
{
    /// <summary>
    /// Packs the three saved values into a tuple so one assertion compares them together; the last
    /// is true while a reward waits to be claimed.
    /// </summary>
    static (bool Completed, int Value, bool Reward) State(Achievement a) => (a.info.completed, a.info.value, a.info.giveRewardToPlayer);

    [Fact]
    public void Each_kind_counts_only_its_own_event_and_stops_at_completion()
    {
        var drink = AchievementScene.Make<EatAchievement>(10, a => a.foodType = 1);
        var eat = AchievementScene.Make<EatAchievement>(2, a => a.foodType = 0);
        var first = AchievementScene.Make<FirstUpgradeAchievement>(1);
        var upgrades = AchievementScene.Make<FirstUpgradeAchievement>(3);
        var maxed = AchievementScene.Make<MaxLevelUpgradeAchievement>(1);
        var allStats = AchievementScene.Make<AllLevelUpgradeAchievement>(1, a => a.targetLevel = 1);
        var level10 = AchievementScene.Make<Level10UpAchievement>(1);
        var levels = AchievementScene.Make<LevelUpAchievement>(3);
        var wolfWin = AchievementScene.Make<AllWinAchievement>(1, a => a.animalId = (int)Animal.WOLF);
        var foxWin = AchievementScene.Make<AllWinAchievement>(1, a => a.animalId = (int)Animal.FOX);
        var quests = AchievementScene.Make<SurviveFinishedMissionsAchievement>(2, a => a.isMissionType = 0);
        var storyQuests = AchievementScene.Make<SurviveFinishedMissionsAchievement>(1, a => a.isMissionType = 1);
        // The drink achievement comes first and so has index 0, which the saved key checked below
        // relies on.
        using var s = new AchievementScene(drink, eat, first, upgrades, maxed, allStats, level10, levels, wolfWin, foxWin, quests, storyQuests);
        var roster = s.S.Roster;

        // Drinking counts each use of the button, whether or not there was water; eating is another count.
        for (int i = 0; i < 9; i++) roster.OnDrinkClick();
        Assert.Equal((false, 9, false), State(drink));
        roster.OnDrinkClick();
        // An eleventh click after completion: the value must stay at 10.
        roster.OnDrinkClick();
        Assert.Equal((true, 10, true), State(drink));
        Assert.Equal(1, Store.GetInt(DataController.AchievementKey(0, "GiveRewardToPlayer"), 0));   // saved on completion
        Assert.Equal(0, eat.info.value);
        roster.OnEatClick();
        Assert.Equal(1, eat.info.value);

        // Upgrades: the first completes at once, the count goes on, a stat at its top (three levels here) counts.
        roster.OnUpgradeHPClick();
        Assert.Equal((true, 1, true), State(first));
        // This one needs both stats at targetLevel 1, and only health has been raised so far.
        Assert.False(allStats.info.completed, "hunger is still at level 0");
        roster.OnUpgradeHPClick();
        roster.OnUpgradeHPClick();
        Assert.Equal((true, 1, true), State(first));
        // Three clicks on health bring this count to 3 and also take the stat to its last level,
        // completing the next achievement with it.
        Assert.Equal((true, 3, true), State(upgrades));
        Assert.Equal((true, 1, true), State(maxed));
        roster.OnUpgradeHungerClick();
        Assert.Equal((true, 1, true), State(allStats));

        // Levels: every rise counts for one, only the rise to level 10 for the other.
        for (int level = 1; level <= 9; level++) s.S.Exp.currentExp = s.S.Exp.currentExp + 10;
        // Nine rises happened, but the count stopped at the 3 it needed.
        Assert.Equal((true, 3, true), State(levels));
        Assert.Equal(0, level10.info.value);
        s.S.Exp.currentExp = s.S.Exp.currentExp + 10;
        Assert.Equal((true, 1, true), State(level10));
        // The eleventh rise must not count again for the level 10 achievement.
        s.S.Exp.currentExp = s.S.Exp.currentExp + 10;
        Assert.Equal(1, level10.info.value);

        // Winning the location with the wolf counts for the wolf's achievement only.
        s.Victory.OnAllMissionsWin!.Invoke();
        Assert.True(wolfWin.info.completed);
        Assert.Equal((false, 0, false), State(foxWin));

        // Random missions: survival wins count for the survival kind only.
        s.RandomMission.FinishSurviveMission!.Invoke(0);
        s.RandomMission.FinishSurviveMission!.Invoke(0);
        Assert.Equal((true, 2, true), State(quests));
        Assert.Equal(0, storyQuests.info.value);

        // A completion shows its toast with the title.
        Assert.Equal("Feat", s.Controller.toast!.Shown);
    }

    [Fact]
    public void Listening_ends_when_the_controller_is_switched_off()
    {
        var drink = AchievementScene.Make<EatAchievement>(5, a => a.foodType = 1);
        using var s = new AchievementScene(drink);
        s.S.Roster.OnDrinkClick();
        // Disabling must detach the controller from the roster's events: the click before it
        // counts, the one after it doesn't, leaving 1.
        s.Controller.Enabled = false;
        s.S.Roster.OnDrinkClick();
        Assert.Equal(1, drink.info.value);
    }

    [Fact]
    public void Story_wins_in_a_location_count_every_animal_and_the_mission_just_won()
    {
        // The goal is five wins in the hills summed over the animals, while the achievement itself
        // needs to be met only once.
        var wins = AchievementScene.Make<WinCountAtCountryAchievement>(1, a => { a.countryId = (int)DataController.location.HILLS; a.winsCount = 5; });
        using var s = new AchievementScene(wins);
        var data = s.S.Game.Data;
        data.currentLocation = DataController.location.HILLS;
        // Writes the fox's three story wins straight to the store, since the tracked sum has to
        // include animals other than the one being played.
        Store.SetInt(data.GetCurrentMissionProgressName(Animal.FOX, DataController.location.HILLS, DataController.mode.MISSION), 3);
        data.currentMission = 0;   // the wolf wins its first mission: 3 + 1
        s.Victory.OnMissionWin!.Invoke();
        Assert.False(wins.info.completed);
        data.currentMission = 1;   // and its second: 3 + 2
        s.Victory.OnMissionWin!.Invoke();
        Assert.True(wins.info.completed);
    }

    [Fact]
    public void Progress_and_claims_survive_a_restart_under_the_saved_keys_and_reset_keeps_a_waiting_reward()
    {
        Store.Reset();
        var store = new KeyValueStore();
        // A function rather than a shared array: each host gets fresh achievements, so the values
        // seen after the restart can only have come from the store.
        Achievement[] Catalogue() => new Achievement[] { AchievementScene.Make<EatAchievement>(10), AchievementScene.Make<FirstUpgradeAchievement>(1) };
        using (var host = new TestHost(store))
        {
            var data = host.Create("Data").AddComponent<DataController>();
            data.achievementsData = new AchievementsData { achievements = Catalogue() };
            host.Step();
            // The arguments are completed, value and reward waiting: one entry is part way at 7,
            // the other is done but unclaimed.
            data.achievementsData.achievements[0].info = new Achievement.AchievementSaveData(false, 7, false);
            data.achievementsData.achievements[1].info = new Achievement.AchievementSaveData(true, 1, true);
            data.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
        }
        // Keys are spelled out instead of built with AchievementKey, so a change of format fails
        // here before it orphans players' saves. The default of -1 tells a stored 0 from a missing
        // key.
        Assert.Equal(7, store.GetInt("achievementsData.achievements0Value", -1));
        Assert.Equal(0, store.GetInt("achievementsData.achievements0Completed", -1));
        Assert.Equal(1, store.GetInt("achievementsData.achievements1Completed", -1));
        Assert.Equal(1, store.GetInt("achievementsData.achievements1GiveRewardToPlayer", -1));
        Assert.True(store.HasKey("earnedGoldForAchievement") && store.HasKey("spendedGoldForAchievement"));

        // The first host is already disposed; only the store carries over.
        using (var host = new TestHost(store))
        {
            var data = host.Create("Data").AddComponent<DataController>();
            data.achievementsData = new AchievementsData { achievements = Catalogue() };
            data.LoadAchievements();
            var list = data.achievementsData.achievements;
            Assert.Equal((false, 7, false), State(list[0]));
            Assert.Equal((true, 1, true), State(list[1]));
            data.achievementsData.ResetAchievements();
            // Reset clears completion and count, yet the unclaimed reward stays true, so the
            // player can still collect it.
            Assert.Equal((false, 0, true), State(list[1]));
        }
    }
}
