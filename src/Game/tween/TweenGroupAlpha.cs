using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Fades the canvas group on its object from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenGroupAlpha : BaseTween
{
    public float from = 1f, to = 1f;
    [NonSerialized] public CanvasGroup? group;

    protected override void OnInit() => group = FindTarget<CanvasGroup>();

    protected override void Apply(float value)
    {
        if (group is not null) group.alpha = Mathf.LerpUnclamped(from, to, value);
    }
}
