/*
 * Exercises the scroll view through dragging, inertia, the wheel and its normalized position.
 * Build creates a 400-unit window over a 1000-unit list, leaving 600 units of travel, and the
 * numbers below follow from that. The content's anchored Y is 0 at the top and 600 at the end,
 * while verticalNormalizedPosition runs the other way, from 1 to 0. Input and motion take effect
 * as f.host.Step advances frames, so the tests step after each change and before reading the
 * result.
 */
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Platform.Tests.UI;

public class ScrollRectTests
{
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>A 400x400 view centred on the screen over a 400x1000 list pinned to its top.</summary>
    static (UIFixture f, ScrollRect scroll, RectTransform content) Build(ScrollRect.MovementType movement, bool inertia = false)
    {
        var f = new UIFixture();
        f.AddEventSystem();
        var canvas = f.Canvas();
        var view = UIFixture.Box(canvas, "View", Vector2.Zero, new Vector2(400, 400), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        var content = UIFixture.Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        scroll.inertia = inertia;
        return (f, scroll, content);
    }

    /// <summary>
    /// Spreads the movement over several frames, as a real drag would be; i / steps reaches exactly
    /// 1 on the last move, so the release happens at the target point.
    /// </summary>
    void Drag(UIFixture f, Vector2 from, Vector2 to, int steps = 4)
    {
        f.input.MouseDown(from);
        f.host.Step(1);
        for (int i = 1; i <= steps; i++)
        {
            f.input.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
            f.host.Step(1);
        }
        f.input.MouseUp();
        f.host.Step(1);
    }

    /// <summary>
    /// The finger also moves 30 sideways, and the unchanged x shows that the horizontal axis is
    /// locked. The full 200 units arrive, so the distance covered before the drag was recognised is
    /// not lost.
    /// </summary>
    [Fact]
    public void Drag_MovesTheContentWithTheFinger()
    {
        var (f, scroll, content) = Build(ScrollRect.MovementType.Clamped);
        using var _ = f;
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        Drag(f, Centre, Centre + new Vector2(30, 200));

        Assert.Equal(new Vector2(0, 200), content.anchoredPosition);
        Assert.Equal(1f - 200f / 600f, scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Clamped_StopsAtTheEnd()
    {
        var (f, _, content) = Build(ScrollRect.MovementType.Clamped);
        using var __ = f;
        // One drag covers 340 units and stays inside the window, so two are needed: together they
        // ask for 680, and clamping holds the list at 600.
        Drag(f, Centre + new Vector2(0, -150), Centre + new Vector2(0, 190));
        Drag(f, Centre + new Vector2(0, -150), Centre + new Vector2(0, 190));

        Assert.Equal(600f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_OverscrollsLessThanTheFinger_AndSpringsBack()
    {
        var (f, _, content) = Build(ScrollRect.MovementType.Elastic);
        using var __ = f;
        f.input.MouseDown(Centre);
        f.host.Step(1);
        f.input.MouseMove(Centre + new Vector2(0, -150));
        f.host.Step(1);
        // Sampled while the button is still down, before the spring can pull the content back. The
        // range below demands some movement, but less than the finger's 150.
        float pulled = content.anchoredPosition.Y;
        f.input.MouseUp();
        f.host.Step(60);

        Assert.InRange(pulled, -149f, -1f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    /// <summary>
    /// Three moments are compared: at release, 5 steps later and 600 steps after that. The content
    /// may coast further but not past the end at 600, and its velocity must become exactly zero
    /// rather than merely small.
    /// </summary>
    [Fact]
    public void Inertia_KeepsItMovingAfterRelease_ThenItStops()
    {
        var (f, _, content) = Build(ScrollRect.MovementType.Clamped, inertia: true);
        using var __ = f;
        Drag(f, Centre, Centre + new Vector2(0, 100));
        float released = content.anchoredPosition.Y;
        f.host.Step(5);
        float coasted = content.anchoredPosition.Y;
        f.host.Step(600);

        Assert.True(coasted > released, $"{coasted} should be past {released}");
        Assert.InRange(content.anchoredPosition.Y, coasted, 600f);
        Assert.Equal(Vector2.Zero, content.GetComponentInParent<ScrollRect>()!.velocity);
    }

    [Fact]
    public void NormalizedPosition_MovesTheContent_AndReportsChanges()
    {
        var (f, scroll, content) = Build(ScrollRect.MovementType.Clamped);
        using var _ = f;
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        // Lets the view settle before any change. The list of seen values holds just the two
        // assignments, so this step must not report a change.
        f.host.Step(1);

        scroll.verticalNormalizedPosition = 0.5f;
        f.host.Step(1);
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
        scroll.verticalNormalizedPosition = 0f;
        f.host.Step(1);

        Assert.Equal(600f, content.anchoredPosition.Y, 3);
        Assert.Equal(new[] { 0.5f, 0f }, seen.Select(v => MathF.Round(v.Y, 3)));
    }

    [Fact]
    public void Wheel_ScrollsBySensitivity()
    {
        var (f, scroll, content) = Build(ScrollRect.MovementType.Clamped);
        using var _ = f;
        // Starts at the end because a positive wheel value scrolls toward the top; from the top,
        // clamping would hide the movement. The mouse is then placed over the view so that the
        // wheel has a target.
        scroll.verticalNormalizedPosition = 0f;
        f.input.MouseMove(Centre);
        f.host.Step(1);
        var device = new WheelDevice(f.input, new Vector2(0, 2));
        f.host.InputDevice = device;
        // A single step, since the device reports the same wheel value on each poll and another
        // step would scroll again.
        f.host.Step(1);

        Assert.Equal(600f - 2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Adds a wheel value to the scripted device. It is written after the inner poll, so it
    /// replaces whatever that poll left in scrollDelta while the pointer position passes through.
    /// </summary>
    sealed class WheelDevice(ZentryStrike.Platform.Input.ScriptedInputDevice inner, Vector2 wheel) : ZentryStrike.Platform.Input.IInputDevice
    {
        public void Poll(ZentryStrike.Platform.Input.InputSnapshot snapshot)
        {
            inner.Poll(snapshot);
            snapshot.scrollDelta = wheel;
        }
    }

    [Theory]
    [InlineData(-550f, 350f / 600f)]   // a point 550 below the list's top: the list moves up by 550 - 200
    [InlineData(-50f, 0f)]             // near the top: as far up as the list goes
    [InlineData(-990f, 1f)]            // near the bottom: as far down as it goes
    public void NormalizedPositionCentring_BringsThePointToTheMiddle_ClampedToTheList(float contentY, float scrolled)
    {
        var (f, scroll, content) = Build(ScrollRect.MovementType.Clamped);
        using var _ = f;
        // The content's pivot is at its top centre, so a local y of -550 means 550 units below the
        // list's top. TransformPoint turns it into the world position that the method takes.
        var point = content.TransformPoint(new Vector3(0f, contentY, 0f));
        var target = scroll.NormalizedPositionCentring(point);
        // For -550 the list must move 350 of its 600 units, so the target is 1 - 0.5833 = 0.4167.
        // For -50 the wanted movement is -150 and for -990 it is 790, which clamp to 0 and 600.
        Assert.Equal(1f - scrolled, target.Y, 4);
        Assert.Equal(scroll.horizontalNormalizedPosition, target.X);   // the list fits across: that axis stays
    }
}
