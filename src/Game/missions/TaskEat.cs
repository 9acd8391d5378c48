using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Eat a number of meals of the listed food kinds.</summary>
public class TaskEat : Task
{
    public List<Food.FoodType> foodToEat = new();
    public int amount;

    protected override void OnFirstActive() => repeatAmount = amount;

    public bool hasFoodType(Food.FoodType foodType) => foodToEat != null && foodToEat.Contains(foodType);

    /// <summary>
    /// Counts a meal of this task. When the arrow was showing the very food just eaten and more is needed, it moves on
    /// to the nearest other food that counts; otherwise it would stay on the empty spot.
    /// </summary>
    public void Eaten(Food food)
    {
        var arrow = NavigationArrow.Instance;
        bool arrowOnIt = arrow != null && arrow.IsShown && arrow.targetPos == food.Transform;
        Progress();
        if (!arrowOnIt || repeatAmount <= 0 || !IsActiveStoryTask) return;
        var next = NearestOther(food);
        if (next != null) arrow!.StartArrow(next.Transform);
        else arrow!.OffArrow();
    }

    Food? NearestOther(Food eaten)
    {
        Vector3 from = eaten.Transform.Position;
        Food? best = null;
        float bestD = float.MaxValue;
        foreach (var f in Find.Components<Food>(false))
        {
            if (f == eaten || f.Owner.IsDestroyed || !hasFoodType(f.currentFoodType)) continue;
            float d = Vector3.DistanceSquared(from, f.Transform.Position);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }
}
