using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The creature the user steers.</summary>
public class Player : Entity
{
    public AnimalController.EntityTypes animalType;
}
