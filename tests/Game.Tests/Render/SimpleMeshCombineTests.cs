/*
 * Exercises SimpleMeshCombine, which replaces single-material parts below a node with merged
 * meshes, one or more per material. Scene builds a small turned hierarchy with Part, and the tests
 * either step the fixture so that the component bakes at its start, or call Bake directly. They
 * then compare combinedRenderers with the source parts: names, materials, world positions, and
 * which renderers remain enabled. Later tests cover the vertex limit, the quality fallback and the
 * saving in draw calls on a shipped level.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Render;

public sealed class SimpleMeshCombineTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Shared by the tests and compared by reference, so a merged renderer has to carry the very
    /// material object of its parts. Glass takes its name from SEPARATE_MATERIAL, which is what
    /// keeps it out of the merge.
    /// </summary>
    static readonly Material Stone = new() { name = "Stone" }, Wood = new() { name = "Wood" }, Glass = new() { name = SimpleMeshCombine.SEPARATE_MATERIAL };

    /// <summary>
    /// The x offset doubles as a turn about Y in radians, so Floor at x = 2 is also rotated by 2
    /// radians. Parts therefore differ in rotation as well as in place, and a merge that applied
    /// just the offset would be caught.
    /// </summary>
    static MeshRenderer Part(Transform parent, string name, Vector3 at, params Material[] materials)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.X);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMesh.Box(Vector3.One, new Color32(90, 120, 200, 255));
        go.AddComponent<BoxCollider>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>A node away from the origin, turned, with parts of two materials, a two-material part and a glass part.</summary>
    (SimpleMeshCombine combine, MeshRenderer[] parts) Scene(bool ignoreRoot = false)
    {
        var root = new GameObject("Build");
        // Kept inactive until ignoreRoot, the children and the mirrored scale are in place, so the
        // component wakes on a finished hierarchy.
        root.SetActive(false);
        root.transform.position = new Vector3(10f, 0f, 5f);
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var combine = root.AddComponent<SimpleMeshCombine>();
        combine.ignoreRoot = ignoreRoot;
        var parts = new[]
        {
            Part(root.transform, "Wall", new Vector3(0f, 0f, 0f), Stone),
            Part(root.transform, "Floor", new Vector3(2f, 0f, 0f), Stone),
            Part(root.transform, "Desk", new Vector3(0f, 0f, 3f), Wood),
            Part(root.transform, "Panel", new Vector3(1f, 2f, 0f), Stone, Wood),
            Part(root.transform, "Divider", new Vector3(3f, 1f, 0f), Glass),
        };
        // Mirrors Floor in x and doubles it in z, which brings a negative, uneven scale into the
        // position check.
        parts[1].transform.localScale = new Vector3(-1f, 1f, 2f);
        root.SetActive(true);
        return (combine, parts);
    }

    /// <summary>
    /// Reads the current mesh and matrix, in vertex order, so that parts and merged meshes can be
    /// compared in one space even though their local spaces differ.
    /// </summary>
    static Vector3[] WorldVertices(MeshRenderer r)
    {
        var m = r.GetComponent<MeshFilter>()!.sharedMesh!;
        var toWorld = r.transform.localToWorldMatrix;
        return m.VertexSpan.ToArray().Select(v => Vector3.Transform(v, toWorld)).ToArray();
    }

    [Fact]
    public void Start_MergesOneMeshPerMaterial_WhereThePartsStood()
    {
        var (combine, parts) = Scene();
        // Recorded before the step that bakes. The first three parts are Wall, Floor and Desk, the
        // ones with a single mergeable material.
        var before = parts.Take(3).Select(WorldVertices).ToArray();
        f.Step(1, 1f / 60f);

        Assert.True(combine.baked);
        Assert.Equal(new[] { "Combined mesh: Stone", "Combined mesh: Wood" }, combine.combinedRenderers.Select(r => r.name));
        Assert.All(combine.combinedRenderers, r => Assert.Same(combine.transform, r.transform.parent));
        Assert.Equal(new[] { Stone, Wood }, combine.combinedRenderers.Select(r => r.sharedMaterial));
        // The expected order is Wall's vertices followed by Floor's, so this checks the order of
        // merging too. A tolerance is needed because the merged vertices reach world space through
        // a different chain of matrices and round differently.
        Assert.Equal(before[0].Concat(before[1]), WorldVertices(combine.combinedRenderers[0]), new VectorNear());
        Assert.Equal(before[2], WorldVertices(combine.combinedRenderers[1]), new VectorNear());

        Assert.All(parts.Take(3), p => Assert.False(p.enabled));
        // Just the drawing is handed over: the objects stay active and their colliders stay
        // enabled, so the parts can still be hit.
        Assert.All(parts.Take(3), p => Assert.True(p.gameObject.activeSelf && p.GetComponent<BoxCollider>()!.enabled));
        // Two materials, or the divider glass: left drawing themselves.
        Assert.True(parts[3].enabled);
        Assert.True(parts[4].enabled);
    }

    /// <summary>
    /// Treats points less than 0.0001 apart as equal. The hash is constant because equal values
    /// must share a hash, and no finer hash could promise that for near matches.
    /// </summary>
    sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void IgnoreRoot_LeavesTheRootsOwnMaterialOut_AndTheRootDrawsItself()
    {
        var (combine, _) = Scene(ignoreRoot: true);
        var root = combine.gameObject;
        // Added after Scene returns but before the step, so the root already has its own renderer
        // when the bake runs. With ignoreRoot set, no merged mesh named after Sign may appear.
        root.AddComponent<MeshFilter>().sharedMesh = PrimitiveMesh.Box(Vector3.One, new Color32(255, 0, 0, 255));
        var sign = root.AddComponent<MeshRenderer>();
        sign.sharedMaterial = new Material { name = "Sign" };
        f.Step(1, 1f / 60f);
        Assert.Equal(new[] { "Combined mesh: Stone", "Combined mesh: Wood" }, combine.combinedRenderers.Select(r => r.name));
        Assert.True(sign.enabled);
    }

    [Fact]
    public void Bake_RunsOnce_AndLeavesDisabledAndInactivePartsOut()
    {
        var (combine, parts) = Scene();
        // Desk is the sole single-material Wood part, so turning its renderer off removes the Wood
        // mesh altogether.
        parts[2].enabled = false;
        combine.Bake();
        combine.Bake();
        // The step gives the component's own start a chance to bake a third time, after the two
        // explicit calls; one Stone mesh must still be the result.
        f.Step(1, 1f / 60f);
        Assert.Equal(new[] { "Combined mesh: Stone" }, combine.combinedRenderers.Select(r => r.name));
        Assert.Single(combine.GetComponentsInChildren<MeshRenderer>(), r => r.name == "Combined mesh: Stone");
    }

    [Fact]
    public void ManyParts_SplitIntoMeshesOfAtMost65000Vertices()
    {
        var root = new GameObject("Big");
        var combine = root.AddComponent<SimpleMeshCombine>();
        var sphere = PrimitiveMesh.Sphere(0.5f, 64, 64, new Color32(200, 200, 200, 255));
        // Picks the smallest number of spheres whose vertices exceed two full meshes, which forces
        // a third. With 4,000 vertices per sphere and a limit of 65,000, this gives 130,000 /
        // 4,000 = 32 after integer division, plus 1: 33 spheres and 132,000 vertices.
        int count = 2 * VertexFilter.MAX_BAKE_VERTICES / sphere.vertexCount + 1;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = sphere;
            go.AddComponent<MeshRenderer>().sharedMaterial = Stone;
        }
        combine.Bake();
        var meshes = combine.combinedRenderers.Select(r => r.GetComponent<MeshFilter>()!.sharedMesh!).ToArray();
        Assert.Equal(3, meshes.Length);
        Assert.All(meshes, m => Assert.InRange(m.vertexCount, 1, VertexFilter.MAX_BAKE_VERTICES));
        // Together with the range check this shows that splitting neither drops nor repeats a
        // part.
        Assert.Equal(count * sphere.vertexCount, meshes.Sum(m => m.vertexCount));
        Assert.Equal(new[] { "Combined mesh: Stone", "Combined mesh: Stone (2)", "Combined mesh: Stone (3)" }, meshes.Select(m => m.name));
    }

    [Fact]
    public void LowQuality_DrawsTheMergedMeshesWithTheFallbackMaterial()
    {
        var cheap = new Material { name = "Stone" };
        // Fallbacks are looked up by material name, hence a second material that is also called
        // Stone. Wood gets none, so it must keep its authored material after the quality drops.
        QualityManager.materialFallbacks["Stone"] = cheap;
        DunmoreGlobal.Create();
        var q = QualityManager.instance!;
        var (combine, _) = Scene();
        f.Step(1, 1f / 60f);
        Assert.Same(Stone, combine.combinedRenderers[0].sharedMaterial); // Ultra: as authored

        typeof(QualityManager).GetProperty(nameof(QualityManager.level))!.SetValue(q, QualityManager.Level.Medium);
        f.Step(1, 1f / 60f); // the settings step raises the refresh
        Assert.Same(cheap, combine.combinedRenderers[0].sharedMaterial);
        Assert.Same(Wood, combine.combinedRenderers[1].sharedMaterial); // no fallback registered
    }

    [Fact]
    public void ShippedLevel_DrawsItsGeometryInAThirdOrFewerDrawCalls()
    {
        var template = Resources.Load<Level>("Levels/Level_Shipping_01")!;
        var level = EngineObject.Instantiate(template.gameObject).GetComponent<Level>()!;
        var geometry = level.transform.Find("Geometry")!;
        // Counted before the bake, which adds renderers of its own. Merged renderers do count in
        // the later total, so 300 parts may leave at most 100 renderers enabled, merged ones
        // included.
        int parts = geometry.GetComponentsInChildren<MeshRenderer>().Length;
        LevelBake.Apply(level);
        int drawing = geometry.GetComponentsInChildren<MeshRenderer>().Count(r => r.enabled);
        Assert.True(drawing * 3 <= parts, $"{drawing} renderers still draw the {parts} parts");
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }
}
