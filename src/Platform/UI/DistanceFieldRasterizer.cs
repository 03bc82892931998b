using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Turns a <see cref="SdfShape"/> (in texel units, origin bottom-left) into a <see cref="DistanceFieldTexture"/>
/// by sampling the distance at every texel centre. Runs at load; a 128 x 128 icon takes well under a frame.
/// </summary>
public static class DistanceFieldRasterizer
{
    public const float DefaultSpread = 8f;
    public const int MaxSize = 2048;

    public static DistanceFieldTexture Rasterize(SdfShape shape, int width, int height, float spread = DefaultSpread)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!(width >= 1 && width <= MaxSize)) throw new ArgumentOutOfRangeException(nameof(width), $"The width must be 1..{MaxSize} texels.");
        if (!(height >= 1 && height <= MaxSize)) throw new ArgumentOutOfRangeException(nameof(height), $"The height must be 1..{MaxSize} texels.");
        if (!(spread > 0f) || float.IsInfinity(spread)) throw new ArgumentOutOfRangeException(nameof(spread), "The spread must be a finite number of texels above 0.");
        var pixels = new byte[width * height];
        float scale = 0.5f / spread;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                float v = float.IsNaN(d) ? 0f : Mathf.Clamp01(0.5f - d * scale);
                pixels[y * width + x] = (byte)MathF.Round(v * 255f);
            }
        }
        return new DistanceFieldTexture(width, height, spread, pixels);
    }

    /// <summary>A sprite over the whole rasterised field, with slicing <paramref name="border"/> in texels.</summary>
    public static Sprite CreateSprite(SdfShape shape, int width, int height, float spread = DefaultSpread, Vector4 border = default,
        float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var texture = Rasterize(shape, width, height, spread);
        return Sprite.Create(texture, new Rect(0, 0, width, height), pivot ?? new Vector2(0.5f), pixelsPerUnit, border);
    }
}
