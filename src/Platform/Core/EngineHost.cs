using System.Reflection;
using ZentryStrike.Platform.Input;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// Owns the running world: time, scenes, routines, per-frame hook lists and plugged-in systems.
/// One host is current at a time (a new host replaces the previous one); everything runs on the thread
/// that calls <see cref="Frame"/> or <see cref="Step"/>.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    static EngineHost? current;

    /// <summary>The current host; one is made on first use when none was created.</summary>
    public static EngineHost Current => current ??= new EngineHost();

    public static bool HasCurrent => current is not null;

    public EngineHost(IClock? clock = null)
    {
        this.clock = clock;
        current?.ShutdownSystems();
        current = this;
        Time = new TimeState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry();
        Input.Input.Reset();
    }

    readonly IClock? clock;
    double lastClock = double.NaN;

    public TimeState Time { get; }
    internal RoutineScheduler Routines { get; }
    internal SceneRegistry Scenes { get; }

    /// <summary>Where input comes from (a real device, a scripted one in tests, none headless).</summary>
    public IInputDevice? InputDevice { get; set; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by <see cref="Application.Quit()"/>; the program's loop ends when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>What the program should end with: 0, or the code of <see cref="Application.Quit(int)"/> (a failure the run cannot go on from).</summary>
    public int ExitCode { get; internal set; }

    internal int fixedStepCount;
    double fixedAccumulatorTime;

    readonly List<EngineSystem> systems = new();
    // The frame's phase loops walk this copy, so a system added during a phase (a renderer enabled by a
    // tween, say) joins from the next phase on instead of breaking the loop.
    EngineSystem[] phaseSystems = Array.Empty<EngineSystem>();

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        // Stable: systems of equal order keep the order they were added in.
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order) at--;
        systems.Insert(at, system);
        phaseSystems = systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, made and added on first use.</summary>
    public T System<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> real seconds each.</summary>
    public void Step(int frames, float dt = 1f / 60f)
    {
        if (!(frames >= 0)) throw new ArgumentOutOfRangeException(nameof(frames), "Frame count must be 0 or more.");
        if (!(dt >= 0f) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), "Frame time must be a finite number of at least 0.");
        for (int i = 0; i < frames; i++) Frame(dt);
    }

    /// <summary>Runs one frame timed by the host's clock.</summary>
    public void Frame()
    {
        var c = clock ?? throw new InvalidOperationException("This host has no clock; use Frame(dt) or Step.");
        double now = c.Now;
        float dt = double.IsNaN(lastClock) ? 0f : (float)(now - lastClock);
        lastClock = now;
        Frame(dt);
    }

    /// <summary>
    /// Ends this host: its systems shut down, and its objects, which are not destroyed, no longer answer as the
    /// static instances of their types. Disposing the current host also runs every registered static reset
    /// (see <see cref="RegisterStaticReset"/>), so the next host starts from a fresh process's state.
    /// </summary>
    public void Dispose()
    {
        ShutdownSystems();
        foreach (var b in FindObjects<Behaviour>(true, false))
            if (b.awoken) b.ForgetInstance();
        if (current != this) return;
        current = null;
        RunStaticResets();
    }

    static readonly List<Action> staticResets = new();

    /// <summary>
    /// Adds <paramref name="reset"/> to what disposing the current host runs: game-wide state kept in statics
    /// (events, caches, records) back to a fresh process's. Register once, from the owning type's static
    /// constructor, so only types that were used are reset. Resets run in the order registered.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (staticResets)
            if (!staticResets.Contains(reset)) staticResets.Add(reset);
    }

    static void RunStaticResets()
    {
        Action[] resets;
        lock (staticResets) resets = staticResets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception e) { Debug.LogError($"Resetting {r.Method.DeclaringType?.Name}.{r.Method.Name} failed: {e}"); }
        }
    }

    void ShutdownSystems()
    {
        foreach (var s in systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception e) { Debug.LogError($"Shutting down {s.GetType().Name} failed: {e}"); }
        }
        systems.Clear();
        phaseSystems = Array.Empty<EngineSystem>();
    }

    /// <summary>Delivers the platform's pause or resume to every active behaviour that listens.</summary>
    public void SetApplicationPause(bool paused)
    {
        foreach (var b in FindObjects<Behaviour>(false, false).ToArray())
        {
            if (!b.hooks.ApplicationPause || !b.isActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { LogHookFailure(b, "OnApplicationPause", e); }
        }
    }

    /// <summary>Delivers quitting to every active behaviour that listens and saves the settings store.</summary>
    public void NotifyQuit()
    {
        foreach (var b in FindObjects<Behaviour>(false, false).ToArray())
        {
            if (!b.hooks.ApplicationQuit || !b.isActiveAndEnabled) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { LogHookFailure(b, "OnApplicationQuit", e); }
        }
        Storage.PlayerPrefs.Save();
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogHookFailure(c, "lifecycle", e); }
    }

    internal void SafeInvoke(Behaviour b, Message m, object? arg)
    {
        try { m.Invoke(b, arg); }
        catch (Exception e) { LogHookFailure(b, m.Name, e); }
    }

    internal static object? ConvertArg(object? arg, Type target)
    {
        if (arg is null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(arg)) return arg;
        if (target.IsEnum) return arg is string s ? Enum.Parse(target, s, true) : Enum.ToObject(target, arg);
        return Convert.ChangeType(arg, target, global::System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void LogHookFailure(Component c, string hook, Exception e)
    {
        string who = c.owner is null ? c.GetType().Name : $"\"{c.owner.name}\" ({c.GetType().Name})";
        Debug.LogError($"{hook} of {who} failed: {e}");
    }
}
