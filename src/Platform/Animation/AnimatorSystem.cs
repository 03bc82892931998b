using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

/// <summary>
/// Evaluates every enabled animator in the frame's animation phase, in the order they were enabled. Made on
/// first use through <see cref="EngineHost.System{T}"/>. A failing animator is logged and the others go on.
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    Animator?[] items = new Animator?[16];
    int count, holes;

    /// <summary>After path followers (which move characters' roots), so poses and IK see this frame's placement.</summary>
    public override int Order => 0;

    /// <summary>Animators evaluated each frame.</summary>
    public int animatorCount => count - holes;

    internal void Add(Animator a)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        a.systemSlot = count;
        items[count++] = a;
    }

    internal void Remove(Animator a)
    {
        int slot = a.systemSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], a)) return;
        items[slot] = null;
        a.systemSlot = -1;
        holes++;
    }

    public override void Animate(float deltaTime)
    {
        // Count and array are re-read each step: an animator enabled by an event joins this pass.
        for (int i = 0; i < count; i++)
        {
            var a = items[i];
            if (a is null) continue;
            try { a.Evaluate(deltaTime); }
            catch (Exception e) { EngineHost.LogHookFailure(a, "Animator", e); }
        }
        if (holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var a = items[r];
            if (a is null) continue;
            items[w] = a;
            a.systemSlot = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public override void Shutdown()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } a) { a.systemSlot = -1; a.system = null; }
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
