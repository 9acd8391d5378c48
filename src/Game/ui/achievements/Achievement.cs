using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A long-term goal with a counter: while a game scene runs it listens to one event of the game and counts the
/// occurrences its kind accepts; at the required count it completes and its gold reward waits to be claimed in the
/// achievements menu. The catalogue's assets live for the whole run; their progress is kept in the store.
/// </summary>
public class Achievement : Asset
{
    /// <summary>The saved progress.</summary>
    public class AchievementSaveData
    {
        public bool completed;
        public int value;
        /// <summary>The reward is earned and not yet claimed.</summary>
        public bool giveRewardToPlayer;

        public AchievementSaveData() { }
        public AchievementSaveData(bool completed, int value, bool giveRewardToPlayer)
        {
            this.completed = completed;
            this.value = value;
            this.giveRewardToPlayer = giveRewardToPlayer;
        }

        public bool Completed { get => completed; set => completed = value; }
        public int Value { get => this.value; set => this.value = value; }
        public bool GiveRewardToPlayer { get => giveRewardToPlayer; set => giveRewardToPlayer = value; }
    }

    /// <summary>The title's table key.</summary>
    public string localizationKeyName = "";
    public Sprite? sprite;
    public int rewardMoney;
    /// <summary>Progress comes from the store, never from the catalogue's documents.</summary>
    [NotSerialized] public AchievementSaveData info = new();
    Action<Achievement>? completed;
    [Serialized] protected int requireActionCount = 1;

    public int RequireActionCount => requireActionCount;

    /// <summary>Raised when the achievement completes.</summary>
    public event Action<Achievement>? Completed
    {
        add => completed += value;
        remove => completed -= value;
    }

    public virtual void ApplyRewardForAchievement() => completed?.Invoke(this);

    public void AchievementCompleted(Achievement achievement) => completed?.Invoke(achievement);

    /// <summary>The counting step every kind shares; <paramref name="counts"/> is the kind's own condition.</summary>
    protected void Count(bool counts)
    {
        info ??= new AchievementSaveData();
        if (info.completed || !counts) return;
        info.value += 1;
        if (info.value < requireActionCount) return;
        info.completed = true;
        info.giveRewardToPlayer = true;
        AchievementCompleted(this);
    }

    /// <summary>For catalogues built in code: the count at which the achievement completes.</summary>
    public Achievement Requires(int count)
    {
        requireActionCount = count;
        return this;
    }

    /// <summary>The player's animal in the current scene, when the scene has a registry and a roster.</summary>
    protected static Player? ScenePlayer()
    {
        if (MainController.instance == null) return null;
        return MainController.Get<AnimalController>()?.currentPlayer;
    }
}

/// <summary>
/// A kind that counts by listening to the scene's events while a game scene runs. Kinds fed from outside (the
/// achievement controller's reports) do not implement it.
/// </summary>
public interface IAchievementListener
{
    void Listen();
    void Unlisten();
}
