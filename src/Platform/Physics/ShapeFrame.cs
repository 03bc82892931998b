namespace ZentryStrike.Platform.Physics;

/// <summary>A rigid placement (turn, then move) of one frame inside another.</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;

    public ShapeFrame(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public static ShapeFrame Identity => new(Vector3.Zero, Quaternion.Identity);

    /// <summary>Exactly the same placement.</summary>
    public bool SameAs(in ShapeFrame other) => position == other.position && rotation == other.rotation;

    public Vector3 Point(Vector3 p) => position + Vector3.Transform(p, rotation);

    public ShapeFrame Inverse()
    {
        var inv = Quaternion.Inverse(rotation);
        return new ShapeFrame(-Vector3.Transform(position, inv), inv);
    }

    /// <summary>This frame followed by <paramref name="inner"/> inside it.</summary>
    public ShapeFrame Then(in ShapeFrame inner) => new(Point(inner.position), Quaternion.Normalize(rotation * inner.rotation));

    public bool IsIdentity =>
        position.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
}
