using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The leader of a squad of computer-controlled creatures, normally the player's animal. Keeps its members and,
/// every <see cref="intervalToCheckForTP"/> seconds, brings back to a ground point near the player each member that
/// has fallen more than <see cref="maxDistance"/> behind.
/// </summary>
public class SquadLeader : Component
{
    /// <summary>Ground rays for placing members start this high above the drawn point ...</summary>
    public const float RayHeight = 300f;
    /// <summary>... and reach this far down.</summary>
    public const float RayLength = 1000f;
    /// <summary>
    /// Draws of a point near the player before the search gives up for now. With no ground below (the player high
    /// up, a map edge) an unbounded search would hang the frame; the distance check simply tries again next time.
    /// </summary>
    public const int MaxPlacementDraws = 32;

    public List<SquadMember> squadMembers = new();
    public float intervalToCheckForTP = 1f;
    public float maxDistance = 50f;
    public float radiusOfTP = 20f;
    public Player? player;
    public List<SquadLeader> OtherLeaders = new();

    /// <summary>A distance check may be scheduled.</summary>
    protected bool isCheckTime;
    bool started;
    RepeatableRoutine? checkRun;
    WaitSeconds? checkWait;

    // ================= membership =================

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

    // ================= placing near the player =================

    /// <summary>
    /// A random ground point within <see cref="radiusOfTP"/> of <see cref="player"/>, on the spawn pool's ground
    /// layers; the zero vector when the player carries no leader or no ground was found in
    /// <see cref="MaxPlacementDraws"/> draws.
    /// </summary>
    public Vector3 findRandomPositionNearThePlayer()
        => TryFindPositionNearThePlayer(out var point) ? point : Vector3.Zero;

