using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Splines;

/// <summary>
/// Moves every enabled <see cref="SplineFollower"/> in the frame's animation phase, before animators, in the
/// order they were enabled. Made on first use through <see cref="EngineHost.System{T}"/>.
/// </summary>
public sealed class SplineSystem : EngineSystem
{
    readonly SlotList<SplineFollower> items = new(8, static (f, s) => f.systemSlot = s);

    /// <summary>Before animators (order 0): characters carried along a path pose where they now stand.</summary>
    public override int Order => -10;

    public int followerCount => items.Live;

    internal void Add(SplineFollower f) => items.Add(f);

    internal void Remove(SplineFollower f)
    {
        if (items.Remove(f, f.systemSlot)) f.systemSlot = -1;
    }

    public override void Animate(float deltaTime)
    {
        // An end-reached handler may disable followers or enable new ones; both are safe here.
        for (int i = 0; i < items.count; i++)
        {
            var f = items.items[i];
            if (f is null) continue;
            try { f.Advance(deltaTime); }
            catch (Exception e) { EngineHost.LogHookFailure(f, "SplineFollower", e); }
        }
        items.Compact();
    }

    public override void Shutdown() => items.Clear(static f => { f.systemSlot = -1; f.system = null; });
}
