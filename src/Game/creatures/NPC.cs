using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A computer-controlled creature run by a small state machine: wandering between random destinations,
/// running away, fighting, chasing, standing still, patrolling (in a loop or back and forth) and following
/// a leader. A decision tick every <see cref="intervalTime"/> seconds picks what to face; each physics step
/// turns towards it at <see cref="Entity.rotationSpeed"/> and walks forward along the facing, so every
/// behaviour steers by turning.
/// </summary>
public class NPC : Entity
{
    public enum behaviorType { lookAround = 0, runAway = 1, attack = 2, chase = 3, standStill = 4, patruleCircle = 5, patrulePingPong = 6, follow = 7 }

    /// <summary>Attempts at finding ground for a new destination before the creature gives up for this round.</summary>
    public const int DestinationAttempts = 100;
    /// <summary>Destination rays start this high above the candidate point ...</summary>
    public const float DestinationRayHeight = 300f;
    /// <summary>... and reach this far down.</summary>
    public const float DestinationRayLength = 1000f;
    public const float MinAttackPause = 0.5f;
    public const float MaxAttackPause = 3.0f;
    /// <summary>A marker closer than this (horizontally) counts as reached even if its trigger never fired.</summary>
    public const float ArrivalDistance = 0.3f;

    public float visionDistance;
    [NotSerialized] public DmgTaker? dmgTaker;
    [NotSerialized] public DmgDealer? dmgDealer;
    [NotSerialized] public Vector3 startPos;
    public float radius;
    public float intervalTime = 0.05f;
    [NotSerialized] public bool isTimeToUpdateBehaivor = true;
    [NotSerialized] public SquadMember? squadMember;
    public float minIdleTime, maxIdleTime;
    public float minTimeBeforeTurn, maxTimeBeforeTurn;
    public IdleBehaivor? idleBehavorPrefub;
    [NotSerialized] public IdleBehaivor? currentBehaivor;
    [NotSerialized] public bool canMoveBehaivor;
    [NotSerialized] public bool canTurnBehaivor;
    public float minAreaForAlly = 8f;
    [NotSerialized] public DmgDealer? getDmgFrom;
    public float minDistanceToRunAway;
    [NotSerialized] public bool isQuiting;
    public List<WayPointPatrule> waypoints = new();
    [NotSerialized] public WayPointPatrule? nextWayPoint;
    [NotSerialized] public int nextWayPointId;
    public bool forward = true;
    [NotSerialized] public bool isCanTryToAttack = true;
    public AnimalController.EntityTypes type;
    public behaviorType currentBehaivorType;
    [NotSerialized] public Vector3 rayStartPos, rayEndPos;

    /// <summary>
    /// Seconds a walking creature may go without getting closer to its destination (or, chasing, fleeing and
    /// following, without getting anywhere) before it gives that way up: a wanderer picks a new destination, a
    /// patroller the next waypoint, the others step aside for a moment. Keeps creatures off trees and rocks.
    /// </summary>
    public float giveUpTime = 3f;
    /// <summary>How much closer (units) counts as progress for <see cref="giveUpTime"/>.</summary>
    public float minProgress = 0.5f;

    // ---- run-time state ----
    bool initialised;
    // The decision loop, its handle and its wait stay with a creature the pool hands out again: bound to this one,
    // finished when it was destroyed, and started afresh.
    [KeptOnReuse] Routine? tickRoutine;
    [KeptOnReuse] WaitSeconds? tickWait;
    [KeptOnReuse] TickLoop? ticker;
    NPCWaits waits;
    double attackPauseEnd;
    NPCSteering steering;
    NPCProgress progress;
    Stamina? stamina;

    // ================= lifecycle =================

    protected override void OnFirstActive() => Init();

    protected override void OnEnabled()
    {
        // Routines die with deactivation; a creature switched back on resumes its decisions.
        if (initialised) StartTicking();
    }

    protected override void OnQuit() => isQuiting = true;

    /// <summary>Start: remembers the centre of wandering, takes its own parts, picks the first destination or waypoint.</summary>
    public void Init()
    {
        startPos = Transform.Position;
        isCanTryToAttack = true;
        squadMember = GetComponent<SquadMember>();
        dmgTaker = GetComponent<DmgTaker>();
        dmgDealer = GetComponent<DmgDealer>();
        stamina = GetComponent<Stamina>();
        if (currentBehaivorType == behaviorType.lookAround) FindNextPoint();
        else if (currentBehaivorType is behaviorType.patruleCircle or behaviorType.patrulePingPong) FindNextWayPoint();
        initialised = true;
        StartTicking();
    }

