/*
 * Checks camera geometry: points turned into screen and viewport coordinates and back, the aspect
 * ratio, rays through the screen, and the choice of main camera. RenderFixture supplies the
 * cameras, and the tests ask them directly without building a frame. Screen size is static state
 * shared with other tests, so it is set to 540 by 960 around each test, and the pixel numbers
 * expected here depend on that.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly EngineFixture f = new();

    public CameraTests() => Screen.SetSize(540, 960);
    public void Dispose() { Screen.SetSize(540, 960); f.Dispose(); }

    /// <summary>
    /// Compares by distance because the round trips lose a little float precision. The same
    /// tolerance serves world units, pixels and viewport units.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static TheoryData<bool, float, float, float, float> Poses => new()
    {
        // orthographic, yaw, pitch, viewport x-min, viewport width
        { false, 0f, 0f, 0f, 1f },
        { false, 35f, -20f, 0f, 1f },
        { false, -120f, 60f, 0.25f, 0.5f },
        { true, 0f, 0f, 0f, 1f },
        { true, 200f, 30f, 0.1f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ProjectedPoint_CastBack_LandsOnItself(bool ortho, float yaw, float pitch, float rx, float rw)
    {
        var cam = RenderFixture.CameraAt(new Vector3(1, 2, -3));
        cam.transform.rotation = Quaternion.Euler(pitch, yaw, 0);
        cam.orthographic = ortho;
        cam.rect = new Rect(rx, 0.1f, rw, 0.8f);
        // The target is 7 units along the camera's forward axis, with sideways and downward
        // offsets so that a swapped or flipped axis shows up. The offsets are perpendicular to
        // forward, which is why the viewport depth must come back as 7 in both projections.
        var target = cam.transform.position + cam.transform.forward * 7f + cam.transform.right * 1.5f - cam.transform.up * 0.8f;

        var screen = cam.WorldToScreenPoint(target);
        Near(target, cam.ScreenToWorldPoint(screen));

        var ray = cam.ScreenPointToRay(screen);
        var toPoint = target - ray.origin;
        float along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(along > 0f, "the point lies ahead along the ray");
        Near(target, ray.GetPoint(along));

        var viewport = cam.WorldToViewportPoint(target);
        Near(screen, cam.ViewportToScreenPoint(viewport));
        Near(viewport, cam.ScreenToViewportPoint(screen));
        Assert.Equal(7f, viewport.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]       // straight ahead: the centre of a 540x960 screen
    [InlineData(1f, 1f, 540f, 960f)]       // up and right: the top-right corner, y grows upwards
    [InlineData(-1f, -1f, 0f, 0f)]         // down and left: the origin is bottom-left
    public void Screen_OriginBottomLeft_YUp(float sx, float sy, float px, float py)
    {
        var cam = RenderFixture.CameraAt(Vector3.Zero);
        cam.fieldOfView = 90f;
        float depth = 10f;
        // A 90 degree vertical view at depth 10 reaches 10 units up, and 10 * 540 / 960 = 5.625
        // units sideways. The point (5.625, 10, 10) therefore lands on pixel (540, 960).
        float halfH = depth;                       // tan(45 deg) = 1
        float halfW = halfH * cam.aspect;
        var p = cam.WorldToScreenPoint(new Vector3(sx * halfW, sy * halfH, depth));
        Assert.Equal(px, p.X, 2);
        Assert.Equal(py, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void Aspect_FollowsTheTarget_UntilSet()
    {
        var cam = RenderFixture.CameraAt(Vector3.Zero);
        Assert.Equal(540f / 960f, cam.aspect, 4);
        cam.targetTexture = new RenderTexture(512, 256);
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Equal(new Rect(0, 0, 512, 256), cam.pixelRect);
        cam.aspect = 1.5f;
        Assert.Equal(1.5f, cam.aspect);
        // Resetting drops the fixed 1.5 and follows the target again. That is still the 512 by 256
        // texture, so the result is 2 and not the screen's 0.5625.
        cam.ResetAspect();
        Assert.Equal(2f, cam.aspect, 4);
    }

    [Fact]
    public void Ray_ThroughScreenCentre_IsTheCameraForward()
    {
        var cam = RenderFixture.CameraAt(new Vector3(0, 5, 0), lookAt: new Vector3(0, 0, 10));
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Near(cam.transform.forward, ray.direction);
        // The ray starts on the near plane, not at the camera's position, so its origin lies
        // nearClipPlane ahead along forward.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
    }

    [Fact]
    public void Conversions_RejectPointsThatAreNotFinite()
    {
        var cam = RenderFixture.CameraAt(Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => cam.WorldToScreenPoint(new Vector3(float.NaN, 0, 1)));
        Assert.Equal("position", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.ScreenPointToRay(new Vector3(0, float.PositiveInfinity, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.aspect = float.NaN);
    }

    [Fact]
    public void Main_IsTheEnabledCameraDrawnFirst()
    {
        var a = RenderFixture.CameraAt(Vector3.Zero, name: "a");
        var b = RenderFixture.CameraAt(Vector3.Zero, name: "b");
        a.depth = 1;
        b.depth = -1;
        // The lowest depth is drawn first, so b at -1 wins over a at 1 although it was made later.
        // Disabling b removes it from both main and allCameras.
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        Assert.Equal(new[] { a }, Camera.allCameras);
    }
}
