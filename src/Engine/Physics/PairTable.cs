namespace Herdlands.Engine;

/// <summary>
/// A map from a pair key (two collider ids) to a value, by open addressing over one array: a lookup usually reads a
/// single place in memory, where a chained map reads its bucket, then its entry. Keys are mixed by multiplication,
/// since ids that count up side by side collide under a plain fold of their halves. Removal shifts the run after the
/// freed place back, so there are no tombstones and lookups stay short however many pairs come and go.
/// </summary>
internal sealed class PairTable<T> where T : class
{
    struct Entry { public long key; public T? value; }

    Entry[] entries = new Entry[256];
    int mask = 255, shift = 64 - 8, count;

    public int Count => count;

    int Home(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> shift);

    int Find(long key)
    {
        var es = entries;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ref var e = ref es[i];
            if (e.value == null) return -1;
            if (e.key == key) return i;
        }
    }

    /// <summary>Starts loading the place where a lookup of the key begins.</summary>
    public void PrefetchKey(long key) => Prefetch.Element(ref entries[Home(key)]);

    public bool TryGetValue(long key, out T value)
    {
        int i = Find(key);
        if (i < 0) { value = null!; return false; }
        value = entries[i].value!;
        return true;
    }

    /// <summary>Adds the key, or points it at a new value.</summary>
    public void Set(long key, T value)
    {
        if ((count + 1) * 2 > entries.Length) Grow();
        var es = entries;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ref var e = ref es[i];
            if (e.value == null) { e.key = key; e.value = value; count++; return; }
            if (e.key == key) { e.value = value; return; }
        }
    }

    public bool Remove(long key)
    {
        int i = Find(key);
        if (i < 0) return false;
        var es = entries;
        es[i] = default;
        count--;
        // Pull back every entry of the run that would no longer be found past the gap.
        for (int j = (i + 1) & mask; es[j].value != null; j = (j + 1) & mask)
        {
            int home = Home(es[j].key);
            bool stays = i <= j ? (home > i && home <= j) : (home > i || home <= j);
            if (stays) continue;
            es[i] = es[j];
            es[j] = default;
            i = j;
        }
        return true;
    }

    void Grow()
    {
        var old = entries;
        entries = new Entry[old.Length * 2];
        mask = entries.Length - 1;
        shift--;
        count = 0;
        foreach (var e in old) if (e.value != null) Set(e.key, e.value);
    }
}
