namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Components in the order they were listed, with O(1) removal: a removed slot becomes a hole, closed up on
/// the next walk. Removing while walking by slot is safe (the slot reads null); adding appends past the walk. Main thread only.
/// </summary>
internal sealed class OrderedRegistry<T> where T : class
{
    readonly List<T?> items = new();
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    int holes;

    public int Count => items.Count - holes;

    public bool Add(T item)
    {
        if (slots.ContainsKey(item)) return false;
        slots[item] = items.Count;
        items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return false;
        items[slot] = null;
        holes++;
        return true;
    }

    public bool Contains(T item) => slots.ContainsKey(item);

    public void Clear()
    {
        items.Clear();
        slots.Clear();
        holes = 0;
    }

    /// <summary>Slots to walk after <see cref="Compact"/>: read each with <see cref="At"/>, skipping nulls (removed since).</summary>
    public int SlotCount => items.Count;

    public T? At(int slot) => items[slot];

    public IEnumerable<T> Items()
    {
        Compact();
        for (int i = 0; i < items.Count; i++)
            if (items[i] is { } it) yield return it;
    }

    /// <summary>Closes the holes; call before a walk by slot.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            items[w] = it;
            slots[it] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
