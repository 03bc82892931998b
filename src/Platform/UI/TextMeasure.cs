using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>Which <see cref="ITextMeasurer"/> text layout uses. Main thread only.</summary>
public static class TextMeasure
{
    static ITextMeasurer measurer = new ApproximateTextMeasurer();

    public static ITextMeasurer current
    {
        get => measurer;
        set => measurer = value ?? throw new ArgumentNullException(nameof(value));
    }
}
