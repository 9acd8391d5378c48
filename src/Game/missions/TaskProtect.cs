namespace Herdlands.Game;

/// <summary>Keep one creature alive while its attackers are killed.</summary>
public class TaskProtect : Task
{
    public DmgTaker? targetToProtect;
    public List<DmgTaker> targetsToKill = new();

    public bool isQuestTarget(DmgTaker dd) => targetsToKill.Contains(dd);
}
