/*
 * Stores a box as centre and half size and derives size, corners, containment and distance from
 * those two vectors. Corner edits and Encapsulate go through SetMinMax, which converts a pair of
 * corners back to centre and extents. Nothing here sorts corners, so a max below min yields
 * negative extents, and Contains is then false for every point.
 */
namespace ZentryStrike.Platform.Math;

/// <summary>An axis-aligned box given by centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    /// <summary>The low corner; setting it keeps <see cref="max"/>.</summary>
    public Vector3 min
    {
        readonly get => center - extents;
        set => SetMinMax(value, max);
    }

    /// <summary>The high corner; setting it keeps <see cref="min"/>.</summary>
    public Vector3 max
    {
        readonly get => center + extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is built from them: min 2 and max 10 give extents
        // 4 and centre 6.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// A default Bounds is a point at the origin, so adding (4, 0, 0) to it gives centre X 2 and
    /// extents X 2, not a box at that point.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds b)
    {
        var mn = Vector3.Min(min, b.min);
        var mx = Vector3.Max(max, b.max);
        SetMinMax(mn, mx);
    }

    /// <summary>Grows the size (not the extents) by <paramref name="amount"/> on every axis.</summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    /// <summary>Grows the size by <paramref name="amount"/>, per axis.</summary>
    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Comparisons are inclusive, so boxes that only share a face count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds b) =>
        min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>
    /// A point inside is its own closest point, so the result is 0 there.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(ClosestPoint(p), p);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
