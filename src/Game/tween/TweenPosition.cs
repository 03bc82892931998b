using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>
/// Moves its object from <see cref="from"/> to <see cref="to"/>: the anchored position (and local z) of a rect
/// transform, a rigid body's physics move (in step with physics), or else the local position.
/// </summary>
public sealed class TweenPosition : BaseTween
{
    public Vector3 from, to;
    /// <summary><see cref="from"/> is an offset added to <see cref="to"/>.</summary>
    public bool fromIsOffset;
    /// <summary><see cref="to"/> is an offset added to <see cref="from"/>.</summary>
    public bool toIsOffset;
    [NonSerialized] public Transform? xForm;
    [NonSerialized] public RectTransform? rectForm;
    [NonSerialized] public Rigidbody? rBody;

    protected override void OnInit()
    {
        xForm = transform;
        rectForm = xForm as RectTransform;
        rBody = FindPhysicsBody();
    }

    protected override void Apply(float value)
    {
        var start = fromIsOffset ? to + from : from;
        var end = toIsOffset ? from + to : to;
        var p = Vector3.Lerp(start, end, value);
        if (rectForm is not null)
        {
            rectForm.anchoredPosition = new Vector2(p.X, p.Y);
            var local = rectForm.localPosition;
            if (local.Z != p.Z) rectForm.localPosition = new Vector3(local.X, local.Y, p.Z);
        }
        else if (rBody is not null)
        {
            var parent = xForm!.parent;
            rBody.MovePosition(parent is null ? p : parent.TransformPoint(p));
        }
        else if (xForm is not null)
        {
            xForm.localPosition = p;
        }
    }
}
