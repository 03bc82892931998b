namespace ZentryStrike.Game.Tween;

/// <summary>Scales its object from <see cref="from"/> to <see cref="to"/> (local scale).</summary>
public sealed class TweenScale : BaseTween
{
    public Vector3 from = Vector3.One, to = Vector3.One;
    [NonSerialized] public Transform? xForm;

    protected override void OnInit() => xForm = transform;

    protected override void Apply(float value)
    {
        if (xForm is not null) xForm.localScale = Vector3.Lerp(from, to, value);
    }
}
