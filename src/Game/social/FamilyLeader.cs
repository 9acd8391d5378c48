using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>The level needed for a family of a given size.</summary>
[Serializable]
public class LimitFamilySize : SizeLimit
{
}

/// <summary>
/// The leader of the player's family of mates. Ten times a second it looks for a candidate (a creature marked
/// <see cref="PossibleFamilyMember"/>) within reach: when the level allows a family one larger the add-to-herd
/// button shows, otherwise the ally message. The family size is saved, and at the next start as many adults are
/// created anew near the player, with the same names in the same order.
/// </summary>
public class FamilyLeader : KeptSquadLeader
{
    /// <summary>Names given to members in joining order.</summary>
    public List<string> names = new();
    public Button? AddToHerdButton;
    public SphereCollider? zoneToInteract;
    public List<LimitFamilySize> familySizeLimits = new();
    public NPC? AdultFamilyMemberPrefab;
    /// <summary>Store key of the family size; empty turns saving and recreation off.</summary>
    public string PrefsName = "";

    NPC? possibleFamilyMember;

    protected override string SaveKey => PrefsName;
    protected override SphereCollider? Reach => zoneToInteract;
    protected override void ShowOnStats(ScreenStats stats, int size) => stats.ChangeFamilySize(size, names);

    /// <summary>The candidate the button would take now, if any.</summary>
    public NPC? PossibleMember => possibleFamilyMember;

    // ================= joining =================

    public override void addMemberToSquad(NPC npc)
    {
        JoinNamedMember<FamilyMember>(npc, names, widgetFromChildren: false);
        currentMembersCount = currentMembersCount + 1;
    }

    /// <summary>The add-to-herd button: the candidate in reach joins, once.</summary>
    public void OnClickAddToFamily()
    {
        var npc = possibleFamilyMember;
        if (!Live.Is(npc)) return;
        possibleFamilyMember = null;
        // A second press before the next check must not take the same creature again.
        if (isFamilyContainsNPC(npc) || npc!.GetComponent<PossibleFamilyMember>() == null) return;
        if (!CanAddToFamily(squadMembers.Count, Level)) return;
        addMemberToSquad(npc);
        if (AddToHerdButton != null) AddToHerdButton.Owner.SetActive(false);
    }

    /// <summary>Whether the level allows a family of <paramref name="currentFamilySize"/> + 1: the first limit of that size decides.</summary>
    public bool CanAddToFamily(int currentFamilySize, int currentLevel) => Allows(familySizeLimits, currentFamilySize, currentLevel);

    public void ShowMessage(bool show)
    {
        var message = Live.Is(gUIController) ? gUIController!.allyMessage : MainController.Get<GUIController>()?.allyMessage;
        if (message != null) message.Owner.SetActive(show);
    }

    // ================= checks =================

    /// <summary>One candidate check: shows the add-to-herd button or the ally message.</summary>
    protected override void CheckReach()
    {
        if (CanAddToFamily(squadMembers.Count, Level))
        {
            possibleFamilyMember = FirstInReach<PossibleFamilyMember>(inReach, out _);
            if (AddToHerdButton != null) AddToHerdButton.Owner.SetActive(possibleFamilyMember != null);
        }
        else
        {
            bool candidate = false;
            for (int i = 0; i < inReach.Count && !candidate; i++)
                candidate = inReach[i].Owner.GetComponent<PossibleFamilyMember>() != null;
            ShowMessage(candidate);
            // The family is as large as the level allows: nobody may be taken through a stale candidate.
            possibleFamilyMember = null;
            if (AddToHerdButton != null) AddToHerdButton.Owner.SetActive(false);
        }
    }

    // ================= start =================

    /// <summary>Recreates the saved family near the player and starts the family's distance checks.</summary>
    protected override void StartUp()
    {
        int n = BeginStartUp();
        if (n < 0) return;
        FinishStartUp(AdultFamilyMemberPrefab, n, $"{Owner.Name}: no adult template, the saved family of {n} is not recreated");
    }
}
