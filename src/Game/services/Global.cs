using System.Threading;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Services;

/// <summary>
/// The persistent service object: routines that must outlive a scene run on it, and it carries the
/// main-thread waiter that background work uses to hand results back. One per run; <see cref="instance"/>
/// is set when it is created. Everything here is main thread only except <see cref="ReleaseWaiter"/>.
/// </summary>
public class Global : Behaviour
{
    public static Global? instance;

    public const string platform = "android";
    const int LOW_MEMORY_THRESHOLD_MB = 2048;
    const string RESOURCE_ROOT_FILE = "ResourceRoot";

    static string? resourceRoot;
    /// <summary>Outstanding requests to keep the screen awake.</summary>
    public static int dimmerCounter;
    /// <summary>Outstanding requests to show the busy indicator.</summary>
    public static int activityIndicatorCounter;
    /// <summary>The platform API level; -1 until read.</summary>
    public static int sdkInt = -1;

    /// <summary>At creation: becomes the instance, survives scene loads, small busy spinner.</summary>
    protected override void Awake()
    {
        instance = FindObjectOfType<Global>() ?? this;
        DontDestroyOnLoad(gameObject);
        Handheld.SetActivityIndicatorStyle("Small");
    }

    /// <summary>Sent to the background (not back from it) and at quit: the analytics get their flush.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Analytics.Flush();
    }

    protected override void OnApplicationQuit() => Analytics.Flush();

    /// <summary>The store page address; the base build has none.</summary>
    public virtual string GetStoreURL() => "";

    /// <summary>The text of the resource file "ResourceRoot", read once; null while the file is missing.</summary>
    public static string? ResourceRoot
    {
        get
        {
            resourceRoot ??= ZentryStrike.Platform.Content.Resources.Load<ZentryStrike.Platform.Content.TextAsset>(RESOURCE_ROOT_FILE)?.text;
            return resourceRoot;
        }
    }

    /// <summary>Keeps the screen awake; calls nest with <see cref="EnableScreenDimmer"/>.</summary>
    public static void DisableScreenDimmer()
    {
        dimmerCounter++;
        Handheld.sleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>Lets the screen dim again once every disable has had its enable.</summary>
    public static void EnableScreenDimmer()
    {
        dimmerCounter = Math.Max(0, dimmerCounter - 1);
        if (dimmerCounter == 0) Handheld.sleepTimeout = SleepTimeout.SystemSetting;
    }

    public static void EnableActivityIndicator()
    {
        if (activityIndicatorCounter == 0) Handheld.StartActivityIndicator();
        activityIndicatorCounter++;
    }

    public static void DisableActivityIndicator()
    {
        activityIndicatorCounter = Math.Max(0, activityIndicatorCounter - 1);
        if (activityIndicatorCounter == 0) Handheld.StopActivityIndicator();
    }

    /// <summary>The platform API level, read once from the platform and cached. A failed read propagates and is tried again next time.</summary>
    public static int GetSDKInt()
    {
        if (sdkInt >= 0) return sdkInt;
        using var version = new PlatformClass("android.os.Build$VERSION");
        sdkInt = version.GetStatic<int>("SDK_INT");
        return sdkInt;
    }

    /// <summary>The device's memory in megabytes, as the engine reports it.</summary>
    public static int systemMemorySize => SystemInfo.systemMemorySize;

    public static int lowMemoryThreshold => LOW_MEMORY_THRESHOLD_MB;

    /// <summary>Under 2048 MB; a reported size of 0 (unknown) does not count as low.</summary>
    public static bool lowMemoryDevice => systemMemorySize > 0 && systemMemorySize < LOW_MEMORY_THRESHOLD_MB;

    /// <summary>Opens the store page, with <paramref name="extra"/> appended when given; nothing without an address.</summary>
    public static void GoToStore(string extra)
    {
        var url = instance.IsAlive() ? instance.GetStoreURL() : "";
        if (string.IsNullOrEmpty(url)) return;
        if (!string.IsNullOrEmpty(extra)) url += extra;
        Application.OpenURL(url);
    }

    static Global() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Back to a fresh process's state (tests).</summary>
    public static void ResetStatics()
    {
        instance = null;
        resourceRoot = null;
        dimmerCounter = 0;
        activityIndicatorCounter = 0;
        sdkInt = -1;
    }

    /// <summary>
    /// Returns a semaphore (count 0, maximum 1) and starts a routine on the instance that polls it once per
    /// frame without blocking; on the first frame it is signalled, <paramref name="callback"/> runs there.
    /// </summary>
    public static SemaphoreSlim CreateWaiter(Action callback, out Coroutine routine)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var host = instance ?? throw new InvalidOperationException("Global has not been created yet; it must exist before background work is waited for.");
        var handle = new SemaphoreSlim(0, 1);
        routine = host.StartCoroutine(WaitOnHandle(handle, callback));
        return handle;
    }

    public static SemaphoreSlim CreateWaiter(Action callback) => CreateWaiter(callback, out _);

    /// <summary>Signals a waiter. Any thread; the callback then runs on the main thread at the next check.</summary>
    public static void ReleaseWaiter(SemaphoreSlim sem)
    {
        // A second release of the same waiter changes nothing; it must never throw on a worker.
        try { sem.Release(); }
        catch (SemaphoreFullException) { }
    }

    /// <summary>Waits for an engine wait (game-time seconds, end of frame and so on) once, then calls back.</summary>
    public static Coroutine After(YieldInstruction waitFor, Action callback)
    {
        var host = instance ?? throw new InvalidOperationException("Global has not been created yet.");
        return host.StartCoroutine(WaitForYieldInstruction(waitFor, callback));
    }

    /// <summary>Waits for a custom wait (real-time seconds, a polled condition) once, then calls back.</summary>
    public static Coroutine After(CustomYieldInstruction waitFor, Action callback)
    {
        var host = instance ?? throw new InvalidOperationException("Global has not been created yet.");
        return host.StartCoroutine(WaitForYieldInstruction(waitFor, callback));
    }

    static IEnumerator WaitOnHandle(SemaphoreSlim handle, Action callback)
    {
        while (!handle.Wait(0)) yield return null;
        callback();
    }

    static IEnumerator WaitForYieldInstruction(YieldInstruction waitFor, Action callback)
    {
        yield return waitFor;
        callback();
    }
}
