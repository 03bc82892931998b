using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Lights what its camera draws with its own ambient, key and fill light instead of the scene's, and without fog:
/// a rig far from the level (a preview in a render texture) then looks the same in a dark level and a bright one.
/// Directions are in world space and point towards the light. Read each frame while the draw list is built.
/// </summary>
public sealed class CameraLighting : Behaviour
{
    public Color ambientSkyColor = new(0.75f, 0.78f, 0.85f, 1f);
    public Color ambientEquatorColor = new(0.55f, 0.57f, 0.62f, 1f);
    public Color ambientGroundColor = new(0.35f, 0.35f, 0.38f, 1f);
    public Vector3 keyDirection = new(-0.4f, 0.7f, -0.6f);
    public Color keyColor = new(0.8f, 0.78f, 0.72f, 1f);
    public Vector3 fillDirection = new(0.6f, 0.2f, -0.5f);
    public Color fillColor = new(0.25f, 0.28f, 0.35f, 1f);

    /// <summary>The lighting this camera draws with.</summary>
    public SceneLighting Resolve() => new()
    {
        fog = false,
        ambientSky = ambientSkyColor,
        ambientEquator = ambientEquatorColor,
        ambientGround = ambientGroundColor,
        sunDirection = Unit(keyDirection),
        sunColor = keyColor,
        fillDirection = Unit(fillDirection),
        fillColor = fillColor,
    };

    static Vector3 Unit(Vector3 v) => v.LengthSquared() > 0f && float.IsFinite(v.LengthSquared()) ? Vector3.Normalize(v) : Vector3.UnitY;
}