    // The loop, its handle and its wait are made as the copy is made, so a creature the pool keeps ready makes
    // none when it first comes out.
    protected override void OnCopiedFrom(Component source, CopyContext context)
    {
        base.OnCopiedFrom(source, context);
        ticker ??= new TickLoop(this);
        tickRoutine ??= Routine.NewFinished();
        if (tickWait == null || tickWait.Seconds != intervalTime) tickWait = new WaitSeconds(intervalTime);
    }

    void StartTicking()
    {
        if (tickRoutine != null && !tickRoutine.IsDone) return;
        if (!IsLive || !Owner.ActiveInHierarchy) return;
        isTimeToUpdateBehaivor = true;
        ticker ??= new TickLoop(this);
        ticker.Reset();
        tickRoutine = RestartRoutine(ticker, tickRoutine);
    }

    // One routine loops for the creature's whole life: no routine, wait or enumerator is made per tick, nor per
    // life of a pooled creature.
    sealed class TickLoop(NPC npc) : IEnumerator
    {
        bool waited;
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (waited) npc.isTimeToUpdateBehaivor = true;
            waited = true;
            npc.isTimeToUpdateBehaivor = false;
            try { npc.BehaivorType(); }
            catch (Exception e) { Log.Error($"{npc.Owner.Name}: decision tick failed: {e.Message}"); }
            if (npc.tickWait == null || npc.tickWait.Seconds != npc.intervalTime) npc.tickWait = new WaitSeconds(npc.intervalTime);
            Current = npc.tickWait;
            return true;
        }

