using System.Text.Json;

namespace ZentryStrike.Platform.Audio.Recipes;

/// <summary>
/// A sound described as data: layered oscillator and noise tones with envelopes, filters and pitch sweeps, and
/// optionally a step sequence of drum hits and notes for music loops. Content files hold recipes instead of
/// recordings; <see cref="Synthesize"/> turns one into an <see cref="AudioClip"/> at load. The format is
/// described in content/README.md under "Sound recipes". Rendering depends only on the recipe, so the same
/// recipe always gives the same samples.
/// </summary>
public sealed class SoundRecipe
{
    readonly double? length;
    readonly double volume;
    readonly double? normalize;
    readonly int seed;
    internal readonly Tone[] layers;
    internal readonly Sequence? sequence;

    internal SoundRecipe(string sourceName, int sampleRate, int channels, double? length, bool loop, double volume,
        double? normalize, int seed, Tone[] layers, Sequence? sequence)
    {
        SourceName = sourceName;
        SampleRate = sampleRate;
        Channels = channels;
        this.length = length;
        Loop = loop;
        this.volume = volume;
        this.normalize = normalize;
        this.seed = seed;
        this.layers = layers;
        this.sequence = sequence;
        Frames = System.Math.Max(1, (int)System.Math.Round(LengthSeconds() * sampleRate));
    }

    /// <summary>Where the recipe came from, as errors name it ("content/Sounds/Shot.json").</summary>
    public string SourceName { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>The clip is meant to loop: sound running past its end wraps round to the start.</summary>
    public bool Loop { get; }

    /// <summary>Length of the clip in frames.</summary>
    public int Frames { get; }

    /// <summary>Reads a recipe from JSON text; throws <see cref="SoundRecipeException"/> naming <paramref name="sourceName"/> and the field.</summary>
    public static SoundRecipe Parse(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(sourceName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SoundRecipeException(sourceName, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}).");
        }
        using (doc) return Parse(doc.RootElement, sourceName);
    }

    /// <summary>Reads a recipe from an already parsed JSON object (a content file's root).</summary>
    public static SoundRecipe Parse(JsonElement root, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(sourceName);
        return RecipeReader.Read(root, sourceName);
    }

    /// <summary>The recipe's samples, interleaved when stereo.</summary>
    public float[] Render()
    {
        var buffer = new float[(long)Frames * Channels];
        var synth = new SoundSynth(buffer, Channels, SampleRate, Loop);
        for (int i = 0; i < layers.Length; i++)
        {
            var t = layers[i];
            synth.Add(t, t.start, t.Gate, t.frequency, t.volume, SoundSynth.Seed(seed, 0, i, 0));
        }
        if (sequence is not null)
        {
            double stepSeconds = sequence.StepSeconds;
            for (int ti = 0; ti < sequence.tracks.Length; ti++)
            {
                var track = sequence.tracks[ti];
                for (int h = 0; h < track.hits.Length; h++)
                {
                    var hit = track.hits[h];
                    for (int p = 0; p < track.instrument.Length; p++)
                    {
                        var part = track.instrument[p];
                        double gate = hit.steps is double steps ? steps * stepSeconds : part.Gate;
                        synth.Add(part, hit.step * stepSeconds + part.start, gate, hit.frequency ?? part.frequency,
                            part.volume * hit.velocity * track.volume, SoundSynth.Seed(seed, ti + 1, h, p));
                    }
                }
            }
        }
        double scale = volume;
        if (normalize is double target)
        {
            float peak = 0f;
            foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
            if (peak > 0f) scale *= target / peak;
        }
        if (scale != 1.0)
            for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)(buffer[i] * scale);
        return buffer;
    }

    /// <summary>Renders the recipe into a new clip named <paramref name="name"/>.</summary>
    public AudioClip Synthesize(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return AudioClip.Wrap(name, Render(), Channels, SampleRate);
    }

    /// <summary>The explicit length; else a loop's sequence; else until the last tone has died away.</summary>
    double LengthSeconds()
    {
        if (length is double l) return l;
        if (Loop && sequence is not null) return sequence.Seconds;
        double end = 0;
        foreach (var t in layers) end = System.Math.Max(end, t.start + t.Gate + t.envelope.release);
        if (sequence is not null)
        {
            double step = sequence.StepSeconds;
            foreach (var track in sequence.tracks)
                foreach (var hit in track.hits)
                    foreach (var part in track.instrument)
                    {
                        double gate = hit.steps is double s ? s * step : part.Gate;
                        end = System.Math.Max(end, hit.step * step + part.start + gate + part.envelope.release);
                    }
        }
        return System.Math.Min(end, 600);
    }
}
