using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>A glow where a light's direction meets the view; the draw list marks the sun's flare when this is enabled on it.</summary>
public sealed class LensFlare : Behaviour
{
    public float brightness = 1f;
    public Color color = Color.white;
}
