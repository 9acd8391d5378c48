using System.Collections;
using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>The level needed for a number of young.</summary>
[Serializable]
public class LimitBabyPerLevel
{
    public int level;
    public int FamilySize;
}

/// <summary>
/// The leader of the player's offspring. Ten times a second it looks for a family member within reach that has
/// not had a young with the player yet; when the level allows one more young the make-baby button shows.
/// Each young records its other parent, so a mate parents one young at most, across restarts too. The number of
/// young and the parents are saved; at the next start the young are created anew near the player.
/// </summary>
public class BabyLeader : SquadLeader
{
    /// <summary>Seconds between two parent checks.</summary>
    public const float CheckInterval = 0.1f;
    /// <summary>Middle part of the store key of a young's other parent: prefix + this + index.</summary>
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
    bool showButton;
    GUIController? gUIController;
    [Serialized] int _currentMembersCount;

    static readonly WaitSeconds checkWait = new(CheckInterval);
    readonly List<Collider> inReach = new();

    /// <summary>The number of young as saved. Setting it redraws the stats screen's offspring list and saves it.</summary>
    public int currentMembersCount
    {
        get => _currentMembersCount;
        set
        {
            _currentMembersCount = value;
            var stats = Live.Is(gUIController) ? gUIController!.FindScreen<ScreenStats>() : null;
            if (stats != null) stats.ChangeChildsSize(value, names);
            if (!string.IsNullOrEmpty(PrefsName)) Store.SetInt(PrefsName, value);
        }
    }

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
    public bool CanAddToFamily(int currentFamilySize, int currentLevel)
    {
        foreach (var limit in perLevelLimits)
            if (limit != null && limit.FamilySize == currentFamilySize + 1) return currentLevel >= limit.level;
        return false;
    }

    /// <summary>Forgets the saved number of young; the parent records stay, so those mates still cannot parent again.</summary>
    public void ClearData()
    {
        if (!string.IsNullOrEmpty(PrefsName)) Store.SetInt(PrefsName, 0);
    }

    public bool isFamilyContainsNPC(NPC? npc) => isSquadContainsNPC(npc);

    // ================= checks =================

    protected override void OnUpdate()
    {
        StartLookAround(checkWait);
        base.OnUpdate();
    }

    /// <summary>One parent check: shows the make-baby button when a mate in reach may parent a young.</summary>
    protected override void LookAround()
    {
        PruneMembers();
        CollectInReach(zoneToInteract, inReach);
        showButton = false;
        bool show = false;
        if (CanAddToFamily(squadMembers.Count, Level))
        {
            possibleParent = FirstInReach<FamilyMember>(inReach, out var mate);
            showButton = possibleParent != null;
            show = mate != null && !parentNames.Contains(mate.label);
        }
        else possibleParent = null;
        if (makeBabyButton != null) makeBabyButton.Owner.SetActive(show);
        inReach.Clear();
    }

    // ================= start =================

    protected override bool DistanceChecksRun => !string.IsNullOrEmpty(PrefsName);

    /// <summary>Reads the saved young and their parents, recreates the young near the player and starts the distance checks.</summary>
    protected override void StartUp()
    {
        if (MainController.instance != null) gUIController = MainController.Get<GUIController>();
        if (string.IsNullOrEmpty(PrefsName)) return;
        int n = Math.Max(0, Store.GetInt(PrefsName, 0));
        currentMembersCount = n;
        ReadParents(n);
        RecreateMembers(ChildeFamilyMemberPrefab, n, $"{Owner.Name}: no template for a young, the saved {n} are not recreated");
        currentMembersCount = n;
        base.StartUp();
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

    /// <summary>The offspring's own distance check: the squad's, scheduled by this leader.</summary>
    public IEnumerator cr_CheckMembersDistanceFam() => cr_CheckMembersDistance();
}
