/*
 * Checks how VertexFilter.CombineSkinnedMeshes joins skinned meshes into one. Each test builds
 * small box meshes through Skinned, merges them, and compares the result with the plain
 * concatenation of the inputs. Two things must shift as meshes are appended: triangle indices by
 * the vertices before them, and bone indices by the bones before them.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Render;

public class CombineSkinnedMeshesTests
{
    /// <summary>
    /// Parts go to the bones in turn (i % bone count), so three parts on three bones use each bone
    /// once. Colour differs by part and u counts the vertices, so data copied in the wrong order
    /// shows up.
    /// </summary>
    static Mesh Skinned(string name, int parts, params float[] boneHeights)
    {
        var names = boneHeights.Select((_, i) => name + i).ToList();
        var b = new PartsMeshBuilder(names, boneHeights.Select(y => new Vector3(0, y, 0)).ToList());
        for (int i = 0; i < parts; i++)
            b.Add(new PartsMeshBuilder.Part { shape = "box", bone = i % boneHeights.Length, size = new Vector3(0.1f), color = new Color(0.2f * i, 0.5f, 1f) });
        var mesh = b.Build();
        mesh.uv = Enumerable.Range(0, mesh.vertexCount).Select(i => new Vector2(i, 1)).ToArray();
        return mesh;
    }

    [Fact]
    public void Combine_ShiftsEachMeshsBonesPastTheOnesBefore_AndConcatenatesBindPoses()
    {
        var a = Skinned("A", 2, 1f, 2f);
        var c = Skinned("C", 3, 0.5f, 1.5f, 2.5f);

        var merged = VertexFilter.CombineSkinnedMeshes(new[] { a, c }, 0, VertexChannels.Colors | VertexChannels.Normals | VertexChannels.UVs);

        Assert.Equal(a.vertexCount + c.vertexCount, merged.vertexCount);
        Assert.Equal(a.bindposes.Concat(c.bindposes), merged.bindposes);
        var w = merged.boneWeights;
        Assert.Equal(a.boneWeights.Select(x => x.boneIndex0), w.Take(a.vertexCount).Select(x => x.boneIndex0));
        // A brings two bones, so C's bone 0 becomes bone 2 of the merged mesh, matching the
        // concatenated bind poses.
        Assert.Equal(c.boneWeights.Select(x => x.boneIndex0 + 2), w.Skip(a.vertexCount).Select(x => x.boneIndex0));
        Assert.All(w, x => Assert.Equal(1f, x.weight0));
        Assert.Equal(a.triangles.Concat(c.triangles.Select(i => i + a.vertexCount)), merged.triangles);
        Assert.Equal(a.vertices.Concat(c.vertices), merged.vertices);
        Assert.Equal(a.normals.Concat(c.normals), merged.normals);
        Assert.Equal(a.colors32.Concat(c.colors32), merged.colors32);
        Assert.Equal(a.uv.Concat(c.uv), merged.uv);
        Assert.Equal(1, merged.subMeshCount);
    }

    [Fact]
    public void Combine_LeavesOutTheChannelsNotAskedFor()
    {
        var a = Skinned("A", 1, 1f);
        // Bone weights are no optional channel: they survive even VertexChannels.None.
        var merged = VertexFilter.CombineSkinnedMeshes(new[] { a }, 0, VertexChannels.None);
        Assert.Equal(a.vertexCount, merged.vertexCount);
        Assert.Empty(merged.normals);
        Assert.Empty(merged.colors32);
        Assert.Empty(merged.uv);
        Assert.Equal(a.boneWeights.Length, merged.boneWeights.Length);
    }

    [Fact]
    public void Combine_AllSubMeshesBecomeOneTriangleList()
    {
        var a = Skinned("A", 2, 1f);
        var split = a.triangles;
        a.subMeshCount = 2;
        // The first 18 indices go to submesh 0 and the rest to submesh 1, so joining them in
        // submesh order must give back the list as it was.
        a.SetTriangles(split.Take(18).ToArray(), 0);
        a.SetTriangles(split.Skip(18).ToArray(), 1);
        var merged = VertexFilter.CombineSkinnedMeshes(new[] { a }, 0, VertexChannels.All);
        Assert.Equal(split, merged.triangles);
    }
}
