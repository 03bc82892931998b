using ZentryStrike.Platform.Math;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Flat-shaded primitive meshes with one vertex colour: every face has its own vertices and normal, so the
/// vertex-colour shader draws crisp facets. Shapes are centred on <c>center</c>; round shapes stand along +Y.
/// Triangles are wound so cross(b - a, c - a) points outwards. Each call builds a new mesh; content shares
/// one mesh per set of parameters.
/// </summary>
public static class PrimitiveMesh
{
    public const int MaxSegments = 256;

    /// <summary>A box of <paramref name="size"/>: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size, Color32 color, Vector3 center = default)
    {
        CheckSize(size, nameof(size));
        var h = size * 0.5f;
        var b = new FlatMeshBuilder(center);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var face = new Vector3[4];
                for (int k = 0; k < 4; k++)
                {
                    float u = k is 1 or 2 ? 1f : -1f, v = k >= 2 ? 1f : -1f;
                    var p = axis switch
                    {
                        0 => new Vector3(sign, u, v),
                        1 => new Vector3(u, sign, v),
                        _ => new Vector3(u, v, sign),
                    };
                    face[k] = center + p * h;
                }
                b.AddFace(face);
            }
        }
        return b.Build("box", color);
    }

    /// <summary>
    /// A ramp in the box of <paramref name="size"/>: flat bottom, upright back at +Z, the slope rising from the
    /// front-bottom edge (-Z) to the back-top edge. 18 vertices, 8 triangles.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Color32 color, Vector3 center = default)
    {
        CheckSize(size, nameof(size));
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var a = P(-1, -1, -1); var bb = P(1, -1, -1);   // front bottom edge
        var c = P(-1, -1, 1); var d = P(1, -1, 1);      // back bottom edge
        var e = P(-1, 1, 1); var f = P(1, 1, 1);        // back top edge
        var b = new FlatMeshBuilder(center + new Vector3(0f, -h.Y / 3f, h.Z / 3f)); // the prism's centroid
        b.AddFace(a, bb, d, c);
        b.AddFace(c, d, f, e);
        b.AddFace(a, bb, f, e);
        b.AddFace(a, c, e);
        b.AddFace(bb, d, f);
        return b.Build("wedge", color);
    }

    /// <summary>An upright faceted cylinder: <paramref name="segments"/> side quads and two flat caps (6 × segments vertices).</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color32 color, Vector3 center = default)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        CheckSegments(segments, nameof(segments), 3);
        var profile = new[] { (height / 2f, radius), (-height / 2f, radius) };
        return Lathe("cylinder", profile, segments, color, center);
    }

    /// <summary>A faceted sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Color32 color, Vector3 center = default)
    {
        CheckPositive(radius, nameof(radius));
        CheckSegments(segments, nameof(segments), 3);
        CheckSegments(rings, nameof(rings), 2);
        var profile = new List<(float y, float r)>();
        for (int k = 0; k <= rings; k++) profile.Add(Latitude(90f - 180f * k / rings, radius, 0f, k == 0 || k == rings));
        return Lathe("sphere", profile, segments, color, center);
    }

    /// <summary>
    /// An upright capsule of total <paramref name="height"/> (caps included, at least 2 × radius): a faceted
    /// band between two hemispheres of <paramref name="rings"/> rings each.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments, int rings, Color32 color, Vector3 center = default)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        if (!(height >= 2f * radius)) throw new ArgumentOutOfRangeException(nameof(height), "A capsule is at least as tall as its two caps (2 × radius).");
        CheckSegments(segments, nameof(segments), 3);
        CheckSegments(rings, nameof(rings), 1);
        float half = height / 2f - radius;
        var profile = new List<(float y, float r)>();
        for (int k = 0; k <= rings; k++) profile.Add(Latitude(90f - 90f * k / rings, radius, half, k == 0));
        // With no straight part the two equators coincide; keep one.
        for (int k = half > 0f ? 0 : 1; k <= rings; k++) profile.Add(Latitude(-90f * k / rings, radius, -half, k == rings));
        return Lathe("capsule", profile, segments, color, center);
    }

    static (float y, float r) Latitude(float degrees, float radius, float offset, bool pole)
    {
        float rad = degrees * Mathf.Deg2Rad;
        return (offset + radius * MathF.Sin(rad), pole ? 0f : radius * MathF.Cos(rad));
    }

    /// <summary>Turns a profile of (height, radius) rings, top to bottom, around +Y; rings of radius 0 are poles, other ends get caps.</summary>
    static Mesh Lathe(string name, IReadOnlyList<(float y, float r)> profile, int segments, Color32 color, Vector3 center)
    {
        var b = new FlatMeshBuilder(center + new Vector3(0f, (profile[0].y + profile[^1].y) / 2f, 0f));
        Vector3 P(int ring, int seg)
        {
            float a = MathF.Tau * (seg % segments) / segments;
            var (y, r) = profile[ring];
            return center + new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a));
        }
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            for (int j = 0; j < segments; j++)
            {
                if (profile[k].r == 0f) b.AddFace(P(k, j), P(k + 1, j + 1), P(k + 1, j));
                else if (profile[k + 1].r == 0f) b.AddFace(P(k, j), P(k, j + 1), P(k + 1, j));
                else b.AddFace(P(k, j), P(k, j + 1), P(k + 1, j + 1), P(k + 1, j));
            }
        }
        foreach (int end in new[] { 0, profile.Count - 1 })
        {
            if (profile[end].r == 0f) continue;
            var cap = new Vector3[segments];
            for (int j = 0; j < segments; j++) cap[j] = P(end, j);
            b.AddFace(cap);
        }
        return b.Build(name, color);
    }

    static void CheckSize(Vector3 size, string name)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(name, "Every side of a primitive must be a finite size above 0.");
    }

    static void CheckPositive(float v, string name)
    {
        if (!(v > 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, $"The {name} must be a finite number above 0.");
    }

    static void CheckSegments(int v, string name, int min)
    {
        if (!(v >= min && v <= MaxSegments)) throw new ArgumentOutOfRangeException(name, $"The {name} must be {min}..{MaxSegments}.");
    }
}
