using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ZentryStrike.Bench;

/// <summary>
/// CPU time of the calling thread, so a figure counts the work done and not the time another process held the
/// core (the machine is shared). Falls back to the wall clock where the thread's clock cannot be read.
/// </summary>
public static partial class ThreadClock
{
    const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool available = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static double Milliseconds()
    {
        if (available && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
