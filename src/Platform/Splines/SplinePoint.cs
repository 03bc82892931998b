#pragma warning disable SYSLIB0050 // [Serializable] marks authored data here, not formatter use
namespace ZentryStrike.Platform.Splines;

/// <summary>A control point of a <see cref="SplineComputer"/>, in the computer's local space.</summary>
[Serializable]
public struct SplinePoint
{
    public Vector3 position;

    /// <summary>Which way is up along the curve here (local space); zero means world up.</summary>
    public Vector3 normal;

    public SplinePoint(Vector3 position, Vector3 normal = default)
    {
        this.position = position;
        this.normal = normal;
    }
}
