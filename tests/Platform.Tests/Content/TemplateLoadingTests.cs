/*
 * Covers how a JSON template file becomes a tree of GameObjects, and how Instantiate turns that
 * tree into live copies. Most tests load from the shared content folder and look at the result
 * through probe components that record field values, references or calls. The central rule is
 * where a reference ends up: one to a node inside the tree follows each copy, while one to an
 * asset outside it stays shared. The last tests write small files of their own to a temporary
 * folder. Many tests end by checking the log, since a load that succeeds must be silent.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public class TemplateLoadingTests
{
    /// <summary>
    /// Allows an error of 0.0001, since angles read back from a rotation rarely come out exact.
    /// Angles are compared as plain numbers, so 180 and -180 would count as different.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Load_Template_IsAnInactiveTreeOutsideEveryScene()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var crate = Resources.Load<GameObject>("Templates/Crate")!;

        Assert.True(crate.IsTemplate);
        Assert.Null(crate.scene);
        Assert.False(crate.activeInHierarchy);
        Assert.Equal(8, crate.layer);
        Near(new Vector3(1, 2, 3), crate.transform.localPosition);
        Near(new Vector3(0, 90, 0), crate.transform.localEulerAngles);
        Near(new Vector3(2, 2, 2), crate.transform.localScale);
        var lid = crate.transform.Find("Lid")!.gameObject;
        Assert.True(lid.IsTemplate);
        Assert.False(lid.activeSelf);
        Near(new Vector3(0, 1, 0), lid.transform.localPosition);
        // Building the crate and its lid must not add anything to the active scene; only
        // Instantiate makes objects that live there.
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Load_AuthoredFields_TakeEveryValueForm()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var p = Resources.Load<FieldProbe>("Templates/Crate")!;

        Assert.Equal(7, p.count);
        Assert.Equal(12345678901L, p.big);
        Assert.Equal(255, p.small);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(0.125, p.precise);
        Assert.True(p.flag);
        Assert.Equal("crate", p.label);
        Assert.Equal(ProbeMode.Run, p.mode);
        Assert.Equal(ProbeFlags.A | ProbeFlags.C, p.flags);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.v4);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, p.turn)); // yaw 90 turns forward to the right
        Assert.Equal(new Color(1, 0.5f, 0, 1), p.tint);
        // Hex channels are bytes divided by 255, so 128 gives about 0.502 and not the 0.5 that the
        // float form above holds. The comparison would fail against 0.5f.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), p.tintHex);
        Assert.Equal(new Color32(10, 20, 30, 255), p.paint);
        Assert.Equal(new Rect(0, 0, 4, 2), p.area);
        // Bits 0 and 8 are set, so the value is 1 + 256 = 257.
        Assert.Equal(1 | (1 << 8), p.mask.value);
        Assert.Equal(new Vector3(0, 1, 0), p.box.center);
        Assert.Equal(new Vector3(2, 2, 2), p.box.size);
        Assert.Equal(new[] { 3, 1, 2 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.names);
        Assert.Equal(4f, p.settings.speed);
        Assert.Equal("", p.settings.label); // keys left out keep the class's defaults
        Assert.Equal(new[] { 1, 2 }, p.settings.steps);
        // IsType demands the exact runtime type, so the loader has to create a ProbeCircle here
        // and fill both size and radius.
        var circle = Assert.IsType<ProbeCircle>(p.shape);
        Assert.Equal((1f, 0.5f), (circle.size, circle.radius));
        Assert.Equal((1, 2f), (p.pair.a, p.pair.b));
        Assert.Equal(new Dictionary<string, float> { ["x"] = 1, ["y"] = 2 }, p.table);
        Assert.Equal(5, p.maybe);
        Assert.Equal(9, p.Hidden);
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Load_MeshShortcut_AddsFilterAndRendererSharingOneMeshPerShape()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var crate = Resources.Load<GameObject>("Templates/Crate")!;
        var lid = crate.transform.Find("Lid")!.gameObject;

        var mesh = crate.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("box", mesh.name);
        // The crate's transform scale of 2 doesn't show here, because mesh bounds are in the
        // mesh's own space.
        Assert.Equal(new Vector3(1, 2, 1), mesh.bounds.size);
        Assert.All(mesh.colors32.ToArray(), c => Assert.Equal(new Color32(0xAA, 0x88, 0x55, 0xFF), c));
        // Crate and lid use the same shape and so hold the very same Mesh. Changing it through one
        // sharedMesh would change the other as well.
        Assert.Same(mesh, lid.GetComponent<MeshFilter>()!.sharedMesh);
        // The crate ends up with a plain white VertexLit material, while the lid holds the cached
        // Wood asset itself.
        var defaultMaterial = crate.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("VertexLit", defaultMaterial.shaderName);
        Assert.Equal(Color.white, defaultMaterial.color);
        Assert.Same(Resources.Load<Material>("Materials/Wood"), lid.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Load_NodeReferences_PointIntoTheTreeAndFollowInstantiate()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var door = Resources.Load<GameObject>("Templates/Door")!;
        var link = door.GetComponent<LinkProbe>()!;
        Assert.Same(door.transform.Find("Hinge")!.gameObject, link.node);
        Assert.Same(door.transform.Find("Hinge/Panel"), link.bone);

        // The template's own links are checked before and after this call, because a remap that
        // wrote to the source would leave the template pointing into the clone.
        var copy = EngineObject.Instantiate(door);
        var copyLink = copy.GetComponent<LinkProbe>()!;

        Assert.Same(copy.transform.Find("Hinge")!.gameObject, copyLink.node);
        Assert.Same(copy.transform.Find("Hinge/Panel"), copyLink.bone);
        Assert.Same(link.mesh, copyLink.mesh); // assets are shared, not copied
        Assert.Same(door.transform.Find("Hinge")!.gameObject, link.node); // the template is untouched
    }

    [Fact]
    public void Load_NestedTemplates_AreCopiesWithOverridesAndOuterReferences()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var level = Resources.Load<GameObject>("Templates/Level")!;
        var door = Resources.Load<GameObject>("Templates/Door")!;
        var left = level.transform.Find("Doors/Left")!;
        var right = level.transform.Find("Doors/Right")!;

        // Level holds copies of the door that are templates themselves, so the overrides checked
        // below can't leak into the cached Door or into the sibling copy.
        Assert.NotSame(door, left.gameObject);
        Assert.True(left.gameObject.IsTemplate);
        Near(new Vector3(-2, 0, 0), left.localPosition);
        Near(new Vector3(0, 180, 0), right.localEulerAngles);
        Assert.NotNull(right.Find("Sign"));
        Assert.Null(door.transform.Find("Sign")); // children added to a copy stay off the source
        // Each copy's own references point into that copy.
        Assert.Same(left.Find("Hinge")!.gameObject, left.GetComponent<LinkProbe>()!.node);
        Assert.Same(right.Find("Hinge/Panel"), right.GetComponent<LinkProbe>()!.bone);
        // Overrides change only their copy.
        Assert.True(left.GetComponent<CallProbe>()!.enabled);
        Assert.False(right.GetComponent<CallProbe>()!.enabled);
        Assert.True(door.GetComponent<CallProbe>()!.enabled);
        // The override replaces the door's list of two calls and doesn't add to it, so Right is
        // left with one. Its target is the sibling Left, a node that the door's own file can't
        // know of.
        var rightCall = Assert.Single(right.GetComponent<LinkProbe>()!.onHit.calls);
        Assert.Same(left.gameObject, rightCall.target);
        Assert.Equal(2, door.GetComponent<LinkProbe>()!.onHit.calls.Count);
        // The outer file's references reach into the nested nodes.
        var link = level.GetComponent<LinkProbe>()!;
        Assert.Same(right.Find("Hinge/Panel")!.gameObject, link.node);
        Assert.Same(left.Find("Hinge"), link.bone);
        Assert.Same(left.GetComponent<CallProbe>(), link.any);
        // This reference names the asset, so it is the cached Door and neither of the two copies
        // nested in the level.
        Assert.Same(door, link.template);
        Assert.Equal(new[] { left.gameObject, right.Find("Sign")!.gameObject }, link.nodes);
        Assert.Equal("Common", link.text!.text);
        Assert.Same(Resources.Load<ProbeDatabase>("Data/Probes"), link.data);
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Instantiate_NestedLevel_RemapsEveryReferenceIntoTheInstance()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();
        var level = Resources.Load<GameObject>("Templates/Level")!;

        // Two instances are made because a single one can't show that copies are independent: the
        // last assertion proves that their links lead to different nodes.
        var a = EngineObject.Instantiate(level);
        var b = EngineObject.Instantiate(level);

        foreach (var inst in new[] { a, b })
        {
            var link = inst.GetComponent<LinkProbe>()!;
            var left = inst.transform.Find("Doors/Left")!;
            Assert.Same(inst.transform.Find("Doors/Right/Hinge/Panel")!.gameObject, link.node);
            Assert.Same(left.Find("Hinge"), link.bone);
            Assert.Same(left.GetComponent<CallProbe>(), link.any);
            Assert.Same(left.Find("Hinge")!.gameObject, left.GetComponent<LinkProbe>()!.node);
            // The mesh and the Door template lie outside the copied tree, so each instance keeps
            // the level's own references to them.
            Assert.Same(level.transform.Find("Doors/Left")!.GetComponent<LinkProbe>()!.mesh, left.GetComponent<LinkProbe>()!.mesh);
            Assert.Same(Resources.Load<GameObject>("Templates/Door"), link.template);
        }
        Assert.NotSame(a.GetComponent<LinkProbe>()!.node, b.GetComponent<LinkProbe>()!.node);
    }

    [Fact]
    public void SceneEvents_AfterInstantiate_CallTheInstanceWithTheirArguments()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();
        var level = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/Level")!);
        var left = level.transform.Find("Doors/Left")!;
        var right = level.transform.Find("Doors/Right")!;

        // Left is invoked first, and the order of the received values depends on it. Right's
        // single call targets Left, so invoking Right's event also lands on Left's probe and
        // leaves Right's own probe empty. This works only if the call targets were remapped from
        // the template to the instance.
        left.GetComponent<LinkProbe>()!.onHit.Invoke();
        right.GetComponent<LinkProbe>()!.onHit.Invoke();

        Assert.Equal(new object?[] { "open", 2.5f, "knock" }, left.GetComponent<CallProbe>()!.received);
        Assert.Empty(right.GetComponent<CallProbe>()!.received);
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void Load_RunsNoLifecycle_InstantiateDoes_DisabledStaysSilent()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();
        var level = Resources.Load<GameObject>("Templates/Level")!;
        // Kept from the template so that its counters can be read again after Instantiate: they
        // must still be zero, which shows that the callbacks ran on the copies alone.
        var templateCall = level.transform.Find("Doors/Left")!.GetComponent<CallProbe>()!;

        Assert.Equal((0, 0), (templateCall.awakeCount, templateCall.enableCount));

        var inst = EngineObject.Instantiate(level);
        var left = inst.transform.Find("Doors/Left")!.GetComponent<CallProbe>()!;
        var right = inst.transform.Find("Doors/Right")!.GetComponent<CallProbe>()!;

        Assert.Equal((1, 1), (left.awakeCount, left.enableCount));
        // A disabled component on an active object still gets Awake but no OnEnable, hence one and
        // zero.
        Assert.Equal((1, 0), (right.awakeCount, right.enableCount));
        Assert.Equal((0, 0), (templateCall.awakeCount, templateCall.enableCount));
    }

    [Fact]
    public void Load_TemplateReferringToItself_GetsItsOwnRootAndInstancesGetTheirs()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var spawner = Resources.Load<GameObject>("Templates/Spawner")!;
        var inst = EngineObject.Instantiate(spawner);

        // The file's reference to its own path has to give the root that this load is building,
        // since loading the file afresh for it would recurse without end. The result lies inside
        // the tree, so Instantiate remaps it, unlike the level's reference to Door, which stays on
        // the asset.
        Assert.Same(spawner, spawner.GetComponent<LinkProbe>()!.template);
        Assert.Same(inst, inst.GetComponent<LinkProbe>()!.template); // a reference inside the copied tree follows the copy
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Load_TypeNamedInFull_ResolvesWhereTheShortNameIsAmbiguous()
    {
        using var host = new EngineHost();
        // Write hands back the fixture, so the using declaration still disposes the temporary
        // folder. The JSON spells out the namespace because the short name Twin fits more than one
        // type.
        using var content = ContentFixture.Temp()
            .Write("Twin.json", """{ "components": [ { "$type": "ZentryStrike.Platform.Tests.Fixtures.TwinB.Twin", "value": 3 } ] }""");

        var twin = Resources.Load<ZentryStrike.Platform.Tests.Fixtures.TwinB.Twin>("Twin");

        Assert.Equal(3, twin!.value);
        Assert.Equal("Twin", twin.gameObject.name); // a root without a name takes the file's
    }

    [Fact]
    public void Load_TransformType_ReplacesTheTransformKeepingPose()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp()
            .Write("Ui.json", """
                { "name": "Panel", "transform": { "$type": "ProbeTransform", "position": [1, 2, 3], "pivotHint": 0.5 },
                  "children": [ { "name": "Child" } ] }
                """);

        var panel = Resources.Load<GameObject>("Ui")!;

        // The transform named in the file takes the place of the usual one, so the position has to
        // end up on the new object. The child must have it as its parent too, or the hierarchy
        // would still hang on the replaced transform.
        var t = Assert.IsType<ProbeTransform>(panel.transform);
        Assert.Equal(0.5f, t.pivotHint);
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.Same(t, panel.transform.Find("Child")!.parent);
    }
}
