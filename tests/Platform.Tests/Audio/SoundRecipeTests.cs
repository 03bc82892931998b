/*
 * Turns short JSON recipes into samples and checks them by measurement instead of against stored
 * waveforms. Render parses and renders in one go, and Tone wraps a single oscillator in a layer
 * with no attack or release, so that its level holds from start to end. Rms then reads loudness,
 * and Crossings reads pitch or brightness, over a chosen stretch of the result. Further tests
 * cover layers, panning, step sequences, notes and clips, and the errors Parse throws for
 * malformed recipes.
 */
using ZentryStrike.Platform.Audio.Recipes;

namespace ZentryStrike.Platform.Tests.Audio;

/// <summary>Recipes read and sound like what they say: waves, envelopes, filters, sweeps, sequences.</summary>
public sealed class SoundRecipeTests
{
    /// <summary>
    /// Frames per second of a recipe that names no sampleRate. Such a recipe is also mono, so one
    /// second is 48000 floats and an index into the samples is a frame number.
    /// </summary>
    const int Rate = 48000;

    /// <summary>
    /// The source name matters only when parsing fails, where it leads the error message.
    /// </summary>
    static float[] Render(string json) => SoundRecipe.Parse(json, "test.json").Render();

    /// <summary>A recipe of one held tone; <paramref name="tone"/> is the inside of the tone object.</summary>
    static float[] Tone(string tone, double seconds = 1.0) =>
        Render($$"""{ "layers": [ { {{tone}}, "duration": {{seconds}}, "envelope": { "attack": 0, "release": 0 } } ] }""");

    /// <summary>
    /// Root mean square over from (included) to to (left out). The range must not be empty, since 0
    /// / 0 gives NaN. Squares are summed as doubles so that a second of samples loses no precision.
    /// </summary>
    static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return System.Math.Sqrt(sum / (to - from));
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples, starting at from + 1 so that no pair
    /// reaches outside the range. Zero counts as positive, so touching zero from above adds
    /// nothing. A plain wave crosses twice a cycle, so crossings in one second divided by 2 give
    /// its frequency.
    /// </summary>
    static int Crossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// The expected levels are those of full-scale waves: 1 / sqrt(2) = 0.7071 for a sine, 1 for a
    /// square, and 1 / sqrt(3) = 0.5774 for straight ramps such as saw and triangle.
    /// </summary>
    [Theory]
    [InlineData("sine", 0.7071)]
    [InlineData("square", 1.0)]
    [InlineData("saw", 0.5774)]
    [InlineData("triangle", 0.5774)]
    public void Oscillators_HaveTheirShapesLevelAndPitch(string wave, double rms)
    {
        var s = Tone($"\"wave\": \"{wave}\", \"frequency\": 441");
        Assert.Equal(Rate, s.Length);
        Assert.Equal(rms, Rms(s, 0, s.Length), 0.015); // a little under for saw and square: their edges are smoothed
        // 441 cycles make 882 crossings. The few either way allow for crossings that fall on the
        // first or last sample and have no neighbour to be counted with.
        Assert.InRange(Crossings(s, 0, s.Length), 2 * 441 - 2, 2 * 441 + 1);
    }

    [Fact]
    public void Noise_IsWideBandAtTheLevelOfUniformNoise()
    {
        var s = Tone("\"wave\": \"noise\"");
        // Values spread evenly over -1 to 1 have an RMS of 1 / sqrt(3), the same as a ramp.
        Assert.Equal(0.5774, Rms(s, 0, s.Length), 2);
        Assert.InRange(Crossings(s, 0, s.Length), Rate / 3, Rate * 2 / 3); // about every other sample
        var held = Tone("\"wave\": \"noise\", \"frequency\": 1000"); // sample-and-hold: a new value 1000 times a second
        // Each new value has an even chance of a changed sign, so 1000 values give about 500
        // crossings. Plain noise would give about 24000.
        Assert.InRange(Crossings(held, 0, held.Length), 300, 700);
    }

    [Fact]
    public void Square_DutyCycleSetsTheTimeHigh()
    {
        // A 100 Hz cycle is 480 frames, so a duty of 0.25 keeps about 120 of them above zero.
        var s = Tone("\"wave\": \"square\", \"frequency\": 100, \"duty\": 0.25");
        int high = s.Count(v => v > 0);
        Assert.Equal(0.25, (double)high / s.Length, 2);
    }

