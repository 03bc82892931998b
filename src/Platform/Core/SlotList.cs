namespace ZentryStrike.Platform.Core;

/// <summary>
/// Items in the order they were added, each at a slot it is told of. Removal leaves a hole (null) so a walk by
/// slot in progress stays valid and skips what was removed; <see cref="Compact"/> closes the holes after the
/// walk, keeping the order, and tells each moved item its new slot. Adding appends past a walk's end. Main
/// thread only. The hook lists, the animator and path-follower systems and the renderer registries use it.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    /// <summary>The slots, read directly by the hot walks: <c>items[0..count)</c>, nulls being holes.</summary>
    internal T?[] items;
    internal int count;
    int holes;
    readonly Action<T, int> placed;

    /// <param name="placed">Told each item's slot when it is added or moved by a compaction.</param>
    public SlotList(int capacity, Action<T, int> placed)
    {
        items = new T?[System.Math.Max(1, capacity)];
        this.placed = placed;
    }

    /// <summary>Items held, holes left out.</summary>
    public int Live => count - holes;

    public bool HasHoles => holes > 0;

    public T? At(int slot) => items[slot];

    public int Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        int slot = count++;
        items[slot] = item;
        placed(item, slot);
        return slot;
    }

    /// <summary>Empties <paramref name="slot"/> when it holds <paramref name="item"/>; false when it does not.</summary>
    public bool Remove(T item, int slot)
    {
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return false;
        items[slot] = null;
        holes++;
        return true;
    }

    /// <summary>Closes the holes, keeping the order. Call between walks.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            items[w] = it;
            if (r != w) placed(it, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>Forgets every item; <paramref name="each"/> sees those still held first.</summary>
    public void Clear(Action<T>? each = null)
    {
        if (each is not null)
            for (int i = 0; i < count; i++)
                if (items[i] is { } it) each(it);
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
