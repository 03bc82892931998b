using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays: an <see cref="AnimatorController"/> (the state graph) or an
/// <see cref="AnimatorOverrideController"/> (a graph with some clips replaced). Assets, shared by animators.
/// </summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every distinct clip the states play, after overrides.</summary>
    public abstract AnimationClip[] animationClips { get; }

    /// <summary>The state graph underneath; null for an override controller that wraps nothing yet.</summary>
    internal abstract AnimatorController? graph { get; }

    /// <summary>The clip to play for a state authored with <paramref name="authored"/>.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? authored);

    /// <summary>Rises whenever what the animator must bind changes (graph edits, overrides); animators compare it each frame.</summary>
    internal abstract int version { get; }
}
