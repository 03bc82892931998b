using ZentryStrike.Platform.Animation;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// The (original clip, replacement) pairs of an override controller, addressed by the original clip's
/// name. Filled with <see cref="AnimatorOverrideController.GetOverrides"/>, changed by name, written back
/// with <see cref="AnimatorOverrideController.ApplyOverrides"/>.
/// </summary>
public sealed class AnimationClipOverrides : List<KeyValuePair<AnimationClip, AnimationClip?>>
{
    public AnimationClipOverrides(int capacity) : base(capacity) { }

    /// <summary>The replacement for the original clip called <paramref name="name"/>; null when there is none or no such clip.</summary>
    public AnimationClip? this[string name]
    {
        get
        {
            int i = IndexOf(name);
            return i >= 0 ? this[i].Value : null;
        }
        set
        {
            int i = IndexOf(name);
            if (i >= 0) this[i] = new KeyValuePair<AnimationClip, AnimationClip?>(this[i].Key, value);
        }
    }

    /// <summary>Whether an original clip of this name is listed.</summary>
    public bool Contains(string name) => IndexOf(name) >= 0;

    int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(this[i].Key.name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
