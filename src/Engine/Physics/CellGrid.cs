using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// A uniform grid over the ground plane (x, z) for the broad phase. Built whole from a list of colliders whose cell
/// ranges are already set. When the occupied rectangle is compact the cells are a dense array and each cell's
/// entries lie next to each other; when it is sparse (things far apart) the cells are hashed instead. Either way a
/// cell is walked as Head(x, z), then next[e] until -1. Rebuilding allocates nothing once the arrays have grown.
/// </summary>
internal sealed class CellGrid
{
    // Entries: the collider's slot in the world's list (valid until the next registration change, which marks the
    // grids stale), with copies of what the pair search reads so it need not visit the colliders themselves.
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

    public void Build(List<Collider> members)
    {
        count = 0; Any = false;
        if (members.Count == 0) return;
        long total = 0;
        MinX = MinZ = int.MaxValue; MaxX = MaxZ = int.MinValue;
        foreach (var c in members)
        {
            if (c.cx0 < MinX) MinX = c.cx0;
            if (c.cz0 < MinZ) MinZ = c.cz0;
            if (c.cx1 > MaxX) MaxX = c.cx1;
            if (c.cz1 > MaxZ) MaxZ = c.cz1;
            total += (long)(c.cx1 - c.cx0 + 1) * (c.cz1 - c.cz0 + 1);
        }
        Any = true;
        EnsureEntries((int)Math.Min(total, int.MaxValue / 2));
        long cells = (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);
        Dense = cells <= Math.Max(4096, 8 * total);
        if (Dense) BuildDense(members, (int)cells); else BuildHashed(members);
    }

    void EnsureEntries(int n)
    {
        if (n <= slots.Length) return;
        int cap = slots.Length;
        while (cap < n) cap *= 2;
        Array.Resize(ref slots, cap); Array.Resize(ref next, cap); Array.Resize(ref ids, cap);
        Array.Resize(ref firstX, cap); Array.Resize(ref firstZ, cap); Array.Resize(ref lo, cap); Array.Resize(ref hi, cap);
        Array.Resize(ref bodyKeys, cap); Array.Resize(ref flags, cap);
    }

    void BuildDense(List<Collider> members, int cells)
    {
        width = MaxX - MinX + 1;
        if (start.Length < cells + 1) { start = new int[Math.Max(cells + 1, start.Length * 2)]; cursor = new int[start.Length]; }
        Array.Clear(start, 0, cells + 1);
        foreach (var c in members)
            for (int z = c.cz0; z <= c.cz1; z++)
            {
                int row = (z - MinZ) * width - MinX;
                for (int x = c.cx0; x <= c.cx1; x++) start[row + x + 1]++;
            }
        for (int i = 0; i < cells; i++) start[i + 1] += start[i];
        Array.Copy(start, cursor, cells);
        foreach (var c in members)
        {
            var bmin = c.broadBounds.min; var bmax = c.broadBounds.max;
            for (int z = c.cz0; z <= c.cz1; z++)
            {
                int row = (z - MinZ) * width - MinX;
                for (int x = c.cx0; x <= c.cx1; x++)
                    Put(cursor[row + x]++, c, bmin, bmax);
            }
        }
        count = start[cells];
        // Chain each cell's run.
        for (int i = 0; i < cells; i++)
        {
            int s = start[i], e = start[i + 1];
            for (int k = s; k < e; k++) next[k] = k + 1 < e ? k + 1 : -1;
        }
    }

    void Put(int e, Collider c, Vector3 bmin, Vector3 bmax)
    {
        slots[e] = c.slot; ids[e] = c.id; firstX[e] = c.cx0; firstZ[e] = c.cz0; lo[e] = bmin; hi[e] = bmax;
        bodyKeys[e] = c.body == null ? 0 : c.body.slot + 1;
        flags[e] = PhysicsWorld.PairFlags(c);
    }

    void BuildHashed(List<Collider> members)
    {
        generation++;
        if (generation == int.MaxValue) { Array.Clear(stamps); generation = 1; }
        used = 0;
        foreach (var c in members)
        {
            var bmin = c.broadBounds.min; var bmax = c.broadBounds.max;
            for (int z = c.cz0; z <= c.cz1; z++)
                for (int x = c.cx0; x <= c.cx1; x++)
                {
                    int slot = Claim(x, z);
                    int e = count++;
                    Put(e, c, bmin, bmax);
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
