using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Tests.Audio.Fixtures;

/// <summary>Rough ears for content checks: where a clip is loudest, how it moves in pitch.</summary>
public static class Listen
{
    public static float[] Mono(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        if (clip.channels == 1) return data;
        var mono = new float[clip.samples];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (data[2 * i] + data[2 * i + 1]);
        return mono;
    }

    /// <summary>Seconds from the start to the loudest 5 ms.</summary>
    public static double LoudestAt(AudioClip clip)
    {
        var x = Mono(clip);
        int win = clip.frequency / 200, best = 0;
        double top = -1;
        for (int i = 0; i + win <= x.Length; i += win)
        {
            double e = 0;
            for (int k = i; k < i + win; k++) e += x[k] * x[k];
            if (e > top) { top = e; best = i; }
        }
        return best / (double)clip.frequency;
    }

    /// <summary>RMS of the stretch from <paramref name="fromSeconds"/> lasting <paramref name="seconds"/>.</summary>
    public static double Rms(AudioClip clip, double fromSeconds, double seconds)
    {
        var x = Mono(clip);
        int a = (int)(fromSeconds * clip.frequency), n = (int)(seconds * clip.frequency);
        double e = 0;
        for (int k = a; k < a + n; k++) e += x[k] * x[k];
        return Math.Sqrt(e / n);
    }

    /// <summary>The strongest repetition rate in Hz between 60 and 1000 Hz around <paramref name="atSeconds"/> (autocorrelation over 40 ms).</summary>
    public static double Pitch(AudioClip clip, double atSeconds)
    {
        var x = Mono(clip);
        int rate = clip.frequency, seg = rate / 25, s0 = Math.Clamp((int)(atSeconds * rate), 0, x.Length - seg - rate / 60);
        double best = double.MinValue;
        int bestLag = 0;
        for (int lag = rate / 1000; lag <= rate / 60; lag++)
        {
            double r = 0;
            for (int k = 0; k < seg; k++) r += x[s0 + k] * x[s0 + k + lag];
            if (r > best) { best = r; bestLag = lag; }
        }
        return rate / (double)bestLag;
    }

    /// <summary>Zero crossings per second over a stretch: a rough measure of how high the sound sits.</summary>
    public static double Crossings(AudioClip clip, double fromSeconds, double seconds)
    {
        var x = Mono(clip);
        int a = (int)(fromSeconds * clip.frequency), n = (int)(seconds * clip.frequency), c = 0;
        for (int k = a + 1; k < a + n; k++) if ((x[k - 1] < 0) != (x[k] < 0)) c++;
        return c / seconds;
    }
}
