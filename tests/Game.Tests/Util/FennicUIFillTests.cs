/*
 * Checks how UI elements are filled with content of unknown type, and how a scroll view is centred
 * on a row. Set picks what to do by the element's type, and the static UIFillRequests table adds
 * further types. The constructor registers Label in that table before each test and Dispose takes
 * it out again. The scrolling tests build their own canvas through List.
 */
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Util;

public sealed class FennicUIFillTests : IDisposable
{
    readonly GameFixture f = new();

    /// <summary>
    /// Private to this class, so only the entry made in the constructor tells Set how to fill it.
    /// </summary>
    sealed class Label : Behaviour
    {
        public string text = "";
    }

    /// <summary>
    /// The filler ignores content that is not a string, which leaves the old text in place.
    /// </summary>
    public FennicUIFillTests() =>
        FennicExtensions.UIFillRequests[typeof(Label)] = (e, c) => { if (c is string s) ((Label)e).text = s; };

    public void Dispose()
    {
        // The table is static and outlives the test instance, so the entry has to be removed by
        // hand.
        FennicExtensions.UIFillRequests.Remove(typeof(Label));
        f.Dispose();
    }

    [Fact]
    public void Set_FillsAKnownElementType()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        FennicExtensions.Set(label, "Hello");
        Assert.Equal("Hello", label.text);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// Probe has no entry in the table. The warning has to name both the type and the table that
    /// lacks it.
    /// </summary>
    [Fact]
    public void Set_OnAnUnknownType_WarnsWithItsName_AndChangesNothing()
    {
        var probe = new GameObject("Probe").AddComponent<Probe>();
        FennicExtensions.Set(probe, "Hello");
        var warning = Assert.Single(f.Warnings);
        Assert.Contains(nameof(Probe), warning);
        Assert.Contains(nameof(FennicExtensions.UIFillRequests), warning);
    }

    [Fact]
    public void SetActiveContent_ShowsAndFillsWithContent_HidesWithout()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        // Hiding comes first, so the second call has to switch the object back on as well as fill
        // it.
        FennicExtensions.SetActiveContent(label, null);
        Assert.False(label.gameObject.activeSelf);
        FennicExtensions.SetActiveContent(label, "Ready");
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("Ready", label.text);
    }

    [Fact]
    public void Set_AButtonOrToggle_GetsTheActionAsAListener()
    {
        var button = new GameObject("Play").AddComponent<Button>();
        int clicks = 0;
        button.Set(() => clicks++);
        FennicExtensions.Set(button, (Action)(() => clicks += 10));
        button.onClick.Invoke();
        // 1 from the first listener plus 10 from the second: Set adds a listener and does not
        // replace the earlier one.
        Assert.Equal(11, clicks);

        var toggle = new GameObject("Sound").AddComponent<Toggle>();
        bool? heard = null;
        FennicExtensions.Set(toggle, (Action<bool>)(on => heard = on));
        toggle.onValueChanged.Invoke(true);
        Assert.True(heard);

        // Not an action: said, and the button keeps what it had.
        FennicExtensions.Set(button, "Play");
        Assert.Single(f.Warnings, w => w.Contains("Button \"Play\"") && w.Contains("String"));
        Assert.Equal(2, button.onClick.listenerCount);
    }

    [Theory]
    [InlineData(typeof(Image))]
    [InlineData(typeof(SdfImage))]
    public void Set_AnImage_ShowsASprite_AndNoneForAnythingElse(Type imageType)
    {
        var image = (Image)new GameObject("Icon", typeof(RectTransform)).AddComponent(imageType);
        var sprite = Resources.Load<Sprite>("UI/Sprites/Ribbon");
        Assert.NotNull(sprite);
        FennicExtensions.Set(image, sprite);
        Assert.Same(sprite, image.sprite);
        // Content of the wrong type clears an image without a warning, unlike a button, which
        // warns and keeps its listeners.
        FennicExtensions.Set(image, 42);
        Assert.Null(image.sprite);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Set_AText_ShowsAStringAndNothingForAnythingElse()
    {
        var text = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        FennicExtensions.Set(text, "Level 3");
        Assert.Equal("Level 3", text.text);
        // The number is not turned into "3". Anything but a string empties the text.
        FennicExtensions.Set(text, 3);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void ToVector4_IsPositionThenSize() =>
        Assert.Equal(new Vector4(1f, 2f, 30f, 40f), new Rect(1f, 2f, 30f, 40f).ToVector4());

    // A 400x400 view over a 400x1000 list pinned to its top, with ten 100-high rows from the top down.
    static (ScrollRect scroll, RectTransform content, RectTransform[] rows) List()
    {
        var canvas = CanvasBuilder.Canvas();
        var view = CanvasBuilder.Box(canvas, "View", new Vector2(400, 400), typeof(ScrollRect));
        var content = (RectTransform)CanvasBuilder.Box(view.GetComponent<RectTransform>()!, "Content", Vector2.Zero).transform;
        // Anchors and pivot sit on the view's top edge, so anchoredPosition.Y is 0 at the top of
        // the list and grows as the list moves up. The anchors also span the view's width, so a
        // sizeDelta.X of 0 means as wide as the view.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        var rows = new RectTransform[10];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = (RectTransform)CanvasBuilder.Box(content, "Row" + i, new Vector2(400, 100)).transform;
            rows[i].anchorMin = rows[i].anchorMax = new Vector2(0.5f, 1);
            // Row i has its middle 50 + 100 * i below the top: 50 for row 0, 950 for row 9.
            rows[i].anchoredPosition = new Vector2(0, -50 - 100 * i);
        }
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return (scroll, content, rows);
    }

    /// <summary>
    /// The list can move from 0 to 1000 - 400 = 600. Row 0 would need 50 - 200 = -150 and stops at
    /// 0; row 9 would need 950 - 200 = 750 and stops at 600.
    /// </summary>
    [Theory]
    [InlineData(5, 350f)]   // row 5's middle is 550 below the top: the list moves up by 550 - 200
    [InlineData(0, 0f)]     // near the top: clamped to the top
    [InlineData(9, 600f)]   // near the bottom: clamped to the bottom
    public void CenterOnElement_PutsTheRowInTheMiddleOfTheView_ClampedToTheList(int row, float contentY)
    {
        var (scroll, content, rows) = List();
        // Gives the view leftover speed, which would carry the list away from the centred row if
        // the call did not clear it.
        scroll.velocity = new Vector2(0, 500);
        scroll.CenterOnElement(rows[row]);
        Assert.Equal(contentY, content.anchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }
}
