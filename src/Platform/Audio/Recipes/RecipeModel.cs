namespace ZentryStrike.Platform.Audio.Recipes;

internal enum Wave { Sine, Square, Saw, Triangle, Noise }

internal enum FilterKind { Lowpass, Highpass, Bandpass }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
internal readonly record struct Envelope(double attack, double decay, double sustain, double release)
{
    public static readonly Envelope Default = new(0.005, 0, 1, 0.01);
}

/// <summary>A glide from the tone's frequency to <see cref="to"/> over <see cref="time"/> seconds (null: the whole tone).</summary>
internal readonly record struct Sweep(double to, double? time, bool exponential);

internal sealed record ToneFilter(FilterKind kind, double cutoff, double? to, double q);

/// <summary>One oscillator or noise voice: a layer of a sound, or one part of a sequence's instrument.</summary>
internal sealed record Tone(
    Wave wave,
    double frequency,
    Sweep? sweep,
    double duty,
    double start,
    double? duration,
    double volume,
    double pan,
    Envelope envelope,
    ToneFilter? filter)
{
    /// <summary>How long the tone is held before its release: its duration, or its attack and decay.</summary>
    public double Gate => duration ?? envelope.attack + envelope.decay;
}

/// <summary>A hit on the step grid: a drum stroke, or a note with its pitch and length.</summary>
internal readonly record struct Hit(double step, double velocity, double? frequency, double? steps);

internal sealed record Track(Tone[] instrument, Hit[] hits, double volume);

internal sealed record Sequence(double tempo, int bars, int beatsPerBar, int stepsPerBeat, Track[] tracks)
{
    public int TotalSteps => bars * beatsPerBar * stepsPerBeat;
    public double StepSeconds => 60.0 / tempo / stepsPerBeat;
    public double Seconds => TotalSteps * StepSeconds;
}
