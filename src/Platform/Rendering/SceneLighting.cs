using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// The lighting of one frame, resolved from <see cref="RenderSettings"/> and the enabled lights: what the
/// vertex-colour shader needs. Ambient colours already include the ambient intensity (Flat mode: all three
/// are the sky colour); light colours include their intensity and are black when there is no such light.
/// Directions point towards the light.
/// </summary>
public readonly record struct SceneLighting
{
    public bool fog { get; init; }
    public FogMode fogMode { get; init; }
    public Color fogColor { get; init; }
    public float fogStartDistance { get; init; }
    public float fogEndDistance { get; init; }
    public float fogDensity { get; init; }
    public Color ambientSky { get; init; }
    public Color ambientEquator { get; init; }
    public Color ambientGround { get; init; }
    public Light? sun { get; init; }
    public Vector3 sunDirection { get; init; }
    public Color sunColor { get; init; }
    public Light? fill { get; init; }
    public Vector3 fillDirection { get; init; }
    public Color fillColor { get; init; }
    /// <summary>Strength and colour of the sun's lens flare (brightness 0 when it has none).</summary>
    public float sunFlareBrightness { get; init; }
    public Color sunFlareColor { get; init; }

    /// <summary>The hemisphere ambient light for a surface facing <paramref name="normal"/> (unit), as the shader computes it.</summary>
    public Color Ambient(Vector3 normal)
    {
        float y = Mathf.Clamp(normal.Y, -1f, 1f);
        return y > 0f
            ? Color.LerpUnclamped(ambientEquator, ambientSky, y)
            : Color.LerpUnclamped(ambientEquator, ambientGround, -y);
    }

    /// <summary>Light reaching a surface facing <paramref name="normal"/>: ambient plus sun and fill (what multiplies the vertex colour).</summary>
    public Color Light(Vector3 normal)
    {
        var c = Ambient(normal);
        c += sunColor * MathF.Max(0f, Vector3.Dot(normal, sunDirection));
        c += fillColor * MathF.Max(0f, Vector3.Dot(normal, fillDirection));
        c.a = 1f;
        return c;
    }

    /// <summary>How much of a surface's own colour is left at <paramref name="distance"/> from the camera (1 without fog).</summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 1f;
        float d = MathF.Max(0f, distance);
        switch (fogMode)
        {
            case FogMode.Exponential: return MathF.Exp(-fogDensity * d);
            case FogMode.ExponentialSquared: { float x = fogDensity * d; return MathF.Exp(-x * x); }
            default:
                if (fogEndDistance <= fogStartDistance) return d < fogStartDistance ? 1f : 0f;
                return Mathf.Clamp01((fogEndDistance - d) / (fogEndDistance - fogStartDistance));
        }
    }
}
