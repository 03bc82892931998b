using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// Plays a clip from its object's place in the world. Settings take effect at the end of the frame they are
/// made in, all together; the mixer picks them up at its next block.
/// <para>Play position: <see cref="timeSamples"/> and <see cref="time"/> read where the mixer had got to when
/// the last frame ended (the same moment for every source). Setting the position of a playing source means
/// "it is here as of that moment": the mixer carries it forward by whatever it mixed since, so
/// <c>layer.timeSamples = main.timeSamples</c> puts the layer on the main track's sample. A position set on a
/// stopped source is where the next <see cref="Play"/> starts.</para>
/// <para>Disabling the source or its object stops it; with <see cref="playOnAwake"/> it plays again each time it
/// is enabled. Main thread only.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Highest pitch the mixer plays; higher settings stop here.</summary>
    public const float MaxPitch = 3f;

    /// <summary>Lowest (most important) and highest (least important) priority.</summary>
    public const int HighestPriority = 0, LowestPriority = 256;

    [SerializeField] AudioClip? m_clip;
    [SerializeField] float m_volume = 1f;
    [SerializeField] float m_pitch = 1f;
    [SerializeField] bool m_loop;
    [SerializeField] bool m_mute;
    [SerializeField] bool m_playOnAwake = true;
    [SerializeField] float m_spatialBlend;
    [SerializeField] float m_minDistance = 1f;
    [SerializeField] float m_maxDistance = 500f;
    [SerializeField] AudioRolloffMode m_rolloffMode = AudioRolloffMode.Logarithmic;
    [SerializeField] int m_priority = 128;
    [SerializeField] AudioMixerGroup? m_outputAudioMixerGroup;

    enum PlayState : byte { Stopped, Playing, Paused }

    [NonSerialized] AudioSystem? system;
    [NonSerialized] internal int slot = -1;
    [NonSerialized] int serial, playGen, posGen;
    [NonSerialized] PlayState state;
    [NonSerialized] int startSamples;
    [NonSerialized] double requestedPosition;
    [NonSerialized] bool compensate;
    [NonSerialized] long stamp;
    [NonSerialized] double viewPosition;
    [NonSerialized] bool viewValid;
    [NonSerialized] bool refusedSlot;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(value, m_clip)) return;
            if (state != PlayState.Stopped) Stop();
            m_clip = value;
            startSamples = 0;
        }
    }

    /// <summary>Linear gain 0 to 1; higher values stop at 1.</summary>
    public float volume
    {
        get => Clamp01OrZero(m_volume);
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A source's volume must be 0 or more.");
            m_volume = MathF.Min(value, 1f);
        }
    }

    /// <summary>Playback speed: 2 plays twice as fast and an octave up, 0 holds the sound. Stops at <see cref="MaxPitch"/>.</summary>
    public float pitch
    {
        get => float.IsFinite(m_pitch) ? System.Math.Clamp(m_pitch, 0f, MaxPitch) : 0f;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A source's pitch must be a finite number of at least 0.");
            m_pitch = MathF.Min(value, MaxPitch);
        }
    }

    public bool loop { get => m_loop; set => m_loop = value; }

    /// <summary>Silences the source while it keeps playing (its position moves on).</summary>
    public bool mute { get => m_mute; set => m_mute = value; }

    /// <summary>Play the clip whenever the source becomes enabled.</summary>
    public bool playOnAwake { get => m_playOnAwake; set => m_playOnAwake = value; }

    /// <summary>0: flat, the same in both ears at any distance; 1: fully placed in the world; between: a mix.</summary>
    public float spatialBlend
    {
        get => Clamp01OrZero(m_spatialBlend);
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The spatial blend must be between 0 and 1.");
            m_spatialBlend = MathF.Min(value, 1f);
        }
    }

    /// <summary>Within this distance in metres the source plays at full volume.</summary>
    public float minDistance
    {
        get => Distance(m_minDistance);
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The minimum distance must be a finite number of metres, 0 or more.");
            m_minDistance = value;
        }
    }

    /// <summary>With linear roll-off the source is silent from this distance in metres on.</summary>
    public float maxDistance
    {
        get => Distance(m_maxDistance);
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The maximum distance must be a finite number of metres, 0 or more.");
            m_maxDistance = value;
        }
    }

    public AudioRolloffMode rolloffMode { get => m_rolloffMode; set => m_rolloffMode = value; }

    /// <summary>
    /// 0 (most important) to 256 (least). When more sources play than the mixer mixes, the least important
    /// are not heard (they keep their place). Values outside stop at the ends.
    /// </summary>
    public int priority
    {
        get => System.Math.Clamp(m_priority, HighestPriority, LowestPriority);
        set => m_priority = System.Math.Clamp(value, HighestPriority, LowestPriority);
    }

    /// <summary>The group this source plays through; null plays straight to the master.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get => m_outputAudioMixerGroup; set => m_outputAudioMixerGroup = value; }

    /// <summary>True from <see cref="Play"/> until the clip ends, <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool isPlaying => state == PlayState.Playing;

    /// <summary>Play position in frames of the clip (see the class notes for when it is read and applied).</summary>
    public int timeSamples
    {
        get => (int)PositionFrames;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "A play position must be 0 or more.");
            SetPosition(value);
        }
    }

    /// <summary>Play position in seconds of the clip.</summary>
    public float time
    {
        get => m_clip is null ? 0f : (float)(PositionFrames / m_clip.frequency);
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A play position must be a finite number of seconds, 0 or more.");
            if (m_clip is not null) SetPosition(System.Math.Floor((double)value * m_clip.frequency));
        }
    }

    double PositionFrames => state == PlayState.Stopped ? startSamples : viewValid ? viewPosition : requestedPosition;

    void SetPosition(double frames)
    {
        if (m_clip is null) return;
        if (frames >= m_clip.samples && m_loop) frames %= m_clip.samples;
        frames = System.Math.Min(frames, int.MaxValue);
        if (state == PlayState.Stopped)
        {
            startSamples = (int)frames;
            return;
        }
        posGen++;
        requestedPosition = frames;
        compensate = state == PlayState.Playing;
        stamp = system!.viewClock;
        viewValid = false;
    }

    /// <summary>Starts the clip from the beginning, or from a position set while stopped; restarts a playing one.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"WARNING: \"{name}\" cannot play: its audio source is disabled or its object inactive.");
            return;
        }
        if (m_clip is null || !EnsureSlot()) return;
        playGen++;
        posGen++;
        requestedPosition = startSamples;
        compensate = false;
        viewValid = false;
        state = PlayState.Playing;
        startSamples = 0;
    }

    /// <summary>Stops and rewinds: the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        state = PlayState.Stopped;
        startSamples = 0;
    }

    /// <summary>Holds a playing source where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (state == PlayState.Playing) state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (state == PlayState.Paused) state = PlayState.Playing;
    }

    protected internal override void OnEnable()
    {
        if (m_playOnAwake && m_clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (slot >= 0) system!.Release(this);
        slot = -1;
    }

    bool EnsureSlot()
    {
        if (slot >= 0) return true;
        system ??= EngineHost.Current.System<AudioSystem>();
        slot = system.Acquire(this, out serial);
        if (slot >= 0) return true;
        if (!refusedSlot)
            Debug.LogError($"Audio: more than {system.mixer.maxSources} sources are in use; \"{name}\" stays silent.");
        refusedSlot = true;
        return false;
    }

    /// <summary>Writes this frame's wishes for the mixer. Main thread, once per frame.</summary>
    internal void FillRequest(ref VoiceRequest req, in ListenerPose listener, int outputRate)
    {
        bool playing = state != PlayState.Stopped && m_clip is not null;
        req.serial = serial;
        req.clip = m_clip;
        req.playGen = playGen;
        req.posGen = posGen;
        req.position = requestedPosition;
        req.compensate = compensate;
        req.stamp = stamp;
        req.playing = playing;
        req.paused = state == PlayState.Paused;
        req.loop = m_loop;
        req.priority = priority;
        if (!playing)
        {
            req.gainL = req.gainR = 0f;
            req.step = 0;
            return;
        }
        // Read through the properties: content sets the fields directly and may hold anything.
        float gain = m_mute ? 0f : volume;
        if (m_outputAudioMixerGroup is not null) gain *= m_outputAudioMixerGroup.volume;
        var (l, r) = Spatial.Gains(transform.position, listener.position, listener.rotation, spatialBlend,
            m_rolloffMode, minDistance, maxDistance);
        req.gainL = gain * l;
        req.gainR = gain * r;
        req.step = (double)m_clip!.frequency / outputRate * pitch;
    }

    /// <summary>Takes in where the mixer got to. Main thread, once per frame.</summary>
    internal void OnReport(in VoiceReport r)
    {
        if (r.serial != serial) return;
        viewValid = r.posGen == posGen;
        if (viewValid) viewPosition = r.position;
        if (state != PlayState.Stopped && r.endedGen == playGen) Stop();
    }

    internal bool IsPlacedInWorld => state != PlayState.Stopped && spatialBlend > 0f;

    /// <summary>Content may hold any number; the mixer only ever sees 0..1.</summary>
    internal static float Clamp01OrZero(float v) => v > 0f ? MathF.Min(v, 1f) : 0f;

    static float Distance(float v) => v > 0f && float.IsFinite(v) ? v : 0f;
}
