/*
 * Checks the upgradeable stats Crit and Defense on a headless combat scene: what a level costs,
 * what it adds, where it is kept and what its row in the interface shows. A test builds a
 * CombatTestScene, prepares gold or a stored level, adds the component and steps the host once so
 * that its start-up runs. From then on UpgradeStat is the way to buy, and the effects are read
 * from the stat, the gold controller, the Stats widgets and the log. The level passes from one run
 * to the next only through the static Store, under PrefsKey.
 */
using Herdlands.Engine;
using Herdlands.Game;
using Herdlands.Game.Tests.Combat;

namespace Herdlands.Game.Tests.Progression;

public class StatsTests
{
    /// <summary>
    /// The fields are filled between AddComponent and the step because start-up, which runs in that
    /// step, reads the key, the levels and the start value. Whatever start-up should find, such as
    /// a stored level or a widget set to null, has to be in place before this call.
    /// </summary>
    static Crit AddCrit(CombatTestScene s, SceneObject o, List<ValueUpInfo> levels, string key = "crit", int startVal = 0)
    {
        var c = o.AddComponent<Crit>();
        c.PrefsKey = key;
        c.valuePerLevel = levels;
        c.startVal = startVal;
        s.Host.Step();
        return c;
    }

    [Fact]
    public void Empty_level_list_is_maxed_from_the_start()
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = 1000;
        var crit = AddCrit(s, s.MakePlayerObject(), new List<ValueUpInfo>(), startVal: 7);

        // With no entry left to buy there is no next price, so costValue holds the marker -1, and
        // statValue is the start value alone.
        Assert.Equal(-1, crit.costValue);
        Assert.Equal(7, crit.statValue);
        Assert.Equal(LocalizationController.Tr(Upgradeble.MaxedKey), s.Stats!.upgradeCritCost!.text);
        Assert.Equal(1f, s.Stats.upgradeCritSlider!.value);
        Assert.False(s.Stats.upgradeCritButton!.interactable);

