/*
 * Builds tiny scenes from a camera and single-colour boxes, renders them in the shared window and
 * reads pixels back, so each renderer feature shows as a colour at a known place. That place is
 * the image centre, straight ahead of the unrotated camera, or a point from WorldToScreenPoint.
 * Each test has its own EngineHost, but the window and its renderer are shared, so upload counters
 * are compared with earlier readings and Dispose restores the window size.
 */
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop.Tests.Drawing;

/// <summary>Depth, culling, blending, mesh updates, skinning and resizing, each on a tiny scene in the shared window.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests(WindowFixture window) : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose()
    {
        host.Dispose();
        // Other tests use the same window and expect 540 by 960, so a test that resized it must
        // not leave it that way.
        if (Screen.width != 540 || Screen.height != 960) window.Resize(540, 960);
    }

    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255);

    static Camera Camera(Vector3 at)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = at;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        return cam;
    }

    /// <summary>A unit box drawn unlit in one colour, so pixels show exactly its colour.</summary>
    static MeshRenderer Box(Vector3 at, Color32 color, string shader = ShaderNames.Unlit)
    {
        var go = new GameObject("box");
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = DemoMeshes.Box(Vector3.One, color);
        var r = go.AddComponent<MeshRenderer>();
        // Each box has its own material, so a test can tint one without changing another.
        r.sharedMaterial = new Material { shaderName = shader };
        return r;
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha; the tolerance absorbs rounding.
    /// </summary>
    static void Same(Color32 expected, Color32 actual, int tolerance = 2) =>
        Assert.True(System.Math.Abs(expected.r - actual.r) <= tolerance && System.Math.Abs(expected.g - actual.g) <= tolerance &&
                    System.Math.Abs(expected.b - actual.b) <= tolerance, $"expected {expected}, got {actual}");

    Color32 Centre(PixelGrid px) => px[px.width / 2, px.height / 2];

    [Theory]
    [InlineData(1f, false)]   // plain
    [InlineData(-1f, true)]   // mirrored on x: its faces must still face out
    public void NearerBoxHidesFartherOne_WhateverTheDrawOrder(float scaleX, bool farFirst)
    {
        Camera(Vector3.Zero);
        if (farFirst) Box(new Vector3(0, 0, 8), Blue);
        var near = Box(new Vector3(0, 0, 4), Red);
        // A scale of -1 reverses the winding of the triangles, so culling has to allow for it if
        // the outer faces are to stay visible.
        near.transform.localScale = new Vector3(scaleX, 1, 1);
        // Both boxes lie on the view axis, with front faces at z 3.5 and 7.5. Creating the far one
        // first or last shows that depth, not creation order, decides the pixel.
        if (!farFirst) Box(new Vector3(0, 0, 8), Blue);
        Same(Red, Centre(window.Render(host)));
    }

    [Fact]
    public void FromInsideABox_ItsFrontFacesAreCulled()
    {
        Camera(Vector3.Zero);
        // The scaled box reaches 2 units each way around the camera, which therefore sees its
        // faces only from the inner side. Black at the centre means they are not drawn.
        Box(Vector3.Zero, Red).transform.localScale = new Vector3(4, 4, 4);
        Same(new Color32(0, 0, 0, 255), Centre(window.Render(host)));
    }

    [Fact]
    public void TransparentSurface_BlendsWithWhatIsBehind()
    {
        Camera(Vector3.Zero);
        Box(new Vector3(0, 0, 8), Blue);
        var glass = Box(new Vector3(0, 0, 4), new Color32(255, 0, 0, 255), ShaderNames.UnlitTransparent);
        // Half of red over half of blue gives 127.5 in each channel, hence the expected (128, 0,
        // 127) with a little tolerance.
        glass.sharedMaterial!.color = new Color(1, 1, 1, 0.5f);
        Same(new Color32(128, 0, 127, 255), Centre(window.Render(host)), 3);
    }

    [Fact]
    public void ChangedMesh_IsRefilledInPlace_NotUploadedAgain()
    {
        var cam = Camera(Vector3.Zero);
        var box = Box(new Vector3(0, 0, 6), Red);
        var mesh = box.GetComponent<MeshFilter>()!.sharedMesh!;
        window.Render(host);
        // Read after the first render, which has already uploaded the mesh, so the second render
        // should add one refill and no upload.
        int uploads = window.renderer.Meshes.uploads, refills = window.renderer.Meshes.refills;

        // Moving by 2 puts the box between x 1.5 and 2.5, clear of the image centre, which must
        // turn black.
        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(2, 0, 0)).ToArray();
        var px = window.Render(host);

        Assert.Equal(uploads, window.renderer.Meshes.uploads);
        Assert.Equal(refills + 1, window.renderer.Meshes.refills);
        // The front face is at z 5.5: the box's centre at 6 less half its depth.
        var moved = cam.WorldToScreenPoint(new Vector3(2, 0, 5.5f));
        Same(Red, px[(int)moved.X, (int)moved.Y]);
        Same(new Color32(0, 0, 0, 255), Centre(px));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkinnedMesh_FollowsItsBone_OnTheGpuAsOnTheCpu(bool cpu)
    {
        var cam = Camera(Vector3.Zero);
        host.System<RenderSystem>().skinOnCpu = cpu;
        var root = new GameObject("skinned");
        root.transform.position = new Vector3(0, 0, 6);
        var bone = new GameObject("bone").transform;
        bone.SetParent(root.transform, false);
        var mesh = DemoMeshes.Box(Vector3.One, Red);
        // Every vertex follows bone 0 alone, and the identity bind pose matches a bone resting at
        // the root's origin. Moving the bone by -1.5 therefore shifts the whole box by that much,
        // whichever side does the skinning.
        mesh.boneWeights = Enumerable.Repeat(BoneWeight.Single(0), mesh.vertexCount).ToArray();
        mesh.bindposes = new[] { Matrix4x4.Identity };
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = new[] { bone };
        skin.sharedMaterial = new Material { shaderName = ShaderNames.Unlit };
        bone.localPosition = new Vector3(-1.5f, 0, 0);

        var px = window.Render(host);

        var at = cam.WorldToScreenPoint(new Vector3(-1.5f, 0, 5.5f));
        Same(Red, px[(int)at.X, (int)at.Y]);
        Same(new Color32(0, 0, 0, 255), Centre(px));
    }

    [Fact]
    public void AfterAResize_ThePictureFillsTheWindow_WithTheRightAspect()
    {
        var cam = Camera(Vector3.Zero);
        cam.backgroundColor = new Color(0, 1, 0, 1);
        Box(new Vector3(0, 0, 5), Red);
        Assert.True(window.Resize(800, 450), "the window took its new size");

        var px = window.Render(host);

        Assert.Equal((800, 450), (px.width, px.height));
        // The two samples lie near opposite corners. A viewport still 540 wide would not reach x
        // 794.
        Same(new Color32(0, 255, 0, 255), px[5, 5]);
        Same(new Color32(0, 255, 0, 255), px[794, 444]);
        // A cube seen face-on is as wide as it is tall on screen.
        int y = 225, x = 400, w = 0, h = 0;
        // Red above 200 separates the box from the green background. A projection left at the 540
        // by 960 aspect would make the box about 3.2 times as wide as tall.
        for (int i = 0; i < 800; i++) if (px[i, y].r > 200) w++;
        for (int j = 0; j < 450; j++) if (px[x, j].r > 200) h++;
        Assert.InRange(w, h - 2, h + 2);
    }
}
