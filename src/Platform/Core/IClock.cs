namespace ZentryStrike.Platform.Core;

/// <summary>Where the host's real time comes from. Tests never use a wall clock: they call <see cref="EngineHost.Step"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start, increasing.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}
