using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Makes a card exactly as tall as what it shows: the active children hung from its top edge, <see cref="gap"/>,
/// and the active children hung from its bottom edge. A panel whose offers come and go (a lost level with no
/// video offer, a won level with one accolade) then has no empty band in the middle. Its owner calls
/// <see cref="Fit"/> once it has chosen what shows; children anchored elsewhere are not counted.
/// </summary>
public sealed class FitHeightToContent : Behaviour
{
    /// <summary>Canvas units between the lowest top child and the highest bottom child.</summary>
    public float gap = 40f;
    /// <summary>The card is never made shorter than this.</summary>
    public float minHeight;
    /// <summary>Children counted even while hidden: a button that appears a moment after the card.</summary>
    public GameObject[] alwaysCounted = Array.Empty<GameObject>();

    /// <summary>The height the children of <paramref name="card"/> need, with <paramref name="gap"/> between the two groups.</summary>
    public static float ContentHeight(RectTransform card, float gap, GameObject[]? alwaysCounted = null)
    {
        float top = 0f, bottom = 0f;
        for (int i = 0; i < card.childCount; i++)
        {
            if (card.GetChild(i) is not RectTransform c) continue;
            if (!c.gameObject.activeSelf && (alwaysCounted is null || Array.IndexOf(alwaysCounted, c.gameObject) < 0)) continue;
            float h = c.sizeDelta.Y;
            if (c.anchorMin.Y == 1f && c.anchorMax.Y == 1f) top = Math.Max(top, c.pivot.Y * h - c.anchoredPosition.Y);
            else if (c.anchorMin.Y == 0f && c.anchorMax.Y == 0f) bottom = Math.Max(bottom, c.anchoredPosition.Y + (1f - c.pivot.Y) * h);
        }
        return top + gap + bottom;
    }

    public void Fit()
    {
        if (transform is not RectTransform rt) return;
        rt.sizeDelta = rt.sizeDelta with { Y = Math.Max(ContentHeight(rt, gap, alwaysCounted), minHeight) };
        // A landscape window may have shrunk the card for its old height.
        if (GetComponent<FitToParent>() is { } fit && fit) fit.Fit();
    }
}
