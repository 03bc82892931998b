using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tween;

/// <summary>
/// Turns its object through the blend of two sets of Euler angles in degrees: the local rotation, or a rigid
/// body's physics move (in step with physics).
/// </summary>
public sealed class TweenRotation : BaseTween
{
    public Vector3 from, to;
    [NonSerialized] public Transform? xForm;
    [NonSerialized] public Rigidbody? rBody;

    protected override void OnInit()
    {
        xForm = transform;
        rBody = FindPhysicsBody();
    }

    protected override void Apply(float value)
    {
        var rotation = Quaternion.Euler(Vector3.Lerp(from, to, value));
        if (rBody is not null)
        {
            var parent = xForm!.parent;
            rBody.MoveRotation(parent is null ? rotation : parent.rotation * rotation);
        }
        else if (xForm is not null)
        {
            xForm.localRotation = rotation;
        }
    }
}
