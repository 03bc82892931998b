namespace ZentryStrike.Platform.Math;

/// <summary>Linear RGBA colour with float channels, usually 0..1.</summary>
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

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}
