/*
 * Renders example sound recipes from the content folder and judges the samples by measurement
 * instead of comparing them with stored audio. Load parses a recipe and renders it in one go, so a
 * test has both the declared settings and the finished samples. Strength then gives the level of
 * one frequency in a time window and Rms the overall level of a stretch. The tests mostly compare
 * two such figures from the same sound, so a recipe can be retuned as long as its character stays.
 */
using ZentryStrike.Platform.Audio.Recipes;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>The example recipes in content/Sounds/Examples sound like what they are called.</summary>
public sealed class ExampleRecipeTests
{
    static (SoundRecipe recipe, float[] samples) Load(string name)
    {
        var path = ContentFolder.File($"Sounds/Examples/{name}.json");
        var r = SoundRecipe.Parse(File.ReadAllText(path), path);
        return (r, r.Render());
    }

    /// <summary>Strength of one frequency in a stretch of samples (a single bin of a Fourier transform).</summary>
    static double Strength(float[] s, int rate, double hz, double fromSeconds, double seconds)
    {
        // Both values are cut to whole samples: 0.06 s at a rate of 48000 gives n = 2880. The
        // window must lie inside the array, or the loop below throws.
        int from = (int)(fromSeconds * rate), n = (int)(seconds * rate);
        double w = 2 * System.Math.PI * hz / rate, c = 2 * System.Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            // The recurrence carries just two earlier states, so a bin costs one pass and no
            // buffer.
            double s0 = s[from + i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Dividing by n makes windows of different length comparable: a steady sine of amplitude A
        // at this frequency gives about A / 2.
        return System.Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / n;
    }

    /// <summary>
    /// The end index is exclusive. An empty range gives 0 / 0, which is NaN and fails a comparison
    /// instead of passing it.
    /// </summary>
    static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return System.Math.Sqrt(sum / (to - from));
    }

    [Fact]
    public void Gunshot_IsALoudShortNoisyBurstWithALowThump()
    {
        var (r, s) = Load("Gunshot");
        Assert.Equal(1, r.Channels);
        Assert.InRange(s.Length / (double)r.SampleRate, 0.15, 0.4);
        Assert.Equal(0.9, s.Max(v => MathF.Abs(v)), 4);
        // The threshold sits just under the 0.9 peak so that rounding cannot hide it. If nothing
        // reached it, the index would be -1, which the range check rejects.
        int peakAt = Array.FindIndex(s, v => MathF.Abs(v) >= 0.899f);
        Assert.InRange(peakAt, 0, r.SampleRate / 100);         // the bang comes within 10 ms
        // Brightness: how big the sample-to-sample steps are against the level (about 0.01 for an 80 Hz tone, 1.4 for white noise).
        double Brightness(int from, int to)
        {
            double d = 0;
            for (int i = from + 1; i < to; i++) d += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            return System.Math.Sqrt(d / (to - from - 1)) / Rms(s, from, to);
        }
        double crack = Brightness(0, r.SampleRate / 50), later = Brightness(s.Length / 2, s.Length);
        Assert.True(crack > 0.3, $"brightness {crack:F2} in the first 20 ms: not a noisy crack");
        Assert.True(later < crack / 2, $"brightness {later:F2} later against {crack:F2}: the crack should darken");
        // The windows cover 0.02 to 0.10 s and 0.20 to 0.28 s, so the clip has to last at least
        // 0.28 s for the second read.
        Assert.True(Strength(s, r.SampleRate, 80, 0.02, 0.08) > 3 * Strength(s, r.SampleRate, 80, 0.2, 0.08), "the thump should fade");
        Assert.True(Rms(s, s.Length * 3 / 4, s.Length) < 0.02 * Rms(s, 0, s.Length / 10), "the tail should die away");
    }

    [Fact]
    public void CoinTick_IsAShortHighBlip()
    {
        var (r, s) = Load("CoinTick");
        Assert.InRange(s.Length / (double)r.SampleRate, 0.03, 0.1);
        // Skips the first 2 ms and measures 30 ms, long enough to tell frequencies about 33 Hz
        // apart.
        double Hz(double f) => Strength(s, r.SampleRate, f, 0.002, 0.03);
        Assert.True(Hz(1568) > 3 * Hz(784), "the blip's note should be G6");
        Assert.True(Hz(1568) > 3 * Hz(200), "no low end in a tick");
        // 3136 is twice 1568; 2400 lies between the two and serves as the background level.
        Assert.True(Hz(3136) > Hz(2400), "with a ring an octave up");
    }

    [Fact]
    public void DrumLoop_IsTwoBarsWithKickSnareAndHat()
    {
        var (r, s) = Load("DrumLoop");
        Assert.True(r.Loop);
        // At 110 beats a minute and four steps to the beat, a step lasts about 0.136 s. The 0.06 s
        // window used below therefore ends before the next step begins.
        double stepSeconds = 60.0 / 110 / 4;
        // The product is rounded once, for the whole loop. Rounding each step would add up to a
        // different length over 32 steps.
        Assert.Equal((int)System.Math.Round(2 * 16 * stepSeconds * r.SampleRate), s.Length);
        double At(int step, double hz) => Strength(s, r.SampleRate, hz, step * stepSeconds, 0.06);
        foreach (int bar in new[] { 0, 16 })
        {
            Assert.True(At(bar, 70) > 4 * At(bar + 2, 70), $"a kick on step {bar}, not on the hat step after it");
            Assert.True(At(bar + 4, 1800) > 4 * At(bar + 2, 1800), $"a snare on step {bar + 4}");
            Assert.True(At(bar + 2, 9000) > 4 * At(bar + 3, 9000), $"a hat on step {bar + 2}, none on {bar + 3}");
        }
    }
}
