using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The destination marker a wandering creature walks to: a sphere trigger on the ground. When the creature
/// it was placed for walks into it, that creature picks its next destination.
/// </summary>
public class IdleBehaivor : Component
{
    public const string NpcTag = "NPC";

    [NotSerialized] public SphereCollider? col;
    // The template this marker was copied from; lets its creature reuse it for the next destination.
    internal IdleBehaivor? madeFrom;

    protected override void OnFirstActive() => col = GetComponent<SphereCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.isTrigger || !other.CompareTag(NpcTag)) return;
        var npc = other.Owner.GetComponentInParent<NPC>();
        if (npc == null || npc.currentBehaivor != this) return;
        npc.FindNextPoint();
        // The creature may have taken this very marker along to its next destination.
        if (npc.currentBehaivor != this) Owner.Destroy();
    }
}
