namespace ZentryStrike.Platform.Core;

/// <summary>
/// Told what a frame is about to run, for measurements such as where a frame's time or allocations go: the
/// phase ("update", "physics", ...) and who does the work (a behaviour, a system, a routine's owner, or null).
/// Everything up to the next call belongs to that pair. Set <see cref="EngineHost.FrameProbe"/>; none is set in play.
/// Main thread.
/// </summary>
public interface IFrameProbe
{
    void Enter(string phase, object? who);
}
