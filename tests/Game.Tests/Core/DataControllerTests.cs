/*
 * Checks how DataController keeps progress, achievements, gold counters and the time of last focus
 * in the static Store. NewState creates the component in a host and steps once, so it has started
 * before a test touches it. Tests then seed keys, call Save or Load or switch the runtime's focus,
 * and read the keys back. Key texts and enum numbers belong to the saved format, so changing them
 * cuts players off from stored progress. The development flag and the log event are static as
 * well, so tests that change them restore them in a finally block.
 */
using Herdlands.Engine;
using Herdlands.Game;
using static Herdlands.Game.DataController;

namespace Herdlands.Game.Tests.Core;

public class DataControllerTests
{
    static DataController NewState(TestHost host)
    {
        var dc = host.Create<DataController>("Data");
        host.Step();
        return dc;
    }

    /// <summary>
    /// Save keeps the larger of the stored and the current mission: 5 stored and 3 current stays 5,
    /// while 2 stored and 4 current becomes 4.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]   // replaying an early mission never locks later ones
    [InlineData(2, 4, 4)]
    [InlineData(3, 3, 3)]
    [InlineData(null, 0, 0)] // first save writes the key even at 0
    public void Saved_mission_progress_never_falls(int? stored, int current, int expected)
    {
        using var host = new TestHost();
        var dc = NewState(host);
        string key = dc.GetCurrentMissionProgressName(animal.WOLF, location.HILLS, mode.MISSION);
        // A null leaves the key absent, which is a different case from a stored 0.
        if (stored != null) Store.SetInt(key, stored.Value);
        dc.currentMission = current;
        dc.Save(animal.WOLF, location.HILLS, mode.MISSION);
        Assert.True(Store.HasKey(key));
        // The default of -1 matches no expected value, so a missing key cannot pass for a saved 0.
        Assert.Equal(expected, Store.GetInt(key, -1));
    }

    /// <summary>
    /// Without a stored key the unlocked level is 0, or 63 in a development build, and the mission
    /// stays at 7. With a key both take the stored number, raised to 0 if negative, and the
    /// development flag no longer matters.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0, 7)]
    [InlineData(true, null, 63, 7)]
    [InlineData(false, 3, 3, 3)]
    [InlineData(true, 3, 3, 3)]
    [InlineData(false, -4, 0, 0)] // a damaged store must not lock the first mission
    public void Load_sets_the_unlocked_level_and_moves_the_mission_only_when_progress_exists(bool dev, int? stored, int unlocked, int mission)
    {
        using var host = new TestHost();
        bool wasDev = AppInfo.IsDevelopmentBuild;
        AppInfo.IsDevelopmentBuild = dev;
        try
        {
            var dc = NewState(host);
            // The key is spelled out instead of being built by the controller, so a change in the
            // key format fails here.
            if (stored != null) Store.SetInt("OWL_FANTAZY_SURVIVLE_UNLOCKED_LEVEL", stored.Value);
            dc.currentMission = 7;
            dc.Load(animal.OWL, location.FANTAZY, mode.SURVIVLE);
            Assert.Equal(unlocked, dc.levelUnloced);
            Assert.Equal(mission, dc.currentMission);
        }
        finally { AppInfo.IsDevelopmentBuild = wasDev; }
    }

    /// <summary>
    /// Enum member names, SURVIVLE included, go straight into store keys and scene names, so
    /// renaming a member breaks both lookups.
    /// </summary>
    [Fact]
    public void Key_and_scene_names_are_built_from_the_enum_names()
    {
        using var host = new TestHost();
        var dc = NewState(host);
        Assert.Equal("WOLF_HILLS_SURVIVLE_UNLOCKED_LEVEL", dc.GetCurrentMissionProgressName(animal.WOLF, location.HILLS, mode.SURVIVLE));
        Assert.Equal("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", dc.GetCurrentMissionProgressName(animal.WOLF, location.HILLS, mode.MISSION));
        dc.currentAnimal = animal.GRAY_HORSE;
        dc.currentLocation = location.SAVANNA;
        Assert.Equal("GRAY_HORSE_SAVANNA", dc.GetSceneName());
        Assert.Equal("achievementsData.achievements0Value", AchievementKey(0, "Value"));
        Assert.Equal("achievementsData.achievements12GiveRewardToPlayer", AchievementKey(12, "GiveRewardToPlayer"));
    }

