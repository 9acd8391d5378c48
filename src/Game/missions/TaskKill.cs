namespace Herdlands.Game;

/// <summary>Kill a number of creatures of the allowed kinds, alone or with the squad.</summary>
public class TaskKill : Task
{
    public int amount;
    public List<AnimalController.EntityTypes> allowedTypes = new();

    public bool isTypeAllowed(AnimalController.EntityTypes type) => allowedTypes.Contains(type);
}
