namespace ZentryStrike.Platform.Audio;

/// <summary>What the main thread wants one voice slot to do; written whole every frame.</summary>
internal struct VoiceRequest
{
    /// <summary>Which source owns the slot; 0 for a free slot. A new owner resets the slot.</summary>
    public int serial;
    public AudioClip? clip;
    /// <summary>Bumped by every Play: the voice restarts when it changes.</summary>
    public int playGen;
    /// <summary>Bumped by every Play and seek: the voice moves to <see cref="position"/> when it changes.</summary>
    public int posGen;
    public double position;
    /// <summary>
    /// The position was set on a playing source and means "here at <see cref="stamp"/>": the mixer moves it on by
    /// the output frames mixed since, so a layer set to its main track's position lands on the same sample.
    /// </summary>
    public bool compensate;
    /// <summary>Mixer clock of the report the main thread was looking at when it set the position.</summary>
    public long stamp;
    public bool playing, paused, loop;
    /// <summary>Left and right gain with volume, group, distance and panning applied (master comes separately).</summary>
    public float gainL, gainR;
    /// <summary>Clip frames to advance per output frame: clip rate over output rate, times pitch.</summary>
    public double step;
    public int priority;
}

/// <summary>One frame's wishes for every slot, plus the listener-wide switches.</summary>
internal sealed class MixFrame
{
    public readonly VoiceRequest[] voices;
    public int count;
    public float master = 1f;
    public bool paused;

    public MixFrame(int capacity) => voices = new VoiceRequest[capacity];
}

/// <summary>Where one slot's voice is, as the audio thread last left it.</summary>
internal struct VoiceReport
{
    public int serial;
    public int playGen, posGen;
    /// <summary>The play generation that ran to its end (a non-looping clip finished); 0 when none did.</summary>
    public int endedGen;
    public double position;
}

/// <summary>Every slot's voice after one mix call, and the mixer clock at that moment.</summary>
internal sealed class MixReport
{
    public readonly VoiceReport[] voices;
    public int count;
    public long clock;

    public MixReport(int capacity) => voices = new VoiceReport[capacity];
}
