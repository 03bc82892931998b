namespace ZentryStrike.Platform.Core;

/// <summary>
/// The device's calendar clock: the local date and time that spans between runs are measured with (time away
/// from the game, not frame time). Game code reads <see cref="Now"/>; tests set the time with <see cref="Set"/>
/// and move it with <see cref="Advance"/>, or give it a source of their own with <see cref="Use"/>. A new host goes back to the system clock. Main thread only.
/// </summary>
public static class WallClock
{
    static Func<DateTime>? source;
    static TimeSpan offset;

    static WallClock() => EngineHost.RegisterStaticReset(Reset);

    /// <summary>The local date and time now.</summary>
    public static DateTime Now => DateTime.SpecifyKind((source?.Invoke() ?? DateTime.Now) + offset, DateTimeKind.Local);

    /// <summary>Fixes the clock at <paramref name="localTime"/> (taken as local time) until it is moved or reset.</summary>
    public static void Set(DateTime localTime)
    {
        var fixedTime = DateTime.SpecifyKind(localTime, DateTimeKind.Local);
        source = () => fixedTime;
        offset = TimeSpan.Zero;
    }

    /// <summary>Takes the time from <paramref name="localTime"/> (taken as local time) until moved or reset: a clock that runs.</summary>
    public static void Use(Func<DateTime> localTime)
    {
        ArgumentNullException.ThrowIfNull(localTime);
        source = localTime;
        offset = TimeSpan.Zero;
    }

    /// <summary>Moves the clock by <paramref name="span"/> (negative: back, as a player setting the device clock back).</summary>
    public static void Advance(TimeSpan span) => offset += span;

    /// <summary>Back to the system clock.</summary>
    public static void Reset()
    {
        source = null;
        offset = TimeSpan.Zero;
    }
}
