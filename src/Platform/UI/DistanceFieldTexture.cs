using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A single-channel distance field: 0.5 on a shape's edge, rising inside, falling outside, by 0.5 per
/// <see cref="spread"/> texels and clamped to 0..1. Rows run bottom to top (texture v = 0 is the bottom row).
/// Made at load by <see cref="DistanceFieldRasterizer"/>; the drawing side uploads it once.
/// An asset: shared and never changed after it is made.
/// </summary>
public sealed class DistanceFieldTexture : Texture
{
    readonly byte[] pixels;

    public DistanceFieldTexture(int width, int height, float spread, byte[] pixels)
    {
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width), "A distance field needs a width of at least 1.");
        if (!(height > 0)) throw new ArgumentOutOfRangeException(nameof(height), "A distance field needs a height of at least 1.");
        if (!(spread > 0f) || float.IsInfinity(spread)) throw new ArgumentOutOfRangeException(nameof(spread), "The spread must be a finite number of texels above 0.");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        widthField = width;
        heightField = height;
        this.spread = spread;
        this.pixels = pixels;
    }

    readonly int widthField, heightField;

    /// <summary>Fixed when the field is made.</summary>
    public override int width
    {
        get => widthField;
        set => throw new InvalidOperationException("A distance field keeps the size it was rasterised at; make a new one.");
    }

    /// <summary>Fixed when the field is made.</summary>
    public override int height
    {
        get => heightField;
        set => throw new InvalidOperationException("A distance field keeps the size it was rasterised at; make a new one.");
    }

    /// <summary>Texels from the edge to where the field reaches 0 or 1.</summary>
    public float spread { get; }

    /// <summary>The field, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>The field value (0..1) at texel (x, y), y counted from the bottom.</summary>
    public float GetValue(int x, int y)
    {
        if (!(x >= 0 && x < width)) throw new ArgumentOutOfRangeException(nameof(x), $"Texel x {x} is not in 0..{width - 1}.");
        if (!(y >= 0 && y < height)) throw new ArgumentOutOfRangeException(nameof(y), $"Texel y {y} is not in 0..{height - 1}.");
        return pixels[y * width + x] / 255f;
    }
}
