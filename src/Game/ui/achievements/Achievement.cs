using Herdlands.Engine;

namespace Herdlands.Game;

public class Achievement : Asset
{
    public class AchievementSaveData
    {
        public bool completed;
        public int value;
        public bool giveRewardToPlayer;

        public AchievementSaveData() { }
        public AchievementSaveData(bool completed, int value, bool giveRewardToPlayer)
        {
            this.completed = completed;
            this.value = value;
            this.giveRewardToPlayer = giveRewardToPlayer;
        }
    }

    public AchievementSaveData info = new();
}
