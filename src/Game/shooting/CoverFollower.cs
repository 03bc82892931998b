namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Keeps its node where cover has moved <see cref="source"/> (the gun's body node), without its turn. The
/// camera's resting and aiming places sit under it, so the view steps out with the player while the body's
/// turning toward the view (while walking) cannot swing the camera around. <see cref="axes"/> picks which
/// parts of the move it takes (the scene keeps the height, so standing up never lifts the view through a
/// ceiling). After animation.
/// </summary>
public sealed class CoverFollower : Behaviour
{
    public Transform? source;
    /// <summary>1 takes that axis of the cover move, 0 leaves it.</summary>
    public Vector3 axes = Vector3.One;

    protected override void LateUpdate()
    {
        if (source.IsAlive()) transform.localPosition = source.localPosition * axes;
    }
}
