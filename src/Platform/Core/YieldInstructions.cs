namespace ZentryStrike.Platform.Core;

/// <summary>Base of the things a routine may yield. <c>yield return null</c> waits for the next frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of game time (follows the time scale; frozen at time scale 0). Safe to cache and share.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale. Safe to cache and share.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait polled once per frame: the routine resumes when <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}
