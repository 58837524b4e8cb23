namespace RampFling.Engine;

/// <summary>
/// Behaviours in the order they joined. Removal leaves a hole that <see cref="Compact"/> closes after the
/// loop, so iterating while behaviours come and go stays safe and the order stays stable.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int holes;

    public int Count { get; private set; }

    /// <summary>Entries removed since the last <see cref="Compact"/>.</summary>
    public int Holes => holes;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (b.ListSlots[slot] >= 0)
            return;
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        b.ListSlots[slot] = Count;
        items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b.ListSlots[slot];
        if (i < 0)
            return;
        items[i] = null;
        b.ListSlots[slot] = -1;
        holes++;
    }

    /// <summary>The live entries as they are now, for a walk whose calls may change the list.</summary>
    public Behaviour[] Snapshot()
    {
        var copy = new Behaviour[Count - holes];
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            if (items[i] is { } b)
                copy[n++] = b;
        }
        return copy;
    }

    public void Compact()
    {
        if (holes == 0)
            return;
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var b = items[r];
            if (b is null)
                continue;
            items[w] = b;
            b.ListSlots[slot] = w;
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
