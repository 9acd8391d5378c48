using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A patrol waypoint: a trigger along a route; a patrolling creature that reaches it heads for the next one.</summary>
public class WayPointPatrule : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.isTrigger) return;
        var npc = other.Owner.GetComponentInParent<NPC>();
        if (npc != null && npc.nextWayPoint == this) npc.FindNextWayPoint();
    }
}
