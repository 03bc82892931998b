/*
 * Builds a SoundRecipe from a JSON element in one depth-first walk, throwing at the first fault so
 * that no partly read recipe gets out. Recipe reads the sample rate before it goes down into
 * layers and sequence, because tones, filters and notes take their frequency limits from it. The
 * object readers check the value's kind, then its keys, then fetch fields through the small
 * readers at the end, which apply defaults, types and ranges. A path such as
 * "sequence.tracks[0].notes[2].step" grows on the way down in the "at" arguments and ends up in
 * the exception.
 */
using System.Text.Json;

namespace ZentryStrike.Platform.Audio.Recipes;

/// <summary>
/// Reads a recipe's JSON into its model, checking every field; the first fault becomes a
/// <see cref="SoundRecipeException"/> naming the source and the field. Keys starting with "$" are notes
/// for people and tools ("$kind", "$comment") and are skipped; any other unknown key is an error, so typos show.
/// </summary>
internal sealed class RecipeReader
{
    /// <summary>
    /// These lists serve both as the allow-list in CheckKeys and as the text of its error, so a
    /// newly read field must be added here too or recipes using it are refused.
    /// </summary>
    static readonly string[] RecipeKeys = { "sampleRate", "channels", "length", "loop", "volume", "normalize", "seed", "layers", "sequence" };
    static readonly string[] ToneKeys = { "wave", "frequency", "sweep", "duty", "start", "duration", "volume", "pan", "envelope", "filter" };
    static readonly string[] SweepKeys = { "to", "time", "curve" };
    static readonly string[] EnvelopeKeys = { "attack", "decay", "sustain", "release" };
    static readonly string[] FilterKeys = { "type", "cutoff", "to", "q" };
    static readonly string[] SequenceKeys = { "tempo", "bars", "beatsPerBar", "stepsPerBeat", "tracks" };
    static readonly string[] TrackKeys = { "instrument", "pattern", "notes", "volume" };
    static readonly string[] NoteKeys = { "step", "note", "steps", "velocity" };
    /// <summary>
    /// Limits the explicit length, sweep times, tone starts and durations, and the whole sequence.
    /// SoundRecipe caps its computed length with its own literal 600, so the two have to change
    /// together.
    /// </summary>
    const double MaxSeconds = 600;

    readonly string source;
    /// <summary>
    /// Zero until Recipe sets it; a tone or filter read earlier would be checked against a limit of
    /// 0 Hz.
    /// </summary>
    int sampleRate;

    RecipeReader(string source) => this.source = source;

