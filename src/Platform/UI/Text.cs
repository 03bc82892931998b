using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A text drawn from a font: size in canvas units, style, alignment in the rectangle, wrapping at the
/// rectangle's width, and best fit (the largest size between the two limits at which everything fits).
/// Lines are laid out at the pixel size they are drawn at, so they stay crisp at every canvas scale.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    public string text = "";
    /// <summary>The typeface; null uses <see cref="Font.Default"/>.</summary>
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    [NonSerialized] readonly List<TextLayout.Line> lines = new();
    // What the last layout was made from; typed, so comparing it each frame boxes nothing.
    [NonSerialized] (string text, TextLayout.Settings settings, Rect rect, float ppu, ITextMeasurer measurer)? layoutKey;
    [NonSerialized] int usedSize;

    /// <summary>The font size of the last layout (the best-fit result when best fit is on).</summary>
    public int fontSizeUsed { get { Relayout(); return usedSize; } }

    /// <summary>The lines of the last layout, in local units.</summary>
    internal IReadOnlyList<TextLayout.Line> layoutLines { get { Relayout(); return lines; } }

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float preferredWidth => TextLayout.Preferred(text, Settings(), 0f, PixelsPerUnit(), TextMeasure.current).X;

    /// <summary>Height of all lines wrapped at the current width, in canvas units.</summary>
    public float preferredHeight => TextLayout.Preferred(text, Settings(), rectTransform.rect.width, PixelsPerUnit(), TextMeasure.current).Y;

    float ILayoutElement.minWidth => 0f;
    float ILayoutElement.flexibleWidth => -1f;
    float ILayoutElement.minHeight => 0f;
    float ILayoutElement.flexibleHeight => -1f;
    int ILayoutElement.layoutPriority => 0;

    TextLayout.Settings Settings() => new(font ?? Font.Default, fontStyle, fontSize, alignment, horizontalOverflow, verticalOverflow,
        lineSpacing, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize);

    /// <summary>Screen pixels per local unit along the text's up direction.</summary>
    float PixelsPerUnit()
    {
        var up = Vector3.TransformNormal(Vector3.UnitY, transform.localToWorldMatrix);
        return new Vector2(up.X, up.Y).Length();
    }

    void Relayout()
    {
        var s = Settings();
        var r = rectTransform.rect;
        float ppu = PixelsPerUnit();
        var measurer = TextMeasure.current;
        var key = (text, s, r, ppu, measurer);
        if (layoutKey is { } last && last.Equals(key)) return;
        layoutKey = key;
        usedSize = TextLayout.Layout(text, s, r, ppu, measurer, lines);
    }

    /// <summary>Text has no mesh of its own; its lines go to the draw list as text entries.</summary>
    protected internal override void OnPopulateMesh(VertexHelper vh) { }

    internal override void Emit(UIDrawBuilder builder, in UIDrawState state)
    {
        Relayout();
        builder.AddText(this, lines, state);
    }
}
