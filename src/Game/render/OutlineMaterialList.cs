using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>Materials that get an outline variant; the splash registers its lists with the quality manager.</summary>
public sealed class OutlineMaterialList : DataAsset
{
    public Material[] materials = Array.Empty<Material>();
}
