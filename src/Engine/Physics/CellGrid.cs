namespace Herdlands.Engine;

/// <summary>
/// A uniform grid over the ground plane (x, z) for the broad phase: cells hashed into an open-addressing table,
/// entries chained per cell. Cleared by bumping a generation stamp, so a rebuild allocates nothing once its arrays
/// have grown to size.
/// </summary>
internal sealed class CellGrid
{
    long[] keys = new long[256];
    int[] heads = new int[256];
    int[] stamps = new int[256];
    int mask = 255, generation = 1, used;
    internal Collider[] items = new Collider[256];
    internal int[] next = new int[256];
    int count;
    public int MinX, MinZ, MaxX, MaxZ;
    public bool Any;

    public int EntryCount => count;

    public void Clear()
    {
        generation++;
        if (generation == int.MaxValue) { Array.Clear(stamps); generation = 1; }
        used = 0; count = 0; Any = false;
        Array.Clear(items, 0, items.Length); // drop references to removed colliders
    }

    public void Insert(Collider c)
    {
        for (int z = c.cz0; z <= c.cz1; z++)
            for (int x = c.cx0; x <= c.cx1; x++)
                AddToCell(x, z, c);
        if (!Any) { MinX = c.cx0; MinZ = c.cz0; MaxX = c.cx1; MaxZ = c.cz1; Any = true; }
        else
        {
            if (c.cx0 < MinX) MinX = c.cx0;
            if (c.cz0 < MinZ) MinZ = c.cz0;
            if (c.cx1 > MaxX) MaxX = c.cx1;
            if (c.cz1 > MaxZ) MaxZ = c.cz1;
        }
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    static int Hash(int x, int z)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (int)h;
    }

    void AddToCell(int x, int z, Collider c)
    {
        if ((used + 1) * 2 > keys.Length) Grow();
        long key = Key(x, z);
        int i = Hash(x, z) & mask;
        while (stamps[i] == generation && keys[i] != key) i = (i + 1) & mask;
        if (stamps[i] != generation) { stamps[i] = generation; keys[i] = key; heads[i] = -1; used++; }
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref next, count * 2);
        }
        items[count] = c;
        next[count] = heads[i];
        heads[i] = count;
        count++;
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

    /// <summary>First entry of a cell, or -1; follow <see cref="next"/>.</summary>
    public int Head(int x, int z)
    {
        if (count == 0) return -1;
        long key = Key(x, z);
        int i = Hash(x, z) & mask;
        while (stamps[i] == generation)
        {
            if (keys[i] == key) return heads[i];
            i = (i + 1) & mask;
        }
        return -1;
    }
}
