using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Components in the order they were listed, with O(1) removal: a removed slot becomes a hole, closed up on
/// the next walk. Removing while walking by slot is safe (the slot reads null); adding appends past the walk. Main thread only.
/// </summary>
internal sealed class OrderedRegistry<T> where T : class
{
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    readonly SlotList<T> items;

    public OrderedRegistry() => items = new SlotList<T>(8, (it, s) => slots[it] = s);

    public int Count => items.Live;

    public bool Add(T item)
    {
        if (slots.ContainsKey(item)) return false;
        items.Add(item);
        return true;
    }

    public bool Remove(T item) => slots.Remove(item, out int slot) && items.Remove(item, slot);

    public bool Contains(T item) => slots.ContainsKey(item);

    public void Clear()
    {
        items.Clear();
        slots.Clear();
    }

    /// <summary>Slots to walk after <see cref="Compact"/>: read each with <see cref="At"/>, skipping nulls (removed since).</summary>
    public int SlotCount => items.count;

    public T? At(int slot) => items.At(slot);

    public IEnumerable<T> Items()
    {
        Compact();
        for (int i = 0; i < items.count; i++)
            if (items.At(i) is { } it) yield return it;
    }

    /// <summary>Closes the holes; call before a walk by slot.</summary>
    public void Compact() => items.Compact();
}
