/*
 * Covers how the interface adapts to the screen: the sorting of width over height into aspect
 * classes, the camera settings applied per class, and the fitting of the screens into the safe
 * area above the banner. Tests set a screen size, build a small camera or canvas, and compare the
 * results, some directly after a resize and some after a frame. Screen size, safe area and current
 * aspect class are static, so the constructor and Dispose reset what could leak into another test.
 */
using QXCore;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;
using Aspect = ZentryStrike.Game.UI.AspectRatio.CurrentAspect;

namespace ZentryStrike.Game.Tests.UI;

public sealed class ScreenAdaptationTests : IDisposable
{
    readonly GameFixture f = new();

    public ScreenAdaptationTests()
    {
        // Puts the class back to None, which the test above the widest bound relies on as its
        // starting value.
        AspectRatio.ResetStatics();
        Screen.ClearSafeAreaOverride();
    }

    public void Dispose()
    {
        AspectRatio.ResetStatics();
        Screen.ClearSafeAreaOverride();
        Screen.SetSize(540, 960);
        f.Dispose();
    }

    /// <summary>
    /// Bounds are upper limits that include their own value and are tried from the narrowest: 0.475
    /// is still 9_19, while 0.4751 moves on to 9_18. The ratio is width over height, so 540 by 960
    /// gives 0.5625 and 9_16.
    /// </summary>
    [Theory]
    [InlineData(0.46f, Aspect.Aspect_9_19)]
    [InlineData(0.475f, Aspect.Aspect_9_19)]
    [InlineData(0.4751f, Aspect.Aspect_9_18)]
    [InlineData(0.5f, Aspect.Aspect_9_18)]
    [InlineData(0.5625f, Aspect.Aspect_9_16)]
    [InlineData(0.57f, Aspect.Aspect_9_16)]
    [InlineData(0.75f, Aspect.Aspect_3_4)]
    [InlineData(1.333f, Aspect.Aspect_4_3)]
    [InlineData(1.3351f, Aspect.Aspect_16_9)]
    [InlineData(1.7778f, Aspect.Aspect_16_9)]
    [InlineData(2f, Aspect.Aspect_18_9)]
    [InlineData(2.15f, Aspect.Aspect_19_9)]
    public void Classify_ChoosesTheFirstBoundThatHolds(float aspect, Aspect expected) =>
        Assert.Equal(expected, AspectRatio.Classify(aspect));

    /// <summary>
    /// Builds the camera while its object is inactive, so that AspectRatio is enabled only once
    /// both components are there.
    /// </summary>
    AspectRatio Camera(out Camera cam)
    {
        var go = new GameObject("Camera");
        go.SetActive(false);
        cam = go.AddComponent<Camera>();
        var ratio = go.AddComponent<AspectRatio>();
        go.SetActive(true);
        return ratio;
    }

    [Fact]
    public void Enabling_AnnouncesTheClassOnce_LogsItsName_AndSwitchesItselfOff()
    {
        Screen.SetSize(540, 960);
        int announced = 0;
        // Subscribed before the camera is built, because the announcement comes while the
        // component is being enabled.
        AspectRatio.OnAspectChanged += () => announced++;
        var ratio = Camera(out _);

        Assert.Equal(Aspect.Aspect_9_16, AspectRatio.currentAspect);
        Assert.Equal(0.5625f, AspectRatio.aspect, 4);
        Assert.Equal(1, announced);
        // The component ends up disabled, yet the class must still follow later changes of size,
        // as the next test shows.
        Assert.False(ratio.enabled);
        Assert.Contains("Aspect_9_16", f.log.Messages(LogLevel.Information));
    }

