/*
 * Holds a start point and a direction that is normalised on each write, by constructor or setter,
 * so GetPoint can treat its argument as a true distance.
 */
namespace ZentryStrike.Platform.Math;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (kept unit length; zero stays zero).</summary>
public struct Ray : IEquatable<Ray>
{
    /// <summary>
    /// A default Ray skips the constructor, leaving both fields zero, so GetPoint then returns the
    /// origin for any finite distance.
    /// </summary>
    Vector3 originField;
    Vector3 directionField;

    public Ray(Vector3 origin, Vector3 direction)
    {
        originField = origin;
        directionField = direction.normalized;
    }

    public Vector3 origin
    {
        readonly get => originField;
        set => originField = value;
    }

    public Vector3 direction
    {
        readonly get => directionField;
        // Normalising here keeps the length rule after construction; storing the raw value would
        // scale the distances GetPoint measures.
        set => directionField = value.normalized;
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => originField + directionField * distance;

    /// <summary>
    /// Compares exactly, without tolerance, and on normalised directions, so the length originally
    /// passed in does not count.
    /// </summary>
    public readonly bool Equals(Ray o) => originField == o.originField && directionField == o.directionField;
    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(originField, directionField);
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);
    public override readonly string ToString() => $"Origin: {originField}, Dir: {directionField}";
}
