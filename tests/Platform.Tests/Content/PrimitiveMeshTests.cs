/*
 * Checks the meshes PrimitiveMesh builds for five shapes against counts and bounds worked out by
 * hand. Shapes holds the expected numbers and Build the matching calls, tied together only by the
 * shape's name, so a size or segment count changed in one must be changed in the other. Further
 * tests cover a capsule with no straight part and arguments that must be refused.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Tests.Content;

public class PrimitiveMeshTests
{
    static readonly Color32 Clay = new(0xAA, 0x88, 0x55, 0xFF);
    static readonly Vector3 Offset = new(1, -2, 3);

    const int S = 12; // segments around; a multiple of 4 puts corners on the X and Z extremes

    /// <summary>
    /// Each quad takes four vertices and two triangles. A cylinder cap is one polygon of S corners
    /// cut into S - 2 triangles, so S = 12 gives 48 + 24 = 72 vertices and 24 + 20 = 44 triangles.
    /// The sphere's six rings are two of triangles at the poles and four of quads: 72 + 192 = 264
    /// vertices.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> Shapes => new()
    {
        // shape, vertices (own vertices per face), triangles, bounds size
        { "box", 6 * 4, 6 * 2, new Vector3(1, 2, 3) },
        { "wedge", 3 * 4 + 2 * 3, 3 * 2 + 2, new Vector3(1, 2, 3) },
        { "cylinder", S * 4 + 2 * S, S * 2 + 2 * (S - 2), new Vector3(2, 3, 2) },
        { "sphere", 2 * S * 3 + (6 - 2) * S * 4, 2 * S + (6 - 2) * S * 2, new Vector3(2, 2, 2) },
        { "capsule", 2 * (S * 3 + 2 * S * 4) + S * 4, 2 * (S + 2 * S * 2) + S * 2, new Vector3(2, 5, 2) },
    };

    static Mesh Build(string shape) => shape switch
    {
        "box" => PrimitiveMesh.Box(new Vector3(1, 2, 3), Clay, Offset),
        "wedge" => PrimitiveMesh.Wedge(new Vector3(1, 2, 3), Clay, Offset),
        "cylinder" => PrimitiveMesh.Cylinder(1f, 3f, S, Clay, Offset),
        "sphere" => PrimitiveMesh.Sphere(1f, S, 6, Clay, Offset),
        _ => PrimitiveMesh.Capsule(1f, 5f, S, 3, Clay, Offset),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_FlatShadedFacesWoundOutwardsWithOneColour(string shape, int vertices, int triangles, Vector3 size)
    {
        var mesh = Build(shape);

        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles * 3, mesh.triangles.Length);
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 1e-4f, $"bounds {mesh.bounds.size}");
        Assert.True(Vector3.Distance(Offset, mesh.bounds.center) < 1e-4f, $"centre {mesh.bounds.center}");
        Assert.All(mesh.colors32, c => Assert.Equal(Clay, c));
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        var used = new HashSet<int>(t);
        Assert.Equal(vertices, used.Count); // no stray vertices
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Flat: all three corners carry the face's own normal.
            Assert.All(new[] { n[t[i]], n[t[i + 1]], n[t[i + 2]] }, vn => Assert.True(Vector3.Dot(face, vn) > 0.9999f, $"triangle {i / 3}: {vn} vs {face}"));
            // Outwards: the face looks away from the shape's middle (all these shapes are convex around it).
            var middle = shape == "wedge" ? Offset + new Vector3(0, -1f / 3f, 0.5f) : Offset;
            // The wedge's cross-section is a right triangle with its centroid at y = -1 + 2/3 =
            // -1/3 and z = 1.5 - 1 = 0.5. Offset itself lies on the slope, where the dot product
            // would be about 0 and could fail the strict comparison.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - middle) > 0f, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Capsule_AsTallAsItsCaps_HasNoBand()
    {
        var mesh = PrimitiveMesh.Capsule(0.5f, 1f, 8, 2, Clay);

        // Per cap, 8 pole triangles and one ring of 8 quads: 2 * (24 + 32) = 112 vertices, with
        // none for a side.
        Assert.Equal(2 * (3 * 8 + 1 * 4 * 8), mesh.vertexCount);
        Assert.True(Vector3.Distance(Vector3.One, mesh.bounds.size) < 1e-4f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Primitive_BadParameter_Throws(string shape)
    {
        // Each call breaks one rule: a NaN size, two segments, a zero radius, a height below twice
        // the radius (1.5 < 2). The delegate delays the call until Assert.Throws runs it.
        Action build = shape switch
        {
            "box" => () => PrimitiveMesh.Box(new Vector3(1, float.NaN, 1), Clay),
            "cylinder" => () => PrimitiveMesh.Cylinder(1f, 1f, 2, Clay),
            "sphere" => () => PrimitiveMesh.Sphere(0f, 8, 4, Clay),
            _ => () => PrimitiveMesh.Capsule(1f, 1.5f, 8, 2, Clay),
        };

        Assert.Throws<ArgumentOutOfRangeException>(build);
    }
}
