namespace ZentryStrike.Platform.Core;

/// <summary>The clock state of one host. Game code reads it through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    internal double time, unscaledTime, fixedTime, realtime;
    internal float deltaTime, unscaledDeltaTime, smoothDeltaTime = 1f / 60f;
    internal int frameCount;
    internal bool inFixedTimeStep;
    internal float timeScaleField = 1f;
    internal float fixedDeltaTimeField = 1f / 50f;
    internal float maximumDeltaTimeField = 1f / 3f;
    internal double sceneLoadTime;

    public double timeAsDouble => time;
    public double unscaledTimeAsDouble => unscaledTime;
    public int frameCountValue => frameCount;
}

/// <summary>
/// Game time (scaled by <see cref="timeScale"/>) and real time of the current host.
/// Inside FixedUpdate, <see cref="deltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    static TimeState S => EngineHost.Current.Time;

    public static float time => (float)(S.inFixedTimeStep ? S.fixedTime : S.time);
    public static double timeAsDouble => S.inFixedTimeStep ? S.fixedTime : S.time;
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTimeField : S.deltaTime;
    public static float unscaledTime => (float)S.unscaledTime;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float smoothDeltaTime => S.smoothDeltaTime;
    public static float fixedTime => (float)S.fixedTime;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
    public static float timeSinceLevelLoad => (float)(S.time - S.sceneLoadTime);

    /// <summary>Real seconds since the host started, as the host's clock tells.</summary>
    public static float realtimeSinceStartup => (float)S.realtime;
    public static double realtimeSinceStartupAsDouble => S.realtime;

    /// <summary>Speed of game time; 0 pauses game time (and fixed steps), real time runs on.</summary>
    public static float timeScale
    {
        get => S.timeScaleField;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number of at least 0.");
            S.timeScaleField = value;
        }
    }

    /// <summary>Length of one physics step in game seconds (default 1/50).</summary>
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTimeField;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
            S.fixedDeltaTimeField = value;
        }
    }

    /// <summary>Cap on one frame's game delta, so a long stall never runs a burst of physics steps.</summary>
    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTimeField;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The maximum delta must be positive.");
            S.maximumDeltaTimeField = value;
        }
    }
}