    /// <summary>
    /// Makes a new reader per call, so one recipe's sample rate cannot carry over into the next.
    /// </summary>
    public static SoundRecipe Read(JsonElement root, string sourceName)
    {
        var r = new RecipeReader(sourceName);
        return r.Recipe(root);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler knows the path ends there. A null field means the fault concerns the recipe as a
    /// whole.
    /// </summary>
    SoundRecipeException Error(string? field, string detail) => new(source, field, detail);

    SoundRecipe Recipe(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(null, "a recipe is a JSON object.");
        CheckKeys(e, "", RecipeKeys);
        // Has to come before layers and sequence, whose frequency checks use the field.
        sampleRate = Int(e, "sampleRate", "", 8000, 96000, AudioMixer.DefaultSampleRate);
        int channels = Int(e, "channels", "", 1, 2, 1);
        // Null leaves the length to SoundRecipe, which works it out from the sequence or the last
        // tone to end.
        double? length = OptNumber(e, "length", "", 1e-4, MaxSeconds, openMin: false);
        bool loop = Bool(e, "loop", "", false);
        double volume = Number(e, "volume", "", 0, 16, 1);
        // Null means no peak scaling. Zero is refused, since as a target peak it would scale the
        // whole clip to silence.
        double? normalize = OptNumber(e, "normalize", "", 0, 1, openMin: true);
        int seed = Int(e, "seed", "", int.MinValue, int.MaxValue, 1);

        var layers = new List<Tone>();
        if (e.TryGetProperty("layers", out var ls))
        {
            var items = Array(ls, "layers");
            for (int i = 0; i < items.Length; i++) layers.Add(ToneOf(items[i], $"layers[{i}]", needsFrequency: true));
        }
        Sequence? sequence = e.TryGetProperty("sequence", out var se) ? SequenceOf(se, "sequence") : null;
        // An empty list counts the same as a missing one, for layers and for tracks alike.
        if (layers.Count == 0 && (sequence is null || sequence.tracks.Length == 0))
            throw Error(null, "a recipe needs \"layers\" or a \"sequence\" with tracks; this one makes no sound.");
        return new SoundRecipe(source, sampleRate, channels, length, loop, volume, normalize, seed, layers.ToArray(), sequence);
    }

    /// <summary>
    /// Reads a layer or an instrument part. With needsFrequency false, a pitched tone may omit its
    /// frequency and gets 0, because the hits of a notes track bring their own.
    /// </summary>
    Tone ToneOf(JsonElement e, string at, bool needsFrequency)
    {
        Object(e, at);
        CheckKeys(e, at, ToneKeys);
        // The last arm stands for "noise", as Choice lets no other name through. A wave added to
        // the list without its own arm would silently become noise.
        var wave = Choice(e, "wave", at, new[] { "sine", "square", "saw", "triangle", "noise" }, required: true) switch
        {
            "sine" => Wave.Sine,
            "square" => Wave.Square,
            "saw" => Wave.Saw,
            "triangle" => Wave.Triangle,
            _ => Wave.Noise,
        };
        double nyquist = sampleRate / 2.0;
        double frequency;
        // Noise may go up to the full sample rate, not half of it: here the frequency says how
        // often the synth draws a new held value. A missing one gives 0, which makes it draw one
        // per frame.
        if (wave == Wave.Noise)
            frequency = OptNumber(e, "frequency", at, 0, sampleRate, openMin: true) ?? 0; // sample-and-hold rate; none is white
        else if (e.TryGetProperty("frequency", out _))
            frequency = Number(e, "frequency", at, 0, nyquist, 0, openMin: true, openMax: true);
        else if (needsFrequency)
            throw Error(Join(at, "frequency"), $"a {Name(wave)} tone needs a frequency in Hz.");
        else
            frequency = 0; // a note will give it

        Sweep? sweep = null;
        if (e.TryGetProperty("sweep", out var sw))
        {
            string sat = Join(at, "sweep");
            Object(sw, sat);
            CheckKeys(sw, sat, SweepKeys);
            // The synth scales the target by played over own frequency, so even a note instrument
            // needs one here. A tone of 200 Hz sweeping to 100, played at 400, ends at 100 * (400
            // / 200) = 200 Hz.
            if (frequency <= 0) throw Error(Join(sat, "to"), "a sweep needs the tone's own \"frequency\" to start from.");
            double to = Number(sw, "to", sat, 0, wave == Wave.Noise ? sampleRate : nyquist, double.NaN, openMin: true, openMax: wave != Wave.Noise, required: true);
            // Zero is refused because the synth divides by this time. Null spreads the glide over
            // the whole tone, release included.
            double? time = OptNumber(sw, "time", sat, 0, MaxSeconds, openMin: true);
            // A missing curve comes back as null, which is not "linear", so exponential is the
            // default.
            bool exponential = Choice(sw, "curve", sat, new[] { "exponential", "linear" }, required: false) != "linear";
            sweep = new Sweep(to, time, exponential);
        }
        double duty = Number(e, "duty", at, 0.01, 0.99, 0.5);
        // Refused rather than ignored, so a setting that would have no effect is noticed. The
        // range check above runs first and reports its own error.
        if (wave != Wave.Square && e.TryGetProperty("duty", out _))
            throw Error(Join(at, "duty"), $"only a square wave has a duty cycle, not a {Name(wave)}.");
        double start = Number(e, "start", at, 0, MaxSeconds, 0);
        double? duration = OptNumber(e, "duration", at, 0, MaxSeconds, openMin: false);
        double volume = Number(e, "volume", at, 0, 16, 1);
        double pan = Number(e, "pan", at, -1, 1, 0);
        var envelope = e.TryGetProperty("envelope", out var en) ? EnvelopeOf(en, Join(at, "envelope")) : Envelope.Default;
        var filter = e.TryGetProperty("filter", out var fi) ? FilterOf(fi, Join(at, "filter")) : null;
        return new Tone(wave, frequency, sweep, duty, start, duration, volume, pan, envelope, filter);
    }

    /// <summary>
    /// Fields fall back one by one: an envelope with only a decay of 0.2 keeps attack 0.005,
    /// sustain 1 and release 0.01.
    /// </summary>
    Envelope EnvelopeOf(JsonElement e, string at)
    {
        Object(e, at);
        CheckKeys(e, at, EnvelopeKeys);
        var d = Envelope.Default;
        return new Envelope(
            Number(e, "attack", at, 0, 60, d.attack),
            Number(e, "decay", at, 0, 60, d.decay),
            Number(e, "sustain", at, 0, 1, d.sustain),
            Number(e, "release", at, 0, 60, d.release));
    }

    ToneFilter FilterOf(JsonElement e, string at)
    {
        Object(e, at);
        CheckKeys(e, at, FilterKeys);
        var kind = Choice(e, "type", at, new[] { "lowpass", "highpass", "bandpass" }, required: true) switch
        {
            "lowpass" => FilterKind.Lowpass,
            "highpass" => FilterKind.Highpass,
            _ => FilterKind.Bandpass,
        };
        double nyquist = sampleRate / 2.0;
        // The lower limit of 10 Hz also keeps the synth's glide ratio, to / cutoff, away from
        // division by zero.
        double cutoff = Number(e, "cutoff", at, 10, nyquist, double.NaN, openMax: true, required: true);
        // Null holds the cutoff still. Number is called directly because OptNumber cannot exclude
        // the upper limit.
        double? to = e.TryGetProperty("to", out _) ? Number(e, "to", at, 10, nyquist, 0, openMax: true) : null;
        double q = Number(e, "q", at, 0.1, 40, 0.7071);
        return new ToneFilter(kind, cutoff, to, q);
    }

    Sequence SequenceOf(JsonElement e, string at)
    {
        Object(e, at);
        CheckKeys(e, at, SequenceKeys);
        double tempo = Number(e, "tempo", at, 20, 400, double.NaN, required: true);
        int bars = Int(e, "bars", at, 1, 64, -1, required: true);
        int beats = Int(e, "beatsPerBar", at, 1, 16, 4);
        int steps = Int(e, "stepsPerBeat", at, 1, 16, 4);
        // At most 64 * 16 * 16 = 16384, so the product cannot overflow. Tracks need it to fit
        // patterns and to place notes.
        int total = bars * beats * steps;
        if (!e.TryGetProperty("tracks", out var ts)) throw Error(Join(at, "tracks"), "a sequence needs a list of tracks.");
        var items = Array(ts, Join(at, "tracks"));
        var tracks = new Track[items.Length];
        for (int i = 0; i < items.Length; i++) tracks[i] = TrackOf(items[i], $"{at}.tracks[{i}]", total);
        var seq = new Sequence(tempo, bars, beats, steps, tracks);
        // Fields within their own ranges can still add up to too much: 64 bars of 16 beats at
        // tempo 20 last 1024 * 3 = 3072 s.
        if (seq.Seconds > MaxSeconds) throw Error(Join(at, "bars"), $"the sequence would last {seq.Seconds:0} s; the most is {MaxSeconds:0} s.");
        return seq;
    }

    Track TrackOf(JsonElement e, string at, int totalSteps)
    {
        Object(e, at);
        CheckKeys(e, at, TrackKeys);
        bool hasPattern = e.TryGetProperty("pattern", out var pattern);
        bool hasNotes = e.TryGetProperty("notes", out var notes);
        // Equal flags mean both are present or both are missing.
        if (hasPattern == hasNotes)
            throw Error(at, "a track has either a drum \"pattern\" or a list of \"notes\", not both and not neither.");
        if (!e.TryGetProperty("instrument", out var ins)) throw Error(Join(at, "instrument"), "a track needs an instrument.");
        string iat = Join(at, "instrument");
        Tone[] instrument;
        // The instrument may be one tone or a list of tones; the parts of a list sound together on
        // a hit. Pattern hits carry no pitch, so their parts must have a frequency.
        if (ins.ValueKind == JsonValueKind.Array)
        {
            var parts = Array(ins, iat);
            instrument = new Tone[parts.Length];
            for (int i = 0; i < parts.Length; i++) instrument[i] = ToneOf(parts[i], $"{iat}[{i}]", needsFrequency: hasPattern);
        }
        else instrument = new[] { ToneOf(ins, iat, needsFrequency: hasPattern) };
        double volume = Number(e, "volume", at, 0, 16, 1);
        var hits = hasPattern ? PatternOf(pattern, Join(at, "pattern"), totalSteps) : NotesOf(notes, Join(at, "notes"), totalSteps);
        return new Track(instrument, hits, volume);
    }

    /// <summary>
    /// Turns the text into one velocity per step, then repeats that row over the whole sequence.
    /// With 16 steps in all, "x..." gives hits at 0, 4, 8 and 12.
    /// </summary>
    Hit[] PatternOf(JsonElement e, string at, int totalSteps)
    {
        if (e.ValueKind != JsonValueKind.String) throw Error(at, "a pattern is a string of steps such as \"x...x...\".");
        var text = e.GetString()!;
        var steps = new List<double>();
        for (int i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case 'X': steps.Add(1.0); break;
                case 'x': steps.Add(0.6); break;
                // A rest is stored as 0 to keep its place in the row and is dropped when the hits
                // are made.
                case '.' or '-': steps.Add(0); break;
                case ' ' or '|': break;
                default: throw Error(at, $"'{text[i]}' at character {i} is not a step: use X (accent), x (hit), . or - (rest); spaces and | only separate.");
            }
        }
        // The count test comes first, so an empty pattern cannot cause a modulo by zero. With 16
        // steps in all, 8 fit twice, 6 leave 4 over and 32 are too long.
        if (steps.Count == 0 || totalSteps % steps.Count != 0)
            throw Error(at, $"the pattern has {steps.Count} steps; it must fit the sequence's {totalSteps} steps a whole number of times.");
        var hits = new List<Hit>();
        for (int s = 0; s < totalSteps; s++)
        {
            double v = steps[s % steps.Count];
            // The nulls make the renderer use the instrument part's own frequency and gate.
            if (v > 0) hits.Add(new Hit(s, v, null, null));
        }
        return hits.ToArray();
    }