    [Fact]
    public void Envelope_RisesDecaysSustainsAndReleases()
    {
        // A 50 Hz square is +-1 away from its edges, so its size is the envelope.
        var s = Render("""
            { "layers": [ { "wave": "square", "frequency": 50, "duration": 0.5,
                            "envelope": { "attack": 0.1, "decay": 0.2, "sustain": 0.4, "release": 0.2 } } ] }
            """);
        Assert.Equal((int)(0.7 * Rate), s.Length); // held 0.5 s, released over 0.2 s
        // Reads the size at a time in seconds. The square flips every 10 ms, so the times below
        // avoid multiples of 0.01: 0.205, for example, lies midway between two flips.
        double At(double t) => MathF.Abs(s[(int)(t * Rate)]);
        Assert.Equal(0.25, At(0.025), 2);          // a quarter of the way up
        Assert.Equal(1.0, At(0.0995), 2);           // top of the attack
        // The decay starts at 0.1 s and the release at 0.5 s, and both last 0.2 s, so 0.205 and
        // 0.605 share this u of 0.475. Its square is about 0.226, which gives about 0.535 in the
        // decay and 0.09 in the release.
        double u = 1 - 0.105 / 0.2;                // 0.105 s into the decay and into the release
        Assert.Equal(0.4 + 0.6 * u * u, At(0.205), 2); // it falls fast, then eases into the sustain
        Assert.Equal(0.4, At(0.405), 2);           // sustain
        Assert.Equal(0.4 * u * u, At(0.605), 2);
        Assert.Equal(0.0, At(0.6995), 2);
    }

    /// <summary>
    /// Low-pass and high-pass tones that should pass lie five times inside the cutoff, away from
    /// any resonance that a q of 2 adds near it. Tones that should be cut lie ten times beyond the
    /// cutoff or centre.
    /// </summary>
    [Theory]
    [InlineData("lowpass", 500, 100, true)]
    [InlineData("lowpass", 500, 5000, false)]
    [InlineData("highpass", 2000, 10000, true)]
    [InlineData("highpass", 2000, 200, false)]
    [InlineData("bandpass", 1000, 1000, true)]
    [InlineData("bandpass", 1000, 100, false)]
    [InlineData("bandpass", 1000, 10000, false)]
    public void Filters_PassTheirBandAndCutTheRest(string type, double cutoff, double tone, bool passes)
    {
        var plain = Tone($"\"wave\": \"sine\", \"frequency\": {tone}");
        var filtered = Tone($"\"wave\": \"sine\", \"frequency\": {tone}, \"filter\": {{ \"type\": \"{type}\", \"cutoff\": {cutoff}, \"q\": 2 }}");
        // Only the second half is measured, so the filter's start-up has died away. Dividing by
        // the unfiltered tone cancels the level of the sine itself.
        double gain = Rms(filtered, Rate / 2, Rate) / Rms(plain, Rate / 2, Rate);
        if (passes) Assert.InRange(gain, 0.9, 1.1);
        else Assert.InRange(gain, 0, 0.06);
    }

    [Fact]
    public void FilterSweep_MovesTheCutoffOverTheTone()
    {
        var s = Tone("\"wave\": \"noise\", \"filter\": { \"type\": \"lowpass\", \"cutoff\": 12000, \"to\": 200 }");
        // Noise crosses zero less often as its high frequencies are removed, so the count stands
        // in for the cutoff. Both windows are a tenth of a second, which makes the counts
        // comparable.
        int early = Crossings(s, 0, Rate / 10), late = Crossings(s, Rate * 9 / 10, Rate);
        Assert.True(early > 5 * late, $"{early} crossings early, {late} late");
    }

