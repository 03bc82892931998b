/*
 * Drives UIScreenManager through opening, going back, closing and feedback text, and checks which
 * objects end up active. Build puts together a switched-off hierarchy and then activates it, which
 * makes the manager register its screens and open the first one. The manager keeps its instance,
 * stack and override in statics, so the constructor and Dispose both reset them. Timed behaviour
 * is tested by stepping the fixture a fixed number of frames.
 */
using QXCore;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI;

/// <summary>
/// Two separate types are needed because the manager finds screens by their type.
/// </summary>
public sealed class ScreenA : UIScreen { }
public sealed class ScreenB : UIScreen { }

public sealed class UIScreenManagerTests : IDisposable
{
    readonly GameFixture f = new();
    readonly Canvas canvas;

    public UIScreenManagerTests()
    {
        // Statics outlive a test object, so a stack or override left by another test would change
        // which screen opens here.
        UIScreenManager.ResetStatics();
        canvas = CanvasBuilder.Canvas();
    }

    public void Dispose()
    {
        UIScreenManager.ResetStatics();
        f.Dispose();
    }

    /// <summary>A manager with screens A (the default) and B and the status overlay, switched on after it is set up.</summary>
    (UIScreenManager manager, ScreenA a, ScreenB b) Build(bool withStatus = true)
    {
        var root = CanvasBuilder.Stretch(canvas, "Screens");
        // Adding the manager to an active object would let it wake before its screens exist and
        // before defaultOpenScreen is set.
        root.SetActive(false);
        var manager = root.AddComponent<UIScreenManager>();
        var a = CanvasBuilder.Stretch(root.transform, "A", typeof(ScreenA)).GetComponent<ScreenA>()!;
        var b = CanvasBuilder.Stretch(root.transform, "B", typeof(ScreenB), typeof(CanvasGroup)).GetComponent<ScreenB>()!;
        if (withStatus)
        {
            // Nothing hands this overlay to the manager; it has to find the child by this name and
            // take the Text below it, so renaming either the object here or the lookup breaks the
            // feedback tests.
            var status = CanvasBuilder.Stretch(root.transform, "TransactionStatus");
            CanvasBuilder.Stretch(status.transform, "Text", typeof(Text));
            status.SetActive(false);
        }
        manager.defaultOpenScreen = a;
        root.SetActive(true);
        return (manager, a, b);
    }