    [Fact]
    public void ResizingTheWindow_AnnouncesTheNewClass()
    {
        Screen.SetSize(540, 960);
        Camera(out _);
        // Counting starts after the camera's own announcement, so the 1 below belongs to the
        // resize alone.
        int announced = 0;
        AspectRatio.OnAspectChanged += () => announced++;

        // No frame is stepped afterwards: the new class must be in place when SetSize returns. 960
        // / 540 is 1.78, which is 16_9.
        Screen.SetSize(960, 540);

        Assert.Equal(Aspect.Aspect_16_9, AspectRatio.currentAspect);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void AboveTheWidestBound_TheClassStaysAsItWas_AndNothingIsLogged()
    {
        // A ratio of 2.3 is beyond the last bound, so no class is chosen and the starting value
        // None remains.
        Screen.SetSize(2300, 1000);
        Camera(out _);
        Assert.Equal(Aspect.None, AspectRatio.currentAspect);

        // A square screen has ratio 1 and becomes 4_3. Going back to 2.3 then keeps 4_3, which
        // shows that the old class stays and is not reset to None.
        Screen.SetSize(1000, 1000);
        Screen.SetSize(2300, 1000);
        Assert.Equal(Aspect.Aspect_4_3, AspectRatio.currentAspect);
        Assert.DoesNotContain(f.log.Messages(LogLevel.Information), m => m.StartsWith("Aspect_") && m != "Aspect_4_3");
    }

    [Fact]
    public void CameraRows_OfTheCurrentClass_ApplyInOrder_TheLaterLast()
    {
        Screen.SetSize(540, 960);
        var go = new GameObject("Rig");
        go.transform.localPosition = new Vector3(1, 2, 3);
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        var settings = go.AddComponent<AspectRatioSettings>();
        settings.settings = new[]
        {
            new AspectRatioCamSettings { aspect = Aspect.Aspect_9_16, localPosition = new Vector3(9, 9, -5), fov = 50, applyFOV = true, size = 4 },
            new AspectRatioCamSettings { aspect = Aspect.Aspect_16_9, localPosition = new Vector3(0, 0, -99), fov = 20, applyFOV = true, size = 1 },
            new AspectRatioCamSettings { aspect = Aspect.Aspect_9_16, localPosition = new Vector3(7, 8, -6), useZOffsetOnly = false, size = 6 },
        };
        go.AddComponent<AspectRatio>();
        go.SetActive(true);
        f.Step(1);

        // Two rows match 9_16. The third row comes last, so its position and its size of 6 win,
        // but it does not set applyFOV, so the field of view of 50 from the first row remains.
        Assert.Equal(new Vector3(7, 8, -6), go.transform.localPosition);
        Assert.Equal(50f, cam.fieldOfView);
        Assert.Equal(6f, cam.orthographicSize);

        // A row that moves only along z keeps x and y; a class change applies its rows.
        settings.settings[1].localPosition = new Vector3(0, 0, -2);
        Screen.SetSize(960, 540);
        // Only z comes from the row, -2; the 7 and 8 are left from the previous class.
        Assert.Equal(new Vector3(7, 8, -2), go.transform.localPosition);
        Assert.Equal(20f, cam.fieldOfView);
        Assert.Equal(1f, cam.orthographicSize);
    }

    /// <summary>The shipped layout's shape: a stretched child of a 1080x1920 canvas that fits the safe area.</summary>
    RectTransform SafeRect()
    {
        var canvas = CanvasBuilder.Canvas();
        var go = CanvasBuilder.Stretch(canvas, "Screens", typeof(AdjustCanvasSafeArea));
        // The fitting is given one frame before the rectangle is read.
        f.Step(1);
        return (RectTransform)go.transform;
    }

    [Fact]
    public void TheSafeArea_InsetsTheScreens_ByTheNotchAndTheBanner()
    {
        Screen.SetSize(540, 960);
        f.WithSettings();
        // 40 px notch at the top, 10 px rounded corners at the sides, 20 px gesture bar at the bottom.
        Screen.safeArea = new Rect(10, 20, 520, 900);
        var rt = SafeRect();

        float s = 1920f / 960f;   // canvas units per pixel
        // One pixel is kept on top of the banner's height.
        float banner = AdsManager.BannerHeight + 1f;
        // The lower left offset is positive and the upper right negative, both pointing inwards.
        // With two units per pixel the notch of 960 - 20 - 900 = 40 pixels becomes -80, and the
        // banner is added on top of the gesture bar's 20.
        Assert.Equal(new Vector2(10 * s, (20 + banner) * s), rt.offsetMin);
        Assert.Equal(new Vector2(-10 * s, -40 * s), rt.offsetMax);
        // The anchors stay stretched over the whole canvas; the inset is made by the offsets
        // alone.
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
    }

    [Fact]
    public void TheSafeArea_RefitsWhenTheWindowChanges_AndKeepsOnlyAPixelBeforeTheLibraryStarts()
    {
        Screen.SetSize(540, 960);
        var rt = SafeRect();
        // Without WithSettings no banner height is kept, only the extra pixel, which is 2 canvas
        // units.
        Assert.Equal(new Vector2(0, 1 * 2f), rt.offsetMin);

        Screen.SetSize(960, 540);   // the canvas is now 1920x1080 units: two per pixel again
        f.Step(1);
        Assert.Equal(new Vector2(0, 2f), rt.offsetMin);
        Assert.Equal(Vector2.Zero, rt.offsetMax);
        // The component remembers the area it last fitted, so this shows that the refit used the
        // new size.
        Assert.Equal(new Rect(0, 0, 960, 540), rt.GetComponent<AdjustCanvasSafeArea>()!.lastSafeArea);
    }

    [Fact]
    public void WithBannersSwitchedOff_NothingIsKeptForThem()
    {
        Screen.SetSize(540, 960);
        // Banners are switched off before the rectangle is built, and then even the extra pixel
        // goes: the lower offset is exactly zero.
        f.WithSettings(s => s.adSettings.regularBannersEnabled = false);
        f.MakeGameManager();
        var rt = SafeRect();

        Assert.Equal(Vector2.Zero, rt.offsetMin);
    }
}
