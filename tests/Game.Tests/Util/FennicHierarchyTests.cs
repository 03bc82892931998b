/*
 * Checks the helpers for transforms, components, renderer bounds, debug boxes and layer masks. The
 * constructor builds a small tree with one child switched off and one Probe a level down, and most
 * tests query or change that tree. The bounds test builds its own objects with hand-worked
 * extents. Layer names are set through static calls, so Dispose clears them before it closes the
 * fixture.
 */
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Util;

public sealed class FennicHierarchyTests : IDisposable
{
    readonly GameFixture f = new();
    readonly Transform root;

    // root
    //   A (off)
    //   B
    //     C (Probe)
    //   D
    public FennicHierarchyTests()
    {
        root = new GameObject("Root").transform;
        // One child is off so that the filtered and unfiltered listings differ.
        Child("A").gameObject.SetActive(false);
        var b = Child("B");
        var c = new GameObject("C", typeof(Probe)).transform;
        c.SetParent(b, false);
        Child("D");
    }

    Transform Child(string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(root, false);
        return t;
    }

    public void Dispose()
    {
        // A name such as "Ground" would otherwise still be there for later tests, so all 32 slots
        // are blanked.
        for (int i = 0; i < 32; i++) LayerMask.SetLayerName(i, "");
        f.Dispose();
    }

    /// <summary>
    /// Passing false leaves out children that are switched off, so this gives the names of the
    /// active ones in sibling order.
    /// </summary>
    string[] ActiveChildren() => root.GetChildren(false).Select(t => t.name).ToArray();

    [Fact]
    public void Get_FindsTheComponentAtAPath()
    {
        Assert.Same(root.Find("B/C")!.GetComponent<Probe>(), root.Get<Probe>("B/C"));
        Assert.Same(root.Find("B/C")!.GetComponent<Probe>(), root.gameObject.Get<Probe>("B/C"));
        // Null covers both failures: here the path leads nowhere, and on the next line B exists
        // but has no Probe.
        Assert.Null(root.Get<Probe>("B/X"));
        Assert.Null(root.Get<Probe>("B"));
    }

    [Fact]
    public void GetChildren_ListsDirectChildren_OptionallyOnlyThoseSwitchedOn()
    {
        Assert.Equal(new[] { "A", "B", "D" }, root.GetChildren().Select(t => t.name));
        Assert.Equal(new[] { "B", "D" }, ActiveChildren());
        // The list starts with an unrelated entry. A count of 3 afterwards, not 4, shows that
        // GetChildren empties the buffer before filling it.
        var buffer = new List<Transform> { root };
        root.GetChildren(buffer, true);
        Assert.Equal(3, buffer.Count);
        // B and D count. A is off, and C is a grandchild.
        Assert.Equal(2, root.GetSelfActiveChildCount());
    }

    [Fact]
    public void EnableOnlyChild_AndEnableUpToChild_SwitchChildren()
    {
        // A starts switched off, so the call has to turn the chosen child on as well as turn the
        // others off.
        root.EnableOnlyChild(0);
        Assert.Equal(new[] { "A" }, ActiveChildren());
        root.EnableOnlyChild("D");
        Assert.Equal(new[] { "D" }, ActiveChildren());
        // The argument is a count, not a last index: 2 keeps children 0 and 1, and 0 keeps none.
        root.EnableUpToChild(2);
        Assert.Equal(new[] { "A", "B" }, ActiveChildren());
        root.EnableUpToChild(0);
        Assert.Empty(ActiveChildren());
    }

    [Fact]
    public void EnableOnly_SwitchesOneOfAnArray()
    {
        var objects = root.GetChildren().Select(t => t.gameObject).ToArray();
        objects.EnableOnly(1);
        Assert.Equal(new[] { false, true, false }, objects.Select(o => o.activeSelf));
        objects.EnableOnly("A");
        Assert.Equal(new[] { true, false, false }, objects.Select(o => o.activeSelf));
    }

