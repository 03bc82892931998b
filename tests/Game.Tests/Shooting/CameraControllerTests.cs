/*
 * Checks how CameraController turns, zooms, locks and looks, and how DynamicFOV frames a target,
 * inside the small range that ShootingWorld builds. Most tests press and drag a scripted finger,
 * step frames of 1/60 s and read the view back from the camera's forward vector. Helpers hold the
 * zoom still and remember where the finger is, so that drags can follow one another without a
 * release. Expected angles are worked out from the rig's settings, so a change in those formulas
 * has to be matched here.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class CameraControllerTests : IDisposable
{
    readonly ShootingWorld w = new();

    public void Dispose() => w.Dispose();

    Vector3 Forward => w.camera.transform.forward;

    /// <summary>
    /// Degrees from +Z toward +X: straight ahead is 0, and a forward with equal X and Z is 45.
    /// </summary>
    float Yaw => MathF.Atan2(Forward.X, Forward.Z) * Mathf.Rad2Deg;
    /// <summary>
    /// Asin works here because forward has unit length; looking up is positive.
    /// </summary>
    float Pitch => MathF.Asin(Forward.Y) * Mathf.Rad2Deg;

    /// <summary>Holds the view at <paramref name="fov"/> degrees: no zoom moves while the drag is measured.</summary>
    void HoldZoom(float fov)
    {
        // A rate of 0 stops the rig from moving the field of view, so the value set next stays.
        w.rig.settings!.fovRate = 0f;
        w.camera.fieldOfView = fov;
    }

    Vector2 fingerAt;

    void Press()
    {
        fingerAt = w.ScreenCentre;
        w.Press(fingerAt);
    }

    /// <summary>A drag of <paramref name="pixels"/> window pixels in small steps, as a mouse makes it, then a settle.</summary>
    void DragBy(Vector2 pixels, int steps = 10)
    {
        var from = fingerAt;
        // The steps are even and the last lands exactly on the end point: 50 pixels in 10 steps go
        // 5, 10, up to 50.
        for (int i = 1; i <= steps; i++) w.Drag(from + pixels * i / steps, 1);
        fingerAt = from + pixels;
        // One second with the finger still, so that damping has run out before the angle is read.
        w.Step(60);
    }

    [Theory]
    // The same pixels turn the view the same in every window, by a tangent's step that shrinks with the zoom.
    [InlineData(540, 960, 60f)]
    [InlineData(960, 540, 60f)]
    [InlineData(1920, 1080, 60f)]
    [InlineData(540, 960, 35f)]
    [InlineData(1920, 1080, 25f)]
    public void TurnPerPixel_DoesNotDependOnTheWindow_AndShrinksWithTheZoom(int width, int height, float fov)
    {
        // The screen size is shared state, so the finally block sets it back even after a failed
        // assertion.
        Screen.SetSize(width, height);
        try
        {
            var s = w.rig.settings!;
            // The dot of two unit vectors does not go below -1, so this keeps the angle lock out
            // of the measurement.
            s.angleLockDot = -1f;
            HoldZoom(fov);
            Press();
            DragBy(new Vector2(50f, 0f));
            // The weight is 1 at maxFOV and shrinks with the tangent of the half angle: a pixel at
            // 35° moves the view about 0.55 times as far as one at 60°, since 0.315 / 0.577 is
            // 0.55.
            float weight = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad) / MathF.Tan(s.maxFOV * 0.5f * Mathf.Deg2Rad);
            // Pixels add to the tangent, not to the angle, hence the Atan. The window's size has
            // no part in the formula, which is what the rows with equal zoom prove.
            float expected = MathF.Atan(50f * weight * s.inputRotationScale * s.inputRotationMultiplier) * Mathf.Rad2Deg;
            Assert.Equal(expected, Yaw, 2);
            DragBy(new Vector2(0f, 50f));
            Assert.True(Pitch > 0f, $"dragging up did not lift the view: {Pitch}");
        }
        finally { Screen.SetSize(540, 960); }
    }

    [Fact]
    public void TheStoredSensitivity_ScalesTheTurn()
    {
        w.rig.settings!.angleLockDot = -1f;
        HoldZoom(60f);
        Press();
        DragBy(new Vector2(40f, 0f));
        float plain = Yaw;
        w.Release();
        w.Step(120);
        // Back to straight ahead, so that the second drag also starts from a yaw of 0.
        w.camera.transform.rotation = Quaternion.Identity;
        w.rig.settings.inputRotationMultiplier = 2f;
        Press();
        DragBy(new Vector2(40f, 0f));
        // Twice the multiplier doubles the tangent, not the angle: a plain turn of 20° becomes
        // about 36°, not 40°.
        Assert.Equal(MathF.Atan(2f * MathF.Tan(plain * Mathf.Deg2Rad)) * Mathf.Rad2Deg, Yaw, 1);
    }

    [Fact]
    public void AZoomDuringTheDrag_LeavesTheViewWhereTheDragPutIt()
    {
        w.rig.settings!.angleLockDot = -1f;
        HoldZoom(60f);
        Press();
        DragBy(new Vector2(60f, 0f));
        float before = Yaw;
        // The zoom changes the weight of a pixel. Were the whole drag weighed again at 30°, the
        // view would swing back under a still finger.
        w.camera.fieldOfView = 30f; // framing zooms in while the finger holds still
        w.Step(30);
        Assert.Equal(before, Yaw, 3);
    }

    [Fact]
    public void WhenTheFingerStops_TheViewSettlesWithinAFifthOfASecond()
    {
        w.rig.settings = Resources.Load<CameraSettings>("Weapons/CameraSettings")!; // the shipped damping
        // Has to follow the swap of settings, because it writes the rate into whichever settings
        // object the rig holds.
        HoldZoom(60f);
        Press();
        var from = w.ScreenCentre;
        for (int i = 1; i <= 20; i++) w.Drag(from + new Vector2(6f * i, 0f), 1); // a quick flick, then a still finger
        // 12 frames of 1/60 s are the 0.2 s the view may take to settle.
        w.Step(12);
        Assert.True(MathF.Abs(Yaw - FinalYaw()) < 0.1f, $"still drifting 0.2 s after the stop: {Yaw} against {FinalYaw()}");
        Assert.True(Yaw > 5f, $"the flick hardly turned the view: {Yaw}");

        // Looks two seconds ahead, then puts the rotation back, so that later reads of Yaw still
        // see the view as it was 0.2 s after the stop. It runs for the failure message too, which
        // is built even when the check passes.
        float FinalYaw()
        {
            var hold = w.camera.transform.rotation;
            w.Step(120);
            float f = Yaw;
            w.camera.transform.rotation = hold;
            return f;
        }
    }

    [Fact]
    public void DragPastTheAngleLock_StopsAtTheLock_AndDraggingBackTurnsBackAtOnce()
    {
        HoldZoom(60f);
        Press();
        DragBy(new Vector2(2000f, 0f), 40);
        // The cosine of the turn away from straight ahead: it falls as the view turns, so staying
        // inside the lock means staying above angleLockDot.
        float dot = Vector3.Dot(Forward, Vector3.UnitZ);
        Assert.True(dot > w.rig.settings!.angleLockDot, $"the camera passed the lock: {dot}");
        Assert.True(dot < w.rig.settings.angleLockDot + 0.05f, $"the camera did not turn up to the lock: {dot}");
        float atLock = Yaw;

        // Only 20 pixels back after a long overshoot. If the pixels past the lock had piled up,
        // they would have to be undone first and the yaw would not move.
        DragBy(new Vector2(-20f, 0f));
        Assert.False(w.rig.angleLocked);
        Assert.True(Yaw < atLock - 0.5f, $"the drag back was swallowed past the lock: {Yaw} against {atLock}");
    }

    [Fact]
    public void EnemyUnderTheCrosshair_IsFramed_AndAHitWithinMinHitDistanceLeavesThatAlone()
    {
        var dfov = w.rig.gameObject.AddComponent<DynamicFOV>();
        dfov.cam = w.camera;
        w.rig.dFOV = dfov;
        var enemy = CameraTarget(new Vector3(0f, ShootingWorld.EYE.Y, 15f));
        w.Press();
        w.Step(30);
        Assert.Same(enemy.transform, dfov.target);
        // Kept now, because the zoom may go back out once the wall ends the framing.
        float zoomed = w.camera.fieldOfView;

        // Something right in front of the lens: the ray's hit is too near to count.
        var near = new GameObject("Near") { layer = GameLayers.Wall };
        near.transform.position = ShootingWorld.EYE + new Vector3(0f, 0f, 1f);
        near.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.1f);
        w.Step(10);
        Assert.Same(enemy.transform, dfov.target);

        // A wall farther off is a real hit on another layer: framing ends.
        EngineObject.DestroyImmediate(near);
        // The wall's front face is at 7.75 and the enemy's at 14.5, so the ray meets the wall
        // first.
        var wall = w.Wall(8f);
        w.Step(2);
        Assert.Null(dfov.target);
        Assert.True(zoomed < w.rig.settings!.maxFOV, $"no zoom toward the enemy: {zoomed}");
        _ = wall;
    }

    [Fact]
    public void ReloadWhileAiming_ZoomsBackOut()
    {
        w.Press();
        // Moved off 1 by hand, so that the value of 1 below can only come from the reload.
        w.rig.fovLerp = 0.2f;
        w.gun.ammoLeft = 0;
        w.gun.StartCoroutine(w.gun.Reload());
        Assert.True(w.StepUntil(() => w.gun.currentReloadTime > 0f, 60));
        Assert.Equal(1f, w.rig.fovLerp);
        float before = w.camera.fieldOfView;
        w.Step(60);
        // A view already at its widest cannot widen further, so being at maxFOV passes as well.
        Assert.True(w.camera.fieldOfView > before || Mathf.Approximately(w.camera.fieldOfView, w.rig.settings!.maxFOV));
    }

    [Fact]
    public void WithoutRemoteSettings_TheZoomRatesAreTheAssetsOwn_WithThemTheyAreScaled()
    {
        var s = w.rig.settings!;
        s.fovRate = 4f;
        Assert.Equal(4f, s.FOVRateIn);
        Assert.Equal(4f, s.FOVRateOut);
        w.game.WithSettings(g =>
        {
            g.gameplaySettings.aimAndShootSettings.zoomInTime = 0.5f;
            g.gameplaySettings.aimAndShootSettings.zoomOutTime = 2f;
        });
        // The remote values multiply the asset's rate despite their names: 4 × 0.5 is 2 and 4 × 2
        // is 8, so a larger number zooms faster.
        Assert.Equal(2f, s.FOVRateIn);
        Assert.Equal(8f, s.FOVRateOut);
    }

    [Fact]
    public void InputMultiplier_IsReadOnceFromTheStore_AndSavedWhenSet()
    {
        PlayerPrefs.SetFloat(CameraSettings.INPUT_MULTIPLIER_KEY, 1.75f);
        var s = new CameraSettings();
        Assert.Equal(1.75f, s.inputRotationMultiplier);
        PlayerPrefs.SetFloat(CameraSettings.INPUT_MULTIPLIER_KEY, 3f);
        Assert.Equal(1.75f, s.inputRotationMultiplier);
        s.inputRotationMultiplier = 0.5f;
        // Reloading before the check shows that the setter saved the value, and did not just keep
        // it in memory.
        PlayerPrefs.Reload();
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(CameraSettings.INPUT_MULTIPLIER_KEY, -1f));
        Assert.Equal(0.5f, s.inputRotationMultiplier);
    }

    [Fact]
    public void LookAtTarget_WithoutReset_IsIgnoredWhileALookRuns_AndALookEndsAfterItsDuration()
    {
        var a = new GameObject("A").transform;
        a.position = new Vector3(3f, 1.6f, 10f);
        var b = new GameObject("B").transform;
        b.position = new Vector3(-3f, 1.6f, 10f);
        w.rig.LookAtTarget(a, false, false);
        // With both flags false a second look is dropped while the first runs; with both true, as
        // below, it takes over.
        w.rig.LookAtTarget(b, false, false);
        Assert.Same(a, w.rig.lookTarget);
        w.rig.LookAtTarget(b, true, true);
        Assert.Same(b, w.rig.lookTarget);

        w.Step(30);
        var toB = Vector3.Normalize(b.position - w.camera.transform.position);
        // Asks only that the view is nearer to the target than straight ahead was; after half a
        // second it need not have arrived.
        Assert.True(Vector3.Dot(Forward, toB) > Vector3.Dot(Vector3.UnitZ, toB), "the camera did not turn toward the target");
        Assert.True(w.StepUntil(() => !w.rig.lookingAtTarget, 120));
        Assert.Null(w.rig.dFOV?.target);
    }

    [Fact]
    public void Aiming_StopsALook()
    {
        var a = new GameObject("A").transform;
        a.position = new Vector3(3f, 1.6f, 10f);
        w.rig.LookAtTarget(a, true, false);
        w.Step(5);
        w.Press();
        w.Step(2);
        Assert.False(w.rig.lookingAtTarget);
    }

    [Fact]
    public void FocusEnds_AFocusDurationAfterTheLastTouch()
    {
        w.Press();
        w.Step(5);
        w.Release();
        // Seconds over DT give frames. The checks fall about 10 frames either side of the end, a
        // margin for rounding and for the frame that Release itself steps.
        w.Step((int)(w.rig.settings!.focusDuration / ShootingWorld.DT) - 10);
        Assert.True(w.rig.focusing);
        w.Step(20);
        Assert.False(w.rig.focusing);
    }

    GameObject CameraTarget(Vector3 at)
    {
        var go = new GameObject("CameraTarget") { layer = GameLayers.CameraTarget };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        // A trigger blocks nothing, and the kinematic body keeps the target in place while frames
        // are stepped.
        box.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>
    /// The angle is twice the arctangent of half the height over the depth: 8 at depth 10 gives 2 ×
    /// atan(0.4), or 43.6°, and at depth 20 gives 2 × atan(0.2), or 22.6°.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, 43.6f)]
    [InlineData(20f, 8f, 22.6f)]
    [InlineData(10f, 2f, 11.4f)]
    public void DynamicFOV_SettlesOnTheAngleThatFramesItsHeight(float depth, float height, float degrees)
    {
        var (cam, dfov) = TitleCamera();
        dfov.fovHeight = height;
        dfov.changeRateIn = dfov.changeRateOut = 5f;
        var target = new GameObject("Target").transform;
        target.position = ShootingWorld.EYE + new Vector3(0f, 0f, depth);
        dfov.target = target;
        w.Step(300);
        // Precision 0 compares whole degrees, as the zoom only closes in on its angle over the
        // five seconds stepped.
        Assert.Equal(degrees, cam.fieldOfView, 0);
    }

    [Fact]
    public void DynamicFOV_LeavesATargetBehindTheLensUnframed()
    {
        var (cam, dfov) = TitleCamera();
        var target = new GameObject("Behind").transform;
        target.position = ShootingWorld.EYE - new Vector3(0f, 0f, 5f);
        dfov.target = target;
        float before = cam.fieldOfView;
        w.Step(30);
        // An exact match: the target behind the lens must not move the zoom at all.
        Assert.Equal(before, cam.fieldOfView);
    }

    // A camera of its own (not the rig's), as the title screen's is.
    static (Platform.Rendering.Camera, DynamicFOV) TitleCamera()
    {
        // No rig drives this camera, so a change in its field of view comes from DynamicFOV. The
        // component's cam is not set here, unlike in the framing test; it works with the camera on
        // its own object.
        var go = new GameObject("TitleCamera");
        go.transform.position = ShootingWorld.EYE;
        var cam = go.AddComponent<Platform.Rendering.Camera>();
        return (cam, go.AddComponent<DynamicFOV>());
    }
}