    [Fact]
    public void Start_RegistersTheScreensByType_HidesThem_AndOpensTheDefault()
    {
        var (m, a, b) = Build();

        Assert.Same(m, UIScreenManager.instance);
        Assert.Same(a, UIScreenManager.Get<ScreenA>());
        Assert.Same(b, UIScreenManager.Get(typeof(ScreenB)));
        Assert.True(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(UIScreenManager.IsOnScreen<ScreenA>());
        Assert.False(UIScreenManager.IsOnScreen<ScreenB>());
        // The open screen is itself on the stack, so one entry means there is nothing to go back
        // to.
        Assert.Equal(new UIScreen[] { a }, UIScreenManager.screenStack);
        Assert.Same(m.transform.Find("TransactionStatus")!.gameObject, m.txnStatusObj);
        Assert.NotNull(m.txnStatusText);
    }

    [Fact]
    public void OpenThenBack_ShowsTheFirstScreenAgain_AndRaisesOnScreenOpenTwice()
    {
        var (m, a, b) = Build();
        int opened = 0;
        // Subscribed after Build, so the default screen's opening is not counted: Open makes 1 and
        // Back makes 2.
        m.onScreenOpen += () => opened++;

        UIScreenManager.Open<ScreenB>();
        Assert.True(b.gameObject.activeSelf);
        Assert.False(a.gameObject.activeSelf);
        m.Back();

        Assert.Equal(2, opened);
        Assert.Same(a, m.current);
        Assert.True(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
        // Back removes B and does not push A a second time; otherwise the stack would grow with
        // each round trip.
        Assert.Equal(new UIScreen[] { a }, UIScreenManager.screenStack);
    }

    [Fact]
    public void Back_WithNoEarlierScreen_KeepsTheCurrentOneShown()
    {
        var (m, a, _) = Build();
        int opened = 0;
        m.onScreenOpen += () => opened++;

        m.Back();

        Assert.Same(a, m.current);
        Assert.True(a.gameObject.activeSelf);
        // With a single entry Back reopens nothing, so listeners hear nothing.
        Assert.Equal(0, opened);
    }

    [Fact]
    public void OverrideOpenScreen_OpensInsteadOfTheDefault_OnlyOnce()
    {
        // Must be set before Build, because the manager reads it while starting up and then clears
        // it to null.
        UIScreenManager.overrideOpenScreen = typeof(ScreenB);
        var (first, _, b) = Build();
        Assert.Same(b, first.current);
        Assert.Null(UIScreenManager.overrideOpenScreen);

        // The override was used up by the first manager, so this one falls back to its default.
        var (second, a2, _) = Build();
        Assert.Same(a2, second.current);
    }

    [Fact]
    public void AfterASceneChange_TheNewScreensReplaceTheOld_AndBackSkipsScreensThatHaveGone()
    {
        var (first, _, _) = Build();
        UIScreenManager.Open<ScreenB>();
        EngineObject.Destroy(first.gameObject);
        // A frame has to pass for the destruction to take effect before the next set of screens
        // registers.
        f.Step(1);

        var (second, a2, b2) = Build();
        Assert.Same(a2, UIScreenManager.Get<ScreenA>());
        // The stack is static, so it still holds the destroyed A and B beneath a2. Back must pass
        // over them and leave a2 open rather than activate a dead object.
        second.Back();   // only screens of the scene that has gone lie below
        Assert.Same(a2, second.current);
        Assert.True(a2.gameObject.activeSelf);

        // Once the dead entries are dealt with, ordinary history works again: B opens over a2 and
        // Back returns to a2.
        UIScreenManager.Open<ScreenB>();
        second.Back();
        Assert.Same(a2, second.current);
        Assert.False(b2.gameObject.activeSelf);
    }

    [Fact]
    public void CloseAll_HidesEverything_AndForgetsTheHistory()
    {
        var (m, a, b) = Build();
        UIScreenManager.Open<ScreenB>();

        UIScreenManager.CloseAll();
        // Back after CloseAll shows that the history is gone too; with a leftover entry it would
        // bring A or B back.
        m.Back();

        Assert.Null(m.current);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
        Assert.Empty(UIScreenManager.screenStack);
    }

    [Fact]
    public void ScreenChanges_AreReportedToAnalytics_OnceTheLibraryHasStarted()
    {
        // Has to come before Build, since the first expected line is written when the default
        // screen opens.
        f.WithSettings();
        Build();
        UIScreenManager.Open<ScreenB>();

        var lines = Umbrella.Analytics.Written.Where(l => l.Contains("player_interaction")).ToList();
        // Opening A writes its CLICK; opening B writes an EXIT for A and then a CLICK for B, which
        // makes three lines in that order.
        Assert.Equal(3, lines.Count);
        Assert.Contains("\"systemInteractWith\":\"ScreenA\",\"interactionAction\":\"CLICK\"", lines[0]);
        Assert.Contains("\"systemInteractWith\":\"ScreenA\",\"interactionAction\":\"EXIT\"", lines[1]);
        Assert.Contains("\"systemInteractWith\":\"ScreenB\",\"interactionAction\":\"CLICK\"", lines[2]);
    }

    [Fact]
    public void FeedbackText_DismissesItselfAfterTwoRealSeconds_EvenWithTheGamePaused()
    {
        var (m, _, _) = Build();
        // Scaled time stands still at 0, so the overlay can only close if its timer counts
        // unscaled time.
        Time.timeScale = 0f;

        UIScreenManager.ShowFeedbackText("Saved", autoDismiss: true);
        Assert.True(m.txnStatusObj!.activeSelf);
        Assert.Equal("Saved", m.txnStatusText!.text);
        f.Step(54, 1f / 30f);   // 1.8 s
        Assert.True(m.txnStatusObj.activeSelf);
        f.Step(9, 1f / 30f);    // 2.1 s
        Assert.False(m.txnStatusObj.activeSelf);
    }

    [Fact]
    public void ANewFeedbackText_GetsItsOwnTwoSeconds()
    {
        var (m, _, _) = Build();
        UIScreenManager.ShowFeedbackText("First", autoDismiss: true);
        f.Step(45, 1f / 30f);   // 1.5 s
        // The new text has to cancel or replace the running timer. At the next check 2.5 s have
        // passed since the first text but only 1 s since this one, so the overlay must still be
        // up.
        UIScreenManager.ShowFeedbackText("Second", autoDismiss: true);
        f.Step(30, 1f / 30f);   // 1 s later: the first text's timer would have run out

        Assert.True(m.txnStatusObj!.activeSelf);
        Assert.Equal("Second", m.txnStatusText!.text);
        // That makes 66 frames, or 2.2 s, since the second text, just past its own limit.
        f.Step(36, 1f / 30f);
        Assert.False(m.txnStatusObj.activeSelf);
    }

    [Fact]
    public void WithoutAManagerOrOverlay_EveryOperationDoesNothing()
    {
        // No Build has run yet, so there is no instance and each static call must cope with that.
        UIScreenManager.Open<ScreenA>();
        UIScreenManager.CloseAll();
        UIScreenManager.ShowFeedbackText("x", true);
        UIScreenManager.HideFeedbackText();
        Assert.Null(UIScreenManager.Get<ScreenA>());
        Assert.False(UIScreenManager.IsOnScreen<ScreenA>());
        Assert.False(UIScreenManager.MessageDialogActive);

        var (m, _, _) = Build(withStatus: false);
        UIScreenManager.ShowFeedbackText("x", true);
        m.ToggleTransactionStatusText(true);
        Assert.Null(m.txnStatusObj);
        // One frame runs so that anything the calls had scheduled would fail here, inside the
        // test.
        f.Step(1);
    }
}
