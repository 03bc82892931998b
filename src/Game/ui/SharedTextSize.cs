using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Gives a row of best-fit labels one size, the smallest any of them needs, so buttons of equal size read as a set
/// (alone, a longer word shrank and stood out). Sizes again after the layout, whenever a label's text, rectangle or
/// scale changes (a language switch, a window resize).
/// </summary>
public sealed class SharedTextSize : Behaviour
{
    /// <summary>Scene: the labels, each with best fit on.</summary>
    public List<Text> texts = new();

    [NonSerialized] int[]? ownMaxSizes;
    [NonSerialized] int lastKey;

    protected override void LateUpdate()
    {
        ownMaxSizes ??= texts.Select(t => t ? t.resizeTextMaxSize : 0).ToArray();
        var key = new HashCode();
        foreach (var t in texts)
        {
            if (!t) continue;
            key.Add(t.text);
            key.Add(t.rectTransform.rect);
            key.Add(t.transform.lossyScale);
        }
        int hash = key.ToHashCode();
        if (hash == lastKey) return;
        lastKey = hash;
        // Each label's own best fit first, from its own upper limit; then all take the smallest.
        int shared = int.MaxValue;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t || !t.resizeTextForBestFit) continue;
            t.resizeTextMaxSize = ownMaxSizes[i];
            shared = Math.Min(shared, t.fontSizeUsed);
        }
        if (shared == int.MaxValue) return;
        foreach (var t in texts)
            if (t && t.resizeTextForBestFit) t.resizeTextMaxSize = Math.Max(shared, t.resizeTextMinSize);
    }
}
