/*
 * Checks which food the player's animal is offered, which button appears for it, and what eating
 * or drinking it changes. Tests place food or water around the spawned animal and step the game
 * long enough for the FoodConsumer to scan its reach and set currentFood. They then eat through
 * the roster's click handlers, through the consumer's OnClickEatFood, or by calling
 * RestoreParameters directly when the scan does not matter. Stocks are set to a known value after
 * Start, since the live components exist only from then on, and a further frame is stepped before
 * checking that eaten food is gone.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using P = Herdlands.Game.Food.Parameter;
using FT = Herdlands.Game.Food.FoodType;

namespace Herdlands.Game.Tests.Progression;

public class FoodTests
{
    /// <summary>
    /// The mouth sits 0.5 above the animal's origin with a reach of 1.5. For an animal at the
    /// origin, the first spot is about 1.02 away and the second about 6.
    /// </summary>
    static readonly Vector3 InReach = new(1f, 0.3f, 0f);
    static readonly Vector3 OutOfReach = new(6f, 0.3f, 0f);

    /// <summary>A scene whose survival stocks do not drain, so only eating and drinking change them.</summary>
    static ProgressionScene Scene(DataController.mode mode = DataController.mode.MISSION)
    {
        var s = new ProgressionScene(mode);
        s.HungerT.barDrainerVal = 0;
        s.ThirstT.barDrainerVal = 0;
        return s;
    }

    /// <summary>
    /// A button that is missing counts as not shown, so these checks never fail on null.
    /// </summary>
    static bool Shown(Engine.UI.Button? b) => b != null && b.Owner.ActiveSelf;

    [Fact]
    public void A_carcass_in_reach_shows_eat_and_eating_it_restores_hunger_and_health_and_removes_it()
    {
        using var s = Scene();
        // MakeFood is given no restore amounts here, so the gains asserted below depend on the
        // AddFoodType call that follows.
        var body = s.MakeFood(InReach, FT.Meat);
        s.HpT.AddFoodType(body.Owner);
        s.Start();
        s.Hunger.currentValue = 90;
        s.Hp.currentHP = 50;
        int? raised = null;
        s.Roster.EatAction += a => raised = a;

        // The consumer scans every 0.2 seconds, so 0.3 seconds covers at least one scan.
        s.Game.StepSeconds(0.3f);
        Assert.Same(body, s.Consumer.currentFood);
        Assert.True(Shown(s.Gui.eatButton));
        Assert.False(Shown(s.Gui.drinkButton));

        s.Roster.OnEatClick();
        // Hunger stops at its maximum of 100, so from 90 this shows the cap and not the size of
        // the gain. Health, from 50 to 70, shows a full gain of 20.
        Assert.Equal(100, s.Hunger.currentValue);
        Assert.Equal(70, s.Hp.currentHP);
        Assert.Equal(0, raised);
        s.Roster.OnEatClick();      // a second press before it is gone eats nothing more
        // Hunger is already full and could not reveal another meal, so health is lowered again
        // before the extra press.
        s.Hp.currentHP = 50;
        s.Roster.OnEatClick();
        Assert.Equal(50, s.Hp.currentHP);
        s.Game.Step();
        Assert.True(body.Owner.IsDestroyed);

        s.Game.StepSeconds(0.3f);   // the next scan finds nothing and hides the button
        Assert.Null(s.Consumer.currentFood);
        Assert.False(Shown(s.Gui.eatButton));
    }

    [Theory]
    [InlineData(new[] { FT.Meat, FT.Fish }, FT.Carrot, false)]
    [InlineData(new[] { FT.Meat, FT.Fish }, FT.Fish, true)]
    [InlineData(new FT[0], FT.Carrot, true)]   // an empty filter accepts every kind
    public void The_eaters_filter_decides_what_it_may_eat(FT[] filter, FT kind, bool eats)
    {
        using var s = Scene();
        // The filter holds Food components, not kinds. These templates are separate objects from
        // the food on the ground, so a match can only come from currentFoodType. They are detached
        // because they serve as patterns and are not meant to lie in the scene.
        foreach (var k in filter)
        {
            var template = new SceneObject(k + "Template", detached: true).AddComponent<Food>();
            template.currentFoodType = k;
            s.ConsumerT.foodFilter.Add(template);
        }
        var food = s.MakeFood(InReach, kind, (P.Hunger, 10));
        s.Start();
        s.Hunger.currentValue = 50;

        s.Game.StepSeconds(0.3f);
        Assert.Equal(eats, Shown(s.Gui.eatButton));
        // The click is sent even when the button is hidden, which proves that the filter also
        // guards eating itself: hunger stays at 50 and the food remains.
        s.Roster.OnEatClick();
        s.Game.Step();

        Assert.Equal(eats ? 60 : 50, s.Hunger.currentValue);
        Assert.Equal(eats, food.Owner.IsDestroyed);
    }

    [Theory]
    [InlineData(FT.Pie, new[] { P.Hunger, P.Thrust }, false, true, false, true)]   // food and drink both: counts as food
    [InlineData(FT.Barel_water, new[] { P.Thrust }, false, false, true, true)]    // water only: the drink button
    [InlineData(FT.Barel_water, new[] { P.Thrust }, true, false, true, false)]    // endless water stays
    [InlineData(FT.Flower, new[] { P.HP }, false, false, false, true)]            // neither: no button, still edible
    public void What_a_food_restores_picks_its_button_and_only_endless_food_survives_eating(
        FT kind, P[] restores, bool endless, bool eatShown, bool drinkShown, bool consumed)
    {
        using var s = Scene();
        var food = s.MakeFood(InReach, kind, restores.Select(p => (p, 10)).ToArray());
        food.foodEndless = endless;
        s.Start();
        // Starting halfway leaves room under the maximum of 100, so each restored stock shows its
        // full 10 as 60 and the untouched ones stay at 50.
        s.Hunger.currentValue = s.Thirst.currentValue = 50;
        s.Hp.currentHP = 50;

        s.Game.StepSeconds(0.3f);
        Assert.Equal(eatShown, Shown(s.Gui.eatButton));
        Assert.Equal(drinkShown, Shown(s.Gui.drinkButton));
        // The consumer is called directly because one call must serve the eat row, the drink rows
        // and the flower, which has no button to press.
        s.Consumer.OnClickEatFood();
        s.Game.Step();

        Assert.Equal(consumed, food.Owner.IsDestroyed);
        Assert.Equal(restores.Contains(P.Hunger) ? 60 : 50, s.Hunger.currentValue);
        Assert.Equal(restores.Contains(P.Thrust) ? 60 : 50, s.Thirst.currentValue);
        Assert.Equal(restores.Contains(P.HP) ? 60 : 50, s.Hp.currentHP);
    }

    [Fact]
    public void Food_out_of_reach_and_trigger_volumes_with_food_are_not_offered()
    {
        using var s = Scene();
        s.MakeFood(OutOfReach, FT.Meat, (P.Hunger, 10));
        var ghost = s.MakeFood(InReach, FT.Meat, (P.Hunger, 10));
        // The same place and kind would be offered if the collider were solid. Being a trigger is
        // the only thing that rules it out.
        ghost.Owner.GetComponent<SphereCollider>()!.isTrigger = true;
        s.Start();
        s.Game.StepSeconds(0.5f);
        Assert.Null(s.Consumer.currentFood);
        Assert.False(Shown(s.Gui.eatButton));
    }

    [Fact]
    public void Standing_in_water_with_a_carrot_in_reach_drinks_the_water_and_leaves_the_carrot()
    {
        using var s = Scene();
        // Thirty drinks of 30 on top of 100 reach 1000, so the usual maximum of 100 would hide the
        // count.
        s.ThirstT.maxValue = 10000;
        // The volume spans -4 to 4 in x and z and 0 to 2 in height, so it holds both the animal
        // and the carrot.
        s.MakeWater(new Vector3(0, 1, 0), new Vector3(8, 2, 8), 30);
        var carrot = s.MakeFood(InReach, FT.Carrot, (P.Hunger, 10));
        s.Start();
        // A few frames let the animal's overlap with the water register before the stocks are set
        // and checked.
        s.Game.Step(3);
        s.Thirst.currentValue = 100;
        s.Hunger.currentValue = 50;

        // Every frame, scans included: the eat button stays hidden and drinking never takes the carrot.
        for (int i = 0; i < 30; i++)
        {
            s.Game.Step();
            Assert.True(s.Consumer.inWaterZone);
            Assert.False(Shown(s.Gui.eatButton));
            Assert.True(Shown(s.Gui.drinkButton));
            s.Roster.OnDrinkClick();
        }
        // One more frame gives any pending removal time to happen, so a carrot eaten by mistake
        // would show up as destroyed here.
        s.Game.Step();
        Assert.False(carrot.Owner.IsDestroyed);
        Assert.Equal(100 + 30 * 30, s.Thirst.currentValue);
        Assert.Equal(50, s.Hunger.currentValue);

        // Out of the water: the drink button goes, the water is no longer what is drunk, the carrot can be eaten.
        var body = s.Player.GetComponent<Rigidbody>()!;
        // Both the physics body and the transform are moved, so that they agree on the new spot.
        // At x 30 the animal is far outside the water, which ends at 4.
        body.position = new Vector3(30, 0, 0);
        s.Player.Transform.Position = new Vector3(30, 0, 0);
        s.Game.Step(3);
        Assert.False(s.Consumer.inWaterZone);
        Assert.False(Shown(s.Gui.drinkButton));
        // With the water left behind there is nothing to drink, so the press must leave thirst at
        // 1000.
        s.Roster.OnDrinkClick();
        Assert.Equal(100 + 30 * 30, s.Thirst.currentValue);
    }

    [Fact]
    public void Water_in_reach_through_an_unaccepted_food_stays_the_drink()
    {
        using var s = Scene();
        var meat = new SceneObject("MeatTemplate", detached: true).AddComponent<Food>();
        // With an entry in the filter, the carrot and the cabbage are refused. Two refused foods
        // lie in reach, so a scan meets them alongside the water and must not let either replace
        // it.
        s.ConsumerT.foodFilter.Add(meat);
        s.MakeWater(new Vector3(0, 1, 0), new Vector3(8, 2, 8), 5);
        s.MakeFood(InReach, FT.Carrot, (P.Hunger, 10));
        s.MakeFood(InReach + new Vector3(0, 0, 0.5f), FT.Cabbage, (P.Hunger, 10));
        s.Start();
        s.Game.Step(3);
        s.Thirst.currentValue = 50;
        // Checking after each frame catches a scan that swaps or clears currentFood for only a
        // moment.
        for (int i = 0; i < 15; i++)
        {
            s.Game.Step();
            Assert.NotNull(s.Consumer.currentFood);
            Assert.Equal(FT.Water, s.Consumer.currentFood!.currentFoodType);
        }
    }

    [Fact]
    public void A_disappearing_food_removes_itself_after_its_time_eaten_or_not()
    {
        using var s = Scene();
        var fading = s.MakeFood(OutOfReach, FT.Mushroom);
        // Only this flag differs between the two mushrooms. Both lie out of reach, so a removal
        // can only come from the timer, which runs out between 4.9 and 5.1 seconds.
        fading.isDesapear = true;
        var lasting = s.MakeFood(OutOfReach + Vector3.UnitZ, FT.Mushroom);
        s.Start();
        s.Game.StepSeconds(4.9f);
        Assert.False(fading.Owner.IsDestroyed);
        s.Game.StepSeconds(0.2f);
        Assert.True(fading.Owner.IsDestroyed);
        Assert.False(lasting.Owner.IsDestroyed);
    }

    [Theory]
    [InlineData(DataController.mode.MISSION, FT.Carrot, 1)]
    [InlineData(DataController.mode.MISSION, FT.Meat, 2)]     // a kind the task does not count
    [InlineData(DataController.mode.SURVIVLE, FT.Carrot, 2)]  // no story task is told in survival
    public void Eating_counts_for_an_eating_task_of_the_story_mission(DataController.mode mode, FT kind, int left)
    {
        using var s = Scene(mode);
        // The task takes its counter from amount at start-up, which is why repeatAmount is checked
        // as 2 before anything is eaten. Each counted meal lowers it by one.
        var task = s.Host.Create("EatTask").AddComponent<TaskEat>();
        task.amount = 2;
        task.foodToEat = new List<FT> { FT.Carrot, FT.Cabbage };
        s.Mission.currentTask = task;
        var food = s.MakeFood(InReach, kind, (P.Hunger, 10));
        s.Start();
        Assert.Equal(2, task.repeatAmount);

        // Calling this directly skips the scan and the buttons, so only the task counting is
        // tested.
        s.Consumer.RestoreParameters(food);
        Assert.Equal(left, task.repeatAmount);
    }

    [Theory]
    [InlineData(DataController.mode.MISSION, true)]
    [InlineData(DataController.mode.SURVIVLE, false)]
    public void With_several_foods_in_reach_the_eat_key_takes_what_the_eating_task_counts_else_the_nearest(DataController.mode mode, bool taskFood)
    {
        // A flower at the animal's nose and the grass the task asks for a little further: eating must count.
        using var s = Scene(mode);
        var task = s.Host.Create("EatTask").AddComponent<TaskEat>();
        task.amount = 3;
        task.foodToEat = new List<FT> { FT.Plant };
        s.Mission.currentTask = task;
        // The flower is nearer than the grass, so distance alone would pick it. Only a counting
        // task in a story mission puts the grass first.
        var flower = s.MakeFood(new Vector3(0.3f, 0.3f, 0f), FT.Flower, (P.Hunger, 5));
        var grass = s.MakeFood(InReach, FT.Plant, (P.Hunger, 5));
        s.Start();
        s.Game.StepSeconds(0.3f);
        Assert.Same(taskFood ? grass : flower, s.Consumer.currentFood);
        // In survival the choice of food is the whole check. In the mission, eating the grass must
        // also take the task from 3 to 2.
        if (!taskFood) return;
        s.Roster.OnEatClick();
        Assert.Equal(2, task.repeatAmount);
    }

    [Fact]
    public void Eating_without_a_current_task_or_mission_skips_the_task_step()
    {
        using var s = Scene();
        // RestoreParameters looks for a current task on the way, so without a mission it has to
        // skip that step and still restore hunger, here 10 + 10 = 20.
        s.Missions.currentMission = null;
        var food = s.MakeFood(InReach, FT.Carrot, (P.Hunger, 10));
        s.Start();
        s.Hunger.currentValue = 10;
        s.Consumer.RestoreParameters(food);
        Assert.Equal(20, s.Hunger.currentValue);
    }
}
