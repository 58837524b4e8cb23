namespace RampFling.Engine.Physics;

/// <summary>
/// How many reasons each pair of bodies has to ignore each other, by pair key (never 0). An open-addressed table
/// of the engine's own: the framework's dictionary over two framework types has no precompiled code, and had its
/// removal compiled on the spot at the first retry's teardown. Keeps its room as pairs come and go, so pairs
/// made in flight allocate nothing once it has grown to a jump's worth.
/// </summary>
internal sealed class PairCounts
{
    private long[] keys = new long[64];
    private int[] counts = new int[64];
    private int used;

    public int Count => used;

    public bool Contains(long key) => Find(key) >= 0;

    /// <summary>Adds <paramref name="delta"/> to the pair's count and returns the new count; a pair whose count
    /// falls to zero or below is no longer held.</summary>
    public int Adjust(long key, int delta)
    {
        var i = Find(key);
        if (i >= 0)
        {
            var n = counts[i] + delta;
            if (n > 0)
                counts[i] = n;
            else
                RemoveAt(i);
            return n;
        }
        if (delta <= 0)
            return delta;
        if ((used + 1) * 2 > keys.Length)
            Grow();
        Place(key, delta);
        return delta;
    }

    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & (keys.Length - 1);

    private int Find(long key)
    {
        var mask = keys.Length - 1;
        for (var i = Home(key); counts[i] != 0; i = (i + 1) & mask)
        {
            if (keys[i] == key)
                return i;
        }
        return -1;
    }

    private void Place(long key, int count)
    {
        var mask = keys.Length - 1;
        var i = Home(key);
        while (counts[i] != 0)
            i = (i + 1) & mask;
        keys[i] = key;
        counts[i] = count;
        used++;
    }

    /// <summary>Empties slot <paramref name="hole"/> and moves back each later entry of its run that may not
    /// stay behind the hole, so every entry stays reachable from its home without markers.</summary>
    private void RemoveAt(int hole)
    {
        var mask = keys.Length - 1;
        counts[hole] = 0;
        used--;
        for (var j = (hole + 1) & mask; counts[j] != 0; j = (j + 1) & mask)
        {
            var home = Home(keys[j]);
            // The entry may stay where it is when its home lies cyclically after the hole, up to its own slot.
            var stays = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (stays)
                continue;
            keys[hole] = keys[j];
            counts[hole] = counts[j];
            counts[j] = 0;
            hole = j;
        }
    }

    private void Grow()
    {
        var oldKeys = keys;
        var oldCounts = counts;
        keys = new long[oldKeys.Length * 2];
        counts = new int[oldKeys.Length * 2];
        used = 0;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldCounts[i] != 0)
                Place(oldKeys[i], oldCounts[i]);
        }
    }
}
