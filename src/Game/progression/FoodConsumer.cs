using System.Numerics;
using System.Collections;
using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>
/// The player's animal's mouth: scans its reach every <see cref="intervalTime"/> seconds for food it may eat,
/// shows the eat or drink button for it, and applies the food's restore list when the button is pressed.
/// </summary>
public class FoodConsumer : Component
{
    [NotSerialized] public Thirst? thirst;
    [NotSerialized] public Hunger? hunger;
    [NotSerialized] public DmgTaker? hp;
    /// <summary>The reach: its object's position and its radius.</summary>
    public SphereCollider? foodEatRange;
    public Button? eatButton;
    public Button? drinkButton;
    /// <summary>What pressing eat or drink consumes.</summary>
    [NotSerialized] public Food? currentFood;
    /// <summary>Set while the animal stands in a water volume.</summary>
    [NotSerialized] public bool inWaterZone;
    public float intervalTime;
    /// <summary>Templates of the kinds this eater accepts; empty accepts every kind.</summary>
    public List<Food> foodFilter = new();

    [NotSerialized] bool timeToCheck = true;

    readonly List<Collider> overlaps = new();
    readonly List<Food> kept = new();
    WaitSeconds? wait;
    float waitFor = float.NaN;

    protected override void OnFirstActive()
    {
        thirst = GetComponent<Thirst>();
        hunger = GetComponent<Hunger>();
        hp = GetComponent<DmgTaker>();
    }

    protected override void OnUpdate()
    {
        if (!timeToCheck) return;
        // The scan repeats all game long: a reusable routine, so it allocates nothing.
        scan ??= new RepeatableRoutine(this, BeginScan, () => timeToCheck = true);
        scan.Start();
    }
    RepeatableRoutine? scan;

    // A scan still waiting when the animal is switched off must not leave the next one blocked.
    protected override void OnDisabled()
    {
        StopRoutine(nameof(cr_CheckForFood));
        scan?.Stop();
        timeToCheck = true;
    }

    public bool isRestoreFood(Food food) => Restores(food, Food.Parameter.Hunger);
    public bool isRestoreWater(Food food) => Restores(food, Food.Parameter.Thrust);

    static bool Restores(Food food, Food.Parameter par)
    {
        var list = food?.paramsToRestore;
        if (list == null) return false;
        foreach (var r in list)
            if (r != null && r.par == par) return true;
        return false;
    }

    public bool isHasFoodInFilter(Food.FoodType ft)
    {
        foreach (var f in foodFilter)
            if (f != null && f.currentFoodType == ft) return true;
        return false;
    }

    bool Accepts(Food food) => foodFilter == null || foodFilter.Count == 0 || isHasFoodInFilter(food.currentFoodType);

    /// <summary>One scan of the reach; the next is scheduled <see cref="intervalTime"/> seconds later.</summary>
    public IEnumerator cr_CheckForFood()
    {
        yield return BeginScan();
        timeToCheck = true;
    }

    /// <summary>
    /// Of the foods in reach that the animal eats, the one the eat key takes: one the story's eat task counts before
    /// any other (a flower by the meadow's grass must not eat the meal the task asks for), then the nearest.
    /// </summary>
    Food? Pick(List<Food> foods)
    {
        var task = StoryEatTask();
        Vector3 from = foodEatRange != null ? foodEatRange.Transform.Position : Transform.Position;
        Food? best = null;
        bool bestCounts = false;
        float bestD = float.MaxValue;
        foreach (var food in foods)
        {
            if (!Accepts(food)) continue;
            bool counts = task != null && task.hasFoodType(food.currentFoodType);
            float d = Vector3.DistanceSquared(from, food.Transform.Position);
            if (best != null && (bestCounts && !counts || bestCounts == counts && d >= bestD)) continue;
            best = food; bestCounts = counts; bestD = d;
        }
        return best;
    }

    static TaskEat? StoryEatTask()
    {
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return null;
        return MainController.Get<MissionController>()?.currentMission?.currentTask as TaskEat;
    }

    /// <summary>The scan itself; returns the wait until the next.</summary>
    object? BeginScan()
    {
        timeToCheck = false;
        var previous = currentFood;
        currentFood = null;

        kept.Clear();
        if (foodEatRange != null && foodEatRange.IsLive)
        {
            Physics.OverlapSphere(foodEatRange.Transform.Position, foodEatRange.radius, overlaps);
            foreach (var c in overlaps)
            {
                if (c == null || c.isTrigger) continue;
                var food = c.Owner.GetComponent<Food>();
                if (food != null && food.IsLive) kept.Add(food);
            }
            overlaps.Clear();
        }

        currentFood = Pick(kept);

        if (currentFood == null)
        {
            SetShown(eatButton, false);
            if (!inWaterZone) SetShown(drinkButton, false);
        }
        else if (isRestoreFood(currentFood))
        {
            SetShown(eatButton, true);
            if (inWaterZone) SetShown(eatButton, false);
        }
        else if (isRestoreWater(currentFood))
        {
            SetShown(drinkButton, true);
        }

        // In water the eat button is hidden, so the drink button must keep drinking the water: neither an
        // unaccepted food nor one that only the hidden eat button offers may take the water's place.
        if (inWaterZone && (currentFood == null || isRestoreFood(currentFood)) && Live.Is(previous))
            currentFood = previous;
        kept.Clear();

        if (waitFor != intervalTime)
        {
            wait = new WaitSeconds(intervalTime);
            waitFor = intervalTime;
        }
        return wait;
    }

    static void SetShown(Button? b, bool shown)
    {
        if (b != null && b.IsLive && b.Owner.ActiveSelf != shown) b.Owner.SetActive(shown);
    }

    /// <summary>Eats or drinks the current food, if there is one.</summary>
    public void OnClickEatFood()
    {
        if (currentFood != null && currentFood.IsLive && !currentFood.Owner.IsDestroyed) RestoreParameters(currentFood);
    }

    /// <summary>Applies the food's restore list in order, tells an eating task, and consumes the food unless it is endless.</summary>
    public void RestoreParameters(Food food)
    {
        if (food == null) return;
        if (food.paramsToRestore != null)
        {
            foreach (var r in food.paramsToRestore)
            {
                if (r == null) continue;
                switch (r.par)
                {
                    case Food.Parameter.HP:
                        if (hp != null) hp.currentHP = hp.currentHP + r.amount;
                        break;
                    case Food.Parameter.Hunger:
                        if (hunger != null) hunger.currentValue = hunger.currentValue + r.amount;
                        break;
                    case Food.Parameter.Thrust:
                        if (thirst != null) thirst.currentValue = thirst.currentValue + r.amount;
                        break;
                }
            }
        }

        if (StoryEatTask() is { } task && task.hasFoodType(food.currentFoodType)) task.Eaten(food);

        if (!food.foodEndless)
        {
            // Gone at the end of the frame; a second press before then must not eat it again.
            if (currentFood == food) currentFood = null;
            if (!food.Owner.IsDestroyed) food.Owner.Destroy();
        }
    }
}
