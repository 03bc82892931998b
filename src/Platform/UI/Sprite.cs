using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A rectangle of a texture shown by an <see cref="Image"/>, with slicing borders and a pixels-per-unit
/// density. The game's sprites are vector shapes rasterised at load into a <see cref="DistanceFieldTexture"/>,
/// which the drawing side renders with smoothed edges at any size. An asset: shared by reference.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot * rect.size;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>
    /// A sprite over <paramref name="rect"/> (texels) of <paramref name="texture"/>. <paramref name="pivot"/> is a
    /// fraction of the rect; <paramref name="border"/> is the slicing inset in texels (left, bottom, right, top).
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.width > 0f && rect.height > 0f) || rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The rect {rect} must have a positive size and lie inside the {texture.width}x{texture.height} texture.");
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be a finite number above 0.");
        if (!(border.X >= 0f && border.Y >= 0f && border.Z >= 0f && border.W >= 0f) ||
            border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Borders {border} must be 0 or more and fit inside the {rect.width}x{rect.height} rect.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    public Texture texture { get; }

    /// <summary>The sprite's area of the texture, in texels, origin bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>The part of <see cref="rect"/> that holds pixels; the whole rect for the game's sprites.</summary>
    public Rect textureRect => rect;

    /// <summary>Pivot in texels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Slicing insets in texels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Empty space trimmed from the rect (left, bottom, right, top); none for the game's sprites.</summary>
    public Vector4 padding => Vector4.Zero;

    /// <summary>Texture coordinates of the rect: (u min, v min, u max, v max).</summary>
    public Vector4 outerUV => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Texture coordinates of the rect inside the slicing borders.</summary>
    public Vector4 innerUV => new((rect.xMin + border.X) / texture.width, (rect.yMin + border.Y) / texture.height,
        (rect.xMax - border.Z) / texture.width, (rect.yMax - border.W) / texture.height);

    /// <summary>True when the texture is a distance field, drawn with smoothed edges.</summary>
    public bool isDistanceField => texture is DistanceFieldTexture;
}
