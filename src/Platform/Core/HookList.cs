namespace ZentryStrike.Platform.Core;

/// <summary>
/// The behaviours receiving one per-frame hook, in registration order. Removal leaves a hole (null) that
/// is compacted after the pass, so a behaviour disabled mid-pass is skipped and indices stay valid.
/// </summary>
internal sealed class HookList
{
    internal Behaviour?[] items = new Behaviour?[64];
    internal int count;
    internal int holes;

    public int Live => count - holes;

    public int Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        items[slot] = null;
        holes++;
    }
}
