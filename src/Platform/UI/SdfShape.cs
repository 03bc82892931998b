using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A 2D shape as a signed distance: negative inside, zero on the edge, positive outside, in the shape's units
/// (texels when rasterised). Primitives give exact distances; unions, cuts and intersections keep the edge
/// exact and the distance close to it, which is all edge smoothing, outlines and shadows need.
/// Immutable; build once at load.
/// </summary>
public abstract class SdfShape
{
    public abstract float Distance(Vector2 p);

    public static SdfShape Circle(Vector2 centre, float radius)
    {
        CheckPositive(radius, nameof(radius));
        return new Fn(p => Vector2.Distance(p, centre) - radius);
    }

    /// <summary>A rectangle with round corners of <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public static SdfShape RoundedRect(Rect rect, float radius) => RoundedRect(rect, new Vector4(radius));

    /// <summary>A rectangle with its own radius per corner: bottom-left, bottom-right, top-right, top-left.</summary>
    public static SdfShape RoundedRect(Rect rect, Vector4 radii)
    {
        if (!(rect.width > 0f && rect.height > 0f)) throw new ArgumentOutOfRangeException(nameof(rect), $"The rectangle {rect} needs a positive size.");
        if (!(radii.X >= 0f && radii.Y >= 0f && radii.Z >= 0f && radii.W >= 0f))
            throw new ArgumentOutOfRangeException(nameof(radii), $"Corner radii {radii} must be 0 or more.");
        var c = rect.center;
        var half = rect.size * 0.5f;
        float limit = MathF.Min(half.X, half.Y);
        var r = Vector4.Min(radii, new Vector4(limit));
        return new Fn(p =>
        {
            var d = p - c;
            float k = d.X < 0f ? (d.Y < 0f ? r.X : r.W) : (d.Y < 0f ? r.Y : r.Z);
            var q = Vector2.Abs(d) - half + new Vector2(k);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - k;
        });
    }

    /// <summary>A band of <paramref name="thickness"/> centred on the circle of <paramref name="radius"/>.</summary>
    public static SdfShape Ring(Vector2 centre, float radius, float thickness)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(thickness, nameof(thickness));
        return new Fn(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f);
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up, turned by <paramref name="rotationDegrees"/> counter-clockwise.</summary>
    public static SdfShape Star(Vector2 centre, int points, float outerRadius, float innerRadius, float rotationDegrees = 0f)
    {
        if (!(points >= 3)) throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least 3 points.");
        CheckPositive(outerRadius, nameof(outerRadius));
        if (!(innerRadius > 0f && innerRadius <= outerRadius))
            throw new ArgumentOutOfRangeException(nameof(innerRadius), "The inner radius must be above 0 and at most the outer radius.");
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (90f + rotationDegrees) * MathF.PI / 180f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    /// <summary>A closed polygon (either winding; self-crossing paths fill by the even-odd rule).</summary>
    public static SdfShape Polygon(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3) throw new ArgumentOutOfRangeException(nameof(points), "A polygon needs at least 3 points.");
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentOutOfRangeException(nameof(points), $"Point {p} is not finite.");
        var v = points.ToArray();
        return new Fn(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                float len = e.LengthSquared();
                float t = len > 0f ? System.Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f) : 0f;
                d = MathF.Min(d, (w - e * t).LengthSquared());
                // Crossings of a ray to the right decide inside (even-odd).
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[i].X + (p.Y - v[i].Y) * (v[j].X - v[i].X) / (v[j].Y - v[i].Y))
                    inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        });
    }

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="thickness"/> wide, with round ends.</summary>
    public static SdfShape Segment(Vector2 a, Vector2 b, float thickness)
    {
        CheckPositive(thickness, nameof(thickness));
        return new Fn(p =>
        {
            var e = b - a;
            float len = e.LengthSquared();
            float t = len > 0f ? System.Math.Clamp(Vector2.Dot(p - a, e) / len, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + e * t) - thickness * 0.5f;
        });
    }

    public SdfShape Union(SdfShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = this;
        return new Fn(p => MathF.Min(a.Distance(p), other.Distance(p)));
    }

    /// <summary>This shape with <paramref name="other"/> cut out of it.</summary>
    public SdfShape Subtract(SdfShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = this;
        return new Fn(p => MathF.Max(a.Distance(p), -other.Distance(p)));
    }

    public SdfShape Intersect(SdfShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = this;
        return new Fn(p => MathF.Max(a.Distance(p), other.Distance(p)));
    }

    /// <summary>Grown outward by <paramref name="radius"/>, which also rounds every corner.</summary>
    public SdfShape Rounded(float radius)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), "The rounding must be a finite number of at least 0.");
        var a = this;
        return new Fn(p => a.Distance(p) - radius);
    }

    /// <summary>Only a band of <paramref name="thickness"/> along this shape's edge.</summary>
    public SdfShape Outline(float thickness)
    {
        CheckPositive(thickness, nameof(thickness));
        var a = this;
        return new Fn(p => MathF.Abs(a.Distance(p)) - thickness * 0.5f);
    }

    /// <summary>Scaled by <paramref name="scale"/> about the origin, turned counter-clockwise, then moved by <paramref name="offset"/>.</summary>
    public SdfShape Transformed(Vector2 offset, float scale, float rotationDegrees = 0f)
    {
        CheckPositive(scale, nameof(scale));
        var a = this;
        float rad = -rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Fn(p =>
        {
            var q = (p - offset) / scale;
            q = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
            return a.Distance(q) * scale;
        });
    }

    static void CheckPositive(float v, string name)
    {
        if (!(v > 0f) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(name, $"{name} must be a finite number above 0.");
    }

    sealed class Fn(Func<Vector2, float> f) : SdfShape
    {
        public override float Distance(Vector2 p) => f(p);
    }
}
