namespace ZentryStrike.Game.Shooting;

// Brief looks at a chosen target: a kill, a blast, a hostage, the player's killer.
public sealed partial class CameraController
{
    const float DEAD_LOOK_SECONDS = 6000f;

    /// <summary>
    /// Starts a look at <paramref name="target"/>. With <paramref name="reset"/> any running look is replaced;
    /// without it the call is ignored while a look runs. <paramref name="useDFov"/> also frames the target.
    /// A look started while the player is dead stays on the target.
    /// </summary>
    public void LookAtTarget(Transform? target, bool reset, bool useDFov)
    {
        if (reset) lookingAtTarget = false;
        else if (lookingAtTarget) return;
        FramingTarget = useDFov ? target : null;
        startTrackRotation = X.rotation;
        trackLocked = false;
        lookTarget = target;
        lookingAtTarget = true;
        endLookTime = Time.unscaledTime + (PlayerDead ? DEAD_LOOK_SECONDS : S.lookatTargetDuration);
    }

    /// <summary>A look at a character the player just hit or killed; left out when the player asked for reduced camera motion.</summary>
    public void LookAtKill(Transform? target, bool reset, bool useDFov)
    {
        if (Services.AccessibilitySettings.reducedMotion) return;
        LookAtTarget(target, reset, useDFov);
    }

    void TrackTarget()
    {
        var input = InputController.instance;
        var gun = Gun.instance;
        float udt = Time.unscaledDeltaTime;
        float rate = Mathf.Lerp(S.lookRateMin, S.lookRateMax, fovLerp);
        var f = PathForward;

        if (Vector3.Dot(X.forward, f) <= S.angleLockDot && !trackLocked)
        {
            FramingTarget = null;
            fovLerp = Mathf.InverseLerp(S.minFOV, S.maxFOV, FieldOfView);
            trackLocked = true;
        }

        bool aiming = input.IsAlive() && input.touching;
        bool bursting = gun.IsAlive() && gun.bursting;
        if (lookTarget.IsAlive() && Time.unscaledTime <= endLookTime && (!aiming || bursting))
        {
            float t = (PlayerDead ? 1f : rate) * udt;
            if (trackLocked)
            {
                fovLerp = Mathf.Clamp01(fovLerp + Time.deltaTime);
                FieldOfView = Mathf.Lerp(FieldOfView, Mathf.Lerp(S.minFOV, S.maxFOV, fovLerp), udt * S.FOVRateIn);
                X.rotation = AimMath.Slerp(X.rotation, startTrackRotation, t);
            }
            else
            {
                var to = lookTarget.position - X.position;
                if (to.LengthSquared() > 1e-8f) X.rotation = AimMath.Slerp(X.rotation, Quaternion.LookRotation(to, Vector3.UnitY), t);
            }
            return;
        }

        FramingTarget = null;
        lookingAtTarget = false;
        nextFovTime = Time.time + S.fovDelay;
    }
}
