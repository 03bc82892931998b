using System.Threading;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The persistent service object: routines that must outlive a scene run on it, and it carries the
/// main-thread waiter that background work uses to hand results back. One per run; <see cref="instance"/>
/// is set when it is created. Everything here is main thread only except <see cref="ReleaseWaiter"/>.
/// </summary>
public class Global : Behaviour
{
    public static Global? instance;

    /// <summary>At creation: becomes the instance, survives scene loads, small busy spinner.</summary>
    protected override void Awake()
    {
        instance = FindObjectOfType<Global>() ?? this;
        DontDestroyOnLoad(gameObject);
        Handheld.SetActivityIndicatorStyle("Small");
    }

    /// <summary>The store page address; the base build has none.</summary>
    public virtual string GetStoreURL() => "";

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
