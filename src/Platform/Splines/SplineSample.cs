namespace ZentryStrike.Platform.Splines;

/// <summary>
/// One evaluation of a spline, in world space. A reusable object: pass the same one to
/// <see cref="SplineComputer.Evaluate(float, SplineSample)"/> every frame to avoid allocation.
/// </summary>
public sealed class SplineSample
{
    public Vector3 position;

    /// <summary>Unit tangent, toward the spline's end.</summary>
    public Vector3 direction = Vector3.UnitZ;

    /// <summary>Unit up, perpendicular to <see cref="direction"/>, leaning to the points' normals (or world up).</summary>
    public Vector3 up = Vector3.UnitY;

    /// <summary>Looks along <see cref="direction"/> with <see cref="up"/>.</summary>
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The fraction (0 start, 1 end, by distance) this sample was taken at.</summary>
    public float percent;

    public Vector3 right => Vector3.Cross(up, direction);

    public void CopyFrom(SplineSample other)
    {
        ArgumentNullException.ThrowIfNull(other);
        position = other.position;
        direction = other.direction;
        up = other.up;
        rotation = other.rotation;
        percent = other.percent;
    }
}