    [Theory]
    [InlineData("exponential")]
    [InlineData("linear")]
    public void PitchSweep_GlidesFromTheFrequencyToItsTarget(string curve)
    {
        var s = Tone($"\"wave\": \"sine\", \"frequency\": 2000, \"sweep\": {{ \"to\": 250, \"curve\": \"{curve}\" }}");
        // Windows of 960 frames, or 20 ms, are short enough for the pitch to stay nearly constant.
        // A steady 2000 Hz would cross 80 times; the falling pitch gives slightly fewer.
        int first = Crossings(s, 0, Rate / 50), last = Crossings(s, Rate - Rate / 50, Rate);
        Assert.InRange(first, 70, 80);   // about 2000 Hz over 20 ms
        Assert.InRange(last, 9, 11);     // about 250 Hz
        int middle = Crossings(s, Rate / 2 - Rate / 100, Rate / 2 + Rate / 100);
        // Crossings become cycles, then cycles per second. One crossing is worth 25 Hz in a 20 ms
        // window (28 give 700 Hz, 29 give 725), so the ranges below must span several steps.
        double midHz = middle / 2.0 / 0.02;
        if (curve == "exponential") Assert.InRange(midHz, 650, 760);   // geometric middle: 707 Hz
        else Assert.InRange(midHz, 1070, 1180);                        // arithmetic middle: 1125 Hz
    }

    [Fact]
    public void Layers_AddUp_AndStartWhenTheySay()
    {
        var s = Render("""
            { "layers": [
                { "wave": "sine", "frequency": 300, "duration": 0.2, "envelope": { "attack": 0, "release": 0 } },
                { "wave": "sine", "frequency": 300, "start": 0.1, "duration": 0.2, "volume": 0.5, "envelope": { "attack": 0, "release": 0 } } ] }
            """);
        Assert.Equal((int)(0.3 * Rate), s.Length);
        Assert.Equal(0.7071, Rms(s, 0, Rate / 10), 2);
        // The second layer starts after 0.1 s, exactly 30 cycles of 300 Hz, so the peaks coincide
        // and the amplitudes add. The RMS of about 1.06 also shows that Render does not clamp the
        // mix to 1.
        Assert.Equal(1.5 * 0.7071, Rms(s, Rate / 10, Rate / 5), 2); // in phase: 1 + 0.5
        Assert.Equal(0.5 * 0.7071, Rms(s, Rate / 5, Rate * 3 / 10), 2);
    }