    Hit[] NotesOf(JsonElement e, string at, int totalSteps)
    {
        var items = Array(e, at);
        var hits = new Hit[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            string nat = $"{at}[{i}]";
            var n = items[i];
            Object(n, nat);
            CheckKeys(n, nat, NoteKeys);
            // Steps may be fractional, which places notes off the grid. The total itself is
            // excluded, as it is the sequence's end.
            double step = Number(n, "step", nat, 0, totalSteps, double.NaN, openMax: true, required: true);
            if (!n.TryGetProperty("note", out var note)) throw Error(Join(nat, "note"), "a note needs its pitch: a name such as \"C4\" or \"F#2\", or a MIDI number.");
            double frequency = Pitch(note, Join(nat, "note"));
            // A valid note can still be too high for a low rate: MIDI 127 is about 12544 Hz, while
            // a rate of 8000 allows less than 4000.
            if (frequency >= sampleRate / 2.0)
                throw Error(Join(nat, "note"), $"the note's {frequency:0} Hz is above half the sample rate.");
            // Only the length itself is limited, not where the note ends: at step 15 of 16, a note
            // of 4 steps runs to 19. In a looping recipe the synth wraps that tail round to the
            // start.
            double length = Number(n, "steps", nat, 0, totalSteps, 1, openMin: true);
            double velocity = Number(n, "velocity", nat, 0, 1, 1);
            hits[i] = new Hit(step, velocity, frequency, length);
        }
        return hits;
    }

