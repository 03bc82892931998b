namespace ZentryStrike.Platform.Audio;

/// <summary>
/// Keeps the mixed output inside full scale. Below <see cref="Knee"/> the signal passes untouched; above it the
/// gain bends smoothly so peaks approach 1 but never pass it. The gain drops at once on a peak and recovers over
/// about 80 ms, so a burst of loud sounds ducks the mix briefly instead of clipping it.
/// </summary>
internal struct SoftLimiter
{
    public const float Knee = 0.8f;
    const float Headroom = 1f - Knee;

    float gain;
    float release;

    public SoftLimiter(int sampleRate)
    {
        gain = 1f;
        release = 1f - MathF.Exp(-1f / (0.08f * sampleRate));
    }

    public void Process(ref float left, ref float right)
    {
        if (!float.IsFinite(left)) left = 0f;
        if (!float.IsFinite(right)) right = 0f;
        float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        float target = 1f;
        if (peak > Knee) target = (Knee + Headroom * MathF.Tanh((peak - Knee) / Headroom)) / peak;
        gain = target < gain ? target : gain + (target - gain) * release;
        left *= gain;
        right *= gain;
    }
}
