using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>Moves a rect transform's anchors: minimum from <see cref="fromMin"/> to <see cref="toMin"/>, maximum from <see cref="fromMax"/> to <see cref="toMax"/>.</summary>
public sealed class TweenAnchors : BaseTween
{
    public Vector2 fromMin, fromMax, toMin, toMax;
    [NonSerialized] public Transform? xForm;
    [NonSerialized] public RectTransform? rectForm;
    [NonSerialized] public Rigidbody? rBody;

    protected override void OnInit()
    {
        xForm = transform;
        rectForm = FindTarget<RectTransform>();
        rBody = FindPhysicsBody();
    }

    protected override void Apply(float value)
    {
        if (rectForm is null) return;
        rectForm.anchorMin = Vector2.Lerp(fromMin, toMin, value);
        rectForm.anchorMax = Vector2.Lerp(fromMax, toMax, value);
    }
}
