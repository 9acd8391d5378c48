using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Reach a place together with escorted allies, copied from the templates under the task into the player's squad.
/// The mission is lost when a death leaves the squad with nobody.
/// </summary>
public class TaskReachWithNPC : TaskReach
{
    public List<SquadMember> squadMembers = new();
    [NotSerialized] public readonly List<SceneObject> allies = new();

    public override void Init()
    {
        base.Init();
        squadMembers ??= new List<SquadMember>();
        if (squadMembers.Count == 0)
            foreach (var m in Owner.GetComponentsInChildren<SquadMember>()) squadMembers.Add(m);
        if (squadMembers.Count == 0) Log.Error("Add SquadMember component to child NPC(s)");
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        bool survival = data != null && data.currentPlayMode == DataController.mode.SURVIVLE;
        allies.AddRange(TaskGuide.CreateAllies(squadMembers, logNames: true, forRandomMission: survival));
    }

    protected override void OnDisabled() => TaskGuide.Remove(allies);
}
