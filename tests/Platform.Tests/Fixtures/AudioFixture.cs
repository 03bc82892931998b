using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>
/// A host whose mixer the test pulls by hand (no sound card), a listener at the origin facing +Z, and
/// small clip builders. <see cref="Sync"/> runs a frame of no time so settings reach the mixer and reports come back.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public readonly EngineFixture engine = new();
    public readonly AudioSystem audio;
    public readonly AudioListener listener;

    public AudioFixture(bool pullByHand = true, AudioMixer? mixer = null)
    {
        audio = engine.host.AddSystem(new AudioSystem(mixer ?? new AudioMixer()));
        audio.mixOnFrame = !pullByHand;
        listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public AudioMixer mixer => audio.mixer;
    public int rate => mixer.sampleRate;

    public void Dispose() => engine.Dispose();

    /// <summary>A stopped source that does not play on its own.</summary>
    public AudioSource Source(string name, AudioClip clip, Vector3? at = null, float spatialBlend = 0f, bool loop = false)
    {
        var go = new GameObject(name);
        if (at is Vector3 p) go.transform.position = p;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.spatialBlend = spatialBlend;
        s.loop = loop;
        return s;
    }

    /// <summary>One frame of no time: this frame's settings go to the mixer, the latest report comes back.</summary>
    public void Sync() => engine.host.Step(1, 0f);

    /// <summary>Pulls <paramref name="frames"/> frames of output, as a sound card would, in blocks of the given size.</summary>
    public float[] Pull(int frames, int blockFrames = AudioMixer.BlockFrames)
    {
        var output = new float[frames * 2];
        for (int at = 0; at < frames; at += blockFrames)
            mixer.Mix(output.AsSpan(at * 2, System.Math.Min(blockFrames, frames - at) * 2));
        return output;
    }

    /// <summary>Sync, pull, sync: the usual round trip of one stretch of sound.</summary>
    public float[] Run(int frames)
    {
        Sync();
        var output = Pull(frames);
        Sync();
        return output;
    }

    /// <summary>Every sample the same value: its level in the output is the gain applied to it.</summary>
    public static AudioClip Constant(float value, int frames, int channels = 1, int frequency = 48000)
    {
        var clip = AudioClip.Create("constant", frames, channels, frequency);
        var data = new float[frames * channels];
        Array.Fill(data, value);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>Sample i is i / frames: its value tells the play position.</summary>
    public static AudioClip Ramp(int frames, int frequency = 48000)
    {
        var clip = AudioClip.Create("ramp", frames, 1, frequency);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = (float)i / frames;
        clip.SetData(data, 0);
        return clip;
    }

    public static float Peak(float[] interleaved, int channel)
    {
        float p = 0f;
        for (int i = channel; i < interleaved.Length; i += 2) p = MathF.Max(p, MathF.Abs(interleaved[i]));
        return p;
    }

    /// <summary>Frames up to and including the last one with any sound.</summary>
    public static int SoundingFrames(float[] interleaved)
    {
        for (int f = interleaved.Length / 2 - 1; f >= 0; f--)
            if (interleaved[2 * f] != 0f || interleaved[2 * f + 1] != 0f) return f + 1;
        return 0;
    }
}
