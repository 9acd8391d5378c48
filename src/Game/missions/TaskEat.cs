namespace Herdlands.Game;

/// <summary>Eat a number of meals of the listed food kinds.</summary>
public class TaskEat : Task
{
    public List<Food.FoodType> foodToEat = new();
    public int amount;

    protected override void OnFirstActive() => repeatAmount = amount;

    public bool hasFoodType(Food.FoodType foodType) => foodToEat != null && foodToEat.Contains(foodType);
}
