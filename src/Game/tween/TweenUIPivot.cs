using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Moves a rect transform's pivot from <see cref="fromPivot"/> to <see cref="toPivot"/>; unlike the other kinds it never overshoots.</summary>
public sealed class TweenUIPivot : BaseTween
{
    public Vector2 fromPivot, toPivot;
    [NonSerialized] public RectTransform? rectTransform;

    protected override void OnInit() => rectTransform = FindTarget<RectTransform>();

    protected override void Apply(float value)
    {
        if (rectTransform is not null) rectTransform.pivot = Vector2.Lerp(fromPivot, toPivot, Mathf.Clamp01(value));
    }
}
