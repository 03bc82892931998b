namespace ZentryStrike.Platform.Math;

/// <summary>
/// RGBA colour with float channels, usually 0..1, in the gamma (sRGB) space colours are authored in;
/// <see cref="linear"/> and <see cref="gamma"/> convert between that and linear light. Alpha is never converted.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator *(float s, Color x) => x * s;
    public static Color operator /(Color x, float s) => new(x.r / s, x.g / s, x.b / s, x.a / s);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>This colour, taken as sRGB, in linear light (the exact sRGB curve, not a 2.2 power).</summary>
    public readonly Color linear => new(ToLinear(r), ToLinear(g), ToLinear(b), a);

    /// <summary>This colour, taken as linear light, encoded as sRGB.</summary>
    public readonly Color gamma => new(ToGamma(r), ToGamma(g), ToGamma(b), a);

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float ToGamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>Hue (0..1, 0 = red, 1/3 = green, 2/3 = blue), saturation and value of a colour's RGB.</summary>
    public static void RGBToHSV(Color rgb, out float H, out float S, out float V)
    {
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float delta = max - min;
        V = max;
        S = max > 0f ? delta / max : 0f;
        if (!(delta > 0f)) { H = 0f; return; }
        float h;
        if (max == rgb.r) h = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) h = 2f + (rgb.b - rgb.r) / delta;
        else h = 4f + (rgb.r - rgb.g) / delta;
        h /= 6f;
        if (h < 0f) h += 1f;
        H = h >= 1f ? 0f : h;
    }

    /// <summary>Opaque colour from hue, saturation and value, each 0..1 (hue wraps around).</summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>As <see cref="HSVToRGB(float, float, float)"/>; with <paramref name="hdr"/> false the channels are clamped to 0..1.</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        Color c;
        if (S == 0f)
        {
            c = new Color(V, V, V);
        }
        else
        {
            float h = (H - MathF.Floor(H)) * 6f;
            int sector = (int)MathF.Floor(h);
            if (sector >= 6) sector = 0; // a hue a hair below 0 rounds up to exactly 1
            float f = h - MathF.Floor(h);
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            c = sector switch
            {
                0 => new Color(V, t, p),
                1 => new Color(q, V, p),
                2 => new Color(p, V, t),
                3 => new Color(p, q, V),
                4 => new Color(t, p, V),
                _ => new Color(V, p, q),
            };
        }
        if (!hdr) c = new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b));
        return c;
    }

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}