    /// <summary>
    /// Reordering these members, or inserting one ahead of them, could change what numbers already
    /// saved refer to.
    /// </summary>
    [Fact]
    public void Enum_values_are_the_stored_numbers()
    {
        Assert.Equal(12, (int)animal.FOX);
        Assert.Equal(5, (int)animal.ZEBRE);
        Assert.Equal(2, (int)location.SAVANNA);
        Assert.Equal(1, (int)mode.SURVIVLE);
    }

    /// <summary>
    /// The count must be greater than the mission, which is numbered from zero: 2 levels hold
    /// missions 0 and 1 but not 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void dataContainsMission_compares_against_the_pairs_level_count(int levels, int mission, bool expected)
    {
        using var host = new TestHost();
        var dc = NewState(host);
        dc.currentAnimal = animal.DEER;
        dc.currentLocation = location.HILLS;
        // The first entry has the same animal in another location with 10 levels. Matching on the
        // animal alone would accept mission 2 of 2 and fail the last case.
        dc.allowedMissions = new() { new(animal.DEER, location.FANTAZY, 10), new(animal.DEER, location.HILLS, levels) };
        Assert.Equal(expected, dc.dataContainsMission(mission));
    }

    [Fact]
    public void Pair_lookups_use_the_first_entry_and_miss_cleanly()
    {
        using var host = new TestHost();
        var dc = NewState(host);
        dc.currentAnimal = animal.BEAR;
        dc.currentLocation = location.SAVANNA;
        // No bear and savanna pair has been set yet, so even mission 0 is refused.
        Assert.False(dc.dataContainsMission(0));
        dc.allowedMissions = new() { new(animal.BEAR, location.SAVANNA, 1), new(animal.BEAR, location.SAVANNA, 5) };
        // The first entry allows 1 level and the second 5, so a refusal of mission 3 shows that
        // the first match decides.
        Assert.False(dc.dataContainsMission(3));
        Assert.True(dc.dataContainsAnimal(animal.BEAR));
        Assert.False(dc.dataContainsAnimal(animal.FOX));
        Assert.True(dc.dataContainsLocation(location.SAVANNA));
        Assert.False(dc.dataContainsLocation(location.HILLS));
        Assert.True(dc.dataContainsLocation(location.SAVANNA, animal.BEAR));
        Assert.False(dc.dataContainsLocation(location.SAVANNA, animal.WOLF));
    }

    static AchievementsData Catalogue(params string[] names)
        => new() { achievements = names.Select(n => new Achievement { Name = n }).ToArray() };

    [Fact]
    public void Achievement_progress_round_trips_by_position()
    {
        using var host = new TestHost();
        var dc = NewState(host);
        var data = Catalogue("eat", "level");
        dc.achievementsData = data;
        data.achievements[0].info = new(true, 4, true);
        data.achievements[1].info = new(false, 9, false);
        dc.earnedGoldForAchievement = 30;
        dc.spendedGoldForAchievement = 10;
        // Achievement keys contain no animal, location or mode, so the three passed here affect
        // only the mission key.
        dc.Save(animal.PONY, location.FANTAZY, mode.MISSION);

        // Flags are stored as integers, with 1 for true.
        Assert.Equal(1, Store.GetInt("achievementsData.achievements0Completed"));
        Assert.Equal(9, Store.GetInt("achievementsData.achievements1Value"));

        // A reordered catalogue takes the progress of whatever now sits at each index.
        var reordered = Catalogue("level", "eat");
        dc.achievementsData = reordered;
        // Clearing the counter first proves that the 30 checked below comes from the store.
        dc.earnedGoldForAchievement = 0;
        dc.LoadAchievements();
        Assert.Equal(30, dc.earnedGoldForAchievement);
        Assert.Equal(10, dc.spendedGoldForAchievement);
        var first = reordered.achievements[0].info;
        Assert.True(first.completed && first.giveRewardToPlayer);
        Assert.Equal(4, first.value);
        Assert.False(reordered.achievements[1].info.completed);
        Assert.Equal(9, reordered.achievements[1].info.value);
    }