    [Fact]
    public void ReparentKeepLocals_AndSet_PlaceInLocalOrWorldSpace()
    {
        // The root is moved off the origin so that local and world positions differ; at zero a
        // mix-up of the two would go unnoticed.
        root.position = new Vector3(10f, 0f, 0f);
        var t = new GameObject("T").transform;
        t.localPosition = new Vector3(1f, 2f, 3f);
        // The local values stay, so the object moves in the world, from (1, 2, 3) to (11, 2, 3).
        t.ReparentKeepLocals(root);
        Assert.Same(root, t.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.localPosition);

        var turn = Quaternion.Euler(0f, 90f, 0f);
        t.Set(new Vector3(0f, 1f, 0f), turn, new Vector3(2f, 2f, 2f));
        Assert.Equal((new Vector3(0f, 1f, 0f), new Vector3(10f, 1f, 0f)), (t.localPosition, t.position));
        Assert.Equal(new Vector3(2f, 2f, 2f), t.localScale);
        // The same position is now a world one. The root is at x = 10, so the local x becomes -10.
        t.Set(new Vector3(0f, 1f, 0f), turn, Vector3.one, worldSpace: true);
        Assert.Equal(new Vector3(-10f, 1f, 0f), t.localPosition);
        t.Clear(worldSpace: true);
        Assert.Equal(Vector3.zero, t.position);
        Assert.Equal(Quaternion.Identity, t.rotation);
        // Without worldSpace the local values are reset, which puts the object on its parent at
        // (10, 0, 0).
        t.Clear();
        Assert.Equal(new Vector3(10f, 0f, 0f), t.position);
    }

    [Fact]
    public void TryComponentActions_RunOnlyWhenFound()
    {
        var c = root.Find("B/C")!.gameObject;
        int runs = 0;
        Assert.True(c.TryComponentAction<Probe>(p => runs++));
        Assert.False(root.gameObject.TryComponentAction<Probe>(p => runs++));
        // The root has no Probe, so this succeeds only by searching down to C.
        Assert.True(root.gameObject.TryComponentActionOnChildren<Probe>(p => runs++));
        // Neither B nor the root has a Probe, so the one found is C's own: the search upwards
        // begins at the object itself.
        Assert.True(c.TryComponentActionOnParent<Probe>(p => runs++));
        Assert.False(root.gameObject.TryComponentActionOnParent<Probe>(p => runs++));
        // Three of the five calls found a Probe, and the two that failed did not run their action.
        Assert.Equal(3, runs);
        Assert.True(c.TryGet(out Probe probe));
        Assert.NotNull(probe);
        Assert.False(root.TryGet(out Probe _));
    }

    [Fact]
    public void IsPrefab_IsTrueForTemplatesOnly()
    {
        var template = GameObject.CreateTemplate("Template", typeof(Probe));
        Assert.True(template.isPrefab());
        Assert.True(template.GetComponent<Probe>()!.IsPrefab());
        Assert.False(root.gameObject.isPrefab());
        Assert.False(root.Find("B/C")!.GetComponent<Probe>()!.IsPrefab());
        // A copy made from a template is an ordinary object, so it no longer counts as a prefab.
        Assert.False(EngineObject.Instantiate(template).IsPrefab());
    }

    static Mesh Cube(Vector3 min, Vector3 max)
    {
        var m = new Mesh();
        // Two opposite corners already fix the extents; the third vertex lies within them and only
        // makes up a triangle.
        m.vertices = new[] { min, max, new Vector3(min.X, max.Y, min.Z) };
        return m;
    }

    /// <summary>
    /// Makes an object drawn in the plain way, with the mesh on a MeshFilter beside its
    /// MeshRenderer.
    /// </summary>
    GameObject Drawn(string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        go.GetComponent<MeshFilter>()!.sharedMesh = Cube(min, max);
        return go;
    }

    [Fact]
    public void GetRendererBounds_SpansTheDrawnMeshesInWorldSpace()
    {
        var body = Drawn("Body", new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f));
        body.transform.position = new Vector3(5f, 0f, 0f);
        body.transform.localScale = new Vector3(2f, 1f, 1f);
        var hat = Drawn("Hat", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        hat.transform.SetParent(body.transform, false);
        hat.transform.localPosition = new Vector3(0f, 2f, 0f);
        // The turn maps the hat's local z onto x, and the body's scale then doubles it: z 0..1
        // becomes x 5..7. Applying the scale before the turn would give other extents.
        hat.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);