    /// <summary>Frequency of a note name ("A4" is 440 Hz, "C4" middle C) or a MIDI number (69 is A4).</summary>
    double Pitch(JsonElement e, string at)
    {
        double midi;
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Fractions are accepted, so 69.5 lies a quarter tone above A4.
            midi = e.GetDouble();
            if (!(midi >= 0 && midi <= 127)) throw Error(at, $"a MIDI note number is 0 to 127, not {midi}.");
        }
        else if (e.ValueKind == JsonValueKind.String && TryNoteName(e.GetString()!, out midi)) { }
        else throw Error(at, $"{Show(e)} is not a note: use a name such as \"C4\", \"F#2\" or \"Bb3\", or a MIDI number.");
        // Equal temperament, twelve semitones to a doubling: C4 is 60, so 440 * 2^(-9/12) is about
        // 261.6 Hz.
        return 440.0 * System.Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Reads a letter, an optional # or b, and an octave from -1 to 9. "F#2" gives (2 + 1) * 12 + 5
    /// + 1 = 42.
    /// </summary>
    static bool TryNoteName(string s, out double midi)
    {
        midi = 0;
        if (s.Length < 2) return false;
        // The first letter may be in either case, but a flat sign is only a small b in second
        // place: "bb3" is B flat, 58.
        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        // The semitone may become -1 or 12 and so cross into the next octave: "Cb4" is 59, the
        // same as B3.
        if (s[i] == '#') { semitone++; i++; }
        else if (s[i] == 'b') { semitone--; i++; }
        // All the remaining text must be the octave, so "C#" fails on an empty rest. The leading
        // sign is allowed for octave -1.
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave < -1 || octave > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        // The octave check alone is not enough: "G#9" comes to 128 and "Cb-1" to -1.
        return midi is >= 0 and <= 127;
    }

