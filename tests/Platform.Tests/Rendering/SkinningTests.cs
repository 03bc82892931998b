/*
 * Checks how bone weights move mesh vertices, from the baked mesh up to the draw list a camera
 * receives. Most tests build a Rig, pose its bones or change a setting, then compare the vertices
 * from Skinned with positions worked out by hand in renderer space. The draw list tests look at
 * world space instead, where the rig's root adds 10 to x. LimitWeights is also tested directly,
 * without a rig. Quality settings belong to the fixture's host, so a change made in one test does
 * not reach the next.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class SkinningTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// A NaN distance fails too, since NaN is never less than the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>A renderer at (10, 0, 0) with two bones: "lower" at its origin and "upper" 1 m above it.</summary>
    sealed class Rig
    {
        public readonly SkinnedMeshRenderer renderer;
        public readonly Transform lower, upper;
        public readonly Mesh mesh;

        /// <summary>
        /// Makes one vertex per weight, so the arguments decide the size of the mesh. Weight
        /// indices refer to the bones array: 0 is "lower" and 1 is "upper".
        /// </summary>
        public Rig(params BoneWeight[] weights)
        {
            var root = new GameObject("character");
            root.transform.position = new Vector3(10, 0, 0);
            lower = new GameObject("lower").transform;
            lower.SetParent(root.transform, false);
            upper = new GameObject("upper").transform;
            upper.SetParent(lower, false);
            upper.localPosition = new Vector3(0, 1, 0);
            mesh = new Mesh { name = "body" };
            var verts = new Vector3[weights.Length];
            // Vertices share the place of "upper" at y = 1 and differ only in z: 0, 0.5, 1. The z
            // step tells them apart and is untouched by a roll about z.
            for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(0, 1, 0.5f * i);
            mesh.vertices = verts;
            mesh.normals = Enumerable.Repeat(Vector3.UnitZ, verts.Length).ToArray();
            mesh.boneWeights = weights;
            renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.bones = new[] { lower, upper };
            renderer.sharedMesh = mesh;
            // Bind poses: renderer space to each bone's space, in the pose above.
            mesh.bindposes = new[] { root.transform.localToWorldMatrix * lower.worldToLocalMatrix, root.transform.localToWorldMatrix * upper.worldToLocalMatrix };
        }

        /// <summary>
        /// Bakes the current pose into a new mesh, so successive calls can be compared. The result
        /// is in renderer space: the root's offset of 10 does not show in it.
        /// </summary>
        public Vector3[] Skinned()
        {
            var baked = new Mesh();
            renderer.BakeMesh(baked);
            return baked.vertices;
        }
    }

    [Fact]
    public void InTheBindPose_VerticesStayWhereTheMeshHasThem()
    {
        var rig = new Rig(BoneWeight.Single(0), BoneWeight.Single(1));
        var v = rig.Skinned();
        Near(new Vector3(0, 1, 0), v[0]);
        Near(new Vector3(0, 1, 0.5f), v[1]);
    }

    [Fact]
    public void TurningABone_MovesItsVertices_AndBlendsSharedOnes()
    {
        // The third vertex is shared equally by both bones, so its place is the average of where
        // the two would put it.
        var rig = new Rig(BoneWeight.Single(0), BoneWeight.Single(1),
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f });
        rig.lower.localRotation = Quaternion.Euler(0, 0, 90); // roll: +Y turns to -X

        // "upper" has not moved relative to "lower", so both bones carry the vertices by the same
        // turn and the blended one agrees with them.
        var v = rig.Skinned();

        Near(new Vector3(-1, 0, 0), v[0]);                     // on "lower": turned with it
        Near(new Vector3(-1, 0, 0.5f), v[1]);                  // on "upper", which rides on "lower"
        Near(new Vector3(-1, 0, 1f), v[2]);

        // In the bind pose vertex 1 sits at (0, 0, 0.5) in the space of "upper". With the bone at
        // y = 2 it becomes (0, 2, 0.5) under "lower", and the roll takes that to (-2, 0, 0.5).
        // Vertex 2 averages x = -1 and x = -2 to -1.5.
        rig.upper.localPosition = new Vector3(0, 2, 0);        // "upper" slides 1 m further along the turned bone
        v = rig.Skinned();
        Near(new Vector3(-1, 0, 0), v[0]);
        Near(new Vector3(-2, 0, 0.5f), v[1]);
        Near(new Vector3(-1.5f, 0, 1f), v[2]);                 // half on each
    }

    /// <summary>
    /// Auto takes the global setting. Otherwise the smaller of the two limits wins: Bone4 under
    /// TwoBones gives 2, and Bone1 under Unlimited gives 1.
    /// </summary>
    [Theory]
    [InlineData(SkinQuality.Auto, SkinWeights.FourBones, 4)]
    [InlineData(SkinQuality.Auto, SkinWeights.OneBone, 1)]
    [InlineData(SkinQuality.Bone2, SkinWeights.FourBones, 2)]
    [InlineData(SkinQuality.Bone4, SkinWeights.TwoBones, 2)]
    [InlineData(SkinQuality.Bone1, SkinWeights.Unlimited, 1)]
    public void WeightsInUse_FollowTheQualitySettingAndTheRenderer(SkinQuality own, SkinWeights global, int expected)
    {
        var rig = new Rig(BoneWeight.Single(0));
        rig.renderer.quality = own;
        QualitySettings.skinWeights = global;
        Assert.Equal(expected, rig.renderer.bonesPerVertex);
    }

    [Fact]
    public void OneBonePerVertex_KeepsTheStrongestBone()
    {
        var rig = new Rig(new BoneWeight { boneIndex0 = 0, weight0 = 0.3f, boneIndex1 = 1, weight1 = 0.7f });
        rig.upper.localPosition = new Vector3(0, 2, 0);
        // Bone 0 leaves the vertex at y = 1 and bone 1 lifts it to y = 2, so the blend is 0.3 × 1
        // + 0.7 × 2 = 1.7.
        Near(new Vector3(0, 1.7f, 0), rig.Skinned()[0]);

        // Only bone 1 is kept and its 0.7 is scaled up to 1, which gives exactly 2. Without that
        // scaling the vertex would be pulled towards the origin.
        QualitySettings.skinWeights = SkinWeights.OneBone;
        Near(new Vector3(0, 2f, 0), rig.Skinned()[0]);
    }

    /// <summary>
    /// In the first case 0.4 and 0.3 survive, strongest first, and are divided by their sum 0.7. In
    /// the second a tie goes to the earlier slot. In the third the NaN weight is dropped and the
    /// remaining 0.25 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, 2, new[] { 3, 2 }, new[] { 0.4f / 0.7f, 0.3f / 0.7f })]
    [InlineData(new[] { 0.5f, 0.5f, 0f, 0f }, 1, new[] { 0 }, new[] { 1f })]
    [InlineData(new[] { float.NaN, 0.25f, 0f, 0f }, 4, new[] { 1 }, new[] { 1f })]
    public void LimitWeights_KeepsTheStrongest_Renormalised(float[] w, int max, int[] bones, float[] weights)
    {
        var src = new[] { new BoneWeight { boneIndex0 = 0, weight0 = w[0], boneIndex1 = 1, weight1 = w[1], boneIndex2 = 2, weight2 = w[2], boneIndex3 = 3, weight3 = w[3] } };
        var dst = new BoneWeight[1];
        Skinning.LimitWeights(src, max, 4, dst);
        // Slots without weight are filtered out, so the bone index left in them does not matter.
        // The order of the rest does, as the sequences are compared item by item.
        var got = new[] { (dst[0].boneIndex0, dst[0].weight0), (dst[0].boneIndex1, dst[0].weight1), (dst[0].boneIndex2, dst[0].weight2), (dst[0].boneIndex3, dst[0].weight3) }
            .Where(x => x.Item2 > 0f).ToArray();
        Assert.Equal(bones, got.Select(x => x.Item1));
        for (int i = 0; i < weights.Length; i++) Assert.Equal(weights[i], got[i].Item2, 5);
    }

    [Fact]
    public void MissingBones_AndIndicesBeyondTheBones_KeepTheModelledPlace()
    {
        // Index 7 lies beyond the two bones, and the null put in slot 0 below covers the other
        // case. The turn of "lower" makes the check count: vertex 0 would land at (-1, 0, 0) if it
        // still followed that bone.
        var rig = new Rig(BoneWeight.Single(0), BoneWeight.Single(7));
        rig.lower.localRotation = Quaternion.Euler(0, 0, 90);
        rig.renderer.bones = new Transform?[] { null, rig.upper };
        var v = rig.Skinned();
        Near(new Vector3(0, 1, 0), v[0]);
        Near(new Vector3(0, 1, 0.5f), v[1]);
    }

    [Fact]
    public void DrawList_CarriesWorldSkinnedVertices_WhenSkinningOnTheCpu()
    {
        var cam = RenderFixture.CameraAt(new Vector3(10, 1, -10));
        var rig = new Rig(BoneWeight.Single(0), BoneWeight.Single(1));
        rig.renderer.sharedMaterial = new Material();
        // Two vertices are enough for a triangle list here, as only the draw entry is examined and
        // not its picture.
        rig.mesh.triangles = new[] { 0, 1, 0 };
        rig.lower.localRotation = Quaternion.Euler(0, 0, 90);

        var draw = Assert.Single(RenderFixture.Frame(f.host).cameras[0].opaque);

        // The vertices are already in world space, so a second transform would move them twice.
        // Vertex 0 is at (-1, 0, 0) in the renderer and the root's 10 makes it (9, 0, 0).
        Assert.Equal(Matrix4x4.Identity, draw.localToWorld);
        Assert.NotNull(draw.skin);
        Assert.Equal(2, draw.skin!.boneCount);
        Near(new Vector3(9, 0, 0), draw.skin.vertices![0]);

        f.host.System<RenderSystem>().skinOnCpu = false;
        draw = Assert.Single(RenderFixture.Frame(f.host).cameras[0].opaque);
        Assert.Equal(0, draw.skin!.vertexCount);
        // With CPU skinning off no vertices are carried, and the bone matrix must do the whole
        // job: it takes the mesh's own (0, 1, 0) straight to the same world position as before.
        Near(new Vector3(9, 0, 0), Vector3.Transform(rig.mesh.VertexSpan[0], draw.skin.boneMatrices[0]));
    }

    [Fact]
    public void WeightsThatDoNotMatchTheVertices_DrawUnskinned_WithOneError()
    {
        RenderFixture.CameraAt(new Vector3(10, 1, -10));
        var rig = new Rig(BoneWeight.Single(0), BoneWeight.Single(1));
        rig.renderer.sharedMaterial = new Material();
        rig.mesh.triangles = new[] { 0, 1, 0 };
        // One weight for two vertices. It is set after the rig is built, since the constructor
        // always makes the counts match.
        rig.mesh.boneWeights = new[] { BoneWeight.Single(0) };

        // Several steps, so that an error repeated on each frame would be caught by the single
        // match below.
        f.host.Step(3);
        var draw = Assert.Single(f.host.System<RenderSystem>().drawList.cameras[0].opaque);

        Assert.Null(draw.skin);
        // Unskinned vertices are still in renderer space, so this entry needs the renderer's
        // matrix where a CPU-skinned one has the identity.
        Assert.Equal(rig.renderer.transform.localToWorldMatrix, draw.localToWorld);
        Assert.Single(f.log.Messages(LogLevel.Error), m => m.Contains("drawn unskinned"));
    }
}
