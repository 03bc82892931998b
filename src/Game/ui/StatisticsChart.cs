using System.Globalization;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The statistics panel's chart, drawn as its own mesh: per level a bar of accuracy (0 to 100 %), three stars
/// above it (gold when earned), and a line through the levels' times, against a faint grid. It shows the latest
/// levels that fit its width, at least <see cref="minSlotWidth"/> units each. Its labels (level numbers, the
/// percentage and time scales) are texts made from <see cref="labelTemplate"/>, placed again when the chart's size
/// changes. Main thread only.
/// </summary>
public sealed class StatisticsChart : Graphic
{
    /// <summary>Room around the plot: left and right for the scales, below for level numbers, above for the stars.</summary>
    public float marginLeft = 120f, marginRight = 120f, marginBottom = 80f, marginTop = 90f;
    public float minSlotWidth = 110f, maxSlotWidth = 200f;
    public Color gridColor = new(1f, 1f, 1f, 0.12f);
    public Color wonBarColor = new(0.18f, 0.55f, 1f, 1f);
    public Color lostBarColor = new(1f, 0.35f, 0.37f, 0.8f);
    public Color timeColor = new(1f, 0.83f, 0.3f, 1f);
    public Color starColor = new(1f, 0.8f, 0.2f, 1f);
    public Color starFadedColor = new(1f, 1f, 1f, 0.2f);
    public float timeLineWidth = 6f;
    /// <summary>Scene: an inactive text the labels are copied from.</summary>
    public Text? labelTemplate;

    [NonSerialized] IReadOnlyList<PlayStatistics.LevelResult> all = Array.Empty<PlayStatistics.LevelResult>();
    [NonSerialized] readonly List<Text> labels = new();
    [NonSerialized] Vector2 laidOutFor = new(-1f, -1f);

    /// <summary>The levels drawn now: the latest that fit.</summary>
    public IReadOnlyList<PlayStatistics.LevelResult> shown { get; private set; } = Array.Empty<PlayStatistics.LevelResult>();
    /// <summary>The time at the top of the plot: the longest shown, rounded up to ten seconds.</summary>
    public int timeScaleSeconds { get; private set; } = 10;

    /// <summary>The results to draw, in level order.</summary>
    public void SetData(IReadOnlyList<PlayStatistics.LevelResult> levels)
    {
        all = levels;
        laidOutFor = new Vector2(-1f, -1f);
        LayOut();
    }

    protected override void LateUpdate()
    {
        var size = rectTransform.rect.size;
        if (size != laidOutFor) LayOut();
    }

    Rect Plot()
    {
        var r = GetPixelAdjustedRect();
        return new Rect(r.xMin + marginLeft, r.yMin + marginBottom,
            MathF.Max(1f, r.width - marginLeft - marginRight), MathF.Max(1f, r.height - marginBottom - marginTop));
    }

    /// <summary>How many levels fit a plot <paramref name="plotWidth"/> wide.</summary>
    public int Capacity(float plotWidth) => Math.Max(1, (int)(plotWidth / MathF.Max(1f, minSlotWidth)));

    float SlotWidth(Rect plot) => shown.Count == 0 ? maxSlotWidth : MathF.Min(maxSlotWidth, plot.width / shown.Count);

    // The centre of level slot i; slots narrower in all than the plot stand in its middle, not crowded to the left
    // of a wide window.
    float SlotCentre(Rect plot, int i)
    {
        float slot = SlotWidth(plot);
        float spare = MathF.Max(0f, plot.width - slot * shown.Count);
        return plot.xMin + spare / 2f + slot * (i + 0.5f);
    }

    void LayOut()
    {
        laidOutFor = rectTransform.rect.size;
        var plot = Plot();
        int fit = Capacity(plot.width);
        shown = all.Count <= fit ? all : all.Skip(all.Count - fit).ToList();
        int longest = shown.Count == 0 ? 0 : shown.Max(l => l.seconds);
        timeScaleSeconds = Math.Max(10, (longest + 9) / 10 * 10);
        PlaceLabels(plot);
    }

    void PlaceLabels(Rect plot)
    {
        int n = 0;
        for (int i = 0; i < shown.Count; i++)
            Label(n++, (shown[i].levelNumber + 1).ToString(CultureInfo.InvariantCulture), new Vector2(SlotCentre(plot, i), plot.yMin - marginBottom * 0.5f), TextAnchor.MiddleCenter);
        foreach (int pct in new[] { 0, 50, 100 })
            Label(n++, Translation.Format(LocalisationKeys.stats_percent, pct), new Vector2(plot.xMin - 12f, plot.yMin + plot.height * pct / 100f), TextAnchor.MiddleRight);
        foreach (int s in new[] { 0, timeScaleSeconds })
            Label(n++, Translation.Format(LocalisationKeys.stats_seconds, s), new Vector2(plot.xMax + 12f, plot.yMin + (s == 0 ? 0f : plot.height)), TextAnchor.MiddleLeft);
        for (int i = labels.Count - 1; i >= n; i--)
        {
            if (labels[i]) Destroy(labels[i].gameObject);
            labels.RemoveAt(i);
        }
    }

