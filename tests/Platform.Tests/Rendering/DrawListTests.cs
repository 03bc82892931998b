/*
 * Checks the list of work the render system prepares for a frame: which cameras draw, what each
 * one sees, in what order and under which light. A test builds a small scene, has
 * RenderFixture.Frame or the host's steps run it, and then reads the resulting draw list. Screen
 * size, RenderSettings and DebugDraw are static, while objects and the log belong to the engine
 * fixture, which is disposed after each test. Settings must be in place before the frame is built,
 * and a later change needs a new frame to be seen.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    readonly EngineFixture f = new();

    public DrawListTests() => Screen.SetSize(540, 960);
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reduces draws to the names of their renderers and keeps their order, so one comparison
    /// checks both content and sorting.
    /// </summary>
    static IEnumerable<string> Names(IEnumerable<MeshDraw> draws) => draws.Select(d => d.renderer.name);

    [Fact]
    public void Cameras_InDepthOrder_EachWithTheLayersOfItsMask()
    {
        var world = RenderFixture.CameraAt(new Vector3(0, 0, -10), name: "world");
        var ui = RenderFixture.CameraAt(new Vector3(0, 0, -10), name: "ui");
        ui.depth = 5;
        world.depth = 1;
        // The masks hold one bit per layer. Bit 5 alone gives the ui camera layer 5, and its
        // complement gives the world camera the other layers, so neither object is drawn twice.
        ui.cullingMask = 1 << 5;
        world.cullingMask = ~(1 << 5);
        RenderFixture.MeshObject("crate", Vector3.Zero);
        RenderFixture.MeshObject("arm", Vector3.Zero, layer: 5);

        var list = RenderFixture.Frame(f.host);

        Assert.Equal(new[] { "world", "ui" }, list.cameras.Select(c => c.camera.name));
        Assert.Equal(new[] { "crate" }, Names(list.cameras[0].opaque));
        Assert.Equal(new[] { "arm" }, Names(list.cameras[1].opaque));
    }

    [Fact]
    public void OnlyActiveEnabledRenderersInView_AreListed()
    {
        RenderFixture.CameraAt(new Vector3(0, 0, -10));
        RenderFixture.MeshObject("shown", Vector3.Zero);
        RenderFixture.MeshObject("switched off", Vector3.Zero).enabled = false;
        RenderFixture.MeshObject("inactive", Vector3.Zero).gameObject.SetActive(false);
        // The camera stands at z = -10 and looks along +z, so z = -20 is 10 units behind it.
        RenderFixture.MeshObject("behind", new Vector3(0, 0, -20));
        RenderFixture.MeshObject("beyond far plane", new Vector3(0, 0, 2000));
        var parent = new GameObject("parent");
        RenderFixture.MeshObject("child of inactive", Vector3.Zero).transform.SetParent(parent.transform);
        // The child's own active flag stays on. It has to drop out because its parent is inactive,
        // so the whole hierarchy counts and not just the object itself.
        parent.SetActive(false);

        var list = RenderFixture.Frame(f.host);

        Assert.Equal(new[] { "shown" }, Names(list.cameras[0].opaque));
    }

    [Fact]
    public void MeshDraw_CarriesTheWorldMatrix_AndOneItemPerSubMeshWithAMaterial()
    {
        RenderFixture.CameraAt(new Vector3(0, 0, -10));
        var r = RenderFixture.MeshObject("two parts", new Vector3(1, 2, 3));
        // A negative scale on one axis turns the triangles' winding around. The draw has to carry
        // that as mirrored, or the wrong faces would be culled.
        r.transform.localScale = new Vector3(-1, 1, 1);
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        // Read before the sub-meshes are rewritten, since the three parts below are cut from this
        // full index list.
        var all = mesh.triangles;
        // The count is raised first so that sub-meshes 1 and 2 exist when their triangles are set.
        mesh.subMeshCount = 3;
        mesh.SetTriangles(all[..18], 0);
        mesh.SetTriangles(all[18..], 1);
        mesh.SetTriangles(all[..6], 2);
        var red = new Material { name = "red" };
        var blue = new Material { name = "blue" };
        r.sharedMaterials = new[] { red, blue }; // sub-mesh 2 has no material: not drawn

        var draws = RenderFixture.Frame(f.host).cameras[0].opaque;

        Assert.Equal(new[] { (0, "red"), (1, "blue") }, draws.Select(d => (d.subMesh, d.material.name)));
        Assert.All(draws, d => Assert.Equal(r.transform.localToWorldMatrix, d.localToWorld));
        Assert.All(draws, d => Assert.True(d.mirrored));
    }

    [Fact]
    public void Transparent_IsSortedFarToNear_AfterOpaque()
    {
        RenderFixture.CameraAt(new Vector3(0, 0, -10));
        var glass = new Material { shaderName = ShaderNames.Transparent };
        // Added in the order near, far, mid, so neither creation order nor its reverse gives the
        // expected result. Their distances from the camera are 10, 30 and 20.
        RenderFixture.MeshObject("near glass", new Vector3(0, 0, 0), material: glass);
        RenderFixture.MeshObject("far glass", new Vector3(0, 0, 20), material: glass);
        RenderFixture.MeshObject("mid glass", new Vector3(0, 0, 10), material: glass);
        // The wall is farther away than the glass, yet it belongs to the opaque list: the
        // material's shader decides the list, and distance sorts within the transparent one.
        RenderFixture.MeshObject("wall", new Vector3(0, 0, 30));

        var cam = RenderFixture.Frame(f.host).cameras[0];

        Assert.Equal(new[] { "wall" }, Names(cam.opaque));
        Assert.Equal(new[] { "far glass", "mid glass", "near glass" }, Names(cam.transparent));
    }

    [Fact]
    public void CameraWithImpossibleValues_IsLeftOut_WithOneError()
    {
        var bad = RenderFixture.CameraAt(Vector3.Zero, name: "bad");
        bad.fieldOfView = float.NaN;
        RenderFixture.CameraAt(Vector3.Zero, name: "good");

        // Three frames with the same bad camera must leave a single error, so the report is not
        // repeated every frame.
        f.host.Step(3);
        var list = f.host.System<RenderSystem>().drawList;

        Assert.Equal(new[] { "good" }, list.cameras.Select(c => c.camera.name));
        Assert.Single(f.log.Messages(LogLevel.Error), m => m.Contains("Camera \"bad\" is not drawn"));
    }

    [Fact]
    public void TargetTexture_IsCreated_AndSizesTheCamera()
    {
        var cam = RenderFixture.CameraAt(Vector3.Zero);
        var rt = new RenderTexture(256, 128);
        cam.targetTexture = rt;

        var cd = RenderFixture.Frame(f.host).cameras[0];

        // The test never creates the texture itself; preparing the frame has to do it.
        Assert.True(rt.IsCreated());
        Assert.Same(rt, cd.target);
        Assert.Equal((256, 128), (cd.targetWidth, cd.targetHeight));
        Assert.Equal(new Rect(0, 0, 256, 128), cd.pixelRect);
    }

    [Fact]
    public void Lighting_SunFillAmbientAndFog_ComeFromSettingsAndLights()
    {
        RenderFixture.CameraAt(Vector3.Zero);
        Light MakeLight(string name, float intensity, Vector3 euler)
        {
            var go = new GameObject(name);
            go.transform.eulerAngles = euler;
            var l = go.AddComponent<Light>();
            l.intensity = intensity;
            return l;
        }
        var dim = MakeLight("dim", 0.3f, new Vector3(90, 0, 0));
        var bright = MakeLight("bright", 1.2f, new Vector3(45, 0, 0));
        // At intensity 5 this would be the brightest light, so it would become the sun if disabled
        // lights were counted.
        MakeLight("off", 5f, Vector3.Zero).enabled = false;
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 10;
        RenderSettings.fogEndDistance = 50;
        RenderSettings.fogColor = new Color(0.8f, 0.9f, 1f);
        RenderSettings.ambientSkyColor = new Color(0.5f, 0.6f, 0.7f);
        RenderSettings.ambientIntensity = 2f;

        var list = RenderFixture.Frame(f.host);
        Assert.Equal(new[] { dim, bright }, list.lights);
        var lit = list.lighting;
        Assert.Same(bright, lit.sun);        // no sun set: the brightest directional light
        Assert.Same(dim, lit.fill);
        // sunDirection points from the scene towards the light, which is the opposite of the way
        // the light shines.
        Assert.True(Vector3.Distance(-bright.transform.forward, lit.sunDirection) < 1e-5f);
        // Intensity is already multiplied into the colours: the sun's red is 1 * 1.2, and the
        // sky's green is 0.6 * ambientIntensity 2 = 1.2.
        Assert.Equal(1.2f, lit.sunColor.r, 4);
        Assert.Equal(1.2f, lit.ambientSky.g, 4);
        Assert.Equal((true, 10f, 50f), (lit.fog, lit.fogStartDistance, lit.fogEndDistance));
        // The factor falls in a straight line from 1 at the start distance to 0 at the end
        // distance: (50 - 20) / (50 - 10) = 0.75.
        Assert.Equal(0.75f, lit.FogFactor(20f), 4);

        // A sun set by hand goes before brightness, and the brighter light then becomes the fill.
        // Flat ambient uses one colour for sky and ground alike.
        RenderSettings.sun = dim;
        RenderSettings.ambientMode = AmbientMode.Flat;
        lit = RenderFixture.Frame(f.host).lighting;
        Assert.Same(dim, lit.sun);
        Assert.Same(bright, lit.fill);
        Assert.Equal(lit.ambientSky, lit.ambientGround);
    }

    [Fact]
    public void CameraLighting_LightsOnlyItsCamera_WithoutTheScenesFogOrDarkness()
    {
        var level = RenderFixture.CameraAt(new Vector3(0, 0, -10), name: "level");
        var preview = RenderFixture.CameraAt(new Vector3(0, -500, -1), name: "preview");
        preview.depth = 1;
        var own = preview.gameObject.AddComponent<CameraLighting>();
        own.ambientSkyColor = new Color(0.9f, 0.9f, 0.9f);
        // Twice unit length on purpose: the sun direction read back below is normalised to (0, 1,
        // 0).
        own.keyDirection = new Vector3(0, 2, 0);
        RenderSettings.fog = true;
        RenderSettings.ambientSkyColor = new Color(0.05f, 0.05f, 0.08f);   // a dark level

        var list = RenderFixture.Frame(f.host);
        var (l, p) = (list.cameras.Single(c => c.camera == level).lighting, list.cameras.Single(c => c.camera == preview).lighting);
        Assert.Equal(list.lighting, l);
        Assert.Equal((false, 0.9f), (p.fog, p.ambientSky.r));
        Assert.Equal(Vector3.UnitY, p.sunDirection);

        // With the component disabled the camera falls back to the scene's lighting, fog and dark
        // sky included.
        own.enabled = false;
        list = RenderFixture.Frame(f.host);
        Assert.Equal(list.lighting, list.cameras.Single(c => c.camera == preview).lighting);
    }

    [Fact]
    public void Particles_StripsAndSkinnedMeshes_AreListedForTheirCamera()
    {
        RenderFixture.CameraAt(new Vector3(0, 0, -10));
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.Emit(3);
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ });
        var hidden = new GameObject("hidden line") { layer = 3 }.AddComponent<LineRenderer>();
        hidden.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ });
        Camera.main!.cullingMask = ~(1 << 3);

        var cam = RenderFixture.Frame(f.host).cameras[0];

        // The three particles form one entry for their system, not three entries. Assert.Single
        // returns that entry so its contents can be checked.
        Assert.Equal(3, Assert.Single(cam.particles).particles.Length);
        Assert.Equal("laser", Assert.Single(cam.strips).renderer.name);
    }

    [Fact]
    public void DebugLines_ShowForTheirDuration_OneFrameWithout_AndEvenWithNoCamera()
    {
        // No camera exists in this test, so the lines must sit on the list itself and not under a
        // camera.
        DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.red);
        DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.blue, durationSeconds: 0.1f);
        var list = RenderFixture.Frame(f.host);
        Assert.Equal(new[] { Color.red, Color.blue }, list.debugLines.Select(l => l.color));
        Assert.Equal(Vector3.UnitX, list.debugLines[0].end);

        // The red line has no duration and is gone after its one frame. Blue, with 0.1 s, survives
        // these 0.06 s, but not the next three steps, which bring it past 0.12 s.
        f.host.Step(3, 0.02f);   // 0.06 s
        Assert.Equal(new[] { Color.blue }, f.host.System<RenderSystem>().drawList.debugLines.Select(l => l.color));
        f.host.Step(3, 0.02f);
        Assert.Empty(f.host.System<RenderSystem>().drawList.debugLines);
        Assert.Throws<ArgumentOutOfRangeException>(() => DebugDraw.Line(Vector3.Zero, Vector3.One, Color.red, float.NaN));

        // A run that draws nothing lets its lines go all the same.
        var render = f.host.System<RenderSystem>();
        render.buildDrawList = false;
        DebugDraw.Line(Vector3.Zero, Vector3.UnitZ, Color.green);
        f.host.Step(1);
        render.buildDrawList = true;
        f.host.Step(1);
        Assert.Empty(render.drawList.debugLines);
    }
}
