using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Fills the image on its object from <see cref="from"/> to <see cref="to"/> (its fill amount).</summary>
public sealed class TweenImageFill : BaseTween
{
    public float from = 1f, to = 1f;
    [NonSerialized] public Image? xForm;

    protected override void OnInit() => xForm = FindTarget<Image>();

    protected override void Apply(float value)
    {
        if (xForm is not null) xForm.fillAmount = Mathf.LerpUnclamped(from, to, value);
    }
}