    // Label k says text, with its anchor point at p (local units), aligned as asked.
    void Label(int k, string text, Vector2 p, TextAnchor alignment)
    {
        if (labelTemplate is null || !labelTemplate) return;
        if (k >= labels.Count)
        {
            var copy = Instantiate(labelTemplate.gameObject, transform);
            copy.SetActive(true);
            labels.Add(copy.GetComponent<Text>()!);
        }
        var label = labels[k];
        label.text = text;
        label.alignment = alignment;
        var rt = label.rectTransform;
        const float W = 200f, H = 60f;
        rt.anchorMin = rt.anchorMax = rectTransform.pivot;
        float px = alignment == TextAnchor.MiddleRight ? 1f : alignment == TextAnchor.MiddleLeft ? 0f : 0.5f;
        rt.pivot = new Vector2(px, 0.5f);
        rt.sizeDelta = new Vector2(W, H);
        rt.anchoredPosition = p;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var plot = Plot();
        Color32 grid = gridColor;
        for (int g = 0; g <= 4; g++)
        {
            float y = plot.yMin + plot.height * g / 4f;
            AddQuad(vh, new Vector2(plot.xMin, y - 1.5f), new Vector2(plot.xMax, y + 1.5f), grid, Vector2.Zero, Vector2.One);
        }
        if (shown.Count == 0) return;
        float slot = SlotWidth(plot);
        float barWidth = slot * 0.5f;
        var points = new Vector2[shown.Count];
        for (int i = 0; i < shown.Count; i++)
        {
            var l = shown[i];
            float x = SlotCentre(plot, i);
            float top = plot.yMin + plot.height * l.accuracy / 100f;
            AddQuad(vh, new Vector2(x - barWidth / 2f, plot.yMin), new Vector2(x + barWidth / 2f, MathF.Max(top, plot.yMin + 3f)),
                l.won ? wonBarColor : lostBarColor, Vector2.Zero, Vector2.One);
            float starSize = MathF.Min(slot / 3.4f, 34f);
            for (int k = 0; k < 3; k++)
                AddStar(vh, new Vector2(x + (k - 1) * starSize * 1.05f, plot.yMax + marginTop * 0.45f), starSize * 0.5f, k < l.stars ? starColor : starFadedColor);
            points[i] = new Vector2(x, plot.yMin + plot.height * MathF.Min(1f, l.seconds / (float)timeScaleSeconds));
        }
        Color32 time = timeColor;
        for (int i = 1; i < points.Length; i++) AddSegment(vh, points[i - 1], points[i], timeLineWidth, time);
        foreach (var p in points) AddDisc(vh, p, timeLineWidth * 1.6f, time);
    }

    static void AddSegment(VertexHelper vh, Vector2 a, Vector2 b, float width, Color32 c)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(a - n, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(a + n, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(b + n, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(b - n, 0f), c, Vector2.Zero);
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s + 2, s + 3, s);
    }

    static void AddDisc(VertexHelper vh, Vector2 centre, float radius, Color32 c)
    {
        const int SIDES = 16;
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0f), c, Vector2.Zero);
        for (int i = 0; i < SIDES; i++)
        {
            float a = MathF.Tau * i / SIDES;
            vh.AddVert(new Vector3(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, 0f), c, Vector2.Zero);
        }
        for (int i = 0; i < SIDES; i++) vh.AddTriangle(s, s + 1 + (i + 1) % SIDES, s + 1 + i);   // clockwise, as the quads
    }

    // A five-pointed star, point up, as a fan round its centre.
    static void AddStar(VertexHelper vh, Vector2 centre, float radius, Color32 c)
    {
        const int POINTS = 5;
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0f), c, Vector2.Zero);
        for (int i = 0; i < POINTS * 2; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            float a = MathF.PI / 2f + MathF.PI * i / POINTS;
            vh.AddVert(new Vector3(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0f), c, Vector2.Zero);
        }
        for (int i = 0; i < POINTS * 2; i++) vh.AddTriangle(s, s + 1 + (i + 1) % (POINTS * 2), s + 1 + i);
    }
}
