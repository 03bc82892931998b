using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// A sound held in memory as 32-bit float PCM, mono or stereo (interleaved), at its own sample rate.
/// Clips are assets: made by <see cref="Create"/> or synthesised from a sound recipe at load, and shared by
/// every source that plays them. The sample data never changes size, so the audio thread may read it while
/// the main thread writes through <see cref="SetData"/> (a write lands on the next block that reads it).
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Interleaved samples, <see cref="channels"/> per frame. Read by the audio thread.</summary>
    internal readonly float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        samples = data.Length / channels;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
    }

    /// <summary>A clip over samples made elsewhere (synthesis); takes the array, does not copy it.</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved, channels, frequency);

    /// <summary>Frames in the clip (one frame holds a sample of every channel).</summary>
    public int samples { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => (float)((double)samples / frequency);

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(lengthSamples > 0))
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs at least one frame.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono (1) or stereo (2).");
        if (!(frequency >= 1000 && frequency <= 384000))
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be between 1000 and 384000 frames per second.");
        if ((long)lengthSamples * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "The clip is too long to hold in memory.");
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>
    /// Copies interleaved samples into <paramref name="data"/>, starting at frame <paramref name="offsetSamples"/>;
    /// as many as the array holds or the clip has left. True when anything was copied.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckOffset(offsetSamples);
        int start = offsetSamples * channels;
        int count = System.Math.Min(data.Length, this.data.Length - start);
        if (count <= 0) return false;
        Array.Copy(this.data, start, data, 0, count);
        return true;
    }

    /// <summary>
    /// Writes interleaved samples from <paramref name="data"/> into the clip, starting at frame
    /// <paramref name="offsetSamples"/>; samples past the clip's end are left out. True when anything was written.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckOffset(offsetSamples);
        int start = offsetSamples * channels;
        int count = System.Math.Min(data.Length, this.data.Length - start);
        if (count <= 0) return false;
        Array.Copy(data, 0, this.data, start, count);
        return true;
    }

    void CheckOffset(int offsetSamples)
    {
        if (!(offsetSamples >= 0 && offsetSamples < samples))
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), $"The offset must be a frame of the clip, 0 to {samples - 1}.");
    }
}