        // The 1000 gold would pay for a purchase, so the refusal can only come from the list being
        // used up.
        crit.UpgradeStat();
        Assert.True(s.Logged("Stat already maxed out!"));
        Assert.Equal(1000, s.Gold.gold);
        Assert.Equal(0, crit.currentLVL);
    }

    [Theory]
    [InlineData(100, 100, true, 0)]   // exactly the price is enough
    [InlineData(99, 100, false, 99)]  // one short is refused and nothing is taken
    [InlineData(500, 100, true, 400)]
    public void Purchase_needs_gold_of_at_least_the_price(int gold, int price, bool bought, int goldLeft)
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = gold;
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(3, 5, price));
        int raised = 0;
        // FirstUpdate is raised by each successful purchase, not just the first one: the level 20
        // test counts 25 calls for 25 entries.
        crit.FirstUpdate += () => raised++;

        crit.UpgradeStat();

        Assert.Equal(goldLeft, s.Gold.gold);
        Assert.Equal(bought ? 1 : 0, crit.currentLVL);
        Assert.Equal(bought ? 1 : 0, raised);
        // Start-up has already written level 0 under the key, so a refused purchase reads 0 here.
        // The fallback -5 would show up only if the key were missing.
        Assert.Equal(bought ? 1 : 0, Store.GetInt("crit", -5));
        Assert.Equal(bought, s.Logged("Stat is uped"));
        Assert.Equal(!bought, s.Logged("Not enought money!"));
    }

    [Theory]
    [InlineData(25, 1)]  // fires on the 20th purchase and not on the 25th
    [InlineData(20, 1)]
    [InlineData(10, 0)]  // a short list never reaches 20
    public void Full_upgrade_callback_fires_only_on_reaching_level_20(int entries, int expected)
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = 100000;
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(entries, 1, 10));
        int full = 0, first = 0, fullAtLevel = -1;
        // Reading currentLVL inside the handler shows that the level is already raised when the
        // callback runs: it sees 20, not 19.
        crit.FullOneStatUpgrade += () => { full++; fullAtLevel = crit.currentLVL; };
        crit.FirstUpdate += () => first++;

        // Two calls more than there are entries, so both extra ones are refused as maxed out and
        // account for the count of 2 below. With 25 entries at 10 gold, 250 is spent and 99750
        // remains.
        for (int i = 0; i < entries + 2; i++) crit.UpgradeStat();

        Assert.Equal(expected, full);
        if (expected == 1) Assert.Equal(20, fullAtLevel);
        Assert.Equal(entries, first);
        Assert.Equal(entries, crit.currentLVL);
        Assert.Equal(100000 - 10 * entries, s.Gold.gold);
        Assert.Equal(2, s.Count("Stat already maxed out!"));
    }

    [Fact]
    public void Full_upgrade_callback_can_fire_again_after_clearing()
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = 100000;
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(22, 1, 1));
        int full = 0;
        crit.FullOneStatUpgrade += () => full++;
        // The 21 purchases pass level 20 once, and the 20 after the clearing arrive at it a second
        // time. A list of 22 keeps both runs short of the maximum.
        for (int i = 0; i < 21; i++) crit.UpgradeStat();
        crit.ClearStat();
        Assert.Equal(0, crit.currentLVL);
        // Clearing writes 0 and does not delete the key; a deleted key would give the fallback -1.
        Assert.Equal(0, Store.GetInt("crit", -1));
        for (int i = 0; i < 20; i++) crit.UpgradeStat();
        Assert.Equal(2, full);
    }

    [Fact]
    public void Level_is_stored_on_first_start_and_read_back_later()
    {
        // The same store goes to both scenes and the first is disposed before the second is built,
        // so the stored level is what links the two runs. A price of 0 lets the purchases pass
        // without any gold being set.
        var store = new KeyValueStore();
        using (var s = new CombatTestScene(store: store))
        {
            var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(5, 2, 0), key: "Wolf_crit");
            Assert.True(Store.HasKey("Wolf_crit"));
            Assert.Equal(0, Store.GetInt("Wolf_crit", -1));
            crit.UpgradeStat();
            crit.UpgradeStat();
        }
        using (var s = new CombatTestScene(store: store))
        {
            var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(5, 2, 0), key: "Wolf_crit");
            Assert.Equal(2, crit.currentLVL);
            // Two levels of 2 on a start value of 0 make 4, so the stat is worked out again from
            // the stored level.
            Assert.Equal(4, crit.statValue);
        }
    }

    [Fact]
    public void Empty_key_keeps_the_level_for_the_run_only()
    {
        var store = new KeyValueStore();
        using (var s = new CombatTestScene(store: store))
        {
            var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(5, 2, 0), key: "");
            crit.UpgradeStat();
            Assert.Equal(1, crit.currentLVL);
            Assert.False(Store.HasKey(""));
        }
        using (var s = new CombatTestScene(store: store))
        {
            var o = s.MakePlayerObject();
            // Built by hand instead of through AddCrit, because currentLVL has to be set before
            // the step that runs start-up.
            var crit = o.AddComponent<Crit>();
            crit.PrefsKey = "";
            crit.currentLVL = 3; // the template's value stands
            crit.valuePerLevel = CombatTestScene.Levels(5, 2, 0);
            s.Host.Step();
            Assert.Equal(3, crit.currentLVL);
        }
    }

    [Theory]
    [InlineData(7)]   // above the list: every entry counts
    [InlineData(3)]   // exactly the list length
    public void Stored_level_at_or_above_the_list_counts_as_maxed(int stored)
    {
        using var s = new CombatTestScene();
        // Stored after the scene is built and before the component starts, since start-up is when
        // the level is read.
        Store.SetInt("crit", stored);
        s.Gold!.gold = 1000;
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(3, 4, 10), startVal: 1);
        // The start value 1 plus three entries of 4 gives 13. A stored 7 gives the same sum as a
        // stored 3, because adding stops at the end of the list.
        Assert.Equal(13, crit.statValue);
        Assert.Equal(-1, crit.costValue);
        crit.UpgradeStat();
        Assert.True(s.Logged("Stat already maxed out!"));
        Assert.Equal(1000, s.Gold.gold);
    }

    [Fact]
    public void Corrupt_negative_stored_level_reads_as_zero()
    {
        using var s = new CombatTestScene();
        Store.SetInt("crit", -4);
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(3, 4, 10));
        Assert.Equal(0, crit.currentLVL);
        // Level 0 makes the first entry the next one to buy, hence its price of 10; a negative
        // level must not be used as an index.
        Assert.Equal(10, crit.costValue);
    }

    /// <summary>
    /// Defense counts a tenth of its levels: 3 x 20 = 60 gives a maxValue of 6, shown as 6% and
    /// applied as 0.06. Crit has no such tenth, so 15 there means 15% and a step of 0.15.
    /// </summary>
    [Fact]
    public void Defense_three_levels_of_20_show_six_per_cent_and_ignore_six_hundredths()
    {
        using var s = new CombatTestScene();
        Store.SetInt("def", 3);
        var o = s.MakePlayerObject();
        var def = o.AddComponent<Defense>();
        def.PrefsKey = "def";
        def.valuePerLevel = CombatTestScene.Levels(5, 20, 10);
        def.stepOfDefenceUpgrade = 0.5f; // template value, replaced by the levels bought before
        s.Host.Step();

        Assert.Equal(6f, def.maxValue);
        Assert.Equal("6%", s.Stats!.upgradeDefenceValue!.text);
        Assert.Equal(0.06f, def.stepOfDefenceUpgrade, 6);
        Assert.Equal("10", s.Stats.upgradeDefenceCost!.text);
        // The slider shows the share of the list already bought, here 3 of 5 levels.
        Assert.Equal(0.6f, s.Stats.upgradeDefenceSlider!.value, 5);

        // The step is worked out anew on a repeated call. Adding the levels on top of the present
        // step would give 0.12.
        def.ChangeCurrentMaxValue(false);
        Assert.Equal(0.06f, def.stepOfDefenceUpgrade, 6);
        Assert.Equal("6%", s.Stats.upgradeDefenceValue.text);
    }

    /// <summary>
    /// Two levels of 10 on a start value of 5 make 25, so the step becomes 0.25 and the template's
    /// 0.3 is dropped. At level 0 the start value alone does not replace the step, which would
    /// otherwise be 0.05.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f)] // nothing bought: the template's step
    [InlineData(2, 0.25f)] // start value 5 plus two levels of 10, bought in an earlier run
    public void Crit_levels_bought_before_a_restart_count_from_the_start(int stored, float step)
    {
        using var s = new CombatTestScene();
        Store.SetInt("crit", stored);
        var o = s.MakePlayerObject();
        var crit = o.AddComponent<Crit>();
        crit.PrefsKey = "crit";
        crit.startVal = 5;
        crit.valuePerLevel = CombatTestScene.Levels(3, 10, 30);
        crit.stepOfCritUpgrade = 0.3f;
        s.Host.Step();
        Assert.Equal(step, crit.stepOfCritUpgrade, 6);
    }

    [Fact]
    public void Crit_at_level_zero_shows_its_start_value_and_purchases_widen_the_step()
    {
        using var s = new CombatTestScene();
        s.Gold!.gold = 100;
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(2, 10, 30), startVal: 5);
        Assert.Equal("5%", s.Stats!.upgradeCritValue!.text);
        Assert.Equal("30", s.Stats.upgradeCritCost!.text);
        Assert.Equal(0f, s.Stats.upgradeCritSlider!.value);

        crit.UpgradeStat(); // statValue 15 -> step 0.15, shown 15%
        Assert.Equal(0.15f, crit.stepOfCritUpgrade, 6);
        Assert.Equal("15%", s.Stats.upgradeCritValue.text);
        Assert.Equal(0.5f, s.Stats.upgradeCritSlider.value);
        Assert.True(s.Stats.upgradeCritButton!.interactable);

        crit.UpgradeStat();
        // The second purchase uses up the two-entry list. The 40 gold left would cover another
        // price of 30, so it is the end of the list that disables the button.
        Assert.Equal(LocalizationController.Tr(Upgradeble.MaxedKey), s.Stats.upgradeCritCost.text);
        Assert.False(s.Stats.upgradeCritButton.interactable);
        Assert.Equal(40, s.Gold.gold);
    }

    /// <summary>
    /// Two objects carry a Player, and the one from MakePlayerObject is the current one. The marker
    /// text would be overwritten if the start-up of the other animal's stat wrote to the shared
    /// row.
    /// </summary>
    [Fact]
    public void Row_belongs_to_the_current_player_only()
    {
        using var s = new CombatTestScene();
        s.MakePlayerObject();
        var other = s.Host.Create("OtherAnimal");
        other.AddComponent<Player>();
        s.Stats!.upgradeCritValue!.text = "untouched";
        AddCrit(s, other, CombatTestScene.Levels(2, 10, 30), startVal: 5);
        Assert.Equal("untouched", s.Stats.upgradeCritValue.text);
    }

    [Fact]
    public void Missing_gold_controller_interface_and_widgets_never_throw()
    {
        // Without a gold controller nothing can be paid, so UpgradeStat leaves the level at 0 and
        // logs no success.
        using var s = new CombatTestScene(gold: false, gui: false, sound: false);
        var crit = AddCrit(s, s.MakePlayerObject(), CombatTestScene.Levels(2, 10, 30));
        crit.UpgradeStat();
        Assert.Equal(0, crit.currentLVL);
        Assert.False(s.Logged("Stat is uped"));
    }

    [Fact]
    public void Missing_row_widgets_are_skipped()
    {
        using var s2 = new CombatTestScene();
        // Removed before AddCrit, so that both the start-up refresh and the purchase meet the
        // missing widgets. The purchase must still go through and the remaining value label must
        // still change.
        s2.Stats!.upgradeCritCost = null;
        s2.Stats.upgradeCritSlider = null;
        s2.Gold!.gold = 30;
        var crit2 = AddCrit(s2, s2.MakePlayerObject(), CombatTestScene.Levels(2, 10, 30));
        crit2.UpgradeStat();
        Assert.Equal(1, crit2.currentLVL);
        Assert.Equal("10%", s2.Stats.upgradeCritValue!.text);
    }
}
