using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>The shipped tips over a game manager in a level, with the finger set by hand.</summary>
public sealed class ControlTipsTests : IDisposable
{
    const float DT = 1f / 30f;
    readonly GameFixture f = new();
    readonly GameManager gm;
    readonly InputController finger;
    readonly ControlTips tips;

    public ControlTipsTests()
    {
        gm = f.MakeGameManager();
        gm.inGame = true;
        gm.remainingEnemies = 3;
        // The tips only read the controller's touch state; it stays switched off.
        var input = new GameObject("Input");
        input.SetActive(false);
        finger = input.AddComponent<InputController>();
        InputController.instance = finger;
        var canvas = CanvasBuilder.Canvas();
        tips = EngineObject.Instantiate(Resources.Load<GameObject>("UI/ControlTips")!, canvas.transform).GetComponent<ControlTips>()!;
        f.Step(1, DT);
    }

    public void Dispose() => f.Dispose();

    bool Aim => tips.aimTip!.activeSelf;
    bool Fire => tips.fireTip!.activeSelf;

    void Touch(bool down)
    {
        finger.touching = down;
        finger.touchCount = down ? 1 : 0;
        tips.EvaluateState();   // as the fire start and end do
    }

    [Fact]
    public void TheAimTip_ShowsAfterOneAndAHalfRealSeconds_WithoutAFinger_AndATouchHidesIt()
    {
        Time.timeScale = 0.2f;   // a slow-motion dip does not hold it back
        tips.EvaluateState();
        f.Step(40, DT);
        Assert.False(Aim);
        f.Step(8, DT);
        Assert.True(Aim);
        Assert.True(tips.aimTipDisplayed);

        Touch(true);
        f.Step(2, DT);
        Assert.False(Aim);
        Assert.False(Fire);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void HoldingAFingerAfterTheAimTip_BringsUpTheFireTip_OnTheFirstThreeLevelsOnly(int levelIndex, bool shown)
    {
        gm.levelIndex = levelIndex;
        tips.EvaluateState();
        f.Step(48, DT);
        Touch(true);
        f.Step(48, DT);

        Assert.Equal(shown, Fire);
        Assert.False(Aim);

        // Releasing hides the fire tip and starts the wait for the aim tip again.
        Touch(false);
        f.Step(2, DT);
        Assert.False(Fire);
        Assert.True(tips.aimTipDisplayed);
    }

    [Fact]
    public void KillingTheLastEnemyDuringTheDelay_SuppressesTheAimTip()
    {
        tips.EvaluateState();
        f.Step(20, DT);
        gm.remainingEnemies = 0;
        f.Step(40, DT);

        Assert.False(Aim);
        Assert.False(tips.aimTipDisplayed);
    }

    [Fact]
    public void Hide_StopsATipOnItsWay_EvenOneJustAskedFor()
    {
        tips.EvaluateState();
        f.Step(20, DT);
        Touch(false);   // a check queued in the same frame as the move to the next stop
        tips.Hide();
        f.Step(60, DT);

        Assert.False(Aim);
        Assert.False(Fire);
        Assert.False(tips.aimTipDisplayed);
    }

    [Fact]
    public void SettingOffForTheNextStop_HidesTheTips_AndArrivingThereWeighsThemAgain()
    {
        var run = SegmentChain.Build((1, 3f), (1, 3f));
        tips.EvaluateState();
        f.Step(48, DT);
        Assert.True(Aim);

        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        f.Step(1, DT);
        Assert.Same(run[0], gm.currentActionSegment);
        Assert.False(Aim);   // hidden as the walk starts, not left over the walk
        Assert.False(tips.aimTipDisplayed);

        // The arrival weighs the tips again: the aim tip comes back while nobody touches.
        Assert.True(f.StepUntil(() => !gm.movingInSegment, 120, DT));
        f.Step(48, DT);
        Assert.True(Aim);
    }

    [Fact]
    public void OutsideALevel_OrWithNoEnemiesLeft_NothingShows()
    {
        gm.inGame = false;
        tips.EvaluateState();
        f.Step(60, DT);
        Assert.False(Aim);

        gm.inGame = true;
        gm.remainingEnemies = 0;
        tips.EvaluateState();
        f.Step(60, DT);
        Assert.False(Aim);
    }

    [Fact]
    public void TheClearTip_ShowsWhenAsked_WithItsText()
    {
        LocalisationTable.LoadAllInto(QXCore.Umbrella.Localisation);
        f.WithSettings();
        tips.DisplayClearTip(true);
        Assert.True(tips.clearTip!.activeSelf);
        f.Step(1, DT);
        Assert.Equal("LEVEL CLEARED!", tips.clearTip.GetComponentInChildren<Text>()!.text);
        tips.DisplayClearTip(false);
        Assert.False(tips.clearTip.activeSelf);
    }
}