        public void Reset() { waited = false; Current = null; }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var main = MainController.instance;
        if (main != null && !isQuiting && !Runtime.CurrentOrThrow.Scenes.IsUnloading)
        {
            var gui = main.GetController<GUIController>();
            if (gui != null && !gui.isRestarting) RemovalBookkeeping(main);
        }
        // The creature's marker goes with it in every case, so none is left behind in the world.
        if (Live.Is(currentBehaivor)) currentBehaivor!.Owner.Destroy();
        currentBehaivor = null;
        waits.Cancel();
    }

    void RemovalBookkeeping(MainController main)
    {
        var pool = main.GetController<PullController>();
        if (pool != null)
        {
            var items = pool.CurrentNPCs;
            if (IndexInPool(items) >= 0)
            {
                pool.DespawnAnimal(Transform);
                // The replacement request may have changed the list: look the entry up again.
                int at = IndexInPool(items);
                if (at >= 0) pool.RemoveEntry(at);
            }
        }
        if (GetComponent<FamilyMember>() is { squadLeader: FamilyLeader family } && Live.Is(family)) family.currentMembersCount -= 1;
        if (GetComponent<BabyMember>() is { squadLeader: BabyLeader babies } && Live.Is(babies)) babies.currentMembersCount -= 1;
    }

    int IndexInPool(List<PullItem> items)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && items[i].transform == Transform) return i;
        return -1;
    }

    // ================= queries =================

    /// <summary>Whether the creature carries a squad membership with a leader.</summary>
    public bool CheckForFolliwing()
    {
        var member = GetComponent<SquadMember>();
        return member != null && member.squadLeader != null;
    }

    public void SetFollowType() => currentBehaivorType = behaviorType.follow;

    /// <summary>The leader this creature follows, when it is in a squad with a live leader.</summary>
    Transform? Leader
    {
        get
        {
            var m = squadMember;
            if (m == null || !m.IsLive) return null;
            var l = m.squadLeader;
            return l != null && l.IsLive ? l.Transform : null;
        }
    }

    bool LeaderFartherThanArea(out Transform? leader)
    {
        leader = Leader;
        return leader != null && Vector3.Distance(leader.Position, Transform.Position) > minAreaForAlly;
    }

    // ================= destinations =================

    /// <summary>Forgets the last destination: the ray and the marker.</summary>
    public void ClearLastBehaivor()
    {
        rayStartPos = Vector3.Zero;
        rayEndPos = Vector3.Zero;
        if (Live.Is(currentBehaivor)) currentBehaivor!.Owner.Destroy();
        currentBehaivor = null;
    }

    /// <summary>Chooses a new wandering destination, stops, and starts the turn wait.</summary>
    public void FindNextPoint()
    {
        // The old marker moves on to the new destination rather than being destroyed and copied anew.
        IdleBehaivor? reuse = null;
        if (currentBehaivor != null)
        {
            var old = currentBehaivor;
            if (Live.Is(old) && old.madeFrom != null && old.madeFrom == idleBehavorPrefub)
            {
                reuse = old;
                currentBehaivor = null;
                rayStartPos = Vector3.Zero;
                rayEndPos = Vector3.Zero;
            }
            else ClearLastBehaivor();
        }
        for (int attempt = 0; attempt < DestinationAttempts; attempt++)
        {
            var leader = Leader;
            Vector3 centre = leader != null ? leader.Position : startPos;
            rayStartPos = centre + Rng.InsideUnitSphere * radius + Vector3.UnitY * DestinationRayHeight;
            if (!Physics.Raycast(rayStartPos, -Vector3.UnitY, out var hit, DestinationRayLength, groundLayer)) continue;
            if (hit.point == Vector3.Zero) continue;
            // Routes keep to dry land and shallows: a creature does not choose to swim.
            if (!canFly && Water.DepthAt(hit.point) > BodyHeight * WadeDepth) continue;
            rayEndPos = hit.point;
            currentBehaivor = PlaceMarker(reuse, rayEndPos);
            reuse = null;
            break;
        }
        // No ground this time: the old marker goes, as it would have without reuse.
        if (reuse != null) reuse.Owner.Destroy();
        waits.Cancel();
        canMoveBehaivor = false;
        canTurnBehaivor = false;
        Stop();
        waits.StartTurnWait(this, Time.Now);
        progress.Clear();
        steering.Clear();
    }

    IdleBehaivor? PlaceMarker(IdleBehaivor? reuse, Vector3 at)
    {
        var template = idleBehavorPrefub;
        if (template == null) return null;
        IdleBehaivor marker;
        if (reuse != null)
        {
            marker = reuse;
            marker.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        }
        else
        {
            // Markers come and go with every creature: from the pool, not made anew each time.
            marker = (IdleBehaivor)TemplateCopier.FindCounterpart(template, SceneObject.InstantiatePooled(template.Owner, at, Quaternion.Identity));
            marker.madeFrom = template;
        }
        var pool = MainController.Get<PullController>();
        if (pool != null && marker.Transform.Parent != pool.Transform) marker.Transform.SetParent(pool.Transform);
        return marker;
    }

    /// <summary>Advances along the patrol route; the first call puts the creature on the first waypoint.</summary>
    public void FindNextWayPoint()
    {
        var list = waypoints;
        if (list == null || list.Count == 0) return;
        if (currentBehaivorType is not (behaviorType.patruleCircle or behaviorType.patrulePingPong)) return;
        int count = list.Count;
        if (nextWayPoint == null)
        {
            var first = list[0];
            if (first != null) Teleport(first.Transform.Position);
            if (count < 2)
            {
                Log.Warning($"{Owner.Name}: a patrol needs at least two waypoints");
                nextWayPointId = 0;
                nextWayPoint = first;
                return;
            }
            nextWayPointId = 1;
            nextWayPoint = list[1];
            progress.Clear();
            return;
        }
        if (currentBehaivorType == behaviorType.patruleCircle)
        {
            nextWayPointId = nextWayPointId + 1 >= count ? 0 : nextWayPointId + 1;
        }
        else
        {
            nextWayPointId += forward ? 1 : -1;
            if (nextWayPointId >= count) { forward = false; nextWayPointId = count - 2; }
            else if (nextWayPointId < 0) { forward = true; nextWayPointId = 1; }
            nextWayPointId = Math.Clamp(nextWayPointId, 0, count - 1);
        }
        nextWayPoint = list[nextWayPointId];
        progress.Clear();
    }

    void Teleport(Vector3 position)
    {
        Transform.Position = position;
        if (rb != null) rb.position = position;
    }

    // ================= decisions =================

    /// <summary>One decision tick: what to face, and the switches between behaviours.</summary>
    public void BehaivorType()
    {
        double now = Time.Now;
        waits.Advance(this, now);
        if (!isCanTryToAttack && now >= attackPauseEnd) isCanTryToAttack = true;
        steering.Clear();

        switch (currentBehaivorType)
        {
            case behaviorType.lookAround: LookAroundTick(now); break;
            case behaviorType.runAway: RunAwayTick(now); break;
            case behaviorType.attack: AttackTick(); break;
            case behaviorType.chase: ChaseTick(now); break;
            case behaviorType.standStill: StandStillTick(); break;
            case behaviorType.patruleCircle:
            case behaviorType.patrulePingPong: PatrolTick(now); break;
            case behaviorType.follow: FollowTick(now); break;
        }
    }

    void LookAroundTick(double now)
    {
        if (LeaderFartherThanArea(out _)) { currentBehaivorType = behaviorType.follow; return; }
        var marker = currentBehaivor;
        bool hasMarker = Live.Is(marker);
        if (hasMarker && canTurnBehaivor) steering.Toward(marker!.Transform);

        var attitude = dmgTaker != null ? dmgTaker.type : DmgTaker.Type.ally;
        if (attitude == DmgTaker.Type.agressor) AttackAttempt();
        else if (attitude == DmgTaker.Type.neutral && isCanTryToAttack) AttackAttempt();
        if (currentBehaivorType != behaviorType.lookAround) return; // the attempt found a target

        if (!canMoveBehaivor) { progress.Hold(now); return; }
        if (hasMarker)
        {
            float d = FlatDistance(marker!.Transform.Position);
            // Close enough counts as arrived even when the marker's trigger missed the creature.
            if (d <= ArrivalDistance) { FindNextPoint(); return; }
            if (progress.Stalled((int)behaviorType.lookAround, marker, d, now, giveUpTime, minProgress)) FindNextPoint();
        }
        else if (progress.Stalled((int)behaviorType.lookAround, this, 0f, now, giveUpTime, minProgress))
        {
            // No destination (no ground found, or it was taken away): walking on blindly for ever helps nobody.
            FindNextPoint();
        }
    }

    void RunAwayTick(double now)
    {
        var from = getDmgFrom;
        if (!Live.Is(from) || Vector3.Distance(from!.Transform.Position, Transform.Position) > minDistanceToRunAway)
        {
            Leave();
            FindNextPoint();
            return;
        }
        steering.AwayFrom(from.Transform);
        CheckBlocked(now);
    }

    /// <summary>
    /// The attack and chase ticks begin alike: with the dealer's target gone the creature leaves the fight and walks
    /// on; otherwise it turns toward the target. False when the fight is over.
    /// </summary>
    bool FaceTarget(out DmgDealer dealer, out DmgTaker target)
    {
        dealer = dmgDealer!;
        var t = dmgDealer != null && dmgDealer.IsLive ? dmgDealer.currentTarget : null;
        if (!Live.Is(t))
        {
            target = null!;
            Leave();
            FindNextPoint();
            return false;
        }
        target = t!;
        steering.Toward(target.Transform);
        return true;
    }

    void AttackTick()
    {
        if (!FaceTarget(out var dealer, out var target)) return;
        if (Vector3.Distance(target.Transform.Position, Transform.Position) > dealer.autoTargetRange)
        {
            currentBehaivorType = behaviorType.chase;
            if (animator != null)
            {
                animator.SetBool(IsAttack, false);
                animator.SetBool(IsWalking, true);
                animator.SetBool(IsEat, false);
            }
        }
        AttackAttempt();
    }

    void ChaseTick(double now)
    {
        if (!FaceTarget(out var dealer, out var target)) return;
        float d = Vector3.Distance(target.Transform.Position, Transform.Position);
        if (d <= dealer.autoTargetRange)
        {
            currentBehaivorType = behaviorType.attack;
            Attack();
        }
        if (d > visionDistance)
        {
            Leave();
            ResetAnimation();
            dealer.ClearTarget();
            return;
        }
        if (currentBehaivorType == behaviorType.chase) CheckBlocked(now);
    }

    void StandStillTick()
    {
        if (LeaderFartherThanArea(out _))
        {
            currentBehaivorType = behaviorType.follow;
            ResetAnimation();
        }
        if (!isCanTryToAttack) return;
        if (GetComponent<FamilyMember>() == null && GetComponent<BabyMember>() == null) return;
        var taker = dmgTaker ?? GetComponent<DmgTaker>();
        if (taker != null && taker.type is DmgTaker.Type.agressor or DmgTaker.Type.neutral) AttackAttempt();
    }

    void PatrolTick(double now)
    {
        var next = nextWayPoint;
        if (waypoints == null || waypoints.Count == 0 || !Live.Is(next)) return;
        steering.Toward(next!.Transform);
        if (progress.Stalled((int)currentBehaivorType, next, FlatDistance(next.Transform.Position), now, giveUpTime, minProgress))
            FindNextWayPoint();
    }

    void FollowTick(double now)
    {
        if (LeaderFartherThanArea(out var leader))
        {
            steering.Toward(leader!);
            CheckBlocked(now);
        }
        else currentBehaivorType = behaviorType.lookAround;
    }

    /// <summary>Behaviours after a fight or a flight: back to the leader, or back to wandering.</summary>
    void Leave() => currentBehaivorType = CheckForFolliwing() ? behaviorType.follow : behaviorType.lookAround;

    void AttackAttempt()
    {
        if (dmgDealer != null && dmgDealer.IsLive) dmgDealer.DealDMGToNearestDmgTaker();
        // The newest pause decides when the next attempt may come.
        isCanTryToAttack = false;
        attackPauseEnd = Time.Now + Rng.Range(MinAttackPause, MaxAttackPause);
    }

    // A creature with a moving goal (chasing, fleeing, following) that gets nowhere steps aside for a moment.
    void CheckBlocked(double now)
    {
        if (steering.InDetour(now)) return;
        if (progress.Stuck((int)currentBehaivorType, Transform.Position, now, giveUpTime, minProgress))
        {
            steering.StartDetour(now, Rng.Value < 0.5f ? -1f : 1f);
            progress.Clear();
        }
    }

    float FlatDistance(Vector3 p)
    {
        var d = p - Transform.Position;
        d.Y = 0f;
        return d.Length();
    }

    // ================= movement =================

    protected override void OnFixedStep()
    {
        if (initialised && (tickRoutine == null || tickRoutine.IsDone)) StartTicking();
        double now = Time.Now;
        waits.Advance(this, now);
        steering.Apply(this, now);
        // Fleeing and chasing start with a burst and end winded: a pursuer that keeps going catches up.
        bool straining = currentBehaivorType is behaviorType.runAway or behaviorType.chase;
        float wet = SenseWater(canFly);
        speedFactor = (stamina != null ? stamina.Step(straining, straining, Time.DeltaTime) : 1f) * wet;

        switch (currentBehaivorType)
        {
            case behaviorType.lookAround:
                if (canMoveBehaivor) Walk();
                break;
            case behaviorType.runAway:
            case behaviorType.chase:
                Walk();
                break;
            case behaviorType.patruleCircle:
            case behaviorType.patrulePingPong:
                if (waypoints != null && waypoints.Count > 0 && Live.Is(nextWayPoint)) Walk();
                break;
            case behaviorType.follow:
                if (LeaderFartherThanArea(out _)) Walk();
                else
                {
                    currentBehaivorType = behaviorType.standStill;
                    ResetAnimation();
                }
                break;
        }
        KeepToSurface(canFly);
    }

    void Walk() => Move(Transform.Rotation.Rotate(Vector3.UnitZ));

    /// <summary>Turns towards a point in the horizontal plane at <see cref="Entity.rotationSpeed"/> per second; nothing when already facing it.</summary>
    internal void TurnTowardsPoint(Vector3 point)
    {
        var look = point - Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-8f) return; // on top of the target: no direction to face
        var rot = Transform.Rotation;
        var fwd = rot.Rotate(Vector3.UnitZ);
        // Already level and on course: leave the rotation alone, so a straight walk stays straight.
        if (MathF.Abs(fwd.Y) < 1e-4f)
        {
            var flat = new Vector2(fwd.X, fwd.Z);
            var want = Vector2.Normalize(new Vector2(look.X, look.Z));
            float len = flat.Length();
            if (len > 0f && Vector2.Dot(flat / len, want) > 0.9999996f) return;
        }
        var wanted = MathX.LookRotation(look);
        float t = MathX.Clamp01(Time.DeltaTime * rotationSpeed);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(rot, wanted, t));
    }

    // ================= waits =================

    /// <summary>Ends of the turn and move waits as points in time, checked where they are read: no routine per wait.</summary>
    struct NPCWaits
    {
        enum Stage : byte { None, Turn, Move }
        Stage stage;
        double end;

        public void Cancel() => stage = Stage.None;

        public void StartTurnWait(NPC npc, double now)
        {
            npc.canTurnBehaivor = false;
            stage = Stage.Turn;
            end = now + Rng.Range(npc.minTimeBeforeTurn, npc.maxTimeBeforeTurn);
        }

        public void Advance(NPC npc, double now)
        {
            if (stage == Stage.Turn && now >= end)
            {
                npc.canTurnBehaivor = true;
                npc.canMoveBehaivor = false;
                stage = Stage.Move;
                end = now + Rng.Range(npc.minIdleTime, npc.maxIdleTime);
            }
            if (stage == Stage.Move && now >= end)
            {
                npc.canMoveBehaivor = true;
                stage = Stage.None;
            }
        }
    }
}