    // ---- field readers ----

    static string Join(string at, string key) => at.Length == 0 ? key : at + "." + key;

    static string Name(Wave w) => w.ToString().ToLowerInvariant();

    /// <summary>
    /// Strings are quoted, so the text "5" can be told from the number 5 in an error.
    /// </summary>
    static string Show(JsonElement e) => e.ValueKind == JsonValueKind.String ? $"\"{e.GetString()}\"" : e.GetRawText();

    void Object(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(at, $"expected an object {{ ... }}, not {Show(e)}.");
    }

    /// <summary>
    /// May return an empty array; callers decide whether that is acceptable. The name hides
    /// System.Array within this class, hence the qualified IndexOf calls.
    /// </summary>
    JsonElement[] Array(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(at, $"expected a list [ ... ], not {Show(e)}.");
        return e.EnumerateArray().ToArray();
    }

    /// <summary>
    /// Needs an object, as EnumerateObject throws its own exception on other kinds. Names must
    /// match in case too, so "Volume" is refused.
    /// </summary>
    void CheckKeys(JsonElement e, string at, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.StartsWith('$') || System.Array.IndexOf(allowed, p.Name) >= 0) continue;
            throw Error(Join(at, p.Name), $"unknown field; the fields here are {string.Join(", ", allowed)}.");
        }
    }

    /// <summary>
    /// The fallback is returned without a range check, which lets callers pass NaN or 0 where it
    /// cannot be reached. A JSON null counts as present and fails the type check.
    /// </summary>
    double Number(JsonElement e, string key, string at, double min, double max, double fallback,
        bool openMin = false, bool openMax = false, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw Error(Join(at, key), "this field is required.");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number) throw Error(Join(at, key), $"expected a number, not {Show(v)}.");
        double x = v.GetDouble();
        bool ok = (openMin ? x > min : x >= min) && (openMax ? x < max : x <= max);
        if (!ok)
        {
            string lo = openMin ? $"above {min:G}" : $"at least {min:G}";
            string hi = openMax ? $"below {max:G}" : $"at most {max:G}";
            throw Error(Join(at, key), $"{x:G} is out of range: it must be {lo} and {hi}.");
        }
        return x;
    }

    /// <summary>
    /// Null tells a missing field from one set to 0. The 0 passed on is never returned as a
    /// fallback, since the key is known to exist.
    /// </summary>
    double? OptNumber(JsonElement e, string key, string at, double min, double max, bool openMin) =>
        e.TryGetProperty(key, out _) ? Number(e, key, at, min, max, 0, openMin) : null;

    int Int(JsonElement e, string key, string at, int min, int max, int fallback, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw Error(Join(at, key), "this field is required.");
            return fallback;
        }
        // TryGetInt32 also refuses fractions such as 1.5 and values beyond the int range, so both
        // get this message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) throw Error(Join(at, key), $"expected a whole number, not {Show(v)}.");
        if (x < min || x > max)
        {
            if (key == "channels") throw Error(Join(at, key), $"a recipe is mono (1) or stereo (2), not {x}.");
            throw Error(Join(at, key), $"{x} is out of range: it must be {min} to {max}.");
        }
        return x;
    }

    bool Bool(JsonElement e, string key, string at, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(Join(at, key), $"expected true or false, not {Show(v)}.");
        return v.GetBoolean();
    }

    /// <summary>
    /// Returns null only for a missing optional field; a present value must match a choice exactly,
    /// including case.
    /// </summary>
    string? Choice(JsonElement e, string key, string at, string[] choices, bool required)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            if (required) throw Error(Join(at, key), $"this field is required: one of {string.Join(", ", choices)}.");
            return null;
        }
        // Other kinds become null, so a number or an object gets the same error as a misspelt
        // name.
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is null || System.Array.IndexOf(choices, s) < 0)
            throw Error(Join(at, key), $"{Show(v)} is not one of {string.Join(", ", choices)}.");
        return s;
    }
}
