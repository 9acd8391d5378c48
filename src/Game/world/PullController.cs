using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>One creature the spawn pool owns.</summary>
public class PullItem
{
    public Transform? transform;
    /// <summary>Never removed for distance; only scene-authored entries carry it.</summary>
    public bool isQuestItem;
}

/// <summary>
/// The spawn pool: owns the creatures spawned around the player and replaces each one that goes.
/// Its object is also the parent of the creatures' destination markers.
/// </summary>
public class PullController : Controller
{
    public List<PullItem> CurrentNPCs = new();

    /// <summary>Asks for a replacement of the creature on <paramref name="tr"/>; the spawning itself comes with the pool.</summary>
    public void DespawnAnimal(Transform tr)
    {
    }
}
