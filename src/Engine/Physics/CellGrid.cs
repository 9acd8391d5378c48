using System.Numerics;
using System.Runtime.CompilerServices;

namespace Herdlands.Engine;

/// <summary>
/// A uniform grid over the ground plane (x, z) for the broad phase. Built whole from a list of colliders whose cell
/// ranges are already set. When the occupied rectangle is compact the cells are a dense array and each cell's
/// entries lie next to each other; when it is sparse (things far apart) the cells are hashed instead. Either way a
/// cell is walked as Head(x, z), then next[e] until -1. Rebuilding allocates nothing once the arrays have grown.
/// </summary>
internal sealed class CellGrid
{
    // Entries: the collider's slot in the world's list (kept current by the world when colliders leave: see Retarget
    // and Drop; a dropped entry names slot -1), with copies of what the pair search reads so it need not visit the colliders themselves.
    // Plain numbers rather than references, so filling the arrays costs no write barriers.
    internal int[] slots = new int[256];
    internal int[] next = new int[256];
    internal int[] ids = new int[256], firstX = new int[256], firstZ = new int[256];
    internal Vector3[] lo = new Vector3[256], hi = new Vector3[256];
    internal int[] bodyKeys = new int[256];
    // Bit 0 trigger, bit 1 carried by a dynamic body: what the pair search needs to sort a pair without a visit.
    internal byte[] flags = new byte[256];
    int count;

    public int MinX, MinZ, MaxX, MaxZ;
    public bool Any;
    public bool Dense { get; private set; }
    public int EntryCount => count;

    // Dense cells: start offsets, (MaxX-MinX+1) × (MaxZ-MinZ+1) + 1 of them.
    int[] start = new int[1025];
    int[] cursor = new int[1024];
    int width;

    // Hashed cells.
    long[] keys = new long[256];
    int[] heads = new int[256];
    int[] stamps = new int[256];
    int mask = 255, generation = 1, used;

    // The members of the build in progress, copied out of the colliders in one pass: the later passes (counting,
    // placing, chaining) read these arrays in order instead of visiting every collider object again.
    int[] mX0 = new int[256], mZ0 = new int[256], mX1 = new int[256], mZ1 = new int[256];
    int[] mSlot = new int[256], mId = new int[256], mBody = new int[256];
    Vector3[] mLo = new Vector3[256], mHi = new Vector3[256];
    byte[] mFlags = new byte[256];
    int memberCount;

    long total;

    public void Build(List<Collider> members)
    {
        Begin();
        for (int m = 0; m < members.Count; m++)
        {
            if (m + 8 < members.Count) { var ahead = members[m + 8]; Prefetch.Lines(ahead, 5); Prefetch.Lines(ahead.body, 3); }
            Add(members[m]);
        }
        End();
    }

    /// <summary>Starts a build; <see cref="Add"/> the members (cell ranges set), then <see cref="End"/>.</summary>
    public void Begin()
    {
        count = 0; Any = false; memberCount = 0; total = 0;
        MinX = MinZ = int.MaxValue; MaxX = MaxZ = int.MinValue;
    }

