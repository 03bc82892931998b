namespace ZentryStrike.Platform.Math;

/// <summary>A colour (its alpha is ignored) at a time 0..1 of a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
