using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Hit a number of creatures of the allowed kinds; each creature counts once.</summary>
public class TaskAttack : Task
{
    [NotSerialized] public List<DmgTaker> alreadyAttacked = new();
    public List<AnimalController.EntityTypes> allowedTypes = new();
    public int amount;

    /// <summary>A single entry ANIMAL admits every kind.</summary>
    public bool isTypeAllowed(AnimalController.EntityTypes type)
    {
        if (allowedTypes.Count == 1 && allowedTypes[0] == AnimalController.EntityTypes.ANIMAL) return true;
        return allowedTypes.Contains(type);
    }

    public bool isAlreadyBited(DmgTaker dt) => alreadyAttacked.Contains(dt);
}
