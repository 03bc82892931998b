using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Storage;

/// <summary>Device facts. The memory size comes from the OS; tests may set it.</summary>
public static class SystemInfo
{
    static int? memoryOverride, detectedMemory;

    /// <summary>Installed memory in megabytes (0 when unknown), read from the OS once: the quality check asks every frame.</summary>
    public static int systemMemorySize
    {
        get => memoryOverride ?? (detectedMemory ??= DetectMemory());
        set => memoryOverride = value;
    }

    static SystemInfo() => EngineHost.RegisterStaticReset(ResetOverrides);

    public static void ResetOverrides() => memoryOverride = null;

    public static string deviceModel => Environment.MachineName;
    public static string operatingSystem => Environment.OSVersion.ToString();

    static int DetectMemory()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) return (int)(kb / 1024);
                }
            }
            return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        }
        catch (IOException)
        {
            return 0;
        }
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The phone's busy indicator and screen-sleep request, kept as state (there is nothing to show on the desktop
/// but the requests are logged and readable).
/// </summary>
public static class Handheld
{
    public static bool activityIndicatorShown { get; private set; }
    public static string activityIndicatorStyle { get; private set; } = "Large";

    public static void SetActivityIndicatorStyle(string style) => activityIndicatorStyle = style;

    public static void StartActivityIndicator()
    {
        activityIndicatorShown = true;
        Debug.Log("Activity indicator shown");
    }

    public static void StopActivityIndicator()
    {
        activityIndicatorShown = false;
        Debug.Log("Activity indicator hidden");
    }

    /// <summary>Screen sleep time-out in seconds, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}
