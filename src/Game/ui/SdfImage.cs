using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The game's image for distance-field sprites (rounded panels, pills, badges): smooth edges at any size, and
/// optionally a four-corner gradient, an outline and a drop shadow. It only fills the vertex channels; the UI
/// renderer's distance-field shading draws them (edge band in uv1, shadow spread and alpha in uv2, shadow
/// shift in uv3, shadow colour in the normal, outline colour and width in the tangent).
/// A gradient is four colours clockwise from the top left: top-left, top-right, bottom-right, bottom-left.
/// The fill gradient is tinted by the image colour, so fading the image fades it.
/// </summary>
public sealed class SdfImage : Image
{
    public const float softness = 0.125f;
    public const float edge = 0.5f;
    public const float aaMax = 0.49f;

    public static readonly Vector3 defaultNormal = UIVertex.defaultNormal;
    public static readonly Vector4 defaultTangent = UIVertex.defaultTangent;

    public float antiAliasScale = 1f;
    public List<Color> colors = new();
    public List<Color> outlineColors = new();
    public List<Color> shadowColors = new();
    public float outlineScale;
    public Color outlineColor = Color.clear;
    public Vector2 shadowOffset;
    public Color shadowColor = Color.clear;
    public float shadowSpread;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (sprite is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var r = GetDrawingRect();
        var uv = sprite.outerUV;
        float D = Scale() * new Vector2(r.width, r.height).Length() * antiAliasScale;
        float w = EdgeBand(sprite.rect.size.Length(), D);
        var band = new Vector4(edge - w, edge + w, 0f, 0f);

        bool gradient = colors.Count == 4 || outlineColors.Count == 4 || shadowColors.Count == 4;
        if (!gradient && !(outlineScale > 0f) && shadowOffset == Vector2.Zero)
        {
            Color32 c = color;
            vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector4(uv.X, uv.Y, 0f, 0f), band, defaultNormal, defaultTangent);
            vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector4(uv.X, uv.W, 0f, 0f), band, defaultNormal, defaultTangent);
            vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector4(uv.Z, uv.W, 0f, 0f), band, defaultNormal, defaultTangent);
            vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector4(uv.Z, uv.Y, 0f, 0f), band, defaultNormal, defaultTangent);
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
            return;
        }

        Span<Color> fill = stackalloc Color[5], shadow = stackalloc Color[5], outline = stackalloc Color[5];
        FiveColours(colors, color, fill, tint: color);
        FiveColours(shadowColors, shadowColor, shadow, tint: Color.white);
        FiveColours(outlineColors, outlineColor, outline, tint: Color.white);
        float outlineWidth = outlineScale > 0f && D > 0f ? outlineScale / D : 0f;
        var shift = D > 0f ? shadowOffset / D : Vector2.Zero;

        Span<Vector3> position = stackalloc Vector3[]
        {
            new((r.xMin + r.xMax) * 0.5f, (r.yMin + r.yMax) * 0.5f, 0f),
            new(r.xMin, r.yMin, 0f), new(r.xMin, r.yMax, 0f), new(r.xMax, r.yMax, 0f), new(r.xMax, r.yMin, 0f),
        };
        Span<Vector2> uvs = stackalloc Vector2[]
        {
            new((uv.X + uv.Z) * 0.5f, (uv.Y + uv.W) * 0.5f),
            new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y),
        };
        for (int k = gradient ? 0 : 1; k < 5; k++)
        {
            vh.AddVert(position[k], fill[k], new Vector4(uvs[k], 0f, 0f), band,
                new Vector4(shadowSpread, shadow[k].a, 0f, 0f), new Vector4(shift, 0f, 0f),
                new Vector3(shadow[k].r, shadow[k].g, shadow[k].b),
                new Vector4(outline[k].r, outline[k].g, outline[k].b, outlineWidth));
        }
        if (gradient)
        {
            vh.AddTriangle(0, 2, 1);
            vh.AddTriangle(0, 3, 2);
            vh.AddTriangle(0, 4, 3);
            vh.AddTriangle(0, 1, 4);
        }
        else
        {
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
        }
    }

    /// <summary>
    /// Half the width of the edge band the shader smooths across: one screen pixel's worth of the field for a
    /// sprite of diagonal <paramref name="spriteDiagonal"/> texels drawn <paramref name="drawnDiagonal"/> pixels
    /// across, never more than <see cref="aaMax"/>.
    /// </summary>
    public static float EdgeBand(float spriteDiagonal, float drawnDiagonal)
    {
        float w = spriteDiagonal * softness / drawnDiagonal;
        return float.IsNaN(w) ? aaMax : MathF.Min(aaMax, w);
    }

    float Scale() => canvas is { } c ? c.scaleFactor : 1f;

    // Centre, bottom-left, top-left, top-right, bottom-right; from four corners clockwise from the top left.
    static void FiveColours(List<Color> list, Color single, Span<Color> into, Color tint)
    {
        if (list.Count != 4)
        {
            into.Fill(single);
            return;
        }
        Color c0 = list[0] * tint, c1 = list[1] * tint, c2 = list[2] * tint, c3 = list[3] * tint;
        into[0] = (c0 + c1 + c2 + c3) * 0.25f;
        into[1] = c3;
        into[2] = c0;
        into[3] = c1;
        into[4] = c2;
    }
}
