using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Estimated widths for runs without a real font (headless runs, tests): fixed fractions of the pixel size
/// by character shape, a little wider in bold. The same text always measures the same.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(Font font, FontStyle style, int pixelSize, ReadOnlySpan<char> text)
    {
        float em = 0f;
        foreach (var ch in text) em += Advance(ch);
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) em *= 1.08f;
        return em * pixelSize;
    }

    static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.6f,
        _ => 0.55f,
    };
}
