namespace ZentryStrike.Platform.Audio.Recipes;

/// <summary>
/// Renders a recipe's tones into a sample buffer. Everything depends only on the recipe (noise included, from
/// the recipe's seed), so the same recipe always gives the same samples. A change here that alters the samples
/// must raise <see cref="SoundBank.SYNTH_VERSION"/>, or the cache keeps handing out the old ones.
/// </summary>
internal sealed class SoundSynth
{
    readonly float[] buffer;
    readonly int frames, channels, rate;
    readonly bool wrap;

    public SoundSynth(float[] buffer, int channels, int sampleRate, bool wrap)
    {
        this.buffer = buffer;
        this.channels = channels;
        rate = sampleRate;
        frames = buffer.Length / channels;
        this.wrap = wrap;
    }

    /// <summary>
    /// Adds one tone starting at <paramref name="startSeconds"/>, held for <paramref name="gate"/> seconds, at
    /// <paramref name="frequency"/> Hz (its sweep scaled to match), scaled by <paramref name="gain"/>.
    /// </summary>
    public void Add(Tone tone, double startSeconds, double gate, double frequency, double gain, uint seed)
    {
        var env = tone.envelope;
        double total = gate + env.release;
        int start = (int)System.Math.Round(startSeconds * rate);
        int count = (int)System.Math.Ceiling(total * rate);
        if (!wrap) count = System.Math.Min(count, frames - start);
        if (count <= 0) return;

        double sweepTo = tone.sweep is Sweep s && tone.frequency > 0 ? s.to * (frequency / tone.frequency) : frequency;
        double sweepTime = tone.sweep?.time ?? total;
        bool exponential = tone.sweep?.exponential ?? true;
        double gateLevel = Level(env, gate, gate);
        float panL = 1f, panR = 1f;
        if (channels == 2)
        {
            panL = MathF.Min(1f, MathF.Sqrt(1f - (float)tone.pan));
            panR = MathF.Min(1f, MathF.Sqrt(1f + (float)tone.pan));
        }

        var noise = new Noise(seed);
        double held = noise.Next();
        double phase = 0;
        var filter = tone.filter;
        var svf = new Svf();
        if (filter is not null) svf.Set(filter.cutoff, filter.q, rate);

        for (int k = 0; k < count; k++)
        {
            double t = (double)k / rate;
            double level = t < gate ? Level(env, t, gate) : Release(env, gateLevel, t - gate);
            double f = frequency;
            if (tone.sweep is not null)
            {
                double u = System.Math.Min(t / sweepTime, 1.0);
                f = exponential ? frequency * System.Math.Pow(sweepTo / frequency, u) : frequency + (sweepTo - frequency) * u;
            }
            double dt = f / rate;
            double v;
            switch (tone.wave)
            {
                case Wave.Sine: v = System.Math.Sin(2 * System.Math.PI * phase); break;
                case Wave.Triangle: v = 1 - 4 * System.Math.Abs(phase - 0.5); break;
                case Wave.Saw: v = 2 * phase - 1 - PolyBlep(phase, dt); break;
                case Wave.Square:
                    v = phase < tone.duty ? 1 : -1;
                    v += PolyBlep(phase, dt);
                    v -= PolyBlep(Frac(phase - tone.duty + 1), dt);
                    break;
                default:
                    v = f > 0 ? held : noise.Next();
                    break;
            }
            phase += dt;
            if (phase >= 1)
            {
                phase -= System.Math.Floor(phase);
                if (tone.wave == Wave.Noise) held = noise.Next();
            }
            if (filter is not null)
            {
                if (filter.to is double to && (k & 15) == 0)
                    svf.Set(filter.cutoff * System.Math.Pow(to / filter.cutoff, System.Math.Min(t / total, 1.0)), filter.q, rate);
                v = svf.Process(v, filter.kind);
            }
            float sample = (float)(v * level * gain);
            int at = start + k;
            if (at >= frames) at %= frames;
            if (channels == 1) buffer[at] += sample;
            else
            {
                buffer[2 * at] += sample * panL;
                buffer[2 * at + 1] += sample * panR;
            }
        }
    }

    /// <summary>Attack rises in a straight line; decay falls fast, then eases into the sustain level.</summary>
    static double Level(in Envelope e, double t, double gate)
    {
        if (t < e.attack) return t / e.attack;
        double x = t - e.attack;
        if (x < e.decay)
        {
            double u = 1 - x / e.decay;
            return e.sustain + (1 - e.sustain) * u * u;
        }
        return e.sustain;
    }

    static double Release(in Envelope e, double from, double x)
    {
        if (x >= e.release) return 0;
        double u = 1 - x / e.release;
        return from * u * u;
    }

    static double Frac(double x) => x - System.Math.Floor(x);

    /// <summary>Smooths the jump of a saw or square edge over one sample, which keeps high notes from aliasing.</summary>
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Seeded white noise in -1..1 (xorshift32).</summary>
    struct Noise
    {
        uint state;
        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;
        public double Next()
        {
            uint x = state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            state = x;
            return x / (double)uint.MaxValue * 2 - 1;
        }
    }

    /// <summary>State-variable filter in trapezoidal form: stable at any cutoff below half the sample rate.</summary>
    struct Svf
    {
        double ic1, ic2, k, a1, a2, a3;

        public void Set(double cutoff, double q, int rate)
        {
            double g = System.Math.Tan(System.Math.PI * System.Math.Min(cutoff, rate * 0.49) / rate);
            k = 1 / q;
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        public double Process(double v0, FilterKind kind)
        {
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return kind switch
            {
                FilterKind.Lowpass => v2,
                FilterKind.Highpass => v0 - k * v1 - v2,
                _ => v1 * k, // peak gain 1 at the centre
            };
        }
    }

    /// <summary>A seed for one tone of one hit, spread so neighbouring hits get unrelated noise.</summary>
    public static uint Seed(int recipeSeed, int group, int index, int part)
    {
        uint h = (uint)recipeSeed * 0x9E3779B1u;
        h = (h ^ (uint)group) * 0x85EBCA77u;
        h = (h ^ (uint)index) * 0xC2B2AE3Du;
        h = (h ^ (uint)part) * 0x27D4EB2Fu;
        return h ^ (h >> 15);
    }
}
