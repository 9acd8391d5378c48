using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>The level needed for a number of young.</summary>
[Serializable]
public class LimitBabyPerLevel : SizeLimit
{
}

/// <summary>
/// The leader of the player's offspring. Ten times a second it looks for a family member within reach that has
/// not had a young with the player yet; when the level allows one more young the make-baby button shows.
/// Each young records its other parent, so a mate parents one young at most, across restarts too. The number of
/// young and the parents are saved; at the next start the young are created anew near the player.
/// </summary>
public class BabyLeader : KeptSquadLeader
{    /// <summary>Middle part of the store key of a young's other parent: prefix + this + index.</summary>
    public const string ParentKeyPart = "_parent_name_";

    /// <summary>Names given to the young in order of birth.</summary>
    public List<string> names = new();
    public Button? makeBabyButton;
    public SphereCollider? zoneToInteract;
    /// <summary>Labels of the family members that are the other parent, one per young, in order of birth.</summary>
    public List<string> parentNames = new();
    public List<LimitBabyPerLevel> perLevelLimits = new();
    public NPC? ChildeFamilyMemberPrefab;
    /// <summary>Store key prefix; empty turns saving and recreation off.</summary>
    public string PrefsName = "";

    NPC? possibleParent;

    protected override string SaveKey => PrefsName;
    protected override SphereCollider? Reach => zoneToInteract;
    protected override void ShowOnStats(ScreenStats stats, int size) => stats.ChangeChildsSize(size, names);

    /// <summary>The family member the button would pair with now, if any.</summary>
    public NPC? PossibleParent => possibleParent;

    public static string ParentKey(string prefix, int index) => prefix + ParentKeyPart + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ================= joining =================

    public override void addMemberToSquad(NPC npc)
    {
        JoinNamedMember<BabyMember>(npc, names, widgetFromChildren: true);
        currentMembersCount = currentMembersCount + 1;
    }

    /// <summary>The make-baby button: a young with the family member in reach, who must not have had one yet.</summary>
    public void OnClickAddToFamily()
    {
        var parent = possibleParent;
        if (parent == null) return;
        possibleParent = null;
        if (!Live.Is(parent)) return;
        var mate = parent.GetComponent<FamilyMember>();
        // The button may be pressed again before the next check: the rules hold for the press itself.
        if (mate == null || parentNames.Contains(mate.label) || !CanAddToFamily(squadMembers.Count, Level)) return;
        if (ChildeFamilyMemberPrefab == null)
        {
            Log.Warning($"{Owner.Name}: no template for a young");
            return;
        }
        var young = SceneObject.Instantiate(ChildeFamilyMemberPrefab, PlaceForNewMember(), System.Numerics.Quaternion.Identity);
        addMemberToSquad(young);
        if (makeBabyButton != null) makeBabyButton.Owner.SetActive(false);
        parentNames.Add(mate.label);
        if (!string.IsNullOrEmpty(PrefsName)) Store.SetString(ParentKey(PrefsName, parentNames.Count - 1), mate.label);
    }

    /// <summary>Whether the level allows <paramref name="currentFamilySize"/> + 1 young: the first limit of that number decides.</summary>
    public bool CanAddToFamily(int currentFamilySize, int currentLevel) => Allows(perLevelLimits, currentFamilySize, currentLevel);

    // ================= checks =================

    /// <summary>One parent check: shows the make-baby button when a mate in reach may parent a young.</summary>
    protected override void CheckReach()
    {
        bool show = false;
        if (CanAddToFamily(squadMembers.Count, Level))
        {
            possibleParent = FirstInReach<FamilyMember>(inReach, out var mate);
            show = mate != null && !parentNames.Contains(mate.label);
        }
        else possibleParent = null;
        if (makeBabyButton != null) makeBabyButton.Owner.SetActive(show);
    }

    // ================= start =================

    /// <summary>Reads the saved young and their parents, recreates the young near the player and starts the distance checks.</summary>
    protected override void StartUp()
    {
        int n = BeginStartUp();
        if (n < 0) return;
        ReadParents(n);
        FinishStartUp(ChildeFamilyMemberPrefab, n, $"{Owner.Name}: no template for a young, the saved {n} are not recreated");
    }

    /// <summary>
    /// The saved parent records, one per offspring row of the stats screen. Without a stats screen the records are
    /// read up to the longest of the names list and the saved number of young, so that no mate may parent twice.
    /// </summary>
    void ReadParents(int savedYoung)
    {
        var stats = Live.Is(gUIController) ? gUIController!.FindScreen<ScreenStats>() : null;
        int rows = stats != null ? stats.familyChildes.Count : Math.Max(names.Count, savedYoung);
        for (int i = 0; i < rows; i++)
        {
            var key = ParentKey(PrefsName, i);
            if (Store.HasKey(key)) parentNames.Add(Store.GetString(key));
        }
    }
}
