/*
 * Times two pieces of rendering work on the CPU, with no window: posing a crowd of skinned
 * characters and building the draw list of 2,000 renderers. RegisterAll hands both to FrameHarness
 * under their own names, and each opens an EngineHost, builds its scene inside it and prints its
 * figures. Both take 300 samples and drop the first 50, so start-up costs stay out of the median.
 */
using System.Diagnostics;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Bench;

/// <summary>Rendering figures that need no window: CPU skinning of a crowd, the draw list of a busy scene.</summary>
public static class RenderBench
{
    public static void RegisterAll()
    {
        FrameHarness.Register("render-skinning", CpuSkinning);
        FrameHarness.Register("render-drawlist", DrawListBuild);
    }

    const int Characters = 20, Vertices = 2000, Bones = 26;

    /// <summary>A chain of bones and a mesh whose every vertex leans on up to four of them.</summary>
    static SkinnedMeshRenderer Character(int n)
    {
        // The index spaces the roots two units apart and seeds the random bone choice below, so a
        // given character has the same mesh in each run.
        var root = new GameObject("character" + n);
        root.transform.position = new Vector3(n * 2f, 0f, 0f);
        var bones = new Transform?[Bones];
        var bind = new Matrix4x4[Bones];
        Transform parent = root.transform;
        for (int i = 0; i < Bones; i++)
        {
            var b = new GameObject("bone" + i).transform;
            b.SetParent(parent, false);
            b.localPosition = i == 0 ? Vector3.Zero : new Vector3(0f, 0.07f, 0f);
            bones[i] = b;
            // Takes a vertex from root space to world space and then into the bone's space, in the
            // order row vectors need. It must be read after the bone is parented and placed, since
            // that rest pose is what the mesh is bound to.
            bind[i] = root.transform.localToWorldMatrix * b.worldToLocalMatrix;
            parent = b;
        }
        var rng = new System.Random(n);
        var v = new Vector3[Vertices];
        var nn = new Vector3[Vertices];
        var w = new BoneWeight[Vertices];
        for (int i = 0; i < Vertices; i++)
        {
            float y = 1.8f * i / Vertices;
            float a = i * 0.7f;
            v[i] = new Vector3(MathF.Cos(a) * 0.2f, y, MathF.Sin(a) * 0.2f);
            nn[i] = Vector3.Normalize(new Vector3(v[i].X, 0f, v[i].Z));
            // Picks the bone at or just below the vertex's height: vertex 1000 has y = 0.9, and
            // 0.9 / 0.07 = 12.86 gives bone 12, with 11 and 13 as its neighbours.
            int b0 = System.Math.Min(Bones - 1, (int)(y / 0.07f));
            // The four weights add up to 1. At the ends of the chain the clamped neighbour is the
            // bone itself, so vertex 0 gives bone 0 both 0.55 and 0.25.
            w[i] = new BoneWeight
            {
                boneIndex0 = b0, weight0 = 0.55f,
                boneIndex1 = System.Math.Max(0, b0 - 1), weight1 = 0.25f,
                boneIndex2 = System.Math.Min(Bones - 1, b0 + 1), weight2 = 0.15f,
                boneIndex3 = rng.Next(Bones), weight3 = 0.05f,
            };
        }
        var mesh = new Mesh { name = "body" + n };
        mesh.vertices = v;
        mesh.normals = nn;
        mesh.boneWeights = w;
        mesh.bindposes = bind;
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.bones = bones;
        return r;
    }

    static void CpuSkinning()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        var crowd = Enumerable.Range(0, Characters).Select(Character).ToArray();
        var rigid = new Vector3[Vertices];
        var rigidOut = new Vector3[Vertices];
        // Copies the vertices out so that the baseline loop reads a plain array.
        crowd[0].sharedMesh!.VertexSpan.CopyTo(rigid);

        foreach (var weights in new[] { SkinWeights.FourBones, SkinWeights.TwoBones })
        {
            QualitySettings.skinWeights = weights;
            var times = new List<double>();
            var plain = new List<double>();
            var sw = new Stopwatch();
            for (int frame = 0; frame < 300; frame++)
            {
                // Pose changes every frame, as an animated crowd's would.
                foreach (var c in crowd)
                    for (int i = 1; i < Bones; i++) c.bones[i]!.localRotation = Quaternion.Euler(MathF.Sin(frame * 0.1f + i) * 10f, 0f, 5f);
                // Restarted after the rotations are written, so setting the pose is not counted,
                // only UpdatePose.
                sw.Restart();
                foreach (var c in crowd) c.UpdatePose(true);
                times.Add(sw.Elapsed.TotalMilliseconds);

                // The baseline moves as many points as the crowd has, 20 x 2000 = 40,000, through
                // one matrix, which gives the printed ratio its denominator.
                sw.Restart();
                var m = crowd[0].transform.localToWorldMatrix;
                for (int k = 0; k < Characters; k++)
                    for (int i = 0; i < Vertices; i++) rigidOut[i] = Vector3.Transform(rigid[i], m);
                plain.Add(sw.Elapsed.TotalMilliseconds);
            }
            double med = Median(times.Skip(50)), medPlain = Median(plain.Skip(50));
            Console.WriteLine($"CPU skinning, {Characters} characters x {Vertices} vertices, {Bones} bones, {(int)weights} weights per vertex: median {med:F3} ms per frame");
            Console.WriteLine($"  moving the same vertices by one matrix: {medPlain:F3} ms -> skinning costs {med / medPlain:F1}x a rigid transform");
        }
    }

    static void DrawListBuild()
    {
        Debug.SetSinks();
        using var host = new EngineHost();
        var mesh = new Mesh { name = "tri" };
        mesh.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        mesh.triangles = new[] { 0, 1, 2 };
        var mat = new Material();
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("m" + i);
            // Lays the objects out 40 to a row and 50 rows deep: number 85 lands at x = 5, z = 2.
            // The camera looks at about the middle of that grid.
            go.transform.position = new Vector3(i % 40, 0f, i / 40);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(20f, 30f, -10f);
        cam.transform.LookAt(new Vector3(20f, 0f, 25f));
        host.Step(5);
        var rs = host.System<RenderSystem>();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int f = 0; f < 300; f++)
        {
            sw.Restart();
            // Called directly rather than through a host frame, so the sample holds the list
            // building alone.
            rs.BuildDrawList();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"Draw list of 2,000 mesh renderers, one camera: median {Median(times.Skip(50)):F3} ms ({rs.drawList.cameras[0].opaque.Count} in view)");
    }

    static double Median(IEnumerable<double> xs)
    {
        // Sorts a copy and takes the upper middle: of 250 samples, index 125. It needs at least
        // one sample.
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }
}