    [Fact]
    public void Save_without_a_catalogue_stores_the_counters_only()
    {
        using var host = new TestHost();
        var dc = NewState(host);
        dc.earnedGoldForAchievement = 3;
        dc.Save(animal.FOX, location.HILLS, mode.SURVIVLE);
        Assert.Equal(3, Store.GetInt(EarnedGoldKey));
        // Mission progress and the gold counters are written without a catalogue, but no
        // achievement key may appear.
        Assert.False(Store.HasKey("achievementsData.achievements0Value"));
    }

    [Fact]
    public void String_writes_flush_at_once_and_reads_of_missing_keys_store_the_default()
    {
        string dir = Path.Combine(Path.GetTempPath(), "herdlands-test-" + Guid.NewGuid().ToString("N"));
        using var host = new TestHost(new KeyValueStore(Path.Combine(dir, "save.dat")));
        // A plain Store write only marks the store as changed. The controller's SetString then
        // flushes the whole store, this pending value included.
        Store.SetInt("pending", 1);
        Assert.True(Store.Current.IsDirty);
        DataController.SetString("name", "value");
        Assert.False(Store.Current.IsDirty);
        Assert.Equal("fallback", DataController.GetString("other", "fallback"));
        // Reading a missing key has a side effect: the fallback is written under that key.
        Assert.True(Store.HasKey("other"));
        // The sample has whole seconds, so the round trip does not depend on how finely the stored
        // text records fractions.
        var when = new DateTime(2024, 5, 6, 7, 8, 9);
        SetDateTime("when", when);
        Assert.Equal(when, GetDateTime("when", DateTime.MinValue));
        Store.SetString("broken", "not a date");
        Assert.Equal(DateTime.MinValue, GetDateTime("broken", DateTime.MinValue));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Losing_focus_stores_the_time_and_asks_for_the_reminder_and_a_broken_time_is_survived()
    {
        using var host = new TestHost();
        var dc = NewState(host);
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        Log.MessageLogged += OnLog;
        try
        {
            host.Runtime.SetFocus(false);
            Assert.True(Store.HasKey(DateTimeKey));
            // The time is stored even with no notifications component in the scene; only the
            // reminder needs one.
            Assert.DoesNotContain(lines, l => l.StartsWith("notification"));

            host.Create<Zell_Notifications>("Notifications");
            host.Runtime.SetFocus(true);
            Assert.Contains(lines, l => l.StartsWith("difference "));
            host.Runtime.SetFocus(false);
            Assert.Contains(lines, l => l.Contains("'Herdlands'") && l.Contains("Your kitty is missing you and need you care!") && l.Contains("86400"));

            Store.SetString(DateTimeKey, "garbage");
            // Earlier "difference" lines must go first, or the check below would find the one from
            // the successful return.
            lines.Clear();
            host.Runtime.SetFocus(true);
            Assert.DoesNotContain(lines, l => l.StartsWith("difference "));
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    [Fact]
    public void Gaining_focus_with_no_stored_time_writes_today()
    {
        using var host = new TestHost();
        NewState(host);
        host.Runtime.SetFocus(false);
        // Losing focus has just written the time, so the key is deleted in between to make the
        // return find nothing.
        Store.DeleteKey(DateTimeKey);
        host.Runtime.SetFocus(true);
        Assert.True(TryParseDateTime(Store.GetString(DateTimeKey), out var stored));
        // The stored value is the date at midnight, not the moment focus came back.
        Assert.Equal(DateTime.Today, stored);
    }
}