    public bool TryFindPositionNearThePlayer(out Vector3 point)
    {
        point = Vector3.Zero;
        var p = player;
        if (!Live.Is(p) || p!.GetComponent<SquadLeader>() == null) return false;
        int mask = MainController.Get<PullController>()?.groundLayer ?? p.groundLayer;
        var centre = p.Transform.Position;
        for (int draw = 0; draw < MaxPlacementDraws; draw++)
        {
            var origin = centre + Rng.InsideUnitSphere * radiusOfTP + Vector3.UnitY * RayHeight;
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayLength, mask, QueryTriggers.Ignore)) continue;
            point = hit.point;
            return true;
        }
        return false;
    }

    /// <summary>Where a member created for the player goes: a ground point near it, else the player's own spot.</summary>
    protected Vector3 PlaceForNewMember()
    {
        if (TryFindPositionNearThePlayer(out var point)) return point;
        var p = Live.Is(player) ? player!.Transform : Transform;
        Log.Warning($"{Owner.Name}: no ground near the player, a new member starts at the player's spot");
        return p.Position;
    }

    // ================= named squads that look around (family, offspring) =================

    bool canLookAround = true;

    /// <summary>Level of the leader's animal; 0 without experience.</summary>
    protected int Level => GetComponent<Experience>()?.currentLvl ?? 0;

    /// <summary>
    /// Takes the creature in as a member of type <typeparamref name="T"/>: a candidate marker hands over its name
    /// widget and goes, the member gets the next name of <paramref name="names"/> and stands looking around.
    /// With <paramref name="widgetFromChildren"/> a member without a marker or widget uses the first one below it.
    /// </summary>
    protected T JoinNamedMember<T>(NPC npc, List<string> names, bool widgetFromChildren) where T : SquadMember, new()
    {
        PruneMembers();
        var member = npc.GetComponent<T>() ?? npc.Owner.AddComponent<T>();
        var marker = npc.GetComponent<PossibleFamilyMember>();
        if (marker != null)
        {
            member.textIndicator = marker.textIndicator;
            SceneObject.Destroy(marker);
        }
        else if (widgetFromChildren && member.textIndicator == null) member.textIndicator = npc.GetComponentInChildren<TextIndicator>(true);
        squadMembers.Add(member);
        member.squadLeader = this;
        NameMember(member, names, squadMembers.Count - 1);
        npc.squadMember = member;
        npc.currentBehaivorType = NPC.behaviorType.lookAround;
        return member;
    }

    /// <summary>Gives the member at index i its name from the list and shows it over the creature.</summary>
    static void NameMember(SquadMember member, List<string> names, int i)
    {
        string name;
        if (i >= 0 && i < names.Count) name = names[i] ?? "";
        else
        {
            Log.Warning($"{member.Owner.Name}: no name for member {i + 1}, the names list is too short");
            name = "";
        }
        member.label = name;
        var widget = member.textIndicator;
        if (!Live.Is(widget)) return;
        widget!.text = GameTexts.DisplayName(name);
        SquadMember.ShowWidget(widget);
    }

    /// <summary>
    /// Creates <paramref name="count"/> members anew from the template, each near the player (the saved squad at
    /// start); with no template it warns and creates none.
    /// </summary>
    protected void RecreateMembers(NPC? template, int count, string noTemplateWarning)
    {
        // The template names the player; a leader left without one places around its own animal.
        if (!Live.Is(player)) player = GetComponent<Player>();
        if (count > 0 && template == null)
        {
            Log.Warning(noTemplateWarning);
            return;
        }
        for (int i = 0; i < count; i++)
            addMemberToSquad(SceneObject.Instantiate(template!, PlaceForNewMember(), Quaternion.Identity));
    }

    /// <summary>Starts one <see cref="LookAround"/> unless one is still waiting out <paramref name="wait"/>.</summary>
    protected void StartLookAround(WaitSeconds wait)
    {
        if (!canLookAround) return;
        // Repeats every few seconds all game long: a reusable routine, so it allocates nothing.
        lookWait = wait;
        lookRun ??= new RepeatableRoutine(this, BeginLookAround, () => canLookAround = true);
        lookRun.Start();
    }
    RepeatableRoutine? lookRun;
    WaitSeconds? lookWait;

    object? BeginLookAround()
    {
        canLookAround = false;
        LookAround();
        return lookWait;
    }

    /// <summary>One look around the leader's zone; a plain squad does not look.</summary>
    protected virtual void LookAround() { }

    /// <summary>Every collider within the zone's radius around its object; nothing without a zone.</summary>
    protected static void CollectInReach(SphereCollider? zone, List<Collider> into)
    {
        into.Clear();
        if (!Live.Is(zone)) return;
        Physics.OverlapSphere(zone!.Transform.Position, zone.radius, into);
    }

    /// <summary>The first creature in reach carrying a <typeparamref name="T"/>, with that component; null for none.</summary>
    protected static NPC? FirstInReach<T>(List<Collider> inReach, out T? found) where T : class
    {
        for (int i = 0; i < inReach.Count; i++)
        {
            var owner = inReach[i].Owner;
            var m = owner.GetComponent<T>();
            if (m == null) continue;
            var npc = owner.GetComponent<NPC>();
            if (npc == null) continue;
            found = m;
            return npc;
        }
        found = null;
        return null;
    }

    // ================= keeping members close =================

    protected override void OnFirstActive()
    {
        started = true;
        StartUp();
    }

    /// <summary>Takes the player of its own object and starts the distance checks.</summary>
    protected virtual void StartUp()
    {
        player = GetComponent<Player>();
        isCheckTime = true;
        if (player != null) StartDistanceCheck();
    }

    protected override void OnUpdate()
    {
        if (isCheckTime) StartDistanceCheck();
    }

    protected override void OnEnabled()
    {
        // A check cut short by switching the object off must not leave the checks stopped for good.
        if (started && !isCheckTime && (checkRun == null || checkRun.Running == 0) && DistanceChecksRun) isCheckTime = true;
        canLookAround = true;
    }

    /// <summary>Whether this leader runs distance checks at all (the family and offspring switch them off without a save key).</summary>
    protected virtual bool DistanceChecksRun => true;

    void StartDistanceCheck()
    {
        if (!IsActiveAndEnabled) return;
        // The same steps as cr_CheckMembersDistance, run by a reusable routine so the check each second allocates nothing.
        checkRun ??= new RepeatableRoutine(this, BeginCheck, () => isCheckTime = true);
        checkRun.Start();
    }

    object? BeginCheck()
    {
        isCheckTime = false;
        BringBackStragglers();
        if (checkWait == null || checkWait.Seconds != intervalToCheckForTP) checkWait = new WaitSeconds(intervalToCheckForTP);
        return checkWait;
    }

    /// <summary>One distance check: members farther than <see cref="maxDistance"/> from the player are brought back near it.</summary>
    public IEnumerator cr_CheckMembersDistance()
    {
        yield return BeginCheck();
        isCheckTime = true;
    }

    /// <summary>Moves every member left more than <see cref="maxDistance"/> behind to a ground point near the player.</summary>
    public void BringBackStragglers()
    {
        // Bringing back within a radius at least as large as the distance that triggers it would never settle.
        PruneMembers();
        if (!(maxDistance > radiusOfTP) || !Live.Is(player)) return;
        var centre = player!.Transform.Position;
        float limit = maxDistance * maxDistance;
        var list = squadMembers;
        for (int i = 0; i < list.Count; i++)
        {
            var member = list[i];
            if (!Live.Is(member)) continue;
            if (Vector3.DistanceSquared(member.Transform.Position, centre) <= limit) continue;
            var lead = player.GetComponent<SquadLeader>();
            var npc = member.GetComponent<NPC>();
            if (lead == null || npc == null || !lead.isSquadContainsNPC(npc)) continue;
            var pos = findRandomPositionNearThePlayer();
            if (pos == Vector3.Zero) continue;
            BringBack(npc, pos);
        }
    }

    /// <summary>
    /// Forgets members whose creature is gone. Death takes a member off the list, but a creature destroyed any
    /// other way (left behind by the spawn pool, cleared by a mission) would stay listed and count for ever.
    /// </summary>
    protected void PruneMembers()
    {
        var list = squadMembers;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!Live.Is(list[i])) list.RemoveAt(i);
    }

    static void BringBack(NPC npc, Vector3 pos)
    {
        npc.Transform.Position = pos;
        var rb = npc.rb ?? npc.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.position = pos;
            rb.velocity = Vector3.Zero;
        }
        // It starts afresh from there: a new destination around the player, standing still.
        npc.ClearLastBehaivor();
        npc.FindNextPoint();
        npc.ResetAnimation();
    }
}
