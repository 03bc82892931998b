using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.Util;

/// <summary>Turns its object smoothly to face <see cref="target"/>, or the camera rig when it has none.</summary>
public sealed class LookAt : Behaviour
{
    /// <summary>Share of the remaining turn taken per second (per frame: delta × rate).</summary>
    public float lookRate = 5f;
    public Transform? target;
    /// <summary>Keep the object's own up; otherwise world up.</summary>
    public bool useXFormUp = true;
    public bool useUnscaledDeltaTime;

    protected override void Update()
    {
        var to = target ? target! : CameraController.instance is { } rig && rig ? rig.transform : null;
        if (to is null) return;
        var direction = to.position - transform.position;
        if (direction.LengthSquared() < 1e-12f) return;
        var desired = Quaternion.LookRotation(direction, useXFormUp ? transform.up : Vector3.UnitY);
        float dt = useUnscaledDeltaTime ? Time.unscaledDeltaTime : Time.deltaTime;
        transform.rotation = Quaternion.Slerp(transform.rotation, desired, Mathf.Clamp01(dt * lookRate));
    }
}
