namespace ZentryStrike.Platform.Audio;

/// <summary>
/// The software mixer: mixes every playing voice into interleaved stereo float output, with resampling for
/// pitch, per-voice gains (volume, group, distance, panning), the master volume and a soft limiter.
/// <para>Threads: <see cref="Mix"/> is called by whoever pulls sound (the sound card's audio thread, or the main
/// thread when there is none), one caller at a time. The main thread never touches voice state: each frame
/// <see cref="AudioSystem"/> publishes every slot's wishes as one snapshot, and the mixer publishes where every
/// voice got to after each call, both through lock-free triple buffers. Mixing allocates nothing.</para>
/// <para>Timing: a snapshot takes effect at the start of the next <see cref="Mix"/> call, for all voices at once,
/// so sources started in the same frame start on the same sample.</para>
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Output frames mixed per pass; volume changes ramp over one pass.</summary>
    public const int BlockFrames = 512;

    public const int DefaultSampleRate = 48000;

    internal readonly TripleBuffer<MixFrame> frames;
    internal readonly TripleBuffer<MixReport> reports;

    readonly VoiceRuntime[] voices;
    int voiceCount;
    readonly float[] block = new float[BlockFrames * 2];
    readonly int[] order;
    readonly int maxRealVoices;
    SoftLimiter limiter;
    long clockFrames;
    int mixing;
    internal volatile SampleRing? tap;

    /// <param name="sampleRate">Output frames per second.</param>
    /// <param name="maxSources">Sources that can hold a voice slot at once.</param>
    /// <param name="maxRealVoices">Voices actually mixed; beyond that the least important run on silently.</param>
    public AudioMixer(int sampleRate = DefaultSampleRate, int maxSources = 256, int maxRealVoices = 32)
    {
        if (!(sampleRate >= 8000 && sampleRate <= 192000))
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The output rate must be between 8000 and 192000 frames per second.");
        if (!(maxSources >= 1))
            throw new ArgumentOutOfRangeException(nameof(maxSources), "The mixer needs room for at least one source.");
        if (!(maxRealVoices >= 1))
            throw new ArgumentOutOfRangeException(nameof(maxRealVoices), "The mixer must mix at least one voice.");
        this.sampleRate = sampleRate;
        this.maxSources = maxSources;
        this.maxRealVoices = maxRealVoices;
        voices = new VoiceRuntime[maxSources];
        order = new int[maxSources];
        frames = new TripleBuffer<MixFrame>(() => new MixFrame(maxSources));
        reports = new TripleBuffer<MixReport>(() => new MixReport(maxSources));
        limiter = new SoftLimiter(sampleRate);
    }

    public int sampleRate { get; }
    public int maxSources { get; }

    /// <summary>Output frames mixed since the mixer was made. Any thread.</summary>
    public long clock => Volatile.Read(ref clockFrames);

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved left, right) with the next stretch of the mix and reports
    /// where every voice got to. One caller at a time; a second caller at the same moment is an error.
    /// </summary>
    public void Mix(Span<float> output)
    {
        if ((output.Length & 1) != 0)
            throw new ArgumentException("The output holds interleaved stereo, so its length must be even.", nameof(output));
        if (Interlocked.Exchange(ref mixing, 1) != 0)
            throw new InvalidOperationException("AudioMixer.Mix was called from two threads at once; one output may pull from a mixer.");
        try
        {
            if (frames.TryTake()) Apply(frames.Front);
            var frame = frames.Front;
            for (int done = 0; done < output.Length;)
            {
                int n = System.Math.Min(BlockFrames * 2, output.Length - done);
                MixBlock(frame, output.Slice(done, n));
                done += n;
            }
            tap?.Write(output);
            Report();
        }
        finally
        {
            Volatile.Write(ref mixing, 0);
        }
    }

    /// <summary>
    /// Moves time on by <paramref name="frameCount"/> output frames with nobody listening: every voice goes
    /// on as if heard (clips end, loops wrap, positions and reports as after <see cref="Mix"/>) but no sample
    /// is computed. Same threading rule as <see cref="Mix"/>.
    /// </summary>
    public void Skip(int frameCount)
    {
        if (!(frameCount >= 0)) throw new ArgumentOutOfRangeException(nameof(frameCount), "The frames to skip must be 0 or more.");
        if (Interlocked.Exchange(ref mixing, 1) != 0)
            throw new InvalidOperationException("AudioMixer.Skip was called while another thread mixed; one output may pull from a mixer.");
        try
        {
            if (frames.TryTake()) Apply(frames.Front);
            SkipVoices(frames.Front, frameCount);
            Report();
        }
        finally
        {
            Volatile.Write(ref mixing, 0);
        }
    }

    void Report()
    {
        var r = reports.Back;
        for (int i = 0; i < voiceCount; i++)
        {
            ref readonly var v = ref voices[i];
            r.voices[i] = new VoiceReport
            {
                serial = v.serial, playGen = v.playGen, posGen = v.posGen, endedGen = v.endedGen, position = v.position,
            };
        }
        r.count = voiceCount;
        r.clock = clockFrames;
        reports.Publish();
    }
}
