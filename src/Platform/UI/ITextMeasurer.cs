using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Widths of text as a font draws it at a whole pixel size. The desktop installs one that measures with the
/// real font; headless, an estimate stands in (<see cref="ApproximateTextMeasurer"/>). Set
/// <see cref="TextMeasure.current"/> before the first frame; layouts made with another measurer are redone.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width in pixels of <paramref name="text"/> in one line.</summary>
    float Measure(Font font, FontStyle style, int pixelSize, ReadOnlySpan<char> text);
}
