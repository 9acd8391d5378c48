using Herdlands.Engine;

namespace Herdlands.Game;

public class AchievementsData : Asset
{
    public Achievement[] achievements = Array.Empty<Achievement>();
}
