using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Tests.Audio.Fixtures;

/// <summary>Small clips whose samples tell the test what it hears.</summary>
public static class Clips
{
    public const int Rate = 48000;

    /// <summary>Every sample <paramref name="value"/>, mono.</summary>
    public static AudioClip Constant(string name, float value, int frames = Rate)
    {
        var clip = AudioClip.Create(name, frames, 1, Rate);
        var data = new float[frames];
        Array.Fill(data, value);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A sine of <paramref name="hz"/>, mono, at amplitude 0.5.</summary>
    public static AudioClip Sine(string name, float hz, int frames = Rate)
    {
        var clip = AudioClip.Create(name, frames, 1, Rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// Stereo, sound on one side only: sample i is (i + 1) / frames × <see cref="RampPeak"/>, so the level heard on
    /// that side says where in the clip the source is. Two sources on opposite sides can be compared sample by sample.
    /// </summary>
    public static AudioClip Ramp(string name, int channel, int frames = Rate)
    {
        var clip = AudioClip.Create(name, frames, 2, Rate);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++) data[2 * i + channel] = RampPeak * (i + 1) / frames;
        clip.SetData(data, 0);
        return clip;
    }

    public const float RampPeak = 0.5f;

    /// <summary>Zero crossings per second on the left side of interleaved output: twice the frequency heard.</summary>
    public static double CrossingsPerSecond(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / 2, crossings = 0;
        for (int i = 1; i < frames; i++)
            if ((interleaved[2 * i - 2] < 0f) != (interleaved[2 * i] < 0f)) crossings++;
        return crossings * (double)Rate / frames;
    }

    /// <summary>Largest absolute sample on one side.</summary>
    public static float Peak(ReadOnlySpan<float> interleaved, int channel)
    {
        float p = 0f;
        for (int i = channel; i < interleaved.Length; i += 2) p = MathF.Max(p, MathF.Abs(interleaved[i]));
        return p;
    }
}
