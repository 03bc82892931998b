namespace ZentryStrike.Platform.Core;

/// <summary>
/// A subsystem plugged into the host's frame (physics, animation, audio, drawing, tweens). Each phase
/// method runs at its place in the frame order of <see cref="EngineHost.Frame"/>; all on the main thread.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Among systems, lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Before FixedUpdate of each physics step.</summary>
    public virtual void BeforeFixedStep(float fixedDeltaTime) { }

    /// <summary>After FixedUpdate of each physics step: step the world, then deliver contact and trigger callbacks.</summary>
    public virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>After Update and routines: sample animators and run the IK pass.</summary>
    public virtual void Animate(float deltaTime) { }

    /// <summary>After LateUpdate: tweens and other after-frame work.</summary>
    public virtual void AfterLateUpdate(float deltaTime) { }

    /// <summary>Build what the frame shows (draw lists, audio state).</summary>
    public virtual void Draw() { }

    /// <summary>Called when the host is disposed or reset.</summary>
    public virtual void Shutdown() { }
}
