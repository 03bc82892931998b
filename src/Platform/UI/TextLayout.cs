using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Breaks a text into lines that fit a rectangle and places them by the alignment. Measures at the whole
/// pixel size the text will be drawn at (font size times the canvas's scale), so lines break where the
/// drawn glyphs really end; positions come back in the text's local units.
/// </summary>
internal static class TextLayout
{
    /// <summary>A line: its text, left edge and top in local units, and its width and height (the font size).</summary>
    public readonly record struct Line(string text, float x, float top, float width, float height);

    public readonly record struct Settings(
        Font font, FontStyle style, int fontSize, TextAnchor alignment, HorizontalWrapMode horizontal, VerticalWrapMode vertical,
        float lineSpacing, bool bestFit, int minSize, int maxSize);

    /// <summary>Lays <paramref name="text"/> out in <paramref name="rect"/>; returns the font size used.</summary>
    public static int Layout(string text, in Settings s, Rect rect, float pixelsPerUnit, ITextMeasurer measurer, List<Line> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text) || !(pixelsPerUnit > 0f)) return s.fontSize;
        int size = System.Math.Max(1, s.fontSize);
        var raw = new List<string>();
        if (s.bestFit)
        {
            int lo = System.Math.Max(1, System.Math.Min(s.minSize, s.maxSize)), hi = System.Math.Max(lo, s.maxSize);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(text, s, mid, rect, pixelsPerUnit, measurer, raw)) lo = mid;
                else hi = mid - 1;
            }
            size = lo;
        }
        int px = PixelSize(size, pixelsPerUnit);
        Break(text, s, px, rect.width * pixelsPerUnit, measurer, raw, out _);
        float height = px / pixelsPerUnit;
        float advance = height * (float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1f);
        int count = raw.Count;
        if (s.vertical == VerticalWrapMode.Truncate)
        {
            count = 0;
            while (count < raw.Count && count * advance + height <= rect.height + 0.01f) count++;
        }
        if (count == 0) return size;
        float block = (count - 1) * advance + height;
        int row = (int)s.alignment / 3, col = (int)s.alignment % 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + block * 0.5f,
            _ => rect.yMin + block,
        };
        for (int i = 0; i < count; i++)
        {
            float w = measurer.Measure(s.font, s.style, px, raw[i]) / pixelsPerUnit;
            float x = col switch
            {
                0 => rect.xMin,
                1 => rect.center.X - w * 0.5f,
                _ => rect.xMax - w,
            };
            lines.Add(new Line(raw[i], x, top - i * advance, w, height));
        }
        return size;
    }

    /// <summary>Width of the widest paragraph and height of the lines, unwrapped, in local units.</summary>
    public static Vector2 Preferred(string text, in Settings s, float wrapWidth, float pixelsPerUnit, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text) || !(pixelsPerUnit > 0f)) return Vector2.Zero;
        int px = PixelSize(System.Math.Max(1, s.fontSize), pixelsPerUnit);
        var raw = new List<string>();
        Break(text, s with { horizontal = HorizontalWrapMode.Overflow }, px, float.MaxValue, measurer, raw, out _);
        float w = 0f;
        foreach (var l in raw) w = MathF.Max(w, measurer.Measure(s.font, s.style, px, l));
        if (s.horizontal == HorizontalWrapMode.Wrap && wrapWidth > 0f) Break(text, s, px, wrapWidth * pixelsPerUnit, measurer, raw, out _);
        float height = px / pixelsPerUnit;
        float advance = height * (float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1f);
        return new Vector2(w / pixelsPerUnit, raw.Count == 0 ? 0f : (raw.Count - 1) * advance + height);
    }

    public static int PixelSize(int fontSize, float pixelsPerUnit) => System.Math.Max(1, (int)MathF.Round(fontSize * pixelsPerUnit));

    static bool Fits(string text, in Settings s, int size, Rect rect, float ppu, ITextMeasurer measurer, List<string> raw)
    {
        int px = PixelSize(size, ppu);
        float maxWidth = rect.width * ppu;
        Break(text, s, px, maxWidth, measurer, raw, out bool splitWord);
        if (splitWord) return false;
        float height = px / ppu;
        float advance = height * (float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1f);
        if ((raw.Count - 1) * advance + height > rect.height + 0.01f) return false;
        if (s.horizontal == HorizontalWrapMode.Overflow)
            foreach (var l in raw)
                if (measurer.Measure(s.font, s.style, px, l) > maxWidth + 0.01f) return false;
        return true;
    }

    /// <summary>Splits into lines at new lines and, when wrapping, at spaces (or inside a word too long for a line).</summary>
    static void Break(string text, in Settings s, int px, float maxWidthPx, ITextMeasurer m, List<string> lines, out bool splitWord)
    {
        lines.Clear();
        splitWord = false;
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (s.horizontal == HorizontalWrapMode.Overflow || maxWidthPx <= 0f)
            {
                lines.Add(para);
                continue;
            }
            var current = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (m.Measure(s.font, s.style, px, candidate) <= maxWidthPx + 0.01f)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0)
                {
                    lines.Add(current);
                    current = "";
                }
                var rest = word;
                while (rest.Length > 0 && m.Measure(s.font, s.style, px, rest) > maxWidthPx + 0.01f)
                {
                    int n = 1;
                    while (n < rest.Length && m.Measure(s.font, s.style, px, rest.AsSpan(0, n + 1)) <= maxWidthPx + 0.01f) n++;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                    splitWord = true;
                }
                current = rest;
            }
            lines.Add(current);
        }
    }
}
