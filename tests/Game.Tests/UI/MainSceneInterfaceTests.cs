/*
 * Boots the real main scene with GameBoot.Start and steps it at a fixed frame time until the
 * awaited state is reached. The tests follow the fader's cover around a level load and a repeat,
 * the control tips as simulated touches arrive, and the band behind the banners. Screen manager,
 * fader, game manager and tips are reached through static instances, so the screen manager's
 * statics are reset before and after each test.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The shipped main scene's interface, headless: screens, the fader around level loads, the tips through the real input path.</summary>
public sealed class MainSceneInterfaceTests : IDisposable
{
    /// <summary>
    /// Thirty frames a second, so a limit of 120 steps is 4 seconds of game time and one of 900 is
    /// 30.
    /// </summary>
    const float DT = 1f / 30f;
    readonly GameFixture f = new();

    public MainSceneInterfaceTests() => UIScreenManager.ResetStatics();

    public void Dispose()
    {
        UIScreenManager.ResetStatics();
        f.Dispose();
    }

    /// <summary>
    /// A disabled image hides nothing, whatever alpha its colour still has, so it counts as 0.
    /// </summary>
    static float Cover => Fader.instance!.image!.enabled ? Fader.instance.image.color.a : 0f;

    [Fact]
    public void TheFirstLevel_LoadsBehindAWhiteCover_OnTheGameScreen_AndFadesIn()
    {
        Screen.SetSize(540, 960);
        GameBoot.Start(skipSplash: true, level: 0);
        var fader = Fader.instance!;
        // Checked before any frame has run: the cover must be complete from the start, or the
        // unloaded scene would be visible.
        Assert.Equal(1f, Cover);
        Assert.Equal(Color.white, fader.image!.color);
        Assert.True(UIScreenManager.IsOnScreen<GameScreen>());

        // The pattern also accepts that there is no manager yet, and simply keeps stepping.
        Assert.True(f.StepUntil(() => GameManager.instance is { gameStarted: true }, 120, DT));
        // The fade is still running when the level starts, so the cover does not lift before there
        // is something to show.
        Assert.True(fader.fadeInProgress);
        Assert.True(f.StepUntil(() => !fader.fadeInProgress, 30, DT));
        Assert.Equal(0f, Cover);
        Assert.Equal("LEVEL 1", UIScreenManager.Get<GameScreen>()!.levelText!.text);
        Assert.Equal(AspectRatio.CurrentAspect.Aspect_9_16, AspectRatio.currentAspect);
    }

    [Fact]
    public void OnTheFirstLevel_TheAimTipComesWithoutATouch_AndHoldingAFingerBringsTheFireTip()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        var gm = GameManager.instance!;
        // Waits until the player has stopped moving in an action segment, the point from which the
        // aim tip is expected without any touch.
        Assert.True(f.StepUntil(() => gm is { gameStarted: true, movingInSegment: false } && gm.currentActionSegment, 900, DT));
        var tips = ControlTips.instance!;
        Assert.True(f.StepUntil(() => tips.aimTip!.activeSelf, 60, DT));

        // The finger goes down through the fixture's input, so the tips react as they would to a
        // player. Holding it swaps the aim tip for the fire tip, and lifting it clears that too.
        f.input.TouchDown(0, new Vector2(270, 480));
        f.Step(2, DT);
        Assert.False(tips.aimTip!.activeSelf);
        Assert.True(f.StepUntil(() => tips.fireTip!.activeSelf, 60, DT));

        f.input.TouchUp(0);
        f.Step(2, DT);
        Assert.False(tips.fireTip!.activeSelf);
    }

    [Fact]
    public void RepeatingALevel_CoversTheViewInWhiteFirst_AndReloadsBehindIt()
    {
        GameBoot.Start(skipSplash: true, level: 0);
        var gm = GameManager.instance!;
        // The first fade must be over, or the check after RepeatLevel could mistake it for the new
        // one.
        Assert.True(f.StepUntil(() => gm.gameStarted && !Fader.instance!.fadeInProgress, 900, DT));
        int starts = 0;
        // Subscribed after the first level has started, so only the repeat is counted.
        GameManager.onLevelStart += () => starts++;

        gm.RepeatLevel();
        Assert.True(Fader.instance!.fadeInProgress);
        Assert.False(Fader.instance.fadeIn);
        Assert.True(f.StepUntil(() => Cover == 1f, 10, DT));
        // With the view fully covered the level has not restarted yet, which proves the order:
        // cover first, reload second.
        Assert.Equal(0, starts);

        Assert.True(f.StepUntil(() => starts == 1, 300, DT));
        Assert.True(Fader.instance.fadeIn);
        Assert.True(f.StepUntil(() => Cover == 0f, 30, DT));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void WhileBannersAreOn_TheBannersPlaceIsFilled_SoNoBareGameShowsUnderTheScreens(int width, int height)
    {
        // The screen size is static, so it is put back even when a check fails.
        try
        {
            Screen.SetSize(width, height);
            GameBoot.Start(skipSplash: true, level: null);
            f.Step(3, DT);
            var look = TarvoCanvasObject.instance!.bannerLook!;
            Assert.True(look.activeInHierarchy);
            var corners = new Vector3[4];
            ((ZentryStrike.Platform.UI.RectTransform)look.transform).GetWorldCorners(corners);
            // Corner 0 is the lower left and corner 2 the upper right. The band has to be taken
            // now, because the next call fills the same array again.
            var band = Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
            ((ZentryStrike.Platform.UI.RectTransform)UIScreenManager.instance!.transform).GetWorldCorners(corners);
            float screensBottom = corners[0].Y;
            Assert.True(band.xMin <= 0f && band.xMax >= width && band.yMin <= 0f, $"band at {band}");
            // Up to where the screens start (a pixel above the banner), and no further than a pixel or two into them.
            Assert.InRange(band.yMax, screensBottom, screensBottom + 2f);
        }
        finally { Screen.SetSize(540, 960); }
    }
}