    [Fact]
    public void Stereo_PansEachLayer()
    {
        var s = Render("""
            { "channels": 2, "layers": [ { "wave": "sine", "frequency": 400, "duration": 0.1, "pan": -1 } ] }
            """);
        // Stereo samples are interleaved, with left at even and right at odd indexes.
        var left = s.Where((_, i) => i % 2 == 0).ToArray();
        var right = s.Where((_, i) => i % 2 == 1).ToArray();
        // The layer keeps its default envelope, so only a loose lower bound is set. The right side
        // must be exactly zero, not just quiet.
        Assert.True(Rms(left, 0, left.Length) > 0.5);
        Assert.All(right, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void Normalize_SetsThePeak(double peak)
    {
        // A volume of 3 takes the saw well past full scale, so a right peak can only come from
        // scaling the finished mix.
        var s = Render($$"""{ "normalize": {{peak}}, "layers": [ { "wave": "saw", "frequency": 200, "volume": 3, "duration": 0.1 } ] }""");
        Assert.Equal(peak, s.Max(v => MathF.Abs(v)), 5);
    }

    [Fact]
    public void Sequence_PutsHitsOnTheStepGrid_AndALoopIsExactlyItsBars()
    {
        // One bar of 4 beats with 4 steps each needs the 16 characters of the pattern, with hits
        // at steps 0 and 8. A decay of 0.05 s to a sustain of 0 ends each hit after 2400 frames,
        // well inside its 6000-frame step.
        const string json = """
            { "loop": true,
              "sequence": { "tempo": 120, "bars": 1, "beatsPerBar": 4, "stepsPerBeat": 4,
                "tracks": [ { "pattern": "X.......x.......",
                              "instrument": { "wave": "sine", "frequency": 1000, "envelope": { "attack": 0, "decay": 0.05, "sustain": 0 } } } ] } }
            """;
        var s = Render(json);
        int step = Rate * 60 / 120 / 4; // an eighth of a second split in two: 6000 frames
        Assert.Equal(16 * step, s.Length);
        Assert.True(Rms(s, 0, step / 4) > 0.2);
        Assert.Equal(0.0, Rms(s, step, 8 * step), 6);     // silence until step 8
        // Both windows begin at a hit and have the same length, so the envelope and wave shape
        // cancel and the ratio leaves only the difference in strength.
        double accent = Rms(s, 0, step / 4), soft = Rms(s, 8 * step, 8 * step + step / 4);
        Assert.Equal(0.6, soft / accent, 2);                 // x is softer than X
    }

    [Fact]
    public void Sequence_LoopWrapsTheLastHitsTailToTheStart()
    {
        // The hit falls on step 15, at frame 90000 of 96000. Its decay lasts 24000 frames, so
        // 18000 of them run past the end and must be added at the start. Without the wrap the
        // first frames would be silent, as no other hit is there.
        var s = Render("""
            { "loop": true,
              "sequence": { "tempo": 120, "bars": 1, "tracks": [ { "pattern": "...............x",
                "instrument": { "wave": "sine", "frequency": 500, "envelope": { "attack": 0, "decay": 0.5, "sustain": 0 } } } ] } }
            """);
        Assert.True(Rms(s, 0, 1000) > 0.05); // the last step's ring carries on into the loop's first frames
    }

    /// <summary>
    /// Pitches follow equal temperament from A4 = 440 Hz: C5 is three semitones up, 440 * 2^(3/12)
    /// = 523.25. A bare number is a MIDI note, so 81 is twelve above 69 and gives 880. Names carry
    /// their own quotes because they are pasted into the JSON as they are.
    /// </summary>
    [Theory]
    [InlineData("\"A4\"", 440)]
    [InlineData("\"A3\"", 220)]
    [InlineData("\"C5\"", 523.25)]
    [InlineData("\"F#4\"", 369.99)]
    [InlineData("\"Bb3\"", 233.08)]
    [InlineData("81", 880)]
    public void Notes_PlayTheirPitchForTheirLength(string note, double hz)
    {
        var s = Render($$"""
            { "sequence": { "tempo": 60, "bars": 1, "beatsPerBar": 1, "stepsPerBeat": 1,
                "tracks": [ { "notes": [ { "step": 0, "note": {{note}}, "steps": 1 } ],
                              "instrument": { "wave": "sine", "envelope": { "attack": 0, "release": 0 } } } ] } }
            """);
        Assert.Equal(Rate, s.Length); // one step of one second
        // The clip lasts one second, so half the crossings is the pitch in hertz. The 1.5 Hz
        // allowance is far smaller than a semitone, about 13 Hz at A3.
        Assert.InRange(Crossings(s, 0, Rate) / 2.0, hz - 1.5, hz + 1.5);
    }

    [Fact]
    public void Rendering_IsTheSameEveryTime_AndTheSeedChangesTheNoise()
    {
        const string a = """{ "seed": 5, "layers": [ { "wave": "noise", "duration": 0.1 }, { "wave": "saw", "frequency": 90, "duration": 0.1 } ] }""";
        // Each Render parses afresh, so equal results mean that no random state carries over from
        // one rendering to the next.
        Assert.Equal(Render(a), Render(a));
        Assert.NotEqual(Render(a), Render(a.Replace("\"seed\": 5", "\"seed\": 6")));
    }

    [Fact]
    public void Synthesize_MakesAClipOfTheRecipe()
    {
        var r = SoundRecipe.Parse("""{ "sampleRate": 22050, "channels": 2, "layers": [ { "wave": "sine", "frequency": 300, "duration": 0.5, "envelope": { "attack": 0, "release": 0 } } ] }""", "s.json");
        var clip = r.Synthesize("Tone");
        // clip.samples counts frames per channel: 0.5 s at 22050 is 11025. The buffer below
        // therefore needs twice as many floats for two channels.
        Assert.Equal(("Tone", 2, 22050, 11025), (clip.name, clip.channels, clip.frequency, clip.samples));
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        Assert.Equal(r.Render(), data);
    }

    /// <summary>
    /// A null field marks a fault of the recipe as a whole, such as broken JSON or no sound.
    /// Otherwise the path gives the exact place, with list positions counted from zero. Positions
    /// in a pattern also start at zero, so the 'o' in "x.o." is character 2, and one 16-step bar
    /// ends at step 15.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", null, "a recipe is a JSON object")]
    [InlineData("{ \"layers\": [ ] }", null, "makes no sound")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"frequency\": 440 } ], \"tempo\": 3 }", "tempo", "unknown field")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\" } ] }", "layers[0].frequency", "needs a frequency")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sinus\", \"frequency\": 440 } ] }", "layers[0].wave", "\"sinus\" is not one of")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"frequency\": 30000 } ] }", "layers[0].frequency", "below 24000")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"frequency\": \"440\" } ] }", "layers[0].frequency", "expected a number")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"frequency\": 440, \"duty\": 0.2 } ] }", "layers[0].duty", "only a square wave")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"frequency\": 440, \"envelope\": { \"sustain\": 2 } } ] }", "layers[0].envelope.sustain", "at most 1")]
    [InlineData("{ \"layers\": [ { \"wave\": \"noise\", \"filter\": { \"type\": \"lowpass\" } } ] }", "layers[0].filter.cutoff", "required")]
    [InlineData("{ \"layers\": [ { \"wave\": \"noise\", \"filter\": { \"type\": \"notch\", \"cutoff\": 100 } } ] }", "layers[0].filter.type", "not one of")]
    [InlineData("{ \"channels\": 3, \"layers\": [ { \"wave\": \"noise\" } ] }", "channels", "mono (1) or stereo (2)")]
    [InlineData("{ \"sequence\": { \"bars\": 1, \"tracks\": [] } }", "sequence.tempo", "required")]
    [InlineData("{ \"sequence\": { \"tempo\": 100, \"bars\": 1, \"tracks\": [ { \"pattern\": \"x.x\", \"instrument\": { \"wave\": \"noise\" } } ] } }", "sequence.tracks[0].pattern", "3 steps")]
    [InlineData("{ \"sequence\": { \"tempo\": 100, \"bars\": 1, \"tracks\": [ { \"pattern\": \"x.o.\", \"instrument\": { \"wave\": \"noise\" } } ] } }", "sequence.tracks[0].pattern", "'o' at character 2")]
    [InlineData("{ \"sequence\": { \"tempo\": 100, \"bars\": 1, \"tracks\": [ { \"instrument\": { \"wave\": \"noise\" } } ] } }", "sequence.tracks[0]", "either a drum")]
    [InlineData("{ \"sequence\": { \"tempo\": 100, \"bars\": 1, \"tracks\": [ { \"notes\": [ { \"step\": 0, \"note\": \"H2\" } ], \"instrument\": { \"wave\": \"sine\" } } ] } }", "sequence.tracks[0].notes[0].note", "\"H2\" is not a note")]
    [InlineData("{ \"sequence\": { \"tempo\": 100, \"bars\": 1, \"tracks\": [ { \"notes\": [ { \"step\": 16, \"note\": \"C2\" } ], \"instrument\": { \"wave\": \"sine\" } } ] } }", "sequence.tracks[0].notes[0].step", "below 16")]
    [InlineData("{ \"sequence\": { \"tempo\": 100, \"bars\": 1, \"tracks\": [ { \"pattern\": \"x...\", \"instrument\": [ { \"wave\": \"noise\" }, { \"wave\": \"saw\" } ] } ] } }", "sequence.tracks[0].instrument[1].frequency", "needs a frequency")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"frequency\": 440, } ", null, "not valid JSON (line 1")]
    public void BadRecipes_NameTheSourceAndTheField(string json, string? field, string detail)
    {
        // Parse alone must throw; a bad recipe never gets as far as rendering.
        var e = Assert.Throws<SoundRecipeException>(() => SoundRecipe.Parse(json, "content/Sounds/Bad.json"));
        Assert.Equal("content/Sounds/Bad.json", e.SourceName);
        Assert.Equal(field, e.Field);
        Assert.Contains(detail, e.Detail);
        Assert.StartsWith(field is null ? "content/Sounds/Bad.json: " : $"content/Sounds/Bad.json: field '{field}': ", e.Message);
    }

    [Fact]
    public void NotesForPeople_AreSkipped()
    {
        // Keys that start with $ are passed over both at the top and inside a layer, while other
        // unknown keys are errors.
        var s = Render("""{ "$kind": "sound", "$comment": "x", "layers": [ { "$why": "y", "wave": "sine", "frequency": 440, "duration": 0.01 } ] }""");
        Assert.True(s.Length > 0);
    }
}
