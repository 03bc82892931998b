#pragma warning disable SYSLIB0050 // [Serializable] marks authored data here, not formatter use
namespace ZentryStrike.Platform.Splines;

/// <summary>How a <see cref="SplineFollower"/> places its node on the spline sample.</summary>
[Serializable]
public sealed class SplineMotion
{
    /// <summary>Offset in the sample's frame: x to its right, y along its up (the player rides (0, 1.3) above the track).</summary>
    public Vector2 offset;

    public bool applyPosition = true;
    public bool applyRotation = true;
}
