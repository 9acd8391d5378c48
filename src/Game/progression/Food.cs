using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>One thing eating restores: which parameter and by how many points.</summary>
public class RestoreData
{
    public Food.Parameter par;
    public int amount;

    public RestoreData() { }
    public RestoreData(Food.Parameter par, int amount)
    {
        this.par = par;
        this.amount = amount;
    }
}

/// <summary>Something edible lying in the world, a killed creature's body included.</summary>
public class Food : Component
{
    public enum FoodType { Meat = 0, Carrot = 1, Fish = 2, Water = 3, Plant = 4, Flower = 5, Mushroom = 6, Cabbage = 7, Flour_sack = 8, Barel_water = 9, Pie = 10 }
    public enum Parameter { HP = 0, Hunger = 1, Thrust = 2 }

    public FoodType currentFoodType = FoodType.Meat;
    public List<RestoreData> paramsToRestore = new();
    public bool foodEndless;
    public bool isDesapear;
    public float desapearTime = 5f;

    // Dropped food comes and goes all game long (coins from the pool's creatures): a reused run and wait, kept
    // with a copy the pool hands out again.
    [KeptOnReuse] RepeatableRoutine? disappear;
    [KeptOnReuse] WaitSeconds? disappearWait;

    /// <summary>Removes the food <see cref="desapearTime"/> seconds after it first became active, eaten or not.</summary>
    protected override void OnFirstActive()
    {
        if (!isDesapear) return;
        disappear ??= new RepeatableRoutine(this, BeginDisappear, EndDisappear);
        disappear.Start();
    }

    // Made as the copy is made, so a drop the pool keeps ready makes nothing when it first comes out.
    protected override void OnCopiedFrom(Component source, CopyContext context)
    {
        if (!isDesapear) return;
        disappear ??= new RepeatableRoutine(this, BeginDisappear, EndDisappear);
        BeginDisappear();
    }

    object? BeginDisappear()
    {
        if (disappearWait == null || disappearWait.Seconds != desapearTime) disappearWait = new WaitSeconds(desapearTime);
        return disappearWait;
    }

    void EndDisappear() { if (!Owner.IsDestroyed) Owner.Destroy(); }
}
