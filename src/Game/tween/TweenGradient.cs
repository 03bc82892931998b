using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Colours the interface graphic on its object with <see cref="gradient"/> at the curve's value.</summary>
public sealed class TweenGradient : BaseTween
{
    public Gradient gradient = new();
    [NonSerialized] public Graphic? graphic;

    protected override void OnInit() => graphic = FindTarget<Graphic>();

    protected override void Apply(float value)
    {
        if (graphic is not null) graphic.color = gradient.Evaluate(value);
    }
}
