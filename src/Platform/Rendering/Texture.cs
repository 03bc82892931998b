using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>An image the drawing side can show (render textures; the UI draws its own shapes).</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; set; }
    public abstract int height { get; set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;
}
