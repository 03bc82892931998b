using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Sizes a rect transform from <see cref="from"/> to <see cref="to"/> (its size delta).</summary>
public sealed class TweenSizeDelta : BaseTween
{
    public Vector2 from = Vector2.One, to = Vector2.One;
    [NonSerialized] public RectTransform? xForm;

    protected override void OnInit() => xForm = FindTarget<RectTransform>();

    protected override void Apply(float value)
    {
        if (xForm is not null) xForm.sizeDelta = Vector2.Lerp(from, to, value);
    }
}
