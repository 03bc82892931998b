using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// The host's audio: owns the <see cref="AudioMixer"/>, the sources that hold voice slots, the listeners, the
/// master volume and the recording. Once per frame, in the draw phase, it hands the mixer every source's
/// settings as one snapshot and takes back where every voice got to, so game code sees one consistent moment.
/// <para>Who pulls the sound: an output device (the sound card's thread calls <see cref="AudioMixer.Mix"/>) turns
/// <see cref="mixOnFrame"/> off; without one, each frame mixes its own real time worth of sound on the main
/// thread, so clips still end on time and recordings still fill when there is no sound card or no window.</para>
/// Reached through <c>EngineHost.Current.System&lt;AudioSystem&gt;()</c>; main thread only.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    const int PumpFrames = 4096;

    readonly List<AudioSource?> slots = new();
    readonly Stack<int> freeSlots = new();
    readonly List<AudioListener> listeners = new();
    readonly float[] pumpBuffer = new float[PumpFrames * 2];
    int nextSerial;
    double owedFrames;
    bool warnedNoListener;
    WavWriter? recorder;
    SampleRing? recordRing;
    float[]? drainBuffer;

    internal float masterVolume = 1f;
    internal bool paused;

    /// <summary>Mixer clock of the report the main thread is looking at this frame.</summary>
    internal long viewClock;

    public AudioSystem() : this(new AudioMixer()) { }

    public AudioSystem(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        this.mixer = mixer;
    }

    internal static AudioSystem Current => EngineHost.Current.System<AudioSystem>();

    public AudioMixer mixer { get; }

    /// <summary>Mix each frame's real time worth of sound on the main thread (true until an output device pulls the mixer itself).</summary>
    public bool mixOnFrame { get; set; } = true;

    /// <summary>
    /// Nobody hears the main thread's mix (a run with no sound card): unless it is being recorded, each frame
    /// only moves the voices on (<see cref="AudioMixer.Skip"/>), so clips still end on time at no mixing cost.
    /// </summary>
    public bool unheard { get; set; }

    /// <summary>After the rest of the frame, so this frame's changes all reach the mixer together.</summary>
    public override int Order => 1000;

    public override void Draw() => Sync(Time.unscaledDeltaTime);

    public override void Shutdown() => StopRecording();

    /// <summary>
    /// Starts writing everything the mixer puts out to a 16-bit stereo WAV file at <paramref name="path"/>,
    /// replacing any earlier recording. False (and one logged error) when the file cannot be made.
    /// </summary>
    public bool StartRecording(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        StopRecording();
        try
        {
            recorder = new WavWriter(path, mixer.sampleRate, 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Audio: cannot record to \"{path}\": {e.Message}");
            return false;
        }
        // Two seconds of room: the main thread empties it every frame.
        recordRing = new SampleRing(mixer.sampleRate * 2 * 2);
        drainBuffer ??= new float[PumpFrames * 2];
        mixer.tap = recordRing;
        return true;
    }

    /// <summary>Finishes the recording file, if one is being written.</summary>
    public void StopRecording()
    {
        if (recorder is null) return;
        mixer.tap = null;
        DrainRecording();
        recorder.Dispose();
        recorder = null;
        recordRing = null;
    }

    public bool isRecording => recorder is not null;

    void Sync(float realDeltaSeconds)
    {
        WriteFrame();
        mixer.frames.Publish();
        if (mixOnFrame) Pump(realDeltaSeconds);
        DrainRecording();
        TakeReport();
    }

    void WriteFrame()
    {
        var f = mixer.frames.Back;
        var listener = ListenerPose();
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s is null) f.voices[i] = default;
            else s.FillRequest(ref f.voices[i], listener, mixer.sampleRate);
        }
        f.count = slots.Count;
        f.master = masterVolume;
        f.paused = paused;
    }

    ListenerPose ListenerPose()
    {
        if (listeners.Count > 0)
        {
            var t = listeners[0].transform;
            return new ListenerPose(t.position, t.rotation);
        }
        if (!warnedNoListener)
        {
            foreach (var s in slots)
            {
                if (s is null || !s.IsPlacedInWorld) continue;
                Debug.LogWarning($"WARNING: no audio listener is enabled; 3D sounds such as \"{s.name}\" are heard from the world origin.");
                warnedNoListener = true;
                break;
            }
        }
        return new ListenerPose(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    void Pump(float realDeltaSeconds)
    {
        owedFrames += realDeltaSeconds * (double)mixer.sampleRate;
        long n = (long)owedFrames;
        owedFrames -= n;
        if (unheard && recorder is null)
        {
            if (n > 0) mixer.Skip((int)System.Math.Min(n, int.MaxValue));
            return;
        }
        while (n > 0)
        {
            int k = (int)System.Math.Min(n, PumpFrames);
            mixer.Mix(pumpBuffer.AsSpan(0, k * 2));
            DrainRecording();
            n -= k;
        }
    }

    void DrainRecording()
    {
        var ring = recordRing;
        if (ring is null || recorder is null) return;
        int got;
        while ((got = ring.Read(drainBuffer)) > 0) recorder.Write(drainBuffer.AsSpan(0, got));
        long lost = ring.TakeDropped();
        if (lost > 0) Debug.LogWarning($"Audio: the recording lost {lost / 2} frames because the game fell behind the sound card.");
    }

    void TakeReport()
    {
        if (!mixer.reports.TryTake()) return;
        var r = mixer.reports.Front;
        viewClock = r.clock;
        int n = System.Math.Min(r.count, slots.Count);
        for (int i = 0; i < n; i++) slots[i]?.OnReport(r.voices[i]);
    }

    internal int Acquire(AudioSource source, out int serial)
    {
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else if (slots.Count < mixer.maxSources) { slot = slots.Count; slots.Add(null); }
        else { serial = 0; return -1; }
        slots[slot] = source;
        serial = ++nextSerial;
        return slot;
    }

    internal void Release(AudioSource source)
    {
        int slot = source.slot;
        if (slot < 0 || slot >= slots.Count || !ReferenceEquals(slots[slot], source)) return;
        slots[slot] = null;
        freeSlots.Push(slot);
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);
}
