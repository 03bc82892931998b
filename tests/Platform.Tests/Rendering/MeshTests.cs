/*
 * Checks the rules of mesh data: which index lists are accepted, what is left after giving up read
 * access, and how meshes are merged. The tests work on Mesh objects directly and build no frame.
 * The engine fixture is used for its log, where a refused read shows up as an error instead of an
 * exception.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void Triangles_MustNameVertices_InWholeTriangles()
    {
        var m = new Mesh { name = "bad" };
        // Three vertices allow the indices 0 to 2. Two indices make no whole triangle, index 3
        // names no vertex, and sub-mesh 1 does not exist.
        m.vertices = new Vector3[3];
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 3 }, 0));
        Assert.Contains("index 3", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetTriangles(1));
    }

    [Fact]
    public void Unreadable_MeshKeepsDrawing_ButReadsBackEmptyWithAnError()
    {
        var m = RenderFixture.Box();
        int v = m.version;
        m.UploadMeshData(true);
        Assert.False(m.isReadable);
        Assert.True(m.version > v);
        Assert.Empty(m.vertices);
        // The public array reads as empty, but the span still holds the box's 8 corners, so the
        // data needed for drawing is kept.
        Assert.Equal(8, m.VertexSpan.Length);
        Assert.Single(f.log.Messages(LogLevel.Error), s => s.Contains("not readable"));
    }

    [Fact]
    public void CombineMeshes_MovesParts_AndKeepsMirroredFacesOutward()
    {
        var box = RenderFixture.Box(new Color32(10, 20, 30, 255));
        var combined = new Mesh();
        // The second copy is mirrored about its own centre first and moved to x = -2 afterwards.
        // In the other order the mirror would also flip the move and put it on top of the first
        // copy at x = 2.
        combined.CombineMeshes(new[]
        {
            new CombineInstance { mesh = box, transform = Matrix4x4.CreateTranslation(2, 0, 0) },
            new CombineInstance { mesh = box, transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0) },
        });

        Assert.Equal(16, combined.vertexCount);
        Assert.Equal(1, combined.subMeshCount);
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), combined.bounds.min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), combined.bounds.max);
        // Every face of both copies points away from its copy's centre.
        var v = combined.VertexSpan;
        var tri = combined.TriangleSpan(0);
        for (int i = 0; i < tri.Length; i += 3)
        {
            // The copies span x from 1.5 to 2.5 and from -2.5 to -1.5, so the sign of one corner
            // tells which copy a triangle belongs to.
            var a = v[tri[i]]; var b = v[tri[i + 1]]; var c = v[tri[i + 2]];
            var centre = a.X > 0 ? new Vector3(2, 0, 0) : new Vector3(-2, 0, 0);
            // The cross product is the face's normal by winding. Mirroring reverses winding, so
            // this holds for the second copy only if combining swaps the index order back.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
        }
        Assert.All(combined.colors32, c => Assert.Equal(new Color32(10, 20, 30, 255), c));
    }
}
