namespace Engine.Physics;

/// <summary>
/// The tracked pairs' places, found by the pair's key (the two collider ids, lower first; never zero): one flat
/// array of keys and places, open addressing with linear probing, so finding a pair reads one or two cache lines
/// and neither finding nor removing allocates. Removal shifts the run after it back, so no tombstones build up.
/// </summary>
internal sealed class PairTable
{
    private struct Slot
    {
        public ulong Key;
        public int Value;
    }

    private Slot[] slots = new Slot[128];
    private int count;

    public int Count => count;

    private static int Hash(ulong key, int mask)
    {
        // Fibonacci hashing spreads neighbouring ids over the table.
        return (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
    }

    /// <summary>The place stored under <paramref name="key"/>; a new slot (to be written) when it was not there.</summary>
    public ref int FindOrAdd(ulong key, out bool found)
    {
        if ((count + 1) * 2 > slots.Length) Grow();
        var s = slots;
        int mask = s.Length - 1;
        int i = Hash(key, mask);
        while (true)
        {
            ref var slot = ref s[i];
            if (slot.Key == key) { found = true; return ref slot.Value; }
            if (slot.Key == 0)
            {
                slot.Key = key;
                slot.Value = -1;
                count++;
                found = false;
                return ref slot.Value;
            }
            i = (i + 1) & mask;
        }
    }

    /// <summary>A hint to bring the slot where <paramref name="key"/> would be looked for into the cache (changes nothing).</summary>
    public unsafe void Prefetch(ulong key)
    {
        var s = slots;
        CacheHints.Prefetch(ref s[Hash(key, s.Length - 1)]);
    }

    /// <summary>The place stored under <paramref name="key"/>, or -1.</summary>
    public int Find(ulong key)
    {
        var s = slots;
        int mask = s.Length - 1;
        for (int i = Hash(key, mask); ; i = (i + 1) & mask)
        {
            if (s[i].Key == key) return s[i].Value;
            if (s[i].Key == 0) return -1;
        }
    }

    public void Remove(ulong key)
    {
        var s = slots;
        int mask = s.Length - 1;
        int i = Hash(key, mask);
        while (true)
        {
            if (s[i].Key == 0) return;
            if (s[i].Key == key) break;
            i = (i + 1) & mask;
        }
        count--;
        // Close the gap: later entries of the run whose home is not between the gap and themselves move back.
        int gap = i;
        for (int j = (gap + 1) & mask; s[j].Key != 0; j = (j + 1) & mask)
        {
            int home = Hash(s[j].Key, mask);
            bool between = gap <= j ? gap < home && home <= j : gap < home || home <= j;
            if (between) continue;
            s[gap] = s[j];
            gap = j;
        }
        s[gap] = default;
    }

    private void Grow()
    {
        var old = slots;
        slots = new Slot[old.Length * 2];
        count = 0;
        foreach (var slot in old)
            if (slot.Key != 0) FindOrAdd(slot.Key, out _) = slot.Value;
    }
}
