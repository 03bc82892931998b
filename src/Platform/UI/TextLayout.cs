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
        var raw = Scratch();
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
        var raw = Scratch();
        Break(text, s with { horizontal = HorizontalWrapMode.Overflow }, px, float.MaxValue, measurer, raw, out _);
        float w = 0f;
        foreach (var l in raw) w = MathF.Max(w, measurer.Measure(s.font, s.style, px, l));
        if (s.horizontal == HorizontalWrapMode.Wrap && wrapWidth > 0f) Break(text, s, px, wrapWidth * pixelsPerUnit, measurer, raw, out _);
        float height = px / pixelsPerUnit;
        float advance = height * (float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1f);
        return new Vector2(w / pixelsPerUnit, raw.Count == 0 ? 0f : (raw.Count - 1) * advance + height);
    }

    // The broken lines of one layout, reused: the interface lays out on the main thread, one text at a time.
    [ThreadStatic] static List<string>? scratch;

    static List<string> Scratch() => scratch ??= new List<string>();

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

    /// <summary>
    /// Splits into lines at new lines ("\r\n" counts as one) and, when wrapping, at spaces (or inside a word too long
    /// for a line); spaces at the start of a wrapped line are dropped. Works on spans of the text and adds the text
    /// itself when it is one line, so laying out a short label again (a scale tween) allocates nothing.
    /// </summary>
    static void Break(string text, in Settings s, int px, float maxWidthPx, ITextMeasurer m, List<string> lines, out bool splitWord)
    {
        lines.Clear();
        splitWord = false;
        bool wrap = s.horizontal != HorizontalWrapMode.Overflow && maxWidthPx > 0f;
        for (int start = 0; ; )
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (nl >= 0 && end > start && text[end - 1] == '\r') end--;
            if (wrap) BreakParagraph(text, start, end, s, px, maxWidthPx, m, lines, ref splitWord);
            else lines.Add(Slice(text, start, end));
            if (nl < 0) return;
            start = nl + 1;
        }
    }

    // One paragraph [start, end) of the text, words split at each single space.
    static void BreakParagraph(string text, int start, int end, in Settings s, int px, float maxWidthPx, ITextMeasurer m,
        List<string> lines, ref bool splitWord)
    {
        float limit = maxWidthPx + 0.01f;
        int lineStart = start, lineEnd = start;   // the line so far; empty while lineEnd == lineStart and none begun
        bool begun = false;
        for (int wordStart = start; wordStart <= end; )
        {
            int space = text.IndexOf(' ', wordStart, end - wordStart);
            int wordEnd = space < 0 ? end : space;
            int candidateStart = begun ? lineStart : wordStart;
            if (m.Measure(s.font, s.style, px, text.AsSpan(candidateStart, wordEnd - candidateStart)) <= limit)
            {
                lineStart = candidateStart;
                lineEnd = wordEnd;
                begun = begun || wordEnd > wordStart;
            }
            else
            {
                if (begun) lines.Add(Slice(text, lineStart, lineEnd));
                int rest = wordStart;
                while (rest < wordEnd && m.Measure(s.font, s.style, px, text.AsSpan(rest, wordEnd - rest)) > limit)
                {
                    int n = 1;
                    while (n < wordEnd - rest && m.Measure(s.font, s.style, px, text.AsSpan(rest, n + 1)) <= limit) n++;
                    lines.Add(text.Substring(rest, n));
                    rest += n;
                    splitWord = true;
                }
                lineStart = rest;
                lineEnd = wordEnd;
                begun = wordEnd > rest;
            }
            if (space < 0) break;
            wordStart = space + 1;
        }
        lines.Add(begun ? Slice(text, lineStart, lineEnd) : "");
    }

    static string Slice(string text, int start, int end) =>
        start == 0 && end == text.Length ? text : text.Substring(start, end - start);
}
