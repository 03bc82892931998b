namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Keeps its node where cover has moved <see cref="source"/> (the gun's body node), without its turn. The
/// camera's resting and aiming places sit under it, so the view steps out and stands up with the player while
/// the body's turning toward the view (while walking) cannot swing the camera around. After animation.
/// </summary>
public sealed class CoverFollower : Behaviour
{
    public Transform? source;

    protected override void LateUpdate()
    {
        if (source) transform.localPosition = source!.localPosition;
    }
}
