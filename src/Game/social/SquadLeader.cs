using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The leader of a squad of computer-controlled creatures, normally the player's animal.</summary>
public class SquadLeader : Component
{
    public List<SquadMember> squadMembers = new();
    public float intervalToCheckForTP = 1f;
    public float maxDistance = 50f;
    public float radiusOfTP = 20f;
    public Player? player;
    public List<SquadLeader> OtherLeaders = new();

    public virtual void addMemberToSquad(NPC npc)
    {
        var member = npc.GetComponent<SquadMember>() ?? npc.Owner.AddComponent<SquadMember>();
        npc.squadMember = member;
        member.squadLeader = this;
        squadMembers.Add(member);
    }

    public void delMemberFromSquad(NPC npc)
    {
        var member = npc.GetComponent<SquadMember>();
        if (member == null || !squadMembers.Contains(member)) return;
        member.squadLeader = null;
        npc.squadMember = null;
        squadMembers.Remove(member);
    }

    /// <summary>Whether the creature is a member of this squad or of one of the other listed leaders' squads.</summary>
    public bool isSquadContainsNPC(NPC? npc)
    {
        if (npc == null) return false;
        var member = npc.GetComponent<SquadMember>();
        if (member == null) return false;
        foreach (var other in OtherLeaders)
            if (Live.Is(other) && other.squadMembers.Contains(member)) return true;
        return squadMembers.Contains(member);
    }
}
