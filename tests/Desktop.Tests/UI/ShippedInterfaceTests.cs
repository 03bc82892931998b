/*
 * Draws the shipped interface in a real window shared through the test collection and judges the
 * pixels and layout that result. The main test renders the same screen with and without its text,
 * takes the differing pixels as the text, and checks that they stay inside their shape. Other
 * tests check the aspect class after a resize and compare the font's character set with the
 * shipped translations. Screens, language, safe area and window size are shared state, so Dispose
 * puts them back after each test.
 */
using System.Diagnostics;
using QXCore;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;
using UIFont = ZentryStrike.Platform.UI.Font;

namespace ZentryStrike.Desktop.Tests.UI;

/// <summary>The main scene's shipped interface drawn in the window, in both window shapes and both languages.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippedInterfaceTests(WindowFixture window) : IDisposable
{
    public void Dispose()
    {
        UIScreenManager.ResetStatics();
        AspectRatio.ResetStatics();
        GameManager.ResetStatics();
        Umbrella.Reset();
        Screen.ClearSafeAreaOverride();
        // The next test in the collection gets this same window, and the aspect test counts on
        // starting in portrait.
        window.Resize(540, 960);
    }

    /// <summary>
    /// Corners 0 and 2 are opposite ones, lowest and highest in x and y. The result is used
    /// directly as pixel coordinates.
    /// </summary>
    static Rect OnScreen(GameObject go)
    {
        var c = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>The room the shipped pill and ribbon sprites leave around their shape.</summary>
    const float SPRITE_MARGIN_TEXELS = 24f;

    /// <summary>
    /// Adds up the three colour differences and ignores alpha. Differences of 3, 4 and 4 make 11
    /// and count as the same; a sum of 12 does not.
    /// </summary>
    static bool Same(Color32 a, Color32 b) => System.Math.Abs(a.r - b.r) + System.Math.Abs(a.g - b.g) + System.Math.Abs(a.b - b.b) < 12;

    /// <summary>
    /// Counts the pixels that pass the test and finds the box around them. The upper edges are
    /// exclusive: a single pixel at (10, 20) gives a box from (10, 20) to (11, 21). With no hits
    /// the box is the default Rect, so callers must look at the count first.
    /// </summary>
    static (Rect bounds, int count) Ink(PixelGrid px, Rect area, Func<(Color32 c, int x, int y), bool> ink)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int n = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                if (!ink((px[x, y], x, y))) continue;
                n++;
                x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x + 1); y1 = MathF.Max(y1, y + 1);
            }
        return (n == 0 ? default : Rect.MinMaxRect(x0, y0, x1, y1), n);
    }

    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(540, 960, "de")]
    [InlineData(960, 540, "en")]
    [InlineData(960, 540, "de")]
    public void TheTipsAndTheLevelLabel_ShowWhole_InsideTheSafeArea(int width, int height, string language)
    {
        Assert.True(window.Resize(width, height), "the window took its size");
        using var host = new EngineHost();
        LocalisationTable.LoadAllInto(Umbrella.Localisation);
        Umbrella.Localisation.ChooseLanguage(language, "C");
        GameManager.TarvoLibStarted();
        // A notch at the top and rounded corners: the screens stay clear of them.
        Screen.safeArea = new Rect(24, 0, width - 48, height - 30);
        // As a level started directly: the game screen, not the title, opens first.
        UIScreenManager.overrideOpenScreen = typeof(GameScreen);
        EngineObject.Instantiate(Resources.Load<GameObject>("UI/MainCanvas")!);
        // Set before the first rendered frame, so that no black fade covers the pixels to be
        // compared.
        Fader.instance!.fadeInOnStart = false;
        Fader.instance.SetFadeLevel(0f, Color.black);
        var tips = ControlTips.instance!;
        tips.aimTip!.SetActive(true);
        tips.DisplayClearTip(true);
        var label = UIScreenManager.Get<GameScreen>()!.levelText!;
        label.text = Translation.Format(LocalisationKeys.game_level, 12);

        // The label's shape sits on its parent, so the parent is measured, as the tips' own nodes
        // are.
        var nodes = new[] { ("aim tip", tips.aimTip), ("clear tip", tips.clearTip!), ("level label", label.transform.parent!.gameObject) };
        // Half a second: the tips have popped in.
        var withText = window.Render(host, 30, after: () => window.ui.Draw());
        // Only the Text components are switched off. The shapes stay drawn, so the two pictures
        // differ where the glyphs were; anything else moving inside a box would count as text too.
        foreach (var (_, node) in nodes) node.GetComponentInChildren<Text>()!.enabled = false;
        var withoutText = window.Render(host, 1, after: () => window.ui.Draw());

        var safe = Screen.safeArea;
        foreach (var (what, node) in nodes)
        {
            string at = $"{what} ({width}x{height}, {language})";
            var box = OnScreen(node);
            // This check comes before the pixel scan, which indexes both pictures with the box and
            // needs it to lie inside the window.
            Assert.True(box.xMin >= safe.xMin && box.xMax <= safe.xMax && box.yMin >= safe.yMin && box.yMax <= safe.yMax,
                $"{at} at {box} leaves the safe area {safe}");
            // The text's own pixels (what changes when it is hidden) lie inside the shape, clear of its edge: none is cut off.
            var sprite = node.GetComponent<SdfImage>()!.sprite!;
            // Scales the sprite's empty border to the drawn size and adds two pixels. A 400-texel
            // sprite drawn 200 pixels wide gives 24 * 200 / 400 + 2 = 14.
            float margin = SPRITE_MARGIN_TEXELS * box.width / sprite.rect.width + 2f;
            var shape = Rect.MinMaxRect(box.xMin + margin, box.yMin + margin, box.xMax - margin, box.yMax - margin);
            var text = Ink(withText, box, p => !Same(p.c, withoutText[p.x, p.y]));
            // Guards the bounds check below against text that is missing or barely drawn.
            Assert.True(text.count > 150, $"{at}: only {text.count} text pixels");
            Assert.True(text.bounds.xMin > shape.xMin && text.bounds.xMax < shape.xMax && text.bounds.yMin > shape.yMin && text.bounds.yMax < shape.yMax,
                $"{at}: text {text.bounds} reaches past the inside of its shape {shape}");
        }
    }

    [Fact]
    public void ResizingTheWindow_AnnouncesTheNewAspectClass()
    {
        using var host = new EngineHost();
        var camera = new GameObject("Camera");
        // Kept inactive until both components are attached, so that AspectRatio does not wake
        // before the Camera is there.
        camera.SetActive(false);
        camera.AddComponent<Camera>();
        camera.AddComponent<AspectRatio>();
        camera.SetActive(true);
        Assert.Equal(AspectRatio.CurrentAspect.Aspect_9_16, AspectRatio.currentAspect);

        Assert.True(window.Resize(960, 540));
        // No frame is stepped in between: the new class must be known by the time Resize returns.
        Assert.Equal(AspectRatio.CurrentAspect.Aspect_16_9, AspectRatio.currentAspect);
    }

    static string? FontCharset(string file)
    {
        var psi = new ProcessStartInfo("fc-query") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--format=%{charset}");
        psi.ArgumentList.Add(file);
        using var p = Process.Start(psi);
        if (p is null) return null;
        // Read to the end before waiting for the exit, since a full pipe would keep fc-query from
        // finishing.
        var s = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return s;
    }

    /// <summary>
    /// The character set is a list of hexadecimal ranges such as "20-7e a0". An entry without a
    /// dash is its own start and end, so "a0" covers just 0xA0, and 0x41 falls within 20-7e.
    /// </summary>
    static bool Covers(string charset, int codepoint) => charset.Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(range =>
    {
        var ends = range.Split('-');
        int lo = Convert.ToInt32(ends[0], 16), hi = Convert.ToInt32(ends[^1], 16);
        return codepoint >= lo && codepoint <= hi;
    });

    [Theory]
    [InlineData(FontStyle.Normal)]
    [InlineData(FontStyle.Bold)]
    public void TheInterfaceFont_HasEveryCharacterOfEveryShippedLanguage(FontStyle style)
    {
        using var host = new EngineHost();
        var file = window.ui.Renderer.fonts.FileFor(UIFont.Default, style);
        Assert.NotNull(file);
        var charset = FontCharset(file!);
        Assert.False(string.IsNullOrWhiteSpace(charset), "fc-query read the font's characters");
        var missing = new SortedSet<string>();
        // Control characters such as line breaks need no glyph and are skipped. The misses are
        // collected, not asserted one by one, so that one failure lists every gap with its key and
        // language.
        foreach (var table in Resources.LoadAll<LocalisationTable>("Data/Localisation"))
            foreach (var (key, text) in table.entries)
                foreach (var ch in text)
                    if (ch >= 0x20 && !Covers(charset!, ch)) missing.Add($"'{ch}' (U+{(int)ch:X4}) of '{key}' in '{table.language}'");
        Assert.True(missing.Count == 0, $"{file} lacks: " + string.Join(", ", missing));
    }
}
