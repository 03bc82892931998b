using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Colours the interface graphic on its object from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenColor : BaseTween
{
    public Color from = Color.white, to = Color.white;
    [NonSerialized] public Graphic? graphic;

    protected override void OnInit() => graphic = FindTarget<Graphic>();

    protected override void Apply(float value)
    {
        if (graphic is not null) graphic.color = Color.LerpUnclamped(from, to, value);
    }
}
