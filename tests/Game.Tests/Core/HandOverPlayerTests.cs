/*
 * Checks how a spawned animal and the interface are joined when play starts, and how the animal's
 * buttons act afterwards. A test builds a ProgressionScene, changes the template, widgets or
 * registry, and then calls Start, so the animal copied from the template already carries those
 * changes. HungerT, HpT and ConsumerT belong to the template, while Hunger, Hp and Consumer are
 * read from the running animal after Start. The later tests press buttons through the roster's
 * handlers or through interface clicks, then read back stats, gold, sounds and events.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Herdlands.Game.Tests.Progression;

namespace Herdlands.Game.Tests.Core;

public class HandOverPlayerTests
{
    [Fact]
    public void The_spawned_animal_gets_the_heads_up_bars_avatar_and_food_buttons()
    {
        using var s = new ProgressionScene();
        var family = new[] { Engine.UI.UiBuild.Image(s.ScreenGame.Transform, "Mate1", Color.White), Engine.UI.UiBuild.Image(s.ScreenGame.Transform, "Mate2", Color.White) };
        s.Gui.familyAvatars.AddRange(family);
        Sprite? announced = null;
        // Subscribed before Start because the avatar is announced while the animal is being
        // spawned; a later subscriber would leave announced null.
        s.Gui.OnSetAvatar += sp => announced = sp;
        s.Start();

        Assert.Same(s.Gui.hpIndicator, s.Hp.hpIndicator);
        Assert.Same(s.Gui.hungerIndicator, s.Hunger.indicator);
        Assert.Same(s.Gui.thrustIndicator, s.Thirst.indicator);
        Assert.Same(s.Gui.eatButton, s.Consumer.eatButton);
        Assert.Same(s.Gui.drinkButton, s.Consumer.drinkButton);
        Assert.Same(s.Game.WalkerAvatar, s.Gui.avatarImage!.sprite);
        Assert.Same(s.Game.WalkerAvatar, announced);
        Assert.All(family, i => Assert.Same(s.Game.WalkerAvatar, i.sprite));
        // The template keeps none of it: only the copy was wired.
        Assert.Null(s.HungerT.indicator);
        Assert.Null(s.ConsumerT.eatButton);

        // The bars were in place before the stats started, so they show the first values.
        s.Hunger.currentValue = 25;
        // The bar shows a fraction of the maximum: 25 of 100 gives 0.25, and below 40 of 100 gives
        // 0.4.
        Assert.Equal(0.25f, s.Gui.hungerIndicator!.barValue, 4);
        s.Hp.currentHP = 40;
        Assert.Equal(0.4f, s.Gui.hpIndicator!.barValue, 4);
    }

    [Fact]
    public void Missing_widgets_and_components_are_skipped()
    {
        using var s = new ProgressionScene();
        s.Gui.thrustIndicator = null;
        s.Gui.drinkButton = null;
        s.Gui.avatarImage = null;
        var ownButton = Engine.UI.UiBuild.Button(s.ScreenGame.Transform, "OwnDrink", "Drink");
        // Set on the template so that the copy arrives with a button of its own. Assigning the
        // interface's null drinkButton without a check would wipe it out.
        s.ConsumerT.drinkButton = ownButton;
        SceneObject.Destroy(s.HungerT);
        // The removal has to be complete before Start copies the template, or the animal would
        // still receive a Hunger.
        s.Host.Runtime.FlushDestroyed();
        s.Start();

        Assert.NotNull(s.Player);
        Assert.Null(s.Player.GetComponent<Hunger>());
        Assert.Null(s.Thirst.indicator);
        Assert.Same(ownButton, s.Consumer.drinkButton);   // kept: the interface has none to give
        Assert.Same(s.Gui.eatButton, s.Consumer.eatButton);
        Assert.Same(s.Gui.hpIndicator, s.Hp.hpIndicator);
    }

    [Fact]
    public void Without_an_interface_the_animal_still_spawns_and_runs()
    {
        using var s = new ProgressionScene();
        // The interface is taken out of the registry list as well as destroyed, so a lookup by
        // type cannot return it during the spawn.
        s.Game.Registry.controllers.Remove(s.Gui);
        s.Gui.Owner.DestroyImmediate();
        s.Start();
        s.Game.StepSeconds(1);
        Assert.NotNull(s.Player);
        Assert.Null(s.Hunger.indicator);
        Assert.Null(s.Consumer.eatButton);
        Assert.Equal(100, s.Thirst.maxValue);
    }

    /// <summary>
    /// Each row names a public handler without parameters, the number EatAction must carry (0 for
    /// eating, 1 for drinking) and the clip that must sound.
    /// </summary>
    [Theory]
    [InlineData(nameof(AnimalController.OnEatClick), 0, "eat")]
    [InlineData(nameof(AnimalController.OnDrinkClick), 1, "drink")]
    public void Eat_and_drink_play_their_sound_use_the_one_consumer_operation_and_raise_the_eat_action(string handler, int action, string clip)
    {
        using var s = new ProgressionScene();
        // With no drain the hunger value stays put between steps, so the exact comparisons with 60
        // hold.
        s.HungerT.barDrainerVal = 0;
        var group = s.Game.Sound!.npcSounds[0];
        // The two clips have different names, so the recorded one-shot shows which handler played
        // it.
        group.eating = new SoundClip("eat", 0.3f);
        group.drink = new SoundClip("drink", 0.3f);
        var food = s.MakeFood(new System.Numerics.Vector3(1, 0.3f, 0), Food.FoodType.Carrot, (Food.Parameter.Hunger, 10));
        s.Start();
        // Gives the consumer time to notice the food one unit away before the press; the handler
        // acts on what is already held.
        s.Game.StepSeconds(0.3f);
        // Lowered below the maximum to leave room for the gain: 50 plus the carrot's 10 is 60.
        s.Hunger.currentValue = 50;
        var raised = new List<int>();
        s.Roster.EatAction += raised.Add;

        typeof(AnimalController).GetMethod(handler)!.Invoke(s.Roster, null);

        Assert.Equal(new[] { action }, raised);
        Assert.Equal(60, s.Hunger.currentValue);     // drinking eats what the consumer holds, like eating
        Assert.Contains(s.Host.Runtime.Audio.OneShots, o => o.Clip.Name == clip);
        // The food's destruction is checked after one more step, whereas the event, the hunger
        // gain and the sound are checked straight after the press.
        s.Game.Step();
        Assert.True(food.Owner.IsDestroyed);

        // Nothing in reach any more: the press still plays and raises, and changes nothing.
        s.Game.StepSeconds(0.3f);
        typeof(AnimalController).GetMethod(handler)!.Invoke(s.Roster, null);
        Assert.Equal(new[] { action, action }, raised);
        Assert.Equal(60, s.Hunger.currentValue);
    }

    [Theory]
    [InlineData(nameof(AnimalController.OnUpgradeHPClick), typeof(DmgTaker))]
    [InlineData(nameof(AnimalController.OnUpgradeHungerClick), typeof(Hunger))]
    [InlineData(nameof(AnimalController.OnUpgradeThrustClick), typeof(Thirst))]
    [InlineData(nameof(AnimalController.OnUpgradeDmgClick), typeof(DmgDealer))]
    [InlineData(nameof(AnimalController.OnUpgradeDefenceClick), typeof(Defense))]
    [InlineData(nameof(AnimalController.OnUpgradeCritClick), typeof(Crit))]
    public void Each_upgrade_button_buys_a_level_of_its_own_stat(string handler, Type stat)
    {
        // The three extra stats go on the template before Start, so the copy has a component for
        // each of the six handlers. Without them the last three rows would be refused for lack of
        // a stat.
        using var s = new ProgressionScene();
        var t = s.Game.WalkerTemplate.Owner;
        t.AddComponent<DmgDealer>();
        t.AddComponent<Defense>();
        t.AddComponent<Crit>();
        foreach (var u in t.GetComponents<Upgradeble>())
        {
            // Gives each stat a separate key, for example wolf_Hunger or wolf_Crit.
            u.PrefsKey = "wolf_" + u.GetType().Name;
            // The first number is the gain in value and the second the price in gold, so a level
            // costs 100 here.
            u.valuePerLevel = new List<ValueUpInfo> { new(5, 100), new(5, 100) };
        }
        s.Start();
        // Enough for one level and not for two: 150 - 100 leaves 50, the amount expected in the
        // purse and on the label.
        s.Gold.gold = 150;

        typeof(AnimalController).GetMethod(handler)!.Invoke(s.Roster, null);

        // Goes through all the upgradeable stats, so a handler that raised the wrong stat, or
        // several at once, fails too.
        foreach (var u in s.Player.Owner.GetComponents<Upgradeble>())
            Assert.Equal(u.GetType() == stat ? 1 : 0, u.currentLVL);
        Assert.Equal(50, s.Gold.gold);
        Assert.Equal("50", s.ScreenGame.goldText!.text);
    }

    [Fact]
    public void An_upgrade_for_a_stat_the_animal_lacks_is_refused_with_a_log_line()
    {
        using var s = new ProgressionScene(start: true);
        // Gold is plentiful, so the refusal can come from the missing Crit and not from the price.
        s.Gold.gold = 1000;
        s.Roster.OnUpgradeCritClick();
        Assert.Equal(1000, s.Gold.gold);
        Assert.True(s.Logged("The player's animal has no Crit to upgrade"));
    }

    [Fact]
    public void Tapping_the_heads_up_eat_button_and_a_stats_row_button_acts_on_the_animal()
    {
        using var s = new ProgressionScene();
        s.HungerT.barDrainerVal = 0;
        s.HpT.PrefsKey = "wolf_hp";
        // A list with one level means that a single purchase reaches the top, which is what the
        // maxed text at the end relies on.
        s.HpT.valuePerLevel = new List<ValueUpInfo> { new(25, 40) };
        s.Start();
        s.Hunger.currentValue = 20;
        s.Gold.gold = 40;
        int eats = 0;
        s.Roster.EatAction += _ => eats++;

        Assert.False(UiTest.Click(s.Gui.eatButton!.Owner));   // hidden while nothing is in reach
        var food = s.MakeFood(new System.Numerics.Vector3(1, 0.3f, 0), Food.FoodType.Meat, (Food.Parameter.Hunger, 30));
        // The same button that refused the click becomes clickable once the consumer has had time
        // to find the meat.
        s.Game.StepSeconds(0.3f);
        Assert.True(UiTest.Click(s.Gui.eatButton!.Owner));
        // 20 plus the meat's 30 gives 50.
        Assert.Equal(50, s.Hunger.currentValue);
        Assert.Equal(1, eats);
        s.Game.Step();
        Assert.True(food.Owner.IsDestroyed);

        // The stats screen has to be showing before its upgrade button can take a click.
        s.Gui.showScreen<ScreenStats>();
        Assert.True(UiTest.Click(s.Stats.upgradeHPButton!.Owner));
        // The level adds 25 to a maximum of 100 and costs 40, which empties the purse exactly.
        Assert.Equal(125, s.Hp.maxHP);
        Assert.Equal(0, s.Gold.gold);
        Assert.Equal("0", s.Stats.upgradeGoldInfo!.text);
        Assert.Equal(LocalizationController.Tr(Upgradeble.MaxedKey), s.Stats.upgradeHPCost!.text);
    }
}
