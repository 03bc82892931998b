using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Splines;

/// <summary>
/// Moves every enabled <see cref="SplineFollower"/> in the frame's animation phase, before animators, in the
/// order they were enabled. Made on first use through <see cref="EngineHost.System{T}"/>.
/// </summary>
public sealed class SplineSystem : EngineSystem
{
    SplineFollower?[] items = new SplineFollower?[8];
    int count, holes;

    /// <summary>Before animators (order 0): characters carried along a path pose where they now stand.</summary>
    public override int Order => -10;

    public int followerCount => count - holes;

    internal void Add(SplineFollower f)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        f.systemSlot = count;
        items[count++] = f;
    }

    internal void Remove(SplineFollower f)
    {
        int slot = f.systemSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], f)) return;
        items[slot] = null;
        f.systemSlot = -1;
        holes++;
    }

    public override void Animate(float deltaTime)
    {
        // An end-reached handler may disable followers or enable new ones; both are safe here.
        for (int i = 0; i < count; i++)
        {
            var f = items[i];
            if (f is null) continue;
            try { f.Advance(deltaTime); }
            catch (Exception e) { EngineHost.LogHookFailure(f, "SplineFollower", e); }
        }
        if (holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var f = items[r];
            if (f is null) continue;
            items[w] = f;
            f.systemSlot = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public override void Shutdown()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } f) { f.systemSlot = -1; f.system = null; }
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
