using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

/// <summary>
/// Evaluates every enabled animator in the frame's animation phase, in the order they were enabled. Made on
/// first use through <see cref="EngineHost.System{T}"/>. A failing animator is logged and the others go on.
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    readonly SlotList<Animator> items = new(16, static (a, s) => a.systemSlot = s);

    /// <summary>After path followers (which move characters' roots), so poses and IK see this frame's placement.</summary>
    public override int Order => 0;

    /// <summary>Animators evaluated each frame.</summary>
    public int animatorCount => items.Live;

    internal void Add(Animator a) => items.Add(a);

    internal void Remove(Animator a)
    {
        if (items.Remove(a, a.systemSlot)) a.systemSlot = -1;
    }

    public override void Animate(float deltaTime)
    {
        // Count and array are re-read each step: an animator enabled by an event joins this pass.
        for (int i = 0; i < items.count; i++)
        {
            var a = items.items[i];
            if (a is null) continue;
            try { a.Evaluate(deltaTime); }
            catch (Exception e) { EngineHost.LogHookFailure(a, "Animator", e); }
        }
        items.Compact();
    }

    public override void Shutdown() => items.Clear(static a => { a.systemSlot = -1; a.system = null; });
}
