/*
 * Tests the InputController, which turns touches into aiming and firing. A scripted finger in a
 * ShootingWorld presses, drags and releases, and the tests follow the result: the finger that owns
 * the aim, its pixel offset, the point in the world aimed at, the crosshair and the fire events.
 * An aim starts with a valid press, belongs to that one finger, and ends in a fire event when that
 * finger is gone. Later tests cover how the aim point blends between distances and how weapon sway
 * is upgraded away.
 */
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class InputControllerTests : IDisposable
{
    readonly ShootingWorld w = new();
    int fireStarts, fireEnds;

    public InputControllerTests()
    {
        // The events are static, so they are subscribed to on the class. The world is already
        // built here, because field initialisers run before the constructor body.
        InputController.onFireStart += () => fireStarts++;
        InputController.onFireEnd += () => fireEnds++;
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void PressDragRelease_AimsWithTheDragAndFiresOnce()
    {
        w.Wall(20f);
        w.Press();
        Assert.True(w.input.touching);
        Assert.Equal(0, w.input.fingerId);
        Assert.Equal(1, fireStarts);

        w.Drag(w.ScreenCentre + new Vector2(40f, 10f), 3);
        // The offset is measured in pixels from where the press began, so a drag 40 right and 10
        // up gives (40, 10, 0).
        Assert.True(Vector3.Distance(new Vector3(40f, 10f, 0f), w.input.relativeInputPositionOffset) < 1e-3f);
        Assert.Equal(0, fireEnds);

        w.Release();
        Assert.False(w.input.touching);
        // -1 marks that no finger owns the aim; 0 is a real finger id and cannot serve as the
        // empty value.
        Assert.Equal(-1, w.input.fingerId);
        Assert.Equal(1, fireEnds);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfTimesFired);
    }

    [Fact]
    public void WhileTheOfflineEarningsPopupIsShown_APressStartsNoAim_AndItGoesOnceThePopupGoes()
    {
        w.Wall(20f);
        // The flag is static and checked at the time of the press, so clearing it is enough for
        // the next press to aim.
        ZentryStrike.Game.Economy.InvestmentPopup.displayed = true;
        w.Press();
        Assert.False(w.input.touching);
        Assert.Equal(0, fireStarts);
        w.Release();

        ZentryStrike.Game.Economy.InvestmentPopup.displayed = false;
        w.Press();
        Assert.True(w.input.touching);
        Assert.Equal(1, fireStarts);
    }

    [Fact]
    public void SecondFinger_NeverStartsNorMovesTheAim()
    {
        w.Press();
        w.Drag(w.ScreenCentre + new Vector2(20f, 0f), 2);
        var offset = w.input.relativeInputPositionOffset;

        // The second finger lands and moves far away while the first is held. Had it taken over
        // the aim, either the finger id or the offset would have changed.
        w.finger.TouchDown(1, new Vector2(50f, 50f));
        w.Step(2);
        w.finger.TouchMove(1, new Vector2(400f, 700f));
        w.Step(2);
        Assert.Equal(0, w.input.fingerId);
        Assert.Equal(offset, w.input.relativeInputPositionOffset);
        Assert.Equal(1, fireStarts);

        // The second finger's release is not the aim's release.
        w.finger.TouchUp(1);
        w.Step(2);
        Assert.True(w.input.touching);
        Assert.Equal(0, fireEnds);
    }

    [Fact]
    public void TouchOnAListedButton_StartsNoAim_AndItsReleaseFiresNothing()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("PauseButton");
        button.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(button);
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(1f, 1f);
        rect.sizeDelta = new Vector2(120f, 120f);
        // The controller asks this delegate for the rectangles that block aiming, so a test can
        // supply its own button.
        InputController.uiElementsForChecking = () => new[] { rect };
        w.Step();
        // The button fills the top right corner, 120 by 120, so a point 40 in from both edges lies
        // inside it.
        var onButton = new Vector2(Screen.width - 40f, Screen.height - 40f);
        Assert.False(InputController.InputPointValid(onButton));

        w.Press(onButton);
        w.Step(3);
        w.Release();
        Assert.Equal(0, fireStarts);
        Assert.Equal(0, fireEnds);
        // A touch that began on a button is no shot request at all, so unlike a shot during a
        // reload it is not even counted.
        Assert.Equal(0, w.gm.currentLevelStatistics.NumberOfTimesFired);

        // A hidden button blocks nothing.
        button.SetActive(false);
        Assert.True(InputController.InputPointValid(onButton));
    }

    [Fact]
    public void TouchDuringReload_StartsAndEndsTheAim_WithoutCrosshairOrSights()
    {
        var crosshair = Crosshair();
        // The flag is set by hand with no reload running, so it stays on for the whole test.
        w.gun.reloading = true;
        w.Press();
        Assert.Equal(1, fireStarts);
        Assert.False(crosshair.gameObject.activeSelf);
        w.Drag(w.ScreenCentre + new Vector2(30f, 0f), 3);
        // The drag is still followed during the reload; only the crosshair and laser are held
        // back.
        Assert.NotEqual(Vector3.Zero, w.input.relativeInputPositionOffset);

        w.Release();
        // The extra frames catch a crosshair or laser that would be switched on late, after the
        // release.
        w.Step(40);
        Assert.Equal(1, fireEnds);
        Assert.False(crosshair.gameObject.activeSelf);
        Assert.False(w.gun.laser!.lineVisible);
    }

    [Fact]
    public void Press_WithEnemiesLeft_ShowsTheCrosshair_AndReleaseHidesIt()
    {
        var crosshair = Crosshair();
        w.Press();
        Assert.True(crosshair.gameObject.activeSelf);
        w.Release();
        Assert.False(crosshair.gameObject.activeSelf);
    }

    [Fact]
    public void Press_FadesTheCrosshairInFromTheStart_EachTimeItShows()
    {
        var crosshair = Crosshair();
        var group = crosshair.gameObject.AddComponent<CanvasGroup>();
        var fade = crosshair.gameObject.AddComponent<TweenGroupAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = 0.2f;
        // With automatic play off, the fade can only be started by the controller's press.
        fade.playOnAwake = false;
        w.input.crossHairTweener = fade;

        w.Press();   // the press's own frame is the fade's first
        Assert.True(fade.isPlaying);
        // One frame of 1/60 s in a 0.2 s fade gives an alpha of about 0.08, so anything above 0.1
        // means the fade did not start from transparent.
        Assert.InRange(group.alpha, 0f, 0.1f);
        w.Step(6);   // 0.1 s more
        // Seven frames have now passed: 7/60 divided by 0.2 is about 0.58, inside the range.
        Assert.InRange(group.alpha, 0.5f, 0.65f);
        w.Release();
        w.Step(30);
        Assert.False(fade.isPlaying);   // hidden, and with it put back to the start
        w.Press();   // shown again: from transparent once more
        Assert.InRange(group.alpha, 0f, 0.1f);
        Assert.True(fade.isPlaying);
    }

    /// <summary>
    /// The dummy stands at 10, in front of the wall at 20, so the aim ray meets it first. Only its
    /// dead flag changes later; the body is not removed, which shows that the look depends on the
    /// enemy being alive and not just on being hit.
    /// </summary>
    [Fact]
    public void TheCrosshair_TakesItsEnemyLook_OnlyWhileAShotWouldStrikeALivingEnemy()
    {
        var crosshair = Crosshair();
        var image = crosshair.gameObject.AddComponent<Image>();
        var look = crosshair.gameObject.AddComponent<CrosshairLook>();
        look.image = image;
        var wall = w.Wall(20f);
        var (doll, _) = w.Dummy(new Vector3(0f, 0f, 10f));
        w.Press();
        w.Settle();
        Assert.Equal(1f, look.weight);
        AssertColour(look.enemyColor, image.color);
        Assert.Equal(look.enemyScale, crosshair.localScale.X, 3);

        doll.dead = true;
        // The look is blended back over several frames, so the normal colour and scale are checked
        // after half a second.
        w.Step(30);
        Assert.Equal(0f, look.weight);
        AssertColour(look.normalColor, image.color);
        Assert.Equal(1f, crosshair.localScale.X, 3);
        _ = wall;
    }

    [Fact]
    public void CancelledTouch_KeepsTheAim_UntilAFrameWithoutTouchesReleasesIt()
    {
        w.Press();
        // The touch is passed straight to the reader, so its cancelled phase is handled without a
        // frame in between. The aim is kept and no shot is fired at this point.
        w.input.ReadTouch(new Touch { fingerId = 0, phase = TouchPhase.Canceled, position = w.ScreenCentre });
        Assert.True(w.input.touching);
        Assert.Equal(0, fireEnds);

        w.finger.TouchUp(0);
        w.Step(2);
        Assert.False(w.input.touching);
        Assert.Equal(1, fireEnds);
    }

    [Fact]
    public void CrosshairOverANearSurface_PutsTheAimPointAtTheLastDistance_AtOnce()
    {
        w.Wall(20f);
        w.Press();
        w.Settle();
        // Ray casts start on the near plane; the wall's face is at 19.75.
        float wallDistance = 19.75f - w.input.inputRay.origin.Z;
        // The last distance is measured along the ray from its start on the near plane, not from
        // the camera.
        Assert.Equal(wallDistance, w.input.lastDistance, 2);

        // A wall 1 m away, nearer than minHitDistance (2): the point jumps to 19.75 m along the ray, no blend.
        var near = w.Wall(1f);
        w.Step();
        var ray = w.input.inputRay;
        var expected = ray.origin + ray.direction * w.input.lastDistance;
        Assert.True(Vector3.Distance(expected, w.input.targetpoint) < 1e-3f, $"{w.input.targetpoint} is not {expected}");
        // A hit that is too near does not replace the stored distance, so the aim point keeps its
        // earlier depth instead of being pulled onto the near wall.
        Assert.Equal(wallDistance, w.input.lastDistance, 2);

        // A far hit blends: one frame moves the point only part of the way.
        Destroy(near);
        var far = w.Wall(40f);
        Destroy(w.Wall(20f));
        w.Step();
        Assert.True(w.input.targetpoint.Z < 39f, "the aim point jumped instead of blending");
        _ = far;
    }

    /// <summary>
    /// Destroys at once, so the wall is already gone when the next frame casts its ray.
    /// </summary>
    static void Destroy(GameObject go) => EngineObject.DestroyImmediate(go);

    [Fact]
    public void NoHit_BlendsTowardTheLastDistanceAlongTheRay()
    {
        w.Press();
        w.Settle(240);
        var ray = w.input.inputRay;
        var expected = ray.origin + ray.direction * w.input.lastDistance;
        // The point closes in on its goal by blending, so the tolerance is wider than for the
        // immediate jump.
        Assert.True(Vector3.Distance(expected, w.input.targetpoint) < 0.05f);
    }

    /// <summary>
    /// The factor is 1 minus level over maximum, held at 0 from below: 15 of 30 gives 0.5 and 45 of
    /// 30 gives 0. A maximum of 0 gives 1, full sway, without dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 1f)]
    [InlineData(15, 30, 0.5f)]
    [InlineData(30, 30, 0f)]
    [InlineData(45, 30, 0f)]
    [InlineData(3, 0, 1f)]
    public void SteadyAimFactor_RunsFromOneAtLevelZeroToZeroAtTheMaximum(int level, int maxLevel, float expected)
    {
        Assert.Equal(expected, ZentryStrike.Game.Economy.UpgradeManagerSettings.SteadyAimFactor(level, maxLevel), 4);
    }

    [Fact]
    public void Sway_GrowsWithTheHold_AndIsRemovedByAFullyUpgradedSteadyAim()
    {
        w.input.weaponSway = true;
        w.input.swayMultiplier = 50f;
        w.input.maxSwayTime = 1f;
        w.input.swayCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        w.gm.levelTime = 3.3f;
        w.Press();
        // 90 frames are 1.5 s, past the maximum sway time of 1 s, so the curve has reached its
        // top. The finger is not dragged, so the offset comes from sway alone.
        w.Step(90);
        var swayed = w.input.relativeInputPositionOffset;
        Assert.True(swayed.Length() > 1f, $"no sway after a 1.5 s hold: {swayed}");
        w.Release();

        ZentryStrike.Game.Save.GameData.current.upgradeSaveData.aimSwayLevel = 30;
        w.Press();
        w.Step(90);
        // The comparison is exact: at this level the steady-aim factor is 0 and cancels the sway
        // completely.
        Assert.Equal(Vector3.Zero, w.input.relativeInputPositionOffset);
    }

    [Fact]
    public void ResetValues_ForcesIdleAndRecentresTheAimPoint()
    {
        w.Press();
        w.Drag(w.ScreenCentre + new Vector2(50f, 0f), 5);
        // No frame is stepped after the reset and the finger is still down, so the checks see what
        // ResetValues does by itself: the aim is dropped and the point moves to straight ahead of
        // the camera at the last distance.
        w.input.ResetValues();
        Assert.False(w.input.touching);
        Assert.False(w.input.inputMoved);
        var cam = w.camera.transform;
        Assert.True(Vector3.Distance(cam.position + cam.forward * w.input.lastDistance, w.input.targetpoint) < 1e-3f);
    }

    /// <summary>
    /// Adds up the differences of the four channels, because blended colours rarely match to the
    /// last bit.
    /// </summary>
    static void AssertColour(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b)
                    + MathF.Abs(expected.a - actual.a) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Makes a hidden crosshair and gives it to the controller. Call it before the press, since the
    /// press is what shows it.
    /// </summary>
    RectTransform Crosshair()
    {
        var canvas = new GameObject("AimCanvas").AddComponent<Canvas>();
        var go = new GameObject("Crosshair");
        go.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(go);
        go.SetActive(false);
        w.input.crosshair = rect;
        return rect;
    }
}
