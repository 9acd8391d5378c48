namespace Herdlands.Game;

/// <summary>Kill particular creatures; each is struck off the list when it dies, whoever killed it.</summary>
public class TaskKillSpecific : Task
{
    public List<DmgTaker> dmgTakers = new();

    public bool isQuestTarget(DmgTaker dmgTaker) => dmgTakers.Contains(dmgTaker);
}
