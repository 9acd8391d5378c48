using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Generates the one-task missions of survival mode and runs them on its own mission object.</summary>
public class RandomMissions : Component
{
    public MultiMission? multiMission;
}
