/*
 * Drives scripted mouse and touch input through the event system and checks which UI object
 * reacts. Most tests add an event system, build overlapping buttons on a canvas, register them
 * with Clicks and then compare the recorded names with the expected sequence. The helper f.Click
 * covers a press and release; tests that need to look between the two send input themselves and
 * call f.host.Step(1) so that it is processed. Positions are offsets from Centre, which with the
 * default canvas match box positions given in canvas units.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// The middle of the 1080 x 1920 screen, where a box with anchored position zero has its
    /// centre.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Returns the live list that the listeners append to, so it is empty at first and fills as
    /// clicks arrive. The order of names is the order of clicks, which lets one assert check both
    /// the target and the sequence.
    /// </summary>
    static List<string> Clicks(params Button[] buttons)
    {
        var clicks = new List<string>();
        foreach (var b in buttons)
        {
            var n = b.name;
            b.onClick.AddListener(() => clicks.Add(n));
        }
        return clicks;
    }

    /// <summary>
    /// Both buttons share a centre, Over reaching 50 units from it and Under 150. The first click
    /// lies on both and must go to Over alone; the second, 120 to the right, is past Over's edge
    /// but still on Under.
    /// </summary>
    [Fact]
    public void Click_ReachesOnlyTheTopmostButton()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var under = UIFixture.Button(canvas, "Under", Vector2.Zero, new Vector2(300, 300));
        var over = UIFixture.Button(canvas, "Over", Vector2.Zero, new Vector2(100, 100));
        var clicks = Clicks(under, over);

        f.Click(Centre);
        f.Click(Centre + new Vector2(120, 0));

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    /// <summary>
    /// Within one canvas the later sibling wins, so B gets the first click and A the second, once
    /// it has been moved last. The High canvas is created before Low, so Top's win must come from
    /// its sorting order and not from creation order.
    /// </summary>
    [Fact]
    public void SiblingOrderAndCanvasOrder_DecideWhichIsOnTop()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var high = f.Canvas(sortingOrder: 5, name: "High");
        var low = f.Canvas(sortingOrder: 0, name: "Low");
        var a = UIFixture.Button(low, "A", Vector2.Zero, new Vector2(100, 100));
        var b = UIFixture.Button(low, "B", Vector2.Zero, new Vector2(100, 100));
        var clicks = Clicks(a, b);

        f.Click(Centre);
        a.transform.SetAsLastSibling();
        f.Click(Centre);
        var top = UIFixture.Button(high, "Top", Vector2.Zero, new Vector2(100, 100));
        // Top did not exist when Clicks ran, so it is hooked up by hand to the same list.
        top.onClick.AddListener(() => clicks.Add("Top"));
        f.Click(Centre);

        Assert.Equal(new[] { "B", "A", "Top" }, clicks);
    }

    [Theory]
    [InlineData(true, true, new string[0])]      // a modal panel: its image takes the pointer, nothing below is clicked
    [InlineData(false, true, new[] { "Below" })]  // a group that lets raycasts through
    [InlineData(true, false, new string[0])]     // not interactable but still blocking
    public void GroupOverAButton_BlocksOrLetsThrough(bool blocksRaycasts, bool interactable, string[] expected)
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var below = UIFixture.Button(canvas, "Below", Vector2.Zero, new Vector2(200, 200));
        // The panel covers the button completely and comes later among the siblings. Its Image is
        // what the pointer can hit; the CanvasGroup decides whether that hit counts.
        var panel = UIFixture.Box(canvas, "Panel", Vector2.Zero, new Vector2(800, 800), typeof(CanvasGroup), typeof(Image));
        var group = panel.GetComponent<CanvasGroup>()!;
        group.blocksRaycasts = blocksRaycasts;
        group.interactable = interactable;
        var clicks = Clicks(below);

        f.Click(Centre);

        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// Two ways of being switched off are covered: the button's own flag, and a CanvasGroup on its
    /// parent. The click at the centre lies on both Off and Under, so an empty list proves that a
    /// disabled button still shields what is beneath it. The second click, 400 units up, is outside
    /// Under and tests the grouped button alone.
    /// </summary>
    [Fact]
    public void NonInteractableButtons_StopThePointerAndDoNothing()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var under = UIFixture.Button(canvas, "Under", Vector2.Zero, new Vector2(300, 300));
        var off = UIFixture.Button(canvas, "Off", Vector2.Zero, new Vector2(100, 100));
        off.interactable = false;
        var grouped = UIFixture.Button(UIFixture.Box(canvas, "Locked", new Vector2(0, 400), new Vector2(100, 100), typeof(CanvasGroup)),
            "Grouped", Vector2.Zero, new Vector2(100, 100));
        grouped.transform.parent!.GetComponent<CanvasGroup>()!.interactable = false;
        var clicks = Clicks(under, off, grouped);

        f.Click(Centre);
        f.Click(Centre + new Vector2(0, 400));

        Assert.Empty(clicks);
        // The button's own flag was not touched, so this false is inherited from the group.
        Assert.False(grouped.IsInteractable());
    }

    /// <summary>
    /// A click needs press and release on the same button. The first gesture goes from A to B and
    /// must add nothing; the second moves 20 right and 10 up but stays within A's 50-unit
    /// half-width, so it counts. The single entry rules out a click from the first gesture.
    /// </summary>
    [Fact]
    public void PressOnOneButton_ReleaseOnAnother_ClicksNeither()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var a = UIFixture.Button(canvas, "A", new Vector2(-200, 0), new Vector2(100, 100));
        var b = UIFixture.Button(canvas, "B", new Vector2(200, 0), new Vector2(100, 100));
        var clicks = Clicks(a, b);

        f.Click(Centre + new Vector2(-200, 0), Centre + new Vector2(200, 0));
        f.Click(Centre + new Vector2(-200, 0), Centre + new Vector2(-180, 10));

        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void DisabledEventSystem_DispatchesNothing_AndLetsGoOfAHeldPress()
    {
        using var f = new UIFixture();
        var es = f.AddEventSystem();
        var canvas = f.Canvas();
        var button = UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(100, 100));
        var clicks = Clicks(button);

        f.input.MouseDown(Centre);
        f.host.Step(1);
        Assert.True(button.isPressed);
        es.enabled = false;
        // No step runs between disabling and this check, so the held press has to be dropped by
        // the disabling itself and not on a later frame.
        Assert.False(button.isPressed);
        f.input.MouseUp();
        f.host.Step(1);
        // A full click while disabled must leave no trace, neither now nor as a delayed click
        // after re-enabling. The one expected entry belongs to the last click.
        f.Click(Centre);
        es.enabled = true;
        f.Click(Centre);

        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void IsPointerOverUI_SeesRaycastTargetsOnly()
    {
        using var f = new UIFixture();
        var canvas = f.Canvas();
        UIFixture.Button(canvas, "B", Vector2.Zero, new Vector2(100, 100));
        var deco = UIFixture.Box(canvas, "Deco", new Vector2(0, 300), new Vector2(100, 100), typeof(Image)).GetComponent<Image>()!;
        deco.raycastTarget = false;

        // Probes one point with touch id 3. The answer is read while the finger is down, after a
        // step has processed the touch; the release gets its own step so that the next probe
        // starts with a fresh touch.
        bool At(Vector2 p)
        {
            f.input.TouchDown(3, p);
            f.host.Step(1);
            bool over = EventSystem.IsPointerOverUI(3);
            f.input.TouchUp(3);
            f.host.Step(1);
            return over;
        }

        Assert.True(At(Centre));
        Assert.False(At(Centre + new Vector2(0, 300)));
        Assert.False(At(Centre + new Vector2(300, 0)));
    }

    /// <summary>
    /// The mask spans offsets -100 to 100 vertically and the button 50 to 250, so they overlap only
    /// between 50 and 100. Offset 200 hits the button's clipped part and offset 80 its visible
    /// part.
    /// </summary>
    [Fact]
    public void RectMask_KeepsThePointerFromClippedParts()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var view = UIFixture.Box(canvas, "View", Vector2.Zero, new Vector2(200, 200), typeof(RectMask2D));
        var button = UIFixture.Button(view, "Long", new Vector2(0, 150), new Vector2(100, 200));
        var clicks = Clicks(button);

        f.Click(Centre + new Vector2(0, 200)); // on the button, outside the mask
        f.Click(Centre + new Vector2(0, 80));  // on the button, inside

        Assert.Single(clicks);
    }

    /// <summary>
    /// The button lies over the list, yet the drag events go to the probe on its parent. The
    /// pointer returns to within 2 units of the press before release, so it ends on the button
    /// again; the click must stay cancelled because a drag has already begun.
    /// </summary>
    [Fact]
    public void DragPastThreshold_GivesThePointerToTheDragHandler_AndCancelsTheClick()
    {
        using var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var list = UIFixture.Box(canvas, "List", Vector2.Zero, new Vector2(400, 400), typeof(Image), typeof(DragProbe));
        var button = UIFixture.Button(list, "Entry", Vector2.Zero, new Vector2(100, 100));
        var probe = list.GetComponent<DragProbe>()!;
        var clicks = Clicks(button);

        f.input.MouseDown(Centre);
        f.host.Step(1);
        f.input.MouseMove(Centre + new Vector2(0, 30));
        f.host.Step(1);
        // Being back near the start does not end the drag: this move accounts for the second
        // "drag" entry.
        f.input.MouseMove(Centre + new Vector2(0, 2));
        f.host.Step(1);
        f.input.MouseUp();
        f.host.Step(1);

        Assert.Empty(clicks);
        Assert.Equal(new[] { "init", "begin", "drag", "drag", "end" }, probe.events);
    }

    /// <summary>
    /// Logs each callback in arrival order, so the test can check the whole sequence, including
    /// that "init" precedes "begin" and "end" arrives once.
    /// </summary>
    public sealed class DragProbe : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnInitializePotentialDrag(PointerEventData e) => events.Add("init");
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => events.Add("drag");
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }
}
