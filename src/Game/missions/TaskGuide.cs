using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>What a task wants the player to go for right now; none when it points nowhere.</summary>
public interface ITaskGoal
{
    Transform? Goal { get; }
}

/// <summary>
/// Shared pieces of the task kinds: the player and the arrow, the nearest-candidate rule, and creatures a task
/// brings into the world (allies next to the player, replacement targets) that go again when the task ends.
/// </summary>
public static class TaskGuide
{
    public static Player? CurrentPlayer => MainController.Get<AnimalController>()?.currentPlayer;

    /// <summary>The scene's arrow, switched on; none when the scene has none.</summary>
    public static NavigationArrow? TakeArrow()
    {
        var arrow = MainController.Get<NavigationArrow>() ?? NavigationArrow.Instance;
        if (arrow == null) return null;
        arrow.Owner.SetActive(true);
        return arrow;
    }

    /// <summary>Points the arrow at <paramref name="target"/> (none holds it still).</summary>
    public static void Point(NavigationArrow? arrow, Transform? target)
    {
        if (arrow != null && arrow.IsLive) arrow.targetPos = target;
    }

    public const float FarAway = 1e10f;

    /// <summary>
    /// The strictly nearest of <paramref name="candidates"/> to the player; the first one is the choice to beat,
    /// ties keep the earlier. Null for an empty list; the first candidate when there is no player.
    /// </summary>
    public static Transform? Nearest(List<Transform> candidates)
    {
        if (candidates.Count == 0) return null;
        var player = CurrentPlayer;
        var best = candidates[0];
        if (!Live.Is(player)) return best;
        var at = player!.Transform.Position;
        float bestDistance = FarAway;
        foreach (var c in candidates)
        {
            float d = Vector3.Distance(c.Position, at);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>A listed creature that is dead: gone, or left as a carcass.</summary>
    public static bool Fallen(DmgTaker? d) => !Live.Is(d) || d!.isDead;

    /// <summary>
    /// Copies of the ally templates next to the player, put into its squad, in order. Returns the copies made; none
    /// when the player leads no squad.
    /// </summary>
    public static List<SceneObject> CreateAllies(List<SquadMember> templates, bool logNames, bool forRandomMission)
    {
        var made = new List<SceneObject>();
        var leader = CurrentPlayer?.GetComponent<SquadLeader>();
        if (leader == null || templates == null) return made;
        foreach (var template in templates)
        {
            if (template == null || template.Owner.IsDestroyed) continue;
            var copy = SceneObject.Instantiate(template.Owner, leader.findRandomPositionNearThePlayer(), Quaternion.Identity);
            copy.SetActive(true);
            made.Add(copy);
            var npc = copy.GetComponent<NPC>();
            if (npc == null) continue;
            leader.addMemberToSquad(npc);
            if (logNames) Log.Info(copy.Name);
            if (forRandomMission)
            {
                var random = MainController.Get<QuestController>()?.randomMissions;
                random?.listOfAllyToDelete.Add(copy);
            }
        }
        return made;
    }

    /// <summary>Takes creatures a task brought out of the world: out of the squad and the spawn pool first, so nothing replaces them.</summary>
    public static void Remove(List<SceneObject> made)
    {
        if (made.Count == 0) return;
        var rt = Runtime.Current;
        if (rt == null || rt.Scenes.IsUnloading) { made.Clear(); return; }
        var pool = MainController.Get<PullController>();
        foreach (var o in made)
        {
            if (o == null || o.IsDestroyed) continue;
            var npc = o.GetComponent<NPC>();
            if (npc != null)
            {
                var member = o.GetComponent<SquadMember>();
                if (member?.squadLeader is SquadLeader leader && Live.Is(leader)) leader.delMemberFromSquad(npc);
            }
            if (pool != null)
            {
                var items = pool.CurrentNPCs;
                for (int i = items.Count - 1; i >= 0; i--)
                    if (items[i] != null && items[i].transform == o.Transform) items.RemoveAt(i);
            }
            o.Destroy();
        }
        made.Clear();
    }
}
