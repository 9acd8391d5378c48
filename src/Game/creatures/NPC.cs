using Herdlands.Engine;

namespace Herdlands.Game;

public class NPC : Entity
{
    public enum behaviorType { lookAround = 0, runAway = 1, attack = 2, chase = 3, standStill = 4, patruleCircle = 5, patrulePingPong = 6, follow = 7 }

    public AnimalController.EntityTypes type;
    public behaviorType currentBehaivorType;
}
