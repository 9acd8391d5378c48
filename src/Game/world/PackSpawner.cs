using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Makes a creature the head of a pack: when it first becomes active it brings <see cref="count"/> more creatures
/// of <see cref="member"/> to its side and leads them as its squad, so they follow it, and all of them turn on
/// whoever hurts one. The spawn pool owns only the leader; the members look after themselves (<see cref="PackMember"/>).
/// </summary>
[StartOrder(10)]
public class PackSpawner : Component
{
    public NPC? member;
    public int count = 2;
    /// <summary>How far from the leader the members appear.</summary>
    public float spread = 4f;

    // Members come from the copy pool apart from the same creature living alone: a member rests and comes back with
    // its membership, a lone copy never with one.
    static readonly CopyVariant AsMember = new(typeof(SquadMember), typeof(PackMember));

    // The squad this leader heads in this life: taken away when it goes, so a leader handed out again heads a new
    // squad and the last one's members still see theirs gone.
    [DroppedOnReuse] SquadLeader? addedLeader;

    /// <summary>Keeps copies of the members ready in the copy pool for <paramref name="leaders"/> packs.</summary>
    public void PrewarmMembers(int leaders)
    {
        if (member == null || count <= 0 || leaders <= 0) return;
        Runtime.CurrentOrThrow.Pool.Prewarm(member.Owner, AsMember, leaders * count);
    }

    protected override void OnFirstActive()
    {
        if (member == null || count <= 0) return;
        var npc = GetComponent<NPC>();
        if (npc == null) { Log.Warning($"{Owner.Name}: a pack needs a leader creature"); return; }
        var leader = GetComponent<SquadLeader>();
        if (leader == null) leader = addedLeader = Owner.AddComponent<SquadLeader>();
        var pool = MainController.Get<PullController>();
        int ground = pool != null && pool.groundLayer != 0 ? pool.groundLayer : 1 << Layers.Terrain;
        for (int i = 0; i < count; i++)
        {
            float a = (i + 0.5f) / count * MathF.Tau + Rng.Range(-0.4f, 0.4f);
            var at = Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * spread;
            if (Physics.Raycast(at + Vector3.UnitY * PullController.RayHeight, -Vector3.UnitY, out var hit, PullController.RayLength, ground, QueryTriggers.Ignore))
                at = hit.point;
            var copy = SceneObject.InstantiatePooled(member.Owner, AsMember, at, Transform.Rotation, pool != null ? pool.Transform : null);
            var m = copy.GetComponent<NPC>();
            if (m == null) { copy.Destroy(); continue; }
            leader.addMemberToSquad(m);
            var tag = copy.GetComponent<PackMember>() ?? copy.AddComponent<PackMember>();
            tag.leader = npc;
            tag.squad = leader;
        }
    }
}

/// <summary>
/// A pack member the pool does not own: once its leader is gone (removed far away, or killed) and it is itself
/// farther from the player than the pool keeps creatures, it goes too, so packs never pile up behind the player.
/// </summary>
public class PackMember : Component
{
    public NPC? leader;
    /// <summary>The squad its leader headed when it was made; gone with that leader, even once the leader's creature is handed out again.</summary>
    internal SquadLeader? squad;
    /// <summary>Seconds between two checks.</summary>
    public float checkInterval = 2f;

    // One loop and one handle for the member's whole life, kept when the pool hands it out again.
    [KeptOnReuse] CheckLoop? loop;
    [KeptOnReuse] Routine? loopRun;
    [KeptOnReuse] WaitSeconds? wait;

    protected override void OnFirstActive()
    {
        loop ??= new CheckLoop(this);
        loop.Reset();
        loopRun = RestartRoutine(loop, loopRun);
    }

    // A member that goes leaves its squad's list, so its copy, handed out again for another pack, is nobody's mate here.
    protected override void OnDestroyed()
    {
        var member = GetComponent<SquadMember>();
        if (member?.squadLeader is { } squad && Live.Is(squad)) squad.squadMembers.Remove(member);
    }

    // Every checkInterval seconds: goes once its leader is gone and the player is far.
    void Check()
    {
        var pool = MainController.Get<PullController>();
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (pool == null || !Live.Is(player)) return;
        bool leaderGone = !Live.Is(leader) || (squad != null && !Live.Is(squad)) || (leader!.dmgTaker != null && leader.dmgTaker.isDead);
        if (!leaderGone) return;
        if (Vector3.Distance(Transform.Position, player!.Transform.Position) > pool.radiusOfSpawn) Owner.Destroy();
    }

    sealed class CheckLoop(PackMember member) : IEnumerator
    {
        bool waited;
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (waited) member.Check();
            waited = true;
            if (member.wait == null || member.wait.Seconds != member.checkInterval) member.wait = new WaitSeconds(member.checkInterval);
            Current = member.wait;
            return true;
        }

        public void Reset() { waited = false; Current = null; }
    }
}
