using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Shows a whole texture (a render texture, a picture) over its rectangle, or the part <see cref="uvRect"/> picks.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>Texture coordinates shown, 0..1, origin bottom-left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override Texture? mainTexture => texture;

    /// <summary>A raw image never treats its texture as a distance field.</summary>
    public override UIShading shading => texture is null ? UIShading.Color : UIShading.Texture;

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        AddQuad(vh, new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), color,
            new Vector2(uvRect.xMin, uvRect.yMin), new Vector2(uvRect.xMax, uvRect.yMax));
    }

    /// <summary>Sets the size delta to the texture's size in texels.</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
