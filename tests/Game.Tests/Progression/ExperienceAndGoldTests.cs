/*
 * Checks how a player's animal gains experience and levels, and how gold is set, shown and stored.
 * A test builds a ProgressionScene, tunes the template components or fills Store, then calls
 * Start, which spawns the animal that reads those values. After that it assigns to currentExp or
 * gold, or kills a creature or picks up an item, and compares three places: the live component,
 * the stored number and the text on the screens. Levels are counted from zero in memory and in
 * Store, while the screens show one more. The pick-up tests at the end also follow how an Item
 * reports to the mission's current task.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Progression;

public class ExperienceAndGoldTests
{
    /// <summary>
    /// Hunger and thirst drains are set to zero on the template, so the animal's survival stocks
    /// play no part in these tests. Thresholds are indexed by level: with 100, 200, 300 the step
    /// from level 0 to 1 costs 100. Leaving them null keeps the scene's own list.
    /// </summary>
    static ProgressionScene Scene(int[]? thresholds = null, bool devBuild = false)
    {
        var s = new ProgressionScene(devBuild: devBuild);
        s.HungerT.barDrainerVal = 0;
        s.ThirstT.barDrainerVal = 0;
        if (thresholds != null) s.ExpT.expToReach = thresholds.ToList();
        return s;
    }

    [Fact]
    public void First_start_writes_level_and_experience_zero_and_shows_level_one()
    {
        using var s = Scene();
        s.Start();
        // The fallback of -1 tells a missing key from a stored zero, so this passes only if
        // start-up really wrote the 0.
        Assert.Equal(0, Store.GetInt(ProgressionScene.LvlKey, -1));
        Assert.Equal(0, Store.GetInt(ProgressionScene.ExpKey, -1));
        Assert.Equal(100, s.Exp.ExpToReachLevel);
        // The displays add one to the level in memory, so level 0 reads as 1.
        Assert.Equal("1", s.ScreenGame.currentLevel!.text);
        Assert.Equal("Level: 1", s.Stats.currentLevel!.text);
        Assert.Equal("Experience: 0/100", s.Stats.expInfo!.text);
        Assert.Equal(0f, s.Stats.expSliderBar!.value);
    }

    [Fact]
    public void A_gain_past_the_threshold_raises_one_level_and_keeps_the_excess_in_memory_until_the_next_change()
    {
        using var s = Scene(new[] { 100, 200, 300 });
        Store.SetInt(ProgressionScene.ExpKey, 90);
        s.Start();
        int ups = 0;
        s.Exp.LevelUpAction += () => ups++;
        Assert.Equal("Experience: 90/100", s.Stats.expInfo!.text);

        // The setter does the level check: 90 + 15 = 105 reaches 100, so the level becomes 1 and
        // 105 - 100 = 5 stays as experience. This assignment stores the new level but leaves the
        // experience in Store, and its text, at 90.
        s.Exp.currentExp = s.Exp.currentExp + 15;

        Assert.Equal(1, s.Exp.currentLvl);
        Assert.Equal(5, s.Exp.currentExp);
        Assert.Equal(200, s.Exp.ExpToReachLevel);
        Assert.Equal(1, ups);
        Assert.Equal(90, Store.GetInt(ProgressionScene.ExpKey, -1));   // not stored yet
        Assert.Equal(1, Store.GetInt(ProgressionScene.LvlKey, -1));
        Assert.Equal("2", s.ScreenGame.currentLevel!.text);
        Assert.Equal("Level: 2", s.Stats.currentLevel!.text);
        Assert.Equal("Experience: 90/100", s.Stats.expInfo.text);       // nor shown

        // 5 + 45 = 50 stays below the new threshold of 200, so this change takes the ordinary
        // path, which stores and shows it. The slider holds the fraction 50 / 200 = 0.25.
        s.Exp.currentExp = s.Exp.currentExp + 45;
        Assert.Equal(50, Store.GetInt(ProgressionScene.ExpKey, -1));
        Assert.Equal("Experience: 50/200", s.Stats.expInfo.text);
        Assert.Equal(0.25f, s.Stats.expSliderBar!.value, 4);
    }

    [Fact]
    public void A_big_gain_raises_one_level_per_change()
    {
        using var s = Scene(new[] { 100, 200, 300 });
        s.Start();
        // One assignment raises at most one level: 350 - 100 leaves 250 at level 1, even though
        // 250 is already past the next threshold of 200.
        s.Exp.currentExp = s.Exp.currentExp + 350;
        Assert.Equal((1, 250), (s.Exp.currentLvl, s.Exp.currentExp));
        // Adding nothing still runs the setter, and that is enough to take the pending level: 250
        // - 200 = 50 at level 2, where the threshold is 300.
        s.Exp.currentExp = s.Exp.currentExp + 0;
        Assert.Equal((2, 50), (s.Exp.currentLvl, s.Exp.currentExp));
        Assert.Equal(300, s.Exp.ExpToReachLevel);
    }

    [Fact]
    public void The_level_ten_callback_fires_once_on_reaching_level_ten()
    {
        // Fifteen thresholds keep the top level out of the way, since the twelve gains below end
        // at level 12.
        using var s = Scene(Enumerable.Repeat(10, 15).ToArray());
        s.Start();
        int tens = 0, ups = 0;
        var reachedAt = new List<int>();
        // The level is recorded inside the callback to prove that currentLvl is already 10 when
        // the callback runs.
        s.Exp.Level10UpAction += () => { tens++; reachedAt.Add(s.Exp.currentLvl); };
        s.Exp.LevelUpAction += () => ups++;
        // Each gain equals the threshold exactly, so reaching it is enough to rise and no excess
        // is carried over. Twelve gains give twelve levels.
        for (int i = 0; i < 12; i++) s.Exp.currentExp = s.Exp.currentExp + 10;
        Assert.Equal(12, ups);
        Assert.Equal(1, tens);
        Assert.Equal(new[] { 10 }, reachedAt);
        Assert.Equal("13", s.ScreenGame.currentLevel!.text);
    }

    [Fact]
    public void At_the_top_level_nothing_changes_any_more()
    {
        using var s = Scene(new[] { 10, 20, 30 });
        s.Start();
        // Each assignment meets the threshold of its level (10, 20, 30), so three of them use up
        // the list. Level 3, equal to the number of thresholds, is the top.
        s.Exp.currentExp = 10;
        s.Exp.currentExp = 20;
        s.Exp.currentExp = 35;
        Assert.Equal(3, s.Exp.currentLvl);
        Assert.Equal("4", s.ScreenGame.currentLevel!.text);
        int ups = 0;
        s.Exp.LevelUpAction += () => ups++;
        // The values at the top are captured, not spelled out, because the test is only about them
        // staying as they are.
        int exp = s.Exp.currentExp, threshold = s.Exp.ExpToReachLevel;

        // These are the three ways to change progress: a gain, a direct level change and a reset.
        // At the top each one is ignored, so even ClearData leaves level 3 in Store.
        s.Exp.currentExp = s.Exp.currentExp + 1000;
        s.Exp.currentLvl = 1;
        s.Exp.ClearData();

        Assert.Equal((3, exp, threshold), (s.Exp.currentLvl, s.Exp.currentExp, s.Exp.ExpToReachLevel));
        Assert.Equal(0, ups);
        Assert.Equal(3, Store.GetInt(ProgressionScene.LvlKey, -1));
    }

    /// <summary>
    /// In the second row 130 - 100 = 30 remains after the level rises during start-up. In the third
    /// row level 7 lies past a list of three, so the stored 40 is not used and experience reads 0.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 1, 50)]     // stored progress comes back
    [InlineData(0, 130, 1, 30)]    // stored experience past the threshold raises the level at once
    [InlineData(7, 40, 7, 0)]      // a level past the list is the top: experience is not taken back
    public void Stored_progress_is_read_back_at_start(int storedLvl, int storedExp, int lvl, int exp)
    {
        using var s = Scene(new[] { 100, 200, 300 });
        // Store has to be filled before Start, because the spawned animal reads its progress in
        // that first frame.
        Store.SetInt(ProgressionScene.LvlKey, storedLvl);
        Store.SetInt(ProgressionScene.ExpKey, storedExp);
        s.Start();
        Assert.Equal((lvl, exp), (s.Exp.currentLvl, s.Exp.currentExp));
    }

    [Fact]
    public void ClearData_goes_back_to_level_zero_below_the_top()
    {
        using var s = Scene(new[] { 100, 200, 300 });
        // Level 2 with 150 experience is below its threshold of 300, so start-up raises nothing
        // and the animal stays under the top level, where ClearData still works.
        Store.SetInt(ProgressionScene.LvlKey, 2);
        Store.SetInt(ProgressionScene.ExpKey, 150);
        s.Start();
        s.Exp.ClearData();
        Assert.Equal((0, 0, 100), (s.Exp.currentLvl, s.Exp.currentExp, s.Exp.ExpToReachLevel));
        Assert.Equal(0, Store.GetInt(ProgressionScene.LvlKey, -1));
        Assert.Equal(0, Store.GetInt(ProgressionScene.ExpKey, -1));
        Assert.Equal("1", s.ScreenGame.currentLevel!.text);
    }

    [Fact]
    public void Without_translations_the_game_view_still_shows_the_level_and_the_labelled_texts_are_left_alone()
    {
        using var s = Scene(new[] { 100, 200 });
        // The table is emptied before Start so that the first refresh of the texts already finds
        // no words.
        s.Loc.currentTranslation.Clear();
        s.Start();
        // 120 - 100 takes the animal to level 1, which runs the display update for a level change
        // as well. The bare number on the game view needs no word from the table, so it still
        // changes to 2.
        s.Exp.currentExp = 120;
        Assert.Equal("2", s.ScreenGame.currentLevel!.text);
        // Left as the screen was built: empty, since every word on it comes from the table.
        Assert.Equal("", s.Stats.currentLevel!.text);
        Assert.Equal("", s.Stats.expInfo!.text);
        Assert.Equal(1, Store.GetInt(ProgressionScene.LvlKey, -1));
    }

    [Fact]
    public void Killing_a_creature_gives_the_player_its_experience()
    {
        using var s = Scene(new[] { 20, 200 });
        // The dealer goes on the template, so the spawned player carries one and can be named as
        // the source of the hits below.
        s.Game.WalkerTemplate.Owner.AddComponent<DmgDealer>().maxDmg = 500;
        s.Start();
        var creature = s.Host.Create("Deer", new Vector3(0, 0, 30));
        creature.AddComponent<NPC>();
        creature.AddComponent<DmgTaker>().maxHP = 10;
        creature.AddComponent<ExpSource>();   // 15 by default
        // One frame runs between creating the creature and hitting it, so that its components are
        // set up first.
        s.Game.Step();
        var dealer = s.Player.GetComponent<DmgDealer>()!;
        var taker = creature.GetComponent<DmgTaker>()!;

        // A hit of 100 against 10 health kills at once, and the experience goes to the dealer
        // passed in. The 15 gained stays under the first threshold of 20, so the level is still 0.
        taker.TakeDMG(100, dealer);
        Assert.Equal((0, 15), (s.Exp.currentLvl, s.Exp.currentExp));

        // A second creature takes it over the first threshold.
        var second = s.Host.Create("Deer2", new Vector3(0, 0, 35));
        second.AddComponent<NPC>();
        second.AddComponent<DmgTaker>().maxHP = 10;
        second.AddComponent<ExpSource>().expForKilling = 10;
        s.Game.Step();
        // 15 + 10 = 25 passes the threshold of 20, which leaves 5 at level 1.
        second.GetComponent<DmgTaker>()!.TakeDMG(100, dealer);
        Assert.Equal((1, 5), (s.Exp.currentLvl, s.Exp.currentExp));
        Assert.Equal("2", s.ScreenGame.currentLevel!.text);
    }

    // ---------------- gold ----------------

    [Theory]
    [InlineData(false, null, 0)]     // first start: 0, and it is stored
    [InlineData(false, 321, 321)]    // the stored amount comes back
    [InlineData(true, 321, 500000)]  // a development build always starts rich
    public void Gold_at_start_up(bool devBuild, int? stored, int expected)
    {
        using var s = Scene(devBuild: devBuild);
        // With null the key is left unset, which is the first-start case. The development build
        // row stores 321 to show that the amount is overridden, also in Store.
        if (stored.HasValue) Store.SetInt(GoldController.GoldKey, stored.Value);
        s.Start();
        Assert.Equal(expected, s.Gold.gold);
        Assert.Equal(expected, Store.GetInt(GoldController.GoldKey, -1));
        // Thousands grouped, the same on the game view and the stats screen.
        Assert.Equal(expected == 500000 ? "500,000" : expected.ToString(), s.ScreenGame.goldText!.text);
        Assert.Equal(s.ScreenGame.goldText.text, s.Stats.upgradeGoldInfo!.text);
    }

    [Fact]
    public void Setting_gold_shows_it_on_every_display_stores_it_and_saves_the_progress()
    {
        using var s = Scene();
        var extra = new[] { Engine.UI.UiBuild.Label(s.ScreenGame.Transform, "ShopGold", "", 20), Engine.UI.UiBuild.Label(s.ScreenGame.Transform, "WheelGold", "", 20) };
        // Labels added to GoldFields must follow the gold just as the built-in ones do, so a new
        // display only has to join this list.
        s.Gui.GoldFields.AddRange(extra);
        // Animal, location and mission make up the progress key checked at the end, and the
        // mission number 2 is the value saved under it. Nothing here calls a save directly:
        // setting gold triggers it.
        s.Game.Data.currentAnimal = DataController.animal.WOLF;
        s.Game.Data.currentLocation = DataController.location.HILLS;
        s.Game.Data.currentMission = 2;
        s.Start();

        s.Gold.gold = 120;

        Assert.Equal(120, Store.GetInt(GoldController.GoldKey, -1));
        Assert.Equal("120", s.ScreenGame.goldText!.text);
        Assert.Equal("120", s.Stats.upgradeGoldInfo!.text);
        Assert.All(extra, t => Assert.Equal("120", t.text));
        Assert.Equal(2, Store.GetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", -1));
    }

    [Theory]
    [InlineData(Item.ItemType.COIN, 11)]
    [InlineData(Item.ItemType.CARROT, 10)]
    public void Touching_a_pick_up_consumes_it_and_only_a_coin_adds_one_gold(Item.ItemType type, int goldAfter)
    {
        using var s = Scene();
        s.Start();
        s.Gold.gold = 10;
        // The box reaches from x 0.35 to 0.75, close enough to touch the animal without moving it.
        // The frames stepped below are what let the contact be noticed.
        var o = s.Host.Create("Pickup", new Vector3(0.55f, 0.5f, 0));
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 0.4f, 0.4f);
        o.AddComponent<Item>().currentType = type;

        s.Game.Step(5);

        Assert.True(o.IsDestroyed);
        Assert.Equal(goldAfter, s.Gold.gold);
        Assert.Equal(goldAfter.ToString(), s.ScreenGame.goldText!.text);
    }

    [Fact]
    public void A_pick_up_task_with_listed_items_counts_only_those_and_still_consumes_the_others()
    {
        using var s = Scene();
        var task = s.Host.Create("PickTask").AddComponent<TaskPickUpItem>();
        task.itemType = Item.ItemType.MUSHROOM;
        var listed = Enumerable.Range(0, 3).Select(i =>
        {
            var item = s.Host.Create("Mushroom" + i, new Vector3(10 + i, 0, 10)).AddComponent<Item>();
            item.currentType = Item.ItemType.MUSHROOM;
            return item;
        }).ToList();
        // The task gets its own copy because it removes an item from its list when that item is
        // picked up. Sharing the list would shrink listed and shift the indexes used below.
        task.items = new List<Item>(listed);
        task.repeatAmount = 3;
        s.Mission.currentTask = task;
        var fourth = s.Host.Create("Mushroom3", new Vector3(20, 0, 10)).AddComponent<Item>();
        fourth.currentType = Item.ItemType.MUSHROOM;
        var coin = s.Host.Create("Coin", new Vector3(21, 0, 10)).AddComponent<Item>();
        coin.currentType = Item.ItemType.COIN;
        s.Start();

        // The fourth mushroom has the right kind but is not listed, and the coin is neither, so
        // the count stays at 3. Both are still consumed.
        fourth.PickUp();
        coin.PickUp();
        Assert.Equal(3, task.repeatAmount);
        listed[1].PickUp();
        listed[1].PickUp();   // a second touch before it is gone counts nothing
        Assert.Equal(2, task.repeatAmount);
        Assert.Equal(new[] { listed[0], listed[2] }, task.items);
        // Destruction is checked after a frame has run, as a picked-up item is not expected to be
        // gone within the call itself.
        s.Game.Step();
        Assert.True(fourth.Owner.IsDestroyed);
        Assert.True(listed[1].Owner.IsDestroyed);
    }

    [Fact]
    public void A_pick_up_task_without_a_list_counts_every_item_of_its_kind()
    {
        using var s = Scene();
        var task = s.Host.Create("PickTask").AddComponent<TaskPickUpItem>();
        task.itemType = Item.ItemType.CARROT;
        // No items are listed, so the kind alone decides: two carrots take 5 down to 3 and the
        // wings are passed over.
        task.repeatAmount = 5;
        s.Mission.currentTask = task;
        var items = new[] { Item.ItemType.CARROT, Item.ItemType.WINGS, Item.ItemType.CARROT }.Select((t, i) =>
        {
            var item = s.Host.Create("Item" + i, new Vector3(10 + i, 0, 10)).AddComponent<Item>();
            item.currentType = t;
            return item;
        }).ToList();
        s.Start();
        foreach (var item in items) item.PickUp();
        Assert.Equal(3, task.repeatAmount);
    }
}
