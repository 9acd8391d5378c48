/*
 * Builds the achievements, writes one document for each plus the catalogue, and registers them for
 * the scenes built later. Entries is the single source: the small helpers fill in what differs
 * between kinds, Make sets what all share, and Catalogue wraps the list. Each call of Catalogue
 * makes new objects, so nothing is shared between what Generate writes and what Register hands to
 * Assets.
 */
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;

namespace Herdlands.ContentBuild;

/// <summary>
/// The achievements catalogue: assets/achievements.json lists assets/achievements/NAME.json in catalogue order. The
/// order is the save's identity of each achievement: append new ones, never reorder or remove. Rewards follow the
/// economy of the hills: a stat level costs 6 to 155 gold, a whole stat about 600, all six about 3,700.
/// </summary>
public sealed class AchievementsCatalogue : IContentGenerator
{
    public string Name => "achievements";
    public int Order => 25;
    public const string CatalogueName = "achievements";

    /// <summary>Each animal with story missions in the hills has its own all-missions achievement.</summary>
    static readonly Animal[] HillsAnimals = { Animal.WOLF, Animal.FOX, Animal.BEAR, Animal.DEER, Animal.GRAY_HORSE, Animal.BLACK_HORSE, Animal.BROWN_HORSE, Animal.PIGEON };

    /// <summary>
    /// One name gives both the document path and the text key: "eat_10" becomes
    /// "achievements/eat_10" and "ACH_EAT_10". The icon is passed separately because it is spelled
    /// with hyphens.
    /// </summary>
    static T Make<T>(string name, string icon, int reward, int count) where T : Achievement, new()
    {
        var a = new T
        {
            Name = "achievements/" + name,
            localizationKeyName = "ACH_" + name.ToUpperInvariant(),
            sprite = new Sprite("icon:ach-" + icon, "icon:ach-" + icon),
            rewardMoney = reward,
        };
        a.Requires(count);
        return a;
    }

    public static List<Achievement> Entries()
    {
        var list = new List<Achievement>
        {
            Make<FirstUpgradeAchievement>("first_upgrade", "first-upgrade", 20, 1),
            Make<FirstUpgradeAchievement>("upgrades_10", "upgrades-10", 80, 10),
            Make<FirstUpgradeAchievement>("upgrades_30", "upgrades-30", 250, 30),
            Make<MaxLevelUpgradeAchievement>("stat_maxed", "stat-maxed", 200, 1),
            Make<MaxLevelUpgradeAchievement>("stats_maxed_3", "stats-maxed-3", 500, 3),
            Make<LevelUpAchievement>("level_up", "level-up", 15, 1),
            Make<LevelUpAchievement>("level_up_5", "level-up-5", 60, 5),
            Make<LevelUpAchievement>("level_up_25", "level-up-25", 400, 25),
            Make<Level10UpAchievement>("level_10", "level-10", 300, 1),
            Eat("eat_10", "eat-10", 25, 10, 0),
            Eat("eat_100", "eat-100", 150, 100, 0),
            Eat("drink_10", "drink-10", 25, 10, 1),
            Eat("drink_100", "drink-100", 150, 100, 1),
        };
        // These eight take positions 13 to 20, ahead of the quests. One more animal in
        // HillsAnimals would push quest_1 from 21 to 22 and shift every later entry, so a new one
        // has to be added after the last line of the list instead.
        foreach (var an in HillsAnimals)
        {
            // The name is lowered but the icon keeps the enum's spelling: GRAY_HORSE gives
            // "all_win_gray_horse" and "icon:ach-all-win-GRAY_HORSE".
            var a = Make<AllWinAchievement>("all_win_" + an.ToString().ToLowerInvariant(), "all-win-" + an, 600, 1);
            a.animalId = (int)an;
            list.Add(a);
        }
        list.Add(Quest("quest_1", "quest-1", 40, 1));
        list.Add(Quest("quest_10", "quest-10", 300, 10));
        list.Add(AllStats("all_stats_5", "all-stats-5", 400, 5));
        list.Add(AllStats("all_stats_10", "all-stats-10", 800, 10));
        list.Add(Wins("hills_wins_5", "hills-wins-5", 300, Location.HILLS, 5));
        list.Add(Wins("hills_wins_20", "hills-wins-20", 800, Location.HILLS, 20));
        return list;
    }

    /// <summary>
    /// Eating and drinking share one class; in the entries above foodType is 0 for eating and 1 for
    /// drinking.
    /// </summary>
    static EatAchievement Eat(string name, string icon, int reward, int count, int foodType)
    {
        var a = Make<EatAchievement>(name, icon, reward, count);
        a.foodType = foodType;
        return a;
    }

    static SurviveFinishedMissionsAchievement Quest(string name, string icon, int reward, int count)
    {
        var a = Make<SurviveFinishedMissionsAchievement>(name, icon, reward, count);
        a.isMissionType = 0;
        return a;
    }

    /// <summary>
    /// The level is the target and the required count stays 1, so reaching it once is enough.
    /// </summary>
    static AllLevelUpgradeAchievement AllStats(string name, string icon, int reward, int level)
    {
        var a = Make<AllLevelUpgradeAchievement>(name, icon, reward, 1);
        a.targetLevel = level;
        return a;
    }

    /// <summary>
    /// As with the stats, the threshold goes into winsCount and not into the required count, which
    /// is 1.
    /// </summary>
    static WinCountAtCountryAchievement Wins(string name, string icon, int reward, Location loc, int wins)
    {
        var a = Make<WinCountAtCountryAchievement>(name, icon, reward, 1);
        a.countryId = (int)loc;
        a.winsCount = wins;
        return a;
    }

    public static AchievementsData Catalogue() => new() { Name = CatalogueName, achievements = Entries().ToArray() };

    public void Generate(GenContext ctx)
    {
        var data = Catalogue();
        // The entry's name already holds its folder, so "achievements/eat_10" lands in
        // assets/achievements/eat_10.json.
        foreach (var a in data.achievements) ctx.Write("assets/" + a.Name + ".json", DocumentWriter.WriteData(a));
        ctx.Write("assets/" + CatalogueName + ".json", DocumentWriter.WriteData(data));
        Register();
    }

    /// <summary>The catalogue as scenes being built refer to it (the content folder serves it at run time).</summary>
    public static AchievementsData Register()
    {
        // The caller gets the same instance that was registered, so references to it and lookups
        // through Assets agree.
        var data = Catalogue();
        foreach (var a in data.achievements) Assets.Register(a);
        Assets.Register(data);
        return data;
    }
}
