using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Whether two creatures are on one side: a creature can lead several groups at once (the player's squad, family and
/// young) and belong to several (an ally that became a mate), so every group either of them leads or belongs to counts.
/// </summary>
public static class SquadTies
{
    /// <summary>
    /// True when one leads a group the other belongs to, when both belong to groups led by the same creature (the
    /// player's ally and the player's mate), or when a leader counts the other's group as its own.
    /// </summary>
    public static bool OnOneSide(SceneObject a, SceneObject b)
    {
        if (a == b) return true;
        var ca = a.Components;
        var cb = b.Components;
        for (int i = 0; i < ca.Count; i++)
        {
            var head = HeadOf(ca[i]);
            if (head == null) continue;
            for (int j = 0; j < cb.Count; j++)
                if (HeadOf(cb[j]) == head) return true;
        }
        return CountsAsOwn(a, b) || CountsAsOwn(b, a);
    }

    // The creature that leads the group this component stands for: a leader leads its own, a member follows its leader.
    static SceneObject? HeadOf(Component c) => c switch
    {
        SquadLeader l when l.IsLive => l.Owner,
        SquadMember m when Live.Is(m.squadLeader) && m.squadLeader!.squadMembers.Contains(m) => m.squadLeader.Owner,
        _ => null,
    };

    // A leader of a that lists b's group among the squads it counts as its own.
    static bool CountsAsOwn(SceneObject a, SceneObject b)
    {
        var npc = b.GetComponent<NPC>();
        if (npc == null) return false;
        var ca = a.Components;
        for (int i = 0; i < ca.Count; i++)
            if (ca[i] is SquadLeader l && l.IsLive && l.isSquadContainsNPC(npc)) return true;
        return false;
    }
}
