using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>A picture the user interface can show: a sprite's distance field, a render target, ... Sizes in texels.</summary>
public interface ITexture
{
    int width { get; }
    int height { get; }
}
