using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The level needed for a squad of a given size (the family's mates, the young).</summary>
[Serializable]
public class SizeLimit
{
    public int level;
    public int FamilySize;
}

/// <summary>
/// What the family of mates and the offspring share: a squad the player keeps across restarts. Its size is saved
/// under a store key and shown on the stats screen, a check ten times a second looks at who is within reach, the
/// level decides how large it may grow, and at the next start as many members are created anew near the player.
/// The serialized settings stay on each leader, in the order their documents list them.
/// </summary>
public abstract class KeptSquadLeader : SquadLeader
{
    /// <summary>Seconds between two checks of who is within reach.</summary>
    public const float CheckInterval = 0.1f;

    static readonly WaitSeconds checkWait = new(CheckInterval);
    protected readonly List<Collider> inReach = new();
    protected GUIController? gUIController;
    [Serialized] int _currentMembersCount;

    /// <summary>Store key of the squad's size; empty turns saving and recreation off.</summary>
    protected abstract string SaveKey { get; }
    /// <summary>The zone within which creatures count as in reach.</summary>
    protected abstract SphereCollider? Reach { get; }
    /// <summary>Redraws the squad's list on the stats screen for a size.</summary>
    protected abstract void ShowOnStats(ScreenStats stats, int size);
    /// <summary>One look at who is in reach (already collected in <see cref="inReach"/>).</summary>
    protected abstract void CheckReach();

    /// <summary>The squad's size as saved. Setting it redraws the stats screen's list and saves it.</summary>
    public int currentMembersCount
    {
        get => _currentMembersCount;
        set
        {
            _currentMembersCount = value;
            var stats = Live.Is(gUIController) ? gUIController!.FindScreen<ScreenStats>() : null;
            if (stats != null) ShowOnStats(stats, value);
            if (!string.IsNullOrEmpty(SaveKey)) Store.SetInt(SaveKey, value);
        }
    }

    /// <summary>Whether the level allows a squad of <paramref name="currentSize"/> + 1: the first limit of that size decides.</summary>
    protected static bool Allows<T>(List<T> limits, int currentSize, int currentLevel) where T : SizeLimit
    {
        foreach (var limit in limits)
            if (limit != null && limit.FamilySize == currentSize + 1) return currentLevel >= limit.level;
        return false;
    }

    /// <summary>Forgets the saved size.</summary>
    public void ClearData()
    {
        if (!string.IsNullOrEmpty(SaveKey)) Store.SetInt(SaveKey, 0);
    }

    public bool isFamilyContainsNPC(NPC? npc) => isSquadContainsNPC(npc);

    protected override void OnUpdate()
    {
        StartLookAround(checkWait);
        base.OnUpdate();
    }

    protected override void LookAround()
    {
        PruneMembers();
        CollectInReach(Reach, inReach);
        CheckReach();
        inReach.Clear();
    }

    protected override bool DistanceChecksRun => !string.IsNullOrEmpty(SaveKey);

    /// <summary>Finds the interface and reads the saved size; -1 when saving is off.</summary>
    protected int BeginStartUp()
    {
        if (MainController.instance != null) gUIController = MainController.Get<GUIController>();
        if (string.IsNullOrEmpty(SaveKey)) return -1;
        int n = Math.Max(0, Store.GetInt(SaveKey, 0));
        currentMembersCount = n;
        return n;
    }

    /// <summary>Recreates the saved members near the player and starts the distance checks.</summary>
    protected void FinishStartUp(NPC? template, int saved, string missingTemplate)
    {
        RecreateMembers(template, saved, missingTemplate);
        currentMembersCount = saved;
        base.StartUp();
    }

    /// <summary>The squad's own distance check: the squad's, scheduled by this leader.</summary>
    public IEnumerator cr_CheckMembersDistanceFam() => cr_CheckMembersDistance();
}
