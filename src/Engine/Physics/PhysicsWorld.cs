using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Herdlands.Engine;

/// <summary>
/// The physics of one engine runtime: bodies, colliders, the step that moves and separates them, the enter, stay and
/// exit reports, and the queries. It installs itself on the runtime the first time a collider or body is enabled
/// (<see cref="Of"/>), and runs as one of the runtime's fixed-step systems, after the components' fixed steps.
///
/// A step: bodies take their pose from their transform when something else moved it; dynamic bodies gain gravity and
/// forces and move by their velocity from their requested position (or where they were); kinematic bodies go to
/// their requested pose. A broad phase (a uniform grid on the ground plane, or every pair when
/// <see cref="BruteForce"/> is set) lists the pairs whose boxes meet; solid overlaps are pushed apart (dynamic
/// bodies out of static and kinematic shapes, dynamic pairs by their masses, bodies up out of the ground); then
/// every pair is tested again and reported. A pair is considered only when at least one side has a body and the two
/// sides do not share one.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    [ThreadStatic] static Runtime? cachedRuntime;
    [ThreadStatic] static PhysicsWorld? cachedWorld;

    /// <summary>The world of a runtime, created and installed on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        if (ReferenceEquals(cachedRuntime, runtime) && cachedWorld != null) return cachedWorld;
        PhysicsWorld? w = null;
        foreach (var s in runtime.FixedSystems) if (s is PhysicsWorld pw) { w = pw; break; }
        if (w == null) { w = new PhysicsWorld(runtime); runtime.FixedSystems.Add(w); }
        cachedRuntime = runtime; cachedWorld = w;
        return w;
    }
    /// <summary>The world of the current runtime.</summary>
    public static PhysicsWorld Current => Of(Runtime.CurrentOrThrow);

    public readonly Runtime Runtime;
    PhysicsWorld(Runtime runtime) { Runtime = runtime; }

    // ---- settings ----
    public Vector3 Gravity = new(0, -9.81f, 0);
    /// <summary>Test every pair of colliders instead of using the grid (for comparisons).</summary>
    public bool BruteForce;
    /// <summary>Edge of a broad-phase cell in world units.</summary>
    public float CellSize = 8f;
    /// <summary>A collider covering more cells than this is kept in a short list tested against everything.</summary>
    public int MaxCellsPerCollider = 64;
    public int SolverIterations = 3;
    /// <summary>Solid colliders closer than this count as touching, so a body resting on the ground stays in contact.</summary>
    public float ContactOffset = 0.01f;
    /// <summary>Growth of the broad-phase boxes, so the solver's small corrections do not lose pairs.</summary>
    public float BroadMargin = 0.05f;
    /// <summary>
    /// The step's walks over bodies, colliders and pairs load what they will visit a few items ahead (see
    /// <see cref="Prefetch"/>) from this many items on. Up to a thousand or two the objects stay in the caches and the
    /// look-ahead's extra reads and pair-map lookups buy nothing (at 1,600 bodies it broke even); from 3,200 bodies on
    /// it takes a third or more off the step.
    /// </summary>
    internal int PrefetchFrom = 2048;
    /// <summary>Whether queries with <see cref="QueryTriggers.Default"/> hit trigger colliders.</summary>
    public bool QueriesHitTriggers = true;

    // ---- registry ----
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<TerrainCollider> terrains = new();
    int nextId;
    int registrationVersion;
    public int StepCount { get; private set; }
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;
    public int ActivePairCount => active.Count;

    // ---- broad phase ----
    readonly CellGrid bodyGrid = new(), staticGrid = new();
    readonly List<Collider> bodyLarge = new(), staticLarge = new();
    bool staticDirty = true, bodyGridDirty = true;
    bool staticBuilt;
    int mobileCount, staticCount;
    float builtCellSize;
    // Candidates by collider slot (slots hold from the search through detection: no game code runs in between).
    int[] candA = new int[256], candB = new int[256];
    int candCount;
    Collider[] terA = new Collider[64], terB = new Collider[64];
    int terCount;
    // The candidates the solver cares about: solid on both sides with a dynamic body on one.
    int[] solidPairs = new int[64], solidGround = new int[64];
    int solidCount, solidGroundCount;

    // ---- pairs ----
    sealed class Pair
    {
        public Collider a = null!, b = null!;
        public long key;
        public bool trigger, isNew, dead, inReport, exitPending;
        public int lastSeen;
        // Only solid pairs carry contacts (most pairs are trigger overlaps); they come from and go back to their own pool.
        public Contact? ca, cb;
    }
    readonly PairTable<Pair> pairMap = new();
    readonly List<Pair> active = new();
    readonly Stack<Pair> pairPool = new();
    readonly Stack<Contact> contactPool = new();
    int dispatching;

    // ---- query sync ----
    int syncedFrame = -1, syncedStep = -1, syncedRegistration = -1;
    int queryMark;

    // ================= registration =================

    internal void Add(Collider c)
    {
        if (c.registered && c.world == this) return;
        if (c.registered) c.world?.Remove(c);
        c.world = this;
        c.registered = true;
        c.id = ++nextId;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.InvalidateShape();
        c.RefreshShape();
        c.body = c.FindBody();
        c.body?.colliders.Add(c);
        if (c is TerrainCollider t) terrains.Add(t);
        c.mobile = c.body == null && staticBuilt && c is not TerrainCollider;
        if (c.mobile) mobileCount++;
        SetMover(c.slot, IsMover(c));
        SetStill(c, !IsMover(c));
        MarkGridOf(c);
        registrationVersion++;
    }

    void MarkGridOf(Collider c)
    {
        if (c.body == null && !c.mobile) staticDirty = true; else bodyGridDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (!c.registered || c.world != this) return;
        // Structural removal first, so handlers of the exit reports see a consistent world.
        c.registered = false;
        int last = colliders.Count - 1, freed = c.slot;
        var moved = colliders[last];
        colliders[freed] = moved; moved.slot = freed;
        colliders.RemoveAt(last);
        c.slot = -1;
        SetStill(c, false);
        SetMover(last, false);
        if (moved != c) SetMover(freed, IsMover(moved));
        // The grids hold slots. The static grid is mended in place (a rebuild visits every still collider); the body
        // grid, small and rebuilt every step anyway, is rebuilt.
        LeaveStaticGrid(c, freed);
        if (moved != c)
        {
            if (InStaticGrid(moved)) staticGrid.Retarget(moved.cx0, moved.cz0, moved.cx1, moved.cz1, last, freed);
            else if (IsMover(moved)) bodyGridDirty = true;
        }
        if (c is TerrainCollider t) terrains.Remove(t);
        var body = c.body;
        body?.colliders.Remove(c);
        if (IsMover(c)) bodyGridDirty = true;
        if (c.mobile) { c.mobile = false; mobileCount--; }
        registrationVersion++;

        // A reused list: an exit report may remove another collider, which then takes a list of its own.
        var exits = exitScratch ?? new List<Pair>();
        exitScratch = null;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (p.dead || (p.a != c && p.b != c)) continue;
            p.dead = true;
            pairMap.Remove(p.key);
            if (p.isNew) continue;
            // A pair in the middle of its own report finishes that report first, then reports the exit.
            if (p.inReport) p.exitPending = true;
            else exits.Add(p);
        }
        if (exits.Count > 0)
        {
            // The removed collider still names its body while the reports run.
            c.body = body;
            c.reportingRemoval = true;
            try { foreach (var p in exits) Report(p, EventKind.Exit); }
            finally { c.reportingRemoval = false; }
        }
        exits.Clear();
        exitScratch = exits;
        c.body = null;
        if (dispatching == 0) CompactPairs();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.registered && rb.world == this) return;
        rb.world = this;
        rb.registered = true;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        rb.writtenVersion = int.MinValue;
        // Colliders at or below the body that now belong to it move over.
        var found = TakeScratch();
        rb.Owner.CollectInChildren(found, includeInactive: false);
        foreach (var c in found)
            if (c.registered && c.world == this && c.body != rb && c.FindBody() == rb) { Remove(c); Add(c); }
        GiveBackScratch(found);
    }

    // A body comes and goes with every creature made or handed out again: its collider lists are reused, and a
    // nested call (a move that adds or removes another body) takes a list of its own.
    List<Collider>? scratch;
    List<Pair>? exitScratch;
    List<Collider> TakeScratch() { var l = scratch ?? new List<Collider>(); scratch = null; return l; }
    void GiveBackScratch(List<Collider> l) { l.Clear(); scratch = l; }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.registered || rb.world != this) return;
        rb.registered = false;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.slot] = moved; moved.slot = rb.slot;
        bodies.RemoveAt(last);
        rb.slot = -1;
        if (rb.colliders.Count == 0) return;
        var cs = TakeScratch();
        cs.AddRange(rb.colliders);
        foreach (var c in cs)
        {
            Remove(c);
            if (c.IsActiveAndEnabled && c.IsLive) Add(c); // to an outer body, or static
        }
        GiveBackScratch(cs);
        rb.colliders.Clear();
    }

    // ================= step =================

    public void Step(float dt)
    {
        if (dt <= 0) return;
        StepCount++;
        phaseMark = Stopwatch.GetTimestamp();
        IntegrateBodies(dt);
        Mark(StepPhase.Integrate);
        RefreshAll();
        Mark(StepPhase.Refresh);
        BuildCandidates();
        Solve();
        for (int i = 0; i < bodies.Count; i++) bodies[i].writtenVersion = bodies[i].Transform.Version;
        Mark(StepPhase.Solve);
        Detect();
        MarkSynced();
        Mark(StepPhase.Detect);
        Dispatch();
        Mark(StepPhase.Report);
    }

    /// <summary>The parts of a step, in the order they run, for <see cref="phaseTicks"/> (grids: with the ground candidates).</summary>
    internal enum StepPhase { Integrate, Refresh, Grids, Search, Solve, Detect, Report, Count }
    /// <summary>Time spent in each part of the step, summed over all steps, in <see cref="Stopwatch"/> ticks (for the benchmarks).</summary>
    internal readonly long[] phaseTicks = new long[(int)StepPhase.Count];
    long phaseMark;

    void Mark(StepPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        phaseTicks[(int)phase] += now - phaseMark;
        phaseMark = now;
    }

    void IntegrateBodies(float dt)
    {
        var g = Gravity;
        bool ahead = bodies.Count >= PrefetchFrom;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (ahead) AheadInOrder(bodies, i, 3);
            var rb = bodies[i];
            var t = rb.Transform;
            if (t.Version != rb.writtenVersion) { rb.pos = t.Position; rb.rot = t.Rotation; }
            Vector3 p0 = rb.pos; Quaternion r0 = rb.rot;
            if (rb.isKinematic)
            {
                if (rb.hasMove) rb.pos = rb.moveTarget;
                if (rb.hasMoveRot) rb.rot = rb.moveRotTarget;
            }
            else
            {
                float inv = rb.InverseMass;
                var v = rb.velocity;
                if (rb.useGravity) v += g * dt;
                v += rb.force * (inv * dt);
                if (rb.drag > 0) v *= 1f / (1f + rb.drag * dt);
                rb.velocity = v;
                var w = rb.angularVelocity + rb.torque * dt;
                if (rb.angularDrag > 0) w *= 1f / (1f + rb.angularDrag * dt);
                if (rb.freezeRotationX) w.X = 0;
                if (rb.freezeRotationY) w.Y = 0;
                if (rb.freezeRotationZ) w.Z = 0;
                rb.angularVelocity = w;
                rb.pos = (rb.hasMove ? rb.moveTarget : rb.pos) + v * dt;
                var baseRot = rb.hasMoveRot ? rb.moveRotTarget : rb.rot;
                float wl = w.Length();
                rb.rot = wl > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * baseRot) : baseRot;
            }
            rb.hasMove = rb.hasMoveRot = false;
            rb.force = rb.torque = Vector3.Zero;
            if (rb.pos != p0 || rb.rot != r0) t.SetPositionAndRotation(rb.pos, rb.rot);
            rb.writtenVersion = t.Version;
        }
    }

    /// <summary>
    /// For a walk through a list of components in order: the component a dozen ahead, then its object, then the
    /// object's transform, each stage reading what the one before brought in.
    /// </summary>
    static void AheadInOrder<T>(List<T> list, int i, int lines) where T : Component
    {
        int n = list.Count;
        if (i + 12 < n) Prefetch.Lines(list[i + 12], lines);
        if (i + 8 < n) Prefetch.Lines(list[i + 8].Owner, 2);
        if (i + 4 < n) Prefetch.Lines(list[i + 4].Owner.Transform, 3);
    }

    /// <summary>
    /// Brings every collider's world shape up to date; notes which grids went stale. The colliders that ride in the
    /// body grid are all asked; of the still ones, those whose transform changed (the transform noted it) and those
    /// whose shape fields were edited, which reads the collider alone (not its object and transform).
    /// </summary>
    void RefreshAll()
    {
        var movers = Movers();
        bool ahead = movers.Length >= PrefetchFrom;
        for (int i = 0; i < movers.Length; i++)
        {
            if (ahead) AheadOfSlots(movers, i);
            var c = colliders[movers[i]];
            if (c.RefreshShape()) bodyGridDirty = true;
        }
        var moved = movedTransforms;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.moveNoted = false;
            for (var c = t.firstCollider; c != null; c = c.nextOnTransform)
                if (!IsMover(c)) RefreshStill(c);
        }
        moved.Clear();
        int n = colliders.Count;
        for (int w = 0; w << 6 < n; w++)
        {
            ulong still = w < moverBits.Length ? ~moverBits[w] : ~0UL;
            int left = n - (w << 6);
            if (left < 64) still &= (1UL << left) - 1;
            while (still != 0)
            {
                var c = colliders[(w << 6) + BitOperations.TrailingZeroCount(still)];
                still &= still - 1;
                if (c.FieldsChanged()) RefreshStill(c);
            }
        }
    }

    void RefreshStill(Collider c)
    {
        if (!c.RefreshShape()) return;
        if (c.body == null && !c.mobile && staticBuilt && c.gridKind == 2)
        {
            // Its first move: out of the static grid (its entries dropped, or gone with a rebuild already due) and
            // into the body grid from now on.
            if (!staticDirty) staticGrid.Drop(c.cx0, c.cz0, c.cx1, c.cz1, c.slot);
            if (staticCount > 0) staticCount--;
            c.mobile = true; mobileCount++;
            SetMover(c.slot, true);
            SetStill(c, false);
        }
        MarkGridOf(c);
    }

    void PlaceInGrid(Collider c, float cs)
    {
        var bb = c.worldBounds;
        bb.Expand(BroadMargin);
        c.broadBounds = bb;
        if (c is TerrainCollider) { c.gridKind = 5; return; }
        var mn = bb.min; var mx = bb.max;
        if (!float.IsFinite(mn.X + mn.Z + mx.X + mx.Z)) { c.gridKind = 0; return; }
        const float lim = 1e8f;
        c.cx0 = (int)MathF.Floor(MathX.Clamp(mn.X / cs, -lim, lim)); c.cz0 = (int)MathF.Floor(MathX.Clamp(mn.Z / cs, -lim, lim));
        c.cx1 = (int)MathF.Floor(MathX.Clamp(mx.X / cs, -lim, lim)); c.cz1 = (int)MathF.Floor(MathX.Clamp(mx.Z / cs, -lim, lim));
        long cells = (long)(c.cx1 - c.cx0 + 1) * (c.cz1 - c.cz0 + 1);
        bool large = cells > MaxCellsPerCollider;
        if (c.body != null) c.gridKind = large ? (byte)3 : (byte)1;
        else c.gridKind = large ? (byte)4 : (byte)2;
    }

    readonly List<Collider> gridMembers = new();

    /// <summary>
    /// Rebuilds the grids that went stale. In a step (<paramref name="ground"/>) the pass that places the bodies'
    /// colliders also lists their ground candidates, so each collider is visited once.
    /// </summary>
    void RebuildGrids(bool ground = false)
    {
        float cs = CellSize > 1e-3f ? CellSize : 4f;
        if (cs != builtCellSize) { staticDirty = bodyGridDirty = true; builtCellSize = cs; }
        // Many statics riding in the body grid (a new scene's objects, say) go back into the static grid at once.
        if (mobileCount > Math.Max(64, staticCount / 8)) AbsorbMobile();
        if (staticDirty) BuildStatic(cs);
        if (bodyGridDirty)
        {
            bodyLarge.Clear();
            bodyGrid.Begin();
            bool demoted = false;
            bool withGround = ground && terrains.Count > 0;
            var movers = Movers();
            bool ahead = movers.Length >= PrefetchFrom;
            for (int i = 0; i < movers.Length; i++)
            {
                if (ahead && i + 8 < movers.Length) { var next = colliders[movers[i + 8]]; Prefetch.Lines(next, 5); Prefetch.Lines(next.body, 3); }
                var c = colliders[movers[i]];
                PlaceInGrid(c, cs);
                if (c.body == null)
                {
                    // A large static stays in the static lists, whose boxes are only taken at a static rebuild.
                    if (c.gridKind == 2) c.gridKind = 1;
                    else if (c.gridKind == 4) { c.mobile = false; mobileCount--; SetMover(c.slot, false); SetStill(c, true); demoted = true; continue; }
                }
                if (c.gridKind == 1) bodyGrid.Add(c);
                else if (c.gridKind == 3) bodyLarge.Add(c);
                if (withGround) AddGroundCandidates(c);
            }
            bodyGrid.End();
            bodyGridDirty = false;
            if (demoted) BuildStatic(cs);
        }
        else if (ground) AddTerrainCandidates();
    }

    void BuildStatic(float cs)
    {
        gridMembers.Clear(); staticLarge.Clear();
        staticCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body != null || c.mobile) continue;
            staticCount++;
            PlaceInGrid(c, cs);
            if (c.gridKind == 2) gridMembers.Add(c);
            else if (c.gridKind == 4) staticLarge.Add(c);
        }
        staticGrid.Build(gridMembers);
        staticDirty = false;
        staticBuilt = true;
        gridMembers.Clear();
    }

    void AbsorbMobile()
    {
        foreach (int slot in Movers())
        {
            var c = colliders[slot];
            if (!c.mobile) continue;
            c.mobile = false;
            SetMover(slot, false);
            SetStill(c, true);
        }
        mobileCount = 0;
        staticDirty = bodyGridDirty = true;
    }

    // Hot loops entered once a step: compiled at full speed from the start, instead of a quick first version that
    // is then replaced in the middle of a running loop (a compile of several milliseconds in an early frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildCandidates()
    {
        candCount = 0; terCount = 0; solidCount = 0; solidGroundCount = 0;
        if (BruteForce) { BuildAllPairs(); return; }
        // Bodies always move between steps, so their grid is rebuilt every step; statics only when they changed.
        bodyGridDirty = true;
        RebuildGrids(ground: true);
        Mark(StepPhase.Grids);
        // Cell by cell through the body grid, so the search reads memory in order: the pairs inside each cell, then
        // each entry against the static entries of the same cell. A pair sharing several cells is taken in the
        // first cell they share only.
        var bg = bodyGrid; var sg = staticGrid;
        var next = bg.next; var fx = bg.firstX; var fz = bg.firstZ; var blo = bg.lo; var bhi = bg.hi; var bk = bg.bodyKeys; var bs = bg.slots; var bf = bg.flags;
        int slots = bg.CellSlots;
        for (int slot = 0; slot < slots; slot++)
        {
            int head = bg.CellAt(slot, out int x, out int z);
            if (head < 0) continue;
            int sHead = sg.Head(x, z);
            for (int e1 = head; e1 >= 0; e1 = next[e1])
            {
                int x1 = fx[e1], z1 = fz[e1];
                Vector3 lo1 = blo[e1], hi1 = bhi[e1];
                int body1 = bk[e1];
                for (int e2 = next[e1]; e2 >= 0; e2 = next[e2])
                {
                    if (Math.Max(x1, fx[e2]) != x || Math.Max(z1, fz[e2]) != z) continue;
                    if (bk[e2] == body1 || !Meet(lo1, hi1, blo[e2], bhi[e2])) continue;
                    AddCandidate(bs[e1], bs[e2], bf[e1] | bf[e2]);
                }
                // Statics riding in the body grid meet the static grid no more than statics meet each other.
                for (int s = body1 == 0 ? -1 : sHead; s >= 0; s = sg.next[s])
                {
                    if (Math.Max(x1, sg.firstX[s]) != x || Math.Max(z1, sg.firstZ[s]) != z) continue;
                    if (!Meet(lo1, hi1, sg.lo[s], sg.hi[s])) continue;
                    AddCandidate(bs[e1], sg.slots[s], bf[e1] | sg.flags[s]);
                }
            }
        }
        if (staticLarge.Count > 0)
            foreach (int slot in Movers())
            {
                var a = colliders[slot];
                if (a.gridKind != 1 || a.body == null) continue;
                for (int k = 0; k < staticLarge.Count; k++)
                    if (a.broadBounds.Intersects(staticLarge[k].broadBounds)) AddCandidate(a, staticLarge[k]);
            }
        // Large body colliders (a wide player zone) meet everything by box.
        for (int k = 0; k < bodyLarge.Count; k++)
        {
            var a = bodyLarge[k];
            for (int i = 0; i < colliders.Count; i++)
            {
                var b = colliders[i];
                if (b.gridKind is 0 or 5 || b == a) continue;
                if (b.gridKind == 3 && b.id <= a.id) continue;
                if (a.body == b.body || !a.broadBounds.Intersects(b.broadBounds)) continue;
                AddCandidate(a, b);
            }
        }
        Mark(StepPhase.Search);
    }

    void BuildAllPairs()
    {
        float cs = CellSize > 1e-3f ? CellSize : 4f;
        for (int i = 0; i < colliders.Count; i++) PlaceInGrid(colliders[i], cs);
        staticDirty = bodyGridDirty = true; // the grids were not kept up to date
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (a.gridKind is 0 or 5) continue;
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b.gridKind is 0 or 5) continue;
                if (a.body == b.body) continue; // same body, or both static
                if (!a.broadBounds.Intersects(b.broadBounds)) continue;
                AddCandidate(a, b);
            }
        }
        AddTerrainCandidates();
        Mark(StepPhase.Search);
    }

    void AddTerrainCandidates()
    {
        if (terrains.Count == 0) return;
        // Only colliders on bodies meet the ground.
        var movers = Movers();
        bool ahead = movers.Length >= PrefetchFrom;
        for (int i = 0; i < movers.Length; i++)
        {
            if (ahead && i + 8 < movers.Length) Prefetch.Lines(colliders[movers[i + 8]], 5);
            AddGroundCandidates(colliders[movers[i]]);
        }
    }

    /// <summary>A body's collider against every terrain its box reaches.</summary>
    void AddGroundCandidates(Collider a)
    {
        if (a.body == null || a.gridKind is 0 or 5) return;
        for (int k = 0; k < terrains.Count; k++)
        {
            var t = terrains[k];
            if (t.body != null && t.body == a.body) continue;
            if (!a.broadBounds.Intersects(t.worldBounds)) continue;
            if (terCount == terA.Length) { Array.Resize(ref terA, terCount * 2); Array.Resize(ref terB, terCount * 2); }
            if (!a.isTrigger && !t.isTrigger && !a.body.isKinematic) Push(ref solidGround, ref solidGroundCount, terCount);
            terA[terCount] = a; terB[terCount] = t; terCount++;
        }
    }

    static bool Meet(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax)
        => amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y && amin.Z <= bmax.Z && bmin.Z <= amax.Z;

    /// <summary>Bit 0: a trigger; bit 1: carried by a dynamic body.</summary>
    internal static byte PairFlags(Collider c) => (byte)((c.isTrigger ? 1 : 0) | (c.body != null && !c.body.isKinematic ? 2 : 0));

    void AddCandidate(Collider a, Collider b) => AddCandidate(a.slot, b.slot, PairFlags(a) | PairFlags(b));

    /// <summary>A pair by slots, with the two sides' <see cref="PairFlags"/> or-ed together.</summary>
    void AddCandidate(int a, int b, int flags)
    {
        if (candCount == candA.Length) { Array.Resize(ref candA, candCount * 2); Array.Resize(ref candB, candCount * 2); }
        // Solid on both sides (no trigger bit) with a dynamic body on one.
        if ((flags & 3) == 2) Push(ref solidPairs, ref solidCount, candCount);
        candA[candCount] = a; candB[candCount] = b; candCount++;
    }

    static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = value;
    }

    /// <summary>Position correction: a few passes over the touching shapes, then the ground, so the ground has the last word.</summary>
    void Solve()
    {
        for (int it = 0; it < SolverIterations && solidCount > 0; it++)
            for (int i = 0; i < solidCount; i++) { int k = solidPairs[i]; SolvePair(colliders[candA[k]], colliders[candB[k]], false); }
        for (int i = 0; i < solidGroundCount; i++)
        {
            if (solidGroundCount >= PrefetchFrom) AheadOfGround(solidGround, i, solidGroundCount);
            int k = solidGround[i];
            SolvePair(terA[k], terB[k], true);
        }
    }

    void SolvePair(Collider a, Collider b, bool ground)
    {
        if (a.isTrigger || b.isTrigger || !a.registered || !b.registered) return;
        var ra = a.body; var rb = b.body;
        bool dynA = ra != null && !ra.isKinematic, dynB = rb != null && !rb.isKinematic;
        if (!dynA && !dynB) return;
        if (!Geometry.Collide(a, b, 0f, out var n, out float sep, out _) || sep >= 0) return;
        if (ground)
        {
            // Lift straight up, so a body standing on a slope does not slide down it.
            if (!dynA || n.Y < 0.05f) return;
            Shift(ra!, new Vector3(0, -sep / n.Y, 0));
            var v = ra!.velocity;
            if (v.Y < 0) ra.velocity = new Vector3(v.X, 0, v.Z);
            return;
        }
        float wa = dynA ? ra!.InverseMass : 0f, wb = dynB ? rb!.InverseMass : 0f;
        float wsum = wa + wb;
        if (wsum <= 0) return;
        var corr = n * -sep;
        if (dynA) Shift(ra!, corr * (wa / wsum));
        if (dynB) Shift(rb!, -corr * (wb / wsum));
        // Inelastic: take away the approaching part of the relative velocity.
        var va = ra?.velocity ?? Vector3.Zero; var vb = rb?.velocity ?? Vector3.Zero;
        float vn = Vector3.Dot(va - vb, n);
        if (vn < 0)
        {
            if (dynA) ra!.velocity = va - n * (vn * wa / wsum);
            if (dynB) rb!.velocity = vb + n * (vn * wb / wsum);
        }
    }

    static void Shift(Rigidbody rb, Vector3 delta)
    {
        if (!float.IsFinite(delta.X + delta.Y + delta.Z)) return;
        rb.pos += delta;
        rb.Transform.Position = rb.pos;
        var cs = rb.colliders;
        for (int i = 0; i < cs.Count; i++) cs[i].RefreshShape();
    }

    void Detect()
    {
        int stamp = StepCount;
        var all = colliders;
        for (int i = 0; i < candCount; i++)
        {
            if (candCount >= PrefetchFrom) AheadOfDetect(i);
            DetectPair(all[candA[i]], all[candB[i]], stamp);
        }
        for (int i = 0; i < terCount; i++)
        {
            if (terCount >= PrefetchFrom) AheadOfGround(null, i, terCount);
            DetectPair(terA[i], terB[i], stamp);
        }
    }

    static long PairKey(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // The colliders of a candidate a dozen ahead, then their bodies and the pair's place in the map, then the pair
    // record and its contacts: each stage reads only what the one before brought in.
    void AheadOfDetect(int i)
    {
        var all = colliders;
        int n = candCount;
        if (i + 12 < n) { Prefetch.Lines(all[candA[i + 12]], 5); Prefetch.Lines(all[candB[i + 12]], 5); }
        if (i + 6 < n)
        {
            Collider a = all[candA[i + 6]], b = all[candB[i + 6]];
            pairMap.PrefetchKey(PairKey(a, b));
            Prefetch.Lines(a.body, 2); Prefetch.Lines(b.body, 2);
        }
        if (i + 3 < n && pairMap.TryGetValue(PairKey(all[candA[i + 3]], all[candB[i + 3]]), out var p)) Prefetch.Lines(p, 1);
        if (i + 1 < n && pairMap.TryGetValue(PairKey(all[candA[i + 1]], all[candB[i + 1]]), out p)) { Prefetch.Lines(p.ca, 1); Prefetch.Lines(p.cb, 1); }
    }

    /// <summary>
    /// The same for ground candidates, with the height samples under each shape: in <see cref="Detect"/> every one in
    /// turn (order null), in the solver those of <paramref name="order"/> (indices of the solid ones).
    /// </summary>
    void AheadOfGround(int[]? order, int i, int n)
    {
        bool solving = order != null;
        if (i + 12 < n) Prefetch.Lines(terA[order?[i + 12] ?? i + 12], 5);
        if (i + 6 < n)
        {
            int k = order?[i + 6] ?? i + 6;
            var a = terA[k];
            var t = (TerrainCollider)terB[k];
            if (!solving) pairMap.PrefetchKey(PairKey(a, t));
            Prefetch.Lines(a.body, 2);
            if (a.body != null) Prefetch.Lines(a.body.Owner.Transform, 3);
            var f = t.heightField;
            if (f != null)
            {
                f.PrefetchAt(a.pa.X - t.fieldOffset.X, a.pa.Z - t.fieldOffset.Z);
                if (a.pb != a.pa) f.PrefetchAt(a.pb.X - t.fieldOffset.X, a.pb.Z - t.fieldOffset.Z);
            }
        }
        if (solving)
        {
            // The solver moves the body and brings all its colliders along.
            if (i + 3 < n) Prefetch.Lines(terA[order![i + 3]].body?.colliders, 1);
            if (i + 2 < n && terA[order![i + 2]].body is { } rb2) { var cs = CollectionsMarshal.AsSpan(rb2.colliders); if (cs.Length > 0) Prefetch.Element(ref cs[0]); }
            if (i + 1 < n && terA[order![i + 1]].body is { } rb1) foreach (var c in CollectionsMarshal.AsSpan(rb1.colliders)) Prefetch.Lines(c, 5);
            return;
        }
        if (i + 3 < n && pairMap.TryGetValue(PairKey(terA[i + 3], terB[i + 3]), out var p)) Prefetch.Lines(p, 1);
        if (i + 1 < n && pairMap.TryGetValue(PairKey(terA[i + 1], terB[i + 1]), out p)) { Prefetch.Lines(p.ca, 1); Prefetch.Lines(p.cb, 1); }
    }

    void DetectPair(Collider a, Collider b, int stamp)
    {
        // Shapes are current: refreshed before the search and after every correction, with no game code in between.
        bool trigger = a.isTrigger || b.isTrigger;
        if (!Geometry.Collide(a, b, trigger ? 0f : ContactOffset, out var n, out float sep, out var point)) return;
        // Keys put the older collider first, so a pair is one entry whichever way it was found.
        if (a.id > b.id) { (a, b) = (b, a); n = -n; }
        long key = ((long)a.id << 32) | (uint)b.id;
        if (pairMap.TryGetValue(key, out var p))
        {
            if (p.trigger != trigger)
            {
                // A collider switched between trigger and solid: the old touch ends, a new one begins.
                p.lastSeen = -1;
                p = NewPair(a, b, trigger, key, replace: true);
            }
        }
        else p = NewPair(a, b, trigger, key, replace: false);
        p.lastSeen = stamp;
        if (!trigger)
        {
            var va = a.body?.velocity ?? Vector3.Zero; var vb = b.body?.velocity ?? Vector3.Zero;
            Fill(p.ca!, a, b, point, n, sep, va - vb);
            Fill(p.cb!, b, a, point, -n, sep, vb - va);
        }
    }

    static void Fill(Contact c, Collider own, Collider other, Vector3 point, Vector3 normal, float sep, Vector3 relVel)
    {
        c.collider = own; c.otherCollider = other; c.point = point; c.normal = normal; c.separation = sep; c.relativeVelocity = relVel;
    }

    Pair NewPair(Collider a, Collider b, bool trigger, long key, bool replace)
    {
        if (pairPool.Count == 0)
        {
            // Grow in batches with headroom, so a herd wandering into a few more overlaps does not allocate every step.
            int batch = Math.Max(16, active.Count / 4);
            for (int i = 0; i < batch; i++) pairPool.Push(new Pair());
        }
        var p = pairPool.Pop();
        p.a = a; p.b = b; p.key = key; p.trigger = trigger; p.isNew = true; p.dead = false; p.lastSeen = 0;
        p.inReport = p.exitPending = false;
        if (!trigger)
        {
            if (contactPool.Count < 2)
            {
                int batch = Math.Max(32, active.Count / 2);
                for (int i = 0; i < batch; i++) contactPool.Push(new Contact());
            }
            p.ca = contactPool.Pop(); p.cb = contactPool.Pop();
        }
        // On a replacement the old record stays in the active list unseen, so it reports its exit; the map points at the new one.
        pairMap.Set(key, p);
        active.Add(p);
        return p;
    }

    void MarkSynced()
    {
        syncedFrame = Runtime.Time.FrameCount; syncedStep = StepCount; syncedRegistration = registrationVersion;
        // The body grid was built before the solver's corrections; with the margin it still serves the queries.
        bodyGridDirty = false;
    }

    enum EventKind { Enter, Stay, Exit }

    void Dispatch()
    {
        int stamp = StepCount;
        dispatching++;
        try
        {
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                if (n >= PrefetchFrom) AheadOfDispatch(i, n);
                var p = active[i];
                if (p.dead) continue;
                if (p.lastSeen != stamp)
                {
                    p.dead = true;
                    if (pairMap.TryGetValue(p.key, out var cur) && cur == p) pairMap.Remove(p.key);
                    if (!p.isNew) Report(p, EventKind.Exit);
                }
                else if (p.isNew) { p.isNew = false; Report(p, EventKind.Enter); }
                else Report(p, EventKind.Stay);
            }
        }
        finally { dispatching--; }
        if (dispatching == 0) CompactPairs();
        Array.Clear(terA, 0, terCount); Array.Clear(terB, 0, terCount);
        candCount = terCount = 0;
    }

    // Each stage reads what the stage before it brought in: the pair, its colliders, their sole listeners (or listener
    // lists) and objects (a listener mostly sits on its collider's object, whose activity the report checks), the
    // first listener of a list.
    void AheadOfDispatch(int i, int n)
    {
        if (i + 16 < n) Prefetch.Lines(active[i + 16], 2);
        if (i + 12 < n) { var q = active[i + 12]; Prefetch.Lines(q.a, 4); Prefetch.Lines(q.b, 4); }
        if (i + 8 < n)
        {
            var q = active[i + 8];
            if (q.a != null) { Prefetch.Lines(q.a.soleListener ?? (object)q.a.listeners, 1); Prefetch.Lines(q.a.Owner, 2); }
            if (q.b != null) { Prefetch.Lines(q.b.soleListener ?? (object)q.b.listeners, 1); Prefetch.Lines(q.b.Owner, 2); }
        }
        if (i + 4 < n)
        {
            var q = active[i + 4];
            if (q.a != null && q.a.soleListener == null && q.a.listeners.Length > 0) Prefetch.Lines(q.a.listeners[0], 1);
            if (q.b != null && q.b.soleListener == null && q.b.listeners.Length > 0) Prefetch.Lines(q.b.listeners[0], 1);
        }
    }

    void CompactPairs()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var p = active[r];
            if (p.dead)
            {
                p.a = p.b = null!;
                if (p.ca != null)
                {
                    p.ca.collider = p.ca.otherCollider = null!;
                    p.cb!.collider = p.cb.otherCollider = null!;
                    contactPool.Push(p.ca); contactPool.Push(p.cb);
                    p.ca = p.cb = null;
                }
                pairPool.Push(p);
                continue;
            }
            active[w++] = p;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    void Report(Pair p, EventKind kind)
    {
        bool outer = !p.inReport;
        p.inReport = true;
        try
        {
            if (p.trigger)
            {
                Deliver(p.a, p.b, null, kind);
                Deliver(p.b, p.a, null, kind);
            }
            else
            {
                Deliver(p.a, p.b, p.ca!, kind);
                Deliver(p.b, p.a, p.cb!, kind);
            }
        }
        finally { if (outer) p.inReport = false; }
        if (outer && p.exitPending && kind != EventKind.Exit)
        {
            p.exitPending = false;
            Report(p, EventKind.Exit);
        }
    }

    /// <summary>Tells the components of the collider's object, and of its body's object when that is another one.</summary>
    static void Deliver(Collider own, Collider other, Contact? contact, EventKind kind)
    {
        int bit = 1 << ((int)kind + (contact == null ? 0 : 3));
        if ((own.ListenMask() & bit) == 0) return;
        var sole = own.soleListener;
        if (sole != null) { Tell(sole, other, contact, kind, bit); return; }
        var ls = own.listeners;
        for (int i = 0; i < ls.Length; i++) Tell(ls[i], other, contact, kind, bit);
    }

    static void Tell(Component c, Collider other, Contact? contact, EventKind kind, int bit)
    {
        if ((Collider.MaskOfComponent(c) & bit) == 0 || !c.IsActiveAndEnabled) return;
        try
        {
            if (contact == null)
            {
                if (kind == EventKind.Enter) c.OnTriggerEnter(other);
                else if (kind == EventKind.Stay) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            else
            {
                if (kind == EventKind.Enter) c.OnContactEnter(contact);
                else if (kind == EventKind.Stay) c.OnContactStay(contact);
                else c.OnContactExit(contact);
            }
        }
        catch (Exception e) { Runtime.ReportException(c, e); }
    }

    // ================= queries =================

    /// <summary>Brings shapes and grids up to date with the transforms; queries do it once per frame and step by themselves.</summary>
    public void SyncTransforms()
    {
        RefreshAll();
        RebuildGrids();
        syncedFrame = Runtime.Time.FrameCount; syncedStep = StepCount; syncedRegistration = registrationVersion;
    }

    void EnsureSynced()
    {
        if (syncedFrame == Runtime.Time.FrameCount && syncedStep == StepCount && syncedRegistration == registrationVersion && !staticDirty && !bodyGridDirty) return;
        SyncTransforms();
    }

    bool HitsTriggers(QueryTriggers q) => q == QueryTriggers.Collide || (q == QueryTriggers.Default && QueriesHitTriggers);

    bool Passes(Collider c, int layerMask, bool triggers)
        => c.registered && (triggers || !c.isTrigger) && (layerMask & (1 << c.Owner.Layer)) != 0;

    /// <summary>The nearest hit along a ray, within maxDistance, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance, origin)) return false;
        EnsureSynced();
        bool trig = HitsTriggers(triggers);
        int mark = ++queryMark;
        float best = maxDistance;
        bool found = false;
        Collider? bestC = null; Vector3 bestN = default;

        void Try(Collider c, Vector3 o, Vector3 d)
        {
            if (c.queryMark == mark) return;
            c.queryMark = mark;
            if (!Passes(c, layerMask, trig)) return;
            c.RefreshShape();
            if (Geometry.Raycast(c, o, d, best, out float t, out var n) && (!found || t < best))
            {
                found = true; best = t; bestC = c; bestN = n;
            }
        }
        for (int i = 0; i < terrains.Count; i++) Try(terrains[i], origin, direction);
        for (int i = 0; i < staticLarge.Count; i++) Try(staticLarge[i], origin, direction);
        for (int i = 0; i < bodyLarge.Count; i++) Try(bodyLarge[i], origin, direction);
        var walk = new RayWalker(this, origin, direction, maxDistance);
        while (walk.MoveNext())
        {
            if (found && walk.TEnter > best) break;
            for (int e = staticGrid.Head(walk.X, walk.Z); e >= 0; e = staticGrid.next[e]) if (staticGrid.slots[e] >= 0) Try(colliders[staticGrid.slots[e]], origin, direction);
            for (int e = bodyGrid.Head(walk.X, walk.Z); e >= 0; e = bodyGrid.next[e]) Try(colliders[bodyGrid.slots[e]], origin, direction);
        }
        if (!found) return false;
        hit = new RaycastHit { point = origin + direction * best, normal = bestN, distance = best, collider = bestC };
        return true;
    }

    /// <summary>Every hit along a ray (one per collider), nearest first, into results (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        results.Clear();
        if (!PrepareRay(ref direction, ref maxDistance, origin)) return 0;
        EnsureSynced();
        bool trig = HitsTriggers(triggers);
        int mark = ++queryMark;

        void Try(Collider c, Vector3 o, Vector3 d)
        {
            if (c.queryMark == mark) return;
            c.queryMark = mark;
            if (!Passes(c, layerMask, trig)) return;
            c.RefreshShape();
            if (Geometry.Raycast(c, o, d, maxDistance, out float t, out var n))
                results.Add(new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c });
        }
        for (int i = 0; i < terrains.Count; i++) Try(terrains[i], origin, direction);
        for (int i = 0; i < staticLarge.Count; i++) Try(staticLarge[i], origin, direction);
        for (int i = 0; i < bodyLarge.Count; i++) Try(bodyLarge[i], origin, direction);
        var walk = new RayWalker(this, origin, direction, maxDistance);
        while (walk.MoveNext())
        {
            for (int e = staticGrid.Head(walk.X, walk.Z); e >= 0; e = staticGrid.next[e]) if (staticGrid.slots[e] >= 0) Try(colliders[staticGrid.slots[e]], origin, direction);
            for (int e = bodyGrid.Head(walk.X, walk.Z); e >= 0; e = bodyGrid.next[e]) Try(colliders[bodyGrid.slots[e]], origin, direction);
        }
        // Nearest first; equal distances keep the older collider first.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].distance > h.distance || (results[j].distance == h.distance && results[j].collider!.id > h.collider!.id)))
            {
                results[j + 1] = results[j]; j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    static bool PrepareRay(ref Vector3 direction, ref float maxDistance, Vector3 origin)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        return true;
    }

    /// <summary>The grid cells a ray's track crosses, in order along the ray, clipped to where the grids hold something.</summary>
    struct RayWalker
    {
        int ix, iz, sx, sz, minX, minZ, maxX, maxZ;
        float dX, dZ, nX, nZ, t1;
        bool vertical, started, done;
        public int X, Z;
        public float TEnter;

        public RayWalker(PhysicsWorld w, Vector3 o, Vector3 d, float maxDistance)
        {
            this = default;
            var sg = w.staticGrid; var bg = w.bodyGrid;
            if (!sg.Any && !bg.Any) { done = true; return; }
            minX = int.MaxValue; minZ = int.MaxValue; maxX = int.MinValue; maxZ = int.MinValue;
            if (sg.Any) { minX = sg.MinX; minZ = sg.MinZ; maxX = sg.MaxX; maxZ = sg.MaxZ; }
            if (bg.Any) { minX = Math.Min(minX, bg.MinX); minZ = Math.Min(minZ, bg.MinZ); maxX = Math.Max(maxX, bg.MaxX); maxZ = Math.Max(maxZ, bg.MaxZ); }
            float cs = w.builtCellSize;
            var box = Bounds.FromMinMax(new Vector3(minX * cs, -1e30f, minZ * cs), new Vector3((maxX + 1) * cs, 1e30f, (maxZ + 1) * cs));
            float t0 = 0; t1 = maxDistance;
            if (!HeightField.ClipToBox(box, o, d, ref t0, ref t1)) { done = true; return; }
            var p = o + d * t0;
            ix = MathX.Clamp((int)MathF.Floor(p.X / cs), minX, maxX); iz = MathX.Clamp((int)MathF.Floor(p.Z / cs), minZ, maxZ);
            TEnter = t0;
            vertical = MathF.Abs(d.X) < 1e-9f && MathF.Abs(d.Z) < 1e-9f;
            sx = d.X > 0 ? 1 : -1; sz = d.Z > 0 ? 1 : -1;
            dX = MathF.Abs(d.X) > 1e-12f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
            dZ = MathF.Abs(d.Z) > 1e-12f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
            nX = MathF.Abs(d.X) > 1e-12f ? ((ix + (sx > 0 ? 1 : 0)) * cs - o.X) / d.X : float.PositiveInfinity;
            nZ = MathF.Abs(d.Z) > 1e-12f ? ((iz + (sz > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.PositiveInfinity;
        }

        public bool MoveNext()
        {
            if (done) return false;
            if (!started) { started = true; X = ix; Z = iz; if (vertical) done = true; return true; }
            if (nX < nZ) { TEnter = nX; ix += sx; nX += dX; }
            else { TEnter = nZ; iz += sz; nZ += dZ; }
            if (TEnter > t1 || ix < minX || ix > maxX || iz < minZ || iz > maxZ) { done = true; return false; }
            X = ix; Z = iz;
            return true;
        }
    }

    /// <summary>
    /// Every collider touching a sphere, into results (cleared first), in the order the colliders joined the world
    /// (the one enabled earliest first; a collider enabled again counts as joining anew). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        bool trig = HitsTriggers(triggers);
        int mark = ++queryMark;
        var box = new Bounds(center, new Vector3(radius * 2));
        for (int i = 0; i < terrains.Count; i++) TryOverlap(terrains[i], center, radius, box, layerMask, trig, mark, results);
        for (int i = 0; i < staticLarge.Count; i++) TryOverlap(staticLarge[i], center, radius, box, layerMask, trig, mark, results);
        for (int i = 0; i < bodyLarge.Count; i++) TryOverlap(bodyLarge[i], center, radius, box, layerMask, trig, mark, results);
        float cs = builtCellSize;
        if (staticGrid.Any || bodyGrid.Any)
        {
            int x0 = (int)MathF.Floor((center.X - radius - BroadMargin) / cs), x1 = (int)MathF.Floor((center.X + radius + BroadMargin) / cs);
            int z0 = (int)MathF.Floor((center.Z - radius - BroadMargin) / cs), z1 = (int)MathF.Floor((center.Z + radius + BroadMargin) / cs);
            int minX = Math.Min(staticGrid.Any ? staticGrid.MinX : int.MaxValue, bodyGrid.Any ? bodyGrid.MinX : int.MaxValue);
            int minZ = Math.Min(staticGrid.Any ? staticGrid.MinZ : int.MaxValue, bodyGrid.Any ? bodyGrid.MinZ : int.MaxValue);
            int maxX = Math.Max(staticGrid.Any ? staticGrid.MaxX : int.MinValue, bodyGrid.Any ? bodyGrid.MaxX : int.MinValue);
            int maxZ = Math.Max(staticGrid.Any ? staticGrid.MaxZ : int.MinValue, bodyGrid.Any ? bodyGrid.MaxZ : int.MinValue);
            x0 = Math.Max(x0, minX); z0 = Math.Max(z0, minZ); x1 = Math.Min(x1, maxX); z1 = Math.Min(z1, maxZ);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = staticGrid.Head(x, z); e >= 0; e = staticGrid.next[e]) if (staticGrid.slots[e] >= 0) TryOverlap(colliders[staticGrid.slots[e]], center, radius, box, layerMask, trig, mark, results);
                    for (int e = bodyGrid.Head(x, z); e >= 0; e = bodyGrid.next[e]) TryOverlap(colliders[bodyGrid.slots[e]], center, radius, box, layerMask, trig, mark, results);
                }
        }
        SortById(results);
        return results.Count;
    }

    void TryOverlap(Collider c, Vector3 center, float radius, Bounds box, int layerMask, bool trig, int mark, List<Collider> results)
    {
        if (c.queryMark == mark) return;
        c.queryMark = mark;
        if (!Passes(c, layerMask, trig)) return;
        c.RefreshShape();
        if (!c.worldBounds.Intersects(box)) return;
        if (Geometry.SphereOverlaps(c, center, radius)) results.Add(c);
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.Default)
        => OverlapSphere(center, radius, scratchColliders, layerMask, triggers) > 0;
    readonly List<Collider> scratchColliders = new();

    static void SortById(List<Collider> xs)
    {
        int n = xs.Count;
        if (n < 2) return;
        if (n <= 24)
        {
            for (int i = 1; i < n; i++)
            {
                var c = xs[i]; int j = i - 1;
                while (j >= 0 && xs[j].id > c.id) { xs[j + 1] = xs[j]; j--; }
                xs[j + 1] = c;
            }
            return;
        }
        // Heap sort: no allocation, n log n.
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(xs, i, n);
        for (int end = n - 1; end > 0; end--)
        {
            (xs[0], xs[end]) = (xs[end], xs[0]);
            SiftDown(xs, 0, end);
        }
    }
    static void SiftDown(List<Collider> xs, int i, int n)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < n && xs[l].id > xs[m].id) m = l;
            if (r < n && xs[r].id > xs[m].id) m = r;
            if (m == i) return;
            (xs[i], xs[m]) = (xs[m], xs[i]);
            i = m;
        }
    }

    // ================= debugging =================

    /// <summary>Colliders whose bounds meet the region, in the order they joined the world.</summary>
    public void CollectColliders(Bounds region, List<Collider> into)
    {
        into.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.RefreshShape();
            if (c.worldBounds.Intersects(region)) into.Add(c);
        }
        SortById(into);
    }

    /// <summary>One line per collider in the region: path, shape, trigger or solid, layer, body, world shape and bounds.</summary>
    public string Describe(Bounds region)
    {
        var list = new List<Collider>();
        CollectColliders(region, list);
        var sb = new StringBuilder();
        foreach (var c in list) sb.Append(DescribeCollider(c)).Append('\n');
        return sb.ToString();
    }

    public static string DescribeCollider(Collider c)
    {
        var s = c.GetWorldShape();
        var inv = CultureInfo.InvariantCulture;
        string shape = s.Kind switch
        {
            ColliderShapeKind.Sphere => string.Format(inv, "sphere c {0} r {1:0.###}", Bounds.Fmt(s.PointA), s.Radius),
            ColliderShapeKind.Capsule => string.Format(inv, "capsule {0}-{1} r {2:0.###}", Bounds.Fmt(s.PointA), Bounds.Fmt(s.PointB), s.Radius),
            ColliderShapeKind.Box => string.Format(inv, "box c {0} half {1}", Bounds.Fmt(s.Center), Bounds.Fmt(s.HalfExtents)),
            _ => "terrain " + (c is TerrainCollider { heightField: { } f } ? string.Format(inv, "{0}x{1} cell {2:0.###}", f.width, f.depth, f.cellSize) : "empty"),
        };
        var rb = c.attachedRigidbody;
        string body = rb == null ? "static" : rb.isKinematic ? "kinematic " + rb.Owner.Name : "dynamic " + rb.Owner.Name;
        string layer = Layers.LayerToName(c.Owner.Layer);
        if (layer.Length == 0) layer = c.Owner.Layer.ToString(inv);
        var b = c.worldBounds;
        return $"{c.Owner.Path} {(c.isTrigger ? "trigger" : "solid")} layer {layer} {body} {shape} bounds {Bounds.Fmt(b.min)}..{Bounds.Fmt(b.max)}";
    }
}