    public void Add(Collider c)
    {
        int m = memberCount;
        if (m == mX0.Length) EnsureMembers(m + 1);
        int x0 = c.cx0, z0 = c.cz0, x1 = c.cx1, z1 = c.cz1;
        mX0[m] = x0; mZ0[m] = z0; mX1[m] = x1; mZ1[m] = z1;
        mSlot[m] = c.slot; mId[m] = c.id; mBody[m] = c.body == null ? 0 : c.body.slot + 1;
        mLo[m] = c.broadBounds.min; mHi[m] = c.broadBounds.max;
        mFlags[m] = PhysicsWorld.PairFlags(c);
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
        total += (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        memberCount = m + 1;
    }

    public void End()
    {
        if (memberCount == 0) return;
        Any = true;
        EnsureEntries((int)Math.Min(total, int.MaxValue / 2));
        long cells = (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);
        Dense = cells <= Math.Max(4096, 8 * total);
        if (Dense) BuildDense((int)cells); else BuildHashed();
    }

    void EnsureMembers(int n)
    {
        if (n <= mX0.Length) return;
        // Twice the need, like the entries below: a grid that grew once in play would otherwise grow again soon.
        long want = Math.Min(2L * n, 1 << 30);
        int cap = mX0.Length;
        while (cap < want) cap *= 2;
        Array.Resize(ref mX0, cap); Array.Resize(ref mZ0, cap); Array.Resize(ref mX1, cap); Array.Resize(ref mZ1, cap);
        Array.Resize(ref mSlot, cap); Array.Resize(ref mId, cap); Array.Resize(ref mBody, cap);
        Array.Resize(ref mLo, cap); Array.Resize(ref mHi, cap); Array.Resize(ref mFlags, cap);
    }

    void EnsureEntries(int n)
    {
        if (n <= slots.Length) return;
        // Room for twice the need: the still grid gains entries in play as coins and carcasses come to rest, and a
        // doubling mid-play would make the arrays anew (a large allocation) where the first build could have.
        long want = Math.Min(2L * n, 1 << 30);
        int cap = slots.Length;
        while (cap < want) cap *= 2;
        Array.Resize(ref slots, cap); Array.Resize(ref next, cap); Array.Resize(ref ids, cap);
        Array.Resize(ref firstX, cap); Array.Resize(ref firstZ, cap); Array.Resize(ref lo, cap); Array.Resize(ref hi, cap);
        Array.Resize(ref bodyKeys, cap); Array.Resize(ref flags, cap);
    }

    // Compiled at full speed at once: see PhysicsWorld.BuildCandidates.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildDense(int cells)
    {
        width = MaxX - MinX + 1;
        // Twice the room needed: a coin or carcass coming to rest past the grid's edge widens it in play.
        if (start.Length < cells + 1)
        {
            start = new int[(int)Math.Max(Math.Min(2L * (cells + 1), int.MaxValue / 2), start.Length * 2L)];
            cursor = new int[start.Length];
        }
        Array.Clear(start, 0, cells + 1);
        int n = memberCount;
        for (int m = 0; m < n; m++)
            for (int z = mZ0[m]; z <= mZ1[m]; z++)
            {
                int row = (z - MinZ) * width - MinX;
                for (int x = mX0[m]; x <= mX1[m]; x++) start[row + x + 1]++;
            }
        for (int i = 0; i < cells; i++) start[i + 1] += start[i];
        Array.Copy(start, cursor, cells);
        for (int m = 0; m < n; m++)
            for (int z = mZ0[m]; z <= mZ1[m]; z++)
            {
                int row = (z - MinZ) * width - MinX;
                for (int x = mX0[m]; x <= mX1[m]; x++)
                    Put(cursor[row + x]++, m);
            }
        count = start[cells];
        // Chain each cell's run.
        for (int i = 0; i < cells; i++)
        {
            int s = start[i], e = start[i + 1];
            for (int k = s; k < e; k++) next[k] = k + 1 < e ? k + 1 : -1;
        }
    }

    void Put(int e, int m)
    {
        slots[e] = mSlot[m]; ids[e] = mId[m]; firstX[e] = mX0[m]; firstZ[e] = mZ0[m]; lo[e] = mLo[m]; hi[e] = mHi[m];
        bodyKeys[e] = mBody[m]; flags[e] = mFlags[m];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildHashed()
    {
        generation++;
        if (generation == int.MaxValue) { Array.Clear(stamps); generation = 1; }
        used = 0;
        for (int m = 0; m < memberCount; m++)
        {
            for (int z = mZ0[m]; z <= mZ1[m]; z++)
                for (int x = mX0[m]; x <= mX1[m]; x++)
                {
                    int slot = Claim(x, z);
                    int e = count++;
                    Put(e, m);
                    next[e] = heads[slot];
                    heads[slot] = e;
                }
        }
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    static int Hash(int x, int z)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (int)h;
    }

    int Claim(int x, int z)
    {
        if ((used + 1) * 2 > keys.Length) Grow();
        long key = Key(x, z);
        int i = Hash(x, z) & mask;
        while (stamps[i] == generation && keys[i] != key) i = (i + 1) & mask;
        if (stamps[i] != generation) { stamps[i] = generation; keys[i] = key; heads[i] = -1; used++; }
        return i;
    }

    void Grow()
    {
        var ok = keys; var oh = heads; var os = stamps;
        int cap = keys.Length * 2;
        keys = new long[cap]; heads = new int[cap]; stamps = new int[cap]; mask = cap - 1;
        for (int j = 0; j < ok.Length; j++)
        {
            if (os[j] != generation) continue;
            long key = ok[j];
            int x = (int)(key >> 32), z = (int)(uint)key;
            int i = Hash(x, z) & mask;
            while (stamps[i] == generation) i = (i + 1) & mask;
            stamps[i] = generation; keys[i] = key; heads[i] = oh[j];
        }
    }

    /// <summary>A collider's entries in the cells of its range name another slot (it moved to a new slot).</summary>
    public void Retarget(int x0, int z0, int x1, int z1, int from, int to)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int e = Head(x, z); e >= 0; e = next[e])
                    if (slots[e] == from) slots[e] = to;
    }

    /// <summary>
    /// Takes a collider's entries in the cells of its range out of use: they stay chained but name no slot (-1) and
    /// have a box that meets nothing, so the grid holds until its next build.
    /// </summary>
    public void Drop(int x0, int z0, int x1, int z1, int slot)
    {
        var none = new Vector3(float.PositiveInfinity);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int e = Head(x, z); e >= 0; e = next[e])
                    if (slots[e] == slot) { slots[e] = -1; lo[e] = none; hi[e] = -none; flags[e] = 0; }
    }

    /// <summary>How many cell slots <see cref="CellAt"/> can be asked about.</summary>
    public int CellSlots => count == 0 ? 0 : Dense ? (MaxX - MinX + 1) * (MaxZ - MinZ + 1) : keys.Length;

    /// <summary>First entry of the cell in a slot (or -1 for an empty slot) and its coordinates; slots go in memory order.</summary>
    public int CellAt(int slot, out int x, out int z)
    {
        if (Dense)
        {
            x = MinX + slot % width; z = MinZ + slot / width;
            return start[slot] < start[slot + 1] ? start[slot] : -1;
        }
        if (stamps[slot] != generation) { x = z = 0; return -1; }
        long key = keys[slot];
        x = (int)(key >> 32); z = (int)(uint)key;
        return heads[slot];
    }

    /// <summary>First entry of a cell, or -1; follow <see cref="next"/>.</summary>
    public int Head(int x, int z)
    {
        if (count == 0 || x < MinX || x > MaxX || z < MinZ || z > MaxZ) return -1;
        if (Dense)
        {
            int i = (z - MinZ) * width + (x - MinX);
            return start[i] < start[i + 1] ? start[i] : -1;
        }
        long key = Key(x, z);
        int h = Hash(x, z) & mask;
        while (stamps[h] == generation)
        {
            if (keys[h] == key) return heads[h];
            h = (h + 1) & mask;
        }
        return -1;
    }
}