        // A cape drawn skinned reaches behind; sparks far off are particles and do not count.
        var cape = new GameObject("Cape");
        cape.transform.SetParent(body.transform, false);
        // A skinned renderer carries its mesh itself and has no MeshFilter, so a search through
        // filters alone would miss the cape.
        cape.AddComponent<SkinnedMeshRenderer>().sharedMesh = Cube(new Vector3(-0.5f, 0.5f, -3f), new Vector3(0.5f, 1.5f, -1f));
        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(body.transform, false);
        // If particles counted, the top of the box would rise from 3 to about 50.
        sparks.transform.localPosition = new Vector3(0f, 50f, 0f);
        sparks.AddComponent<ParticleSystem>();
        sparks.AddComponent<ParticleSystemRenderer>();

        // Each part sets a different side of the result: the body gives the least x and y and the
        // greatest z, the hat the greatest y, and the cape the least z.
        var b = body.GetRendererBounds();
        // Body: x 3..7, y 0..2, z -1..1. Hat turned a quarter: local x becomes -z, so x 5..7, y 2..3, z -1..0.
        // Cape (scaled 2 on x): x 4..6, y 0.5..1.5, z -3..-1.
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, -3f), b.min) < 1e-4f, $"min {b.min}");
        Assert.True(Vector3.Distance(new Vector3(7f, 3f, 1f), b.max) < 1e-4f, $"max {b.max}");
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Draw_LinesTheTwelveEdgesOfTheBoxForOneFrame()
    {
        // Centre (1, 1, 1) and size (2, 4, 6) put the corners at (0, -1, -2) and (2, 3, 4), the
        // two looked for below.
        new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 4f, 6f)).Draw(Color.green);
        f.Step(1);
        var lines = f.host.System<RenderSystem>().drawList.debugLines;
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.green, l.color));
        // Every edge runs along one axis, the full length of the box on it.
        var lengths = lines.Select(l => Vector3.Distance(l.start, l.end)).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 2f, 2f, 2f, 2f, 4f, 4f, 4f, 4f, 6f, 6f, 6f, 6f }, lengths);
        // Two of the three coordinates must match between the ends of a line, which rules out
        // diagonals across a face or through the box.
        Assert.All(lines, l => Assert.Equal(2, new[] { l.start.X == l.end.X, l.start.Y == l.end.Y, l.start.Z == l.end.Z }.Count(x => x)));
        Assert.Contains(lines, l => l.start == new Vector3(0f, -1f, -2f) || l.end == new Vector3(0f, -1f, -2f));
        Assert.Contains(lines, l => l.start == new Vector3(2f, 3f, 4f) || l.end == new Vector3(2f, 3f, 4f));

        // The lines last one frame, so a caller who wants the box to stay must draw it each frame.
        f.Step(1);
        Assert.Empty(f.host.System<RenderSystem>().drawList.debugLines);
    }

    [Fact]
    public void GetRendererBounds_WithNothingDrawn_Warns()
    {
        root.position = new Vector3(1f, 2f, 3f);
        var b = root.gameObject.GetRendererBounds();
        // With no renderer the result is an empty box at the object's own position, so callers
        // still get a usable centre along with the warning.
        Assert.Equal(new Vector3(1f, 2f, 3f), b.center);
        Assert.Equal(Vector3.zero, b.size);
        Assert.Equal(new[] { "Item to be rendered has no renderers!" }, f.Warnings);
    }

    [Fact]
    public void Layers_TestAndSetByNumberOrName()
    {
        LayerMask.SetLayerName(9, "Ground");
        LayerMask mask = 0;
        // SetLayer returns a new mask and leaves the old one unchanged, so the result must be
        // assigned. Layers 3 and 9 give 8 + 512 = 520.
        mask = mask.SetLayer(3).SetLayer("Ground");
        Assert.Equal((1 << 3) | (1 << 9), mask.value);
        Assert.True(mask.HasLayer(3) && mask.HasLayer("Ground"));
        // A name that belongs to no layer reads as not set and does not throw.
        Assert.False(mask.HasLayer(4) || mask.HasLayer("Nothing"));
        // Passing false clears the bit: 520 - 8 = 512.
        mask = mask.SetLayer(3, false);
        Assert.Equal(1 << 9, mask.value);
        // Layers run from 0 to 31. C# uses only the low five bits of an int shift count, so 1 <<
        // 32 is 1 and an unchecked call would silently set layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => mask.SetLayer(32));

        var go = root.gameObject;
        go.layer = 9;
        Assert.Equal("Ground", go.GetLayerName());
        // Layer 4 has been given no name, and the answer is then an empty string rather than null.
        go.layer = 4;
        Assert.Equal("", go.GetLayerName());
    }
}
