/*
 * Tests SceneRT, which draws the scene into a smaller texture and shows it on a full-screen image
 * when the quality's render scale is below 1. Each test builds the image with SceneImage and steps
 * the world so that the component can take over the camera. While it holds the camera, the static
 * width, height and scale describe the texture; once it is disabled, the camera, its layers and
 * the scale return to what they were. The last test checks that aiming gives the same ray at
 * either scale.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Render;

public sealed class SceneRTTests : IDisposable
{
    readonly ShootingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>The full-screen image that shows the scene, on a canvas behind the UI.</summary>
    SceneRT SceneImage()
    {
        var canvas = CanvasBuilder.Canvas("SceneCanvas");
        var go = CanvasBuilder.Stretch(canvas, "SceneImage", typeof(RawImage));
        // The component is added while the object is inactive, so it is enabled only once the
        // whole object is set up.
        go.SetActive(false);
        var rt = go.AddComponent<SceneRT>();
        go.SetActive(true);
        return rt;
    }

    [Fact]
    public void WithoutARenderTarget_TheSceneIsTheScreensSize()
    {
        Assert.Equal((Screen.width, Screen.height, 1f), (SceneRT.width, SceneRT.height, SceneRT.scale));
        var scene = SceneImage();
        w.Step(2);
        Assert.False(scene.inited); // full quality asks for no smaller target
        Assert.Equal((Screen.width, Screen.height, 1f), (SceneRT.width, SceneRT.height, SceneRT.scale));
        Assert.False(scene.image!.enabled);
        Assert.Null(w.camera.targetTexture);
    }

    [Fact]
    public void HalfScale_DrawsTheSceneIntoAHalfSizeTexture_ThatTheImageShows()
    {
        // One layer is hidden beforehand so that giving the camera back can be told apart from
        // simply turning all layers on.
        w.camera.cullingMask = ~(1 << GameLayers.Water);
        var scene = SceneImage();
        QualityManager.SetRenderScale(0.5f);
        w.Step(2);
        Assert.True(scene.inited);
        var target = w.camera.targetTexture!;
        Assert.Equal((Screen.width / 2, Screen.height / 2), (target.width, target.height));
        Assert.Equal((target.width, target.height, 0.5f), (SceneRT.width, SceneRT.height, SceneRT.scale));
        Assert.Same(target, scene.image!.texture);
        Assert.True(scene.image.enabled);
        // The UI layer is taken out of the scene camera while it draws into the texture, on top of
        // the layers that were already hidden.
        Assert.Equal(~(1 << GameLayers.Water) & ~(1 << GameLayers.UI), w.camera.cullingMask);

        scene.enabled = false;
        Assert.Null(w.camera.targetTexture);
        Assert.Equal(~(1 << GameLayers.Water), w.camera.cullingMask); // the layers it had, not every layer
        Assert.False(scene.image.enabled);
        Assert.True(target.IsDestroyed);
        Assert.Equal(1f, SceneRT.scale);
    }

    /// <summary>
    /// The scale changes while the component is off, so enabling it again has to make a new texture
    /// and not bring back the half-size one.
    /// </summary>
    [Fact]
    public void EnabledAgainAfterAQualityChange_RebuildsTheTextureAtTheNewSize()
    {
        var scene = SceneImage();
        QualityManager.SetRenderScale(0.5f);
        w.Step(2);
        scene.enabled = false;
        QualityManager.SetRenderScale(0.25f);
        scene.enabled = true;
        w.Step(2);
        Assert.Equal((Screen.width / 4, Screen.height / 4), (w.camera.targetTexture!.width, w.camera.targetTexture.height));
    }

    /// <summary>
    /// With no camera to take, the component stays in its starting state and tries again on later
    /// frames. It must not count as initialised before the rig has its camera.
    /// </summary>
    [Fact]
    public void WaitsForTheCameraRig_BeforeTakingTheCamera()
    {
        w.rig.gameObject.SetActive(false);
        w.rig.cam = null;
        var scene = SceneImage();
        QualityManager.SetRenderScale(0.5f);
        w.Step(3);
        Assert.True(scene.starting);
        Assert.False(scene.inited);
        w.rig.cam = w.camera;
        w.rig.gameObject.SetActive(true);
        w.Step(2);
        Assert.True(scene.inited);
        Assert.False(scene.starting);
    }

    /// <summary>Where the crosshair's ray meets a wall, seen back through the camera, in screen pixels.</summary>
    Vector2 AimPixel()
    {
        // WorldToScreenPoint answers in pixels of the camera's target, so at half scale the
        // crosshair's 380 comes out as 190; dividing by the scale of 0.5 brings it back to screen
        // pixels.
        var hit = w.input.inputRay.origin + w.input.inputRay.direction * w.input.lastDistance;
        var p = w.camera.WorldToScreenPoint(hit) / SceneRT.scale;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Aiming_AtHalfScale_HitsThePixelUnderTheCrosshair()
    {
        var crosshair = new GameObject("Crosshair", typeof(RectTransform));
        crosshair.transform.position = new Vector3(380f, 610f, 0f); // off the centre, so a wrong scale shows
        w.input.crosshair = (RectTransform)crosshair.transform;
        w.Wall(20f);
        var scene = SceneImage();

        w.Press();
        w.Settle();
        // Kept as the reference: the crosshair does not move, so the ray must point the same way
        // after the scene shrinks.
        var full = w.input.inputRay;
        Assert.Equal(380f, AimPixel().X, 1);
        Assert.Equal(610f, AimPixel().Y, 1);

        QualityManager.SetRenderScale(0.5f);
        w.Step(2);
        Assert.True(scene.inited);
        // The stored ray dates from full scale, so aiming has to settle again before it is
        // compared.
        w.Settle();
        var half = w.input.inputRay;
        Assert.True(Vector3.Distance(full.direction, half.direction) < 1e-4f, $"the ray turned from {full.direction} to {half.direction}");
        Assert.Equal(380f, AimPixel().X, 1);
        Assert.Equal(610f, AimPixel().Y, 1);

        // A drag is the same distance in canvas units at either scale.
        var atHalf = w.input.ToCanvasUnits(new Vector2(400f, 700f)) - w.input.ToCanvasUnits(new Vector2(300f, 500f));
        // Disabling the image brings the scale back to 1, so the same 100 by 200 pixel drag is now
        // measured at full size.
        scene.enabled = false;
        var atFull = w.input.ToCanvasUnits(new Vector2(400f, 700f)) - w.input.ToCanvasUnits(new Vector2(300f, 500f));
        Assert.True(Vector3.Distance(atFull, atHalf) < 1e-3f, $"{atFull} at half scale, {atHalf} at full");
        Assert.Empty(w.Errors);
    }
}
