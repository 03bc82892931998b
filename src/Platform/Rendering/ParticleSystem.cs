using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// A pool of CPU particles (<see cref="MainModule.maxParticles"/> slots, allocated once). While playing it
/// emits by rate and bursts; <see cref="Emit(int)"/> adds particles at any time. Live particles move by
/// game time (or real time with <see cref="MainModule.useUnscaledTime"/>) in the host's render system,
/// after LateUpdate, whether or not the system is playing. A <see cref="ParticleSystemRenderer"/> on the
/// same object says how they look; without one they draw as unlit billboards.
/// States: playing (from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended
/// and its last particle died), paused, stopped. Random values come from the game's seeded
/// <see cref="Core.Random"/>. Main thread only.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public VelocityOverLifetimeModule velocityOverLifetime = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public CollisionModule collision = new();

    /// <summary>What <see cref="MainModule.gravityModifier"/> multiplies, in metres per second squared.</summary>
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    [NonSerialized] Particle[] pool = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] bool playing, paused, emitting;
    [NonSerialized] float cycleTime, emitCarry;
    [NonSerialized] readonly List<ParticleCollisionEvent> stepEvents = new();
    [NonSerialized] internal RenderSystem? registeredWith;
    [NonSerialized] internal ParticleInstance[] drawBuffer = Array.Empty<ParticleInstance>();
    [NonSerialized] internal int drawCount;
    [NonSerialized] ParticleSystemRenderer? rendererCache;

    public bool isPlaying => playing;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public int particleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;

    /// <summary>The renderer on the same object, if any.</summary>
    public ParticleSystemRenderer? particleRenderer
    {
        get
        {
            if (rendererCache is null || rendererCache.IsDestroyed || rendererCache.owner != owner) rendererCache = GetComponent<ParticleSystemRenderer>();
            return rendererCache;
        }
    }

    /// <summary>Starts (or resumes) emitting; a fresh start begins the cycle at 0. Child systems follow unless told not to.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (ps.paused) { ps.paused = false; continue; }
            if (ps.playing && ps.emitting) continue;
            ps.playing = true;
            ps.emitting = true;
            ps.cycleTime = 0f;
            ps.emitCarry = 0f;
            ps.firstStep = true;
        }
    }

    /// <summary>Stops emitting; live particles play out, or vanish with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.playing = false;
            ps.paused = false;
            ps.emitting = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps.count = 0;
        }
    }

    /// <summary>Freezes emission and particles where they are until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps.playing || ps.count > 0) ps.paused = true;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.count = 0;
            ps.stepEvents.Clear();
        }
    }

    IEnumerable<ParticleSystem> Family(bool withChildren)
    {
        if (!withChildren || owner is null) return new[] { this };
        return gameObject.GetComponentsInChildren<ParticleSystem>(true);
    }

    /// <summary>Emits <paramref name="count"/> particles now with the system's own start values and shape.</summary>
    public void Emit(int count)
    {
        if (!(count >= 0)) throw new ArgumentOutOfRangeException(nameof(count), $"Cannot emit {count} particles.");
        for (int i = 0; i < count; i++) Spawn(default, false);
    }

    /// <summary>Emits <paramref name="count"/> particles now; values set in <paramref name="emitParams"/> replace the system's own.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        if (!(count >= 0)) throw new ArgumentOutOfRangeException(nameof(count), $"Cannot emit {count} particles.");
        for (int i = 0; i < count; i++) Spawn(emitParams, true);
    }

    /// <summary>Copies the live particles into <paramref name="particles"/> (as many as fit); returns how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = System.Math.Min(count, particles.Length);
        Array.Copy(pool, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (at most the pool size).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        if (!(size >= 0 && size <= particles.Length))
            throw new ArgumentOutOfRangeException(nameof(size), $"Size {size} is not within the {particles.Length} particles given.");
        EnsurePool();
        int n = System.Math.Min(size, pool.Length);
        Array.Copy(particles, pool, n);
        count = n;
    }

    public void SetParticles(Particle[] particles) => SetParticles(particles, particles?.Length ?? 0);

    /// <summary>The last step's collisions with <paramref name="other"/>, into <paramref name="collisionEvents"/> (cleared first); returns how many.</summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> collisionEvents)
    {
        ArgumentNullException.ThrowIfNull(collisionEvents);
        collisionEvents.Clear();
        foreach (var e in stepEvents)
            if (e.gameObject is { } g && g == other) collisionEvents.Add(e);
        return collisionEvents.Count;
    }

    /// <summary>Every collision of the last step, whatever it hit.</summary>
    public IReadOnlyList<ParticleCollisionEvent> collisionEvents => stepEvents;

    internal override void EngineEnable()
    {
        // The particle store is made here, when the effect is set up (pooled effects: at load), not at its first play.
        EnsurePool();
        EngineHost.Current.System<RenderSystem>().Register(this);
        if (main.playOnAwake) Play(false);
    }

    internal override void EngineDisable() => registeredWith?.Unregister(this);

    void EnsurePool()
    {
        int max = System.Math.Clamp(main.maxParticles, 0, 1_000_000);
        if (pool.Length == max) return;
        Array.Resize(ref pool, max);
        if (count > max) count = max;
    }
}
