using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>
/// Blends a layout element's sizes (x the width, y the height; -1 leaves one unset) and its priority,
/// which is truncated to a whole number.
/// </summary>
public sealed class TweenLayoutElement : BaseTween
{
    public Vector2 minSizeFrom = new(-1f, -1f), preferredSizeFrom = new(-1f, -1f), flexibleSizeFrom = new(-1f, -1f);
    public Vector2 minSizeTo = new(-1f, -1f), preferredSizeTo = new(-1f, -1f), flexibleSizeTo = new(-1f, -1f);
    public float layoutPriorityFrom = 1f, layoutPriorityTo = 1f;
    [NonSerialized] public LayoutElement? layout;

    protected override void OnInit() => layout = FindTarget<LayoutElement>();

    protected override void Apply(float value)
    {
        if (layout is null) return;
        var min = Vector2.Lerp(minSizeFrom, minSizeTo, value);
        var preferred = Vector2.Lerp(preferredSizeFrom, preferredSizeTo, value);
        var flexible = Vector2.Lerp(flexibleSizeFrom, flexibleSizeTo, value);
        layout.minWidth = min.X;
        layout.minHeight = min.Y;
        layout.preferredWidth = preferred.X;
        layout.preferredHeight = preferred.Y;
        layout.flexibleWidth = flexible.X;
        layout.flexibleHeight = flexible.Y;
        layout.layoutPriority = (int)Mathf.LerpUnclamped(layoutPriorityFrom, layoutPriorityTo, value);
    }
}
