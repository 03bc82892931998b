using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Shooting;

// Reloading, the laser's delay, cover moves, turning toward the aim, holding the gun in view, and the dead pose.
public sealed partial class Gun
{
    const float RELOAD_LEAD_IN_SECONDS = 0.35f;
    const float LASER_DELAY_SECONDS = 0.15f;
    const float DEAD_POSE_SECONDS = 1f;
    const float ALIVE_POSE_SECONDS = 0.15f;
    static readonly Vector3 DEAD_BODY_OFFSET = new(0f, -1.7f, 0f);

    /// <summary>
    /// Refills the clip: a 0.35 s lead-in, then the reload time with the reload clip and sound. A reload time of
    /// 0 (fully upgraded) refills after the lead-in alone: no clip, no <see cref="OnReload"/>, no sight changes.
    /// </summary>
    public IEnumerator Reload()
    {
        reloading = true;
        yield return reloadLeadIn; // real time

        float duration = GetReloadDuration();
        var input = InputController.instance;
        if (duration > 0f)
        {
            if (input.IsAlive()) input.ShowSights(false);
            if (handAnimator.IsAlive())
            {
                handAnimator.SetTrigger(reloadHash);
                handAnimator.speed = 1f / duration;
            }
            currentReloadTime = 0f;
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.Reload);
            OnReload?.Invoke(true);
            while (currentReloadTime < duration)
            {
                yield return null;
                currentReloadTime += Time.unscaledDeltaTime;
                if (laser.IsAlive() && laser.lineVisible) laser.SetLineVisible(false);
            }
        }

        reloading = false;
        if (duration > 0f) OnReload?.Invoke(false);
        ammoLeft = GetClipSize();
        if (GameScreen.instance is { } screen) screen.UpdateShotsFiredText();
        if (handAnimator.IsAlive()) handAnimator.speed = 1f;
        currentReloadTime = 0f;
        if (input.IsAlive() && input.touching && TouchesSeen == 0) input.touching = false;

        bool aiming = input.IsAlive() && input.touching;
        if (!aiming || MovingInSegment)
        {
            if (duration > 0f && handAnimator.IsAlive() && !handAnimator.GetCurrentAnimatorStateInfo(0).IsName("ArmIdle"))
                handAnimator.SetTrigger(idleHash);
        }
        else if (duration > 0f)
        {
            if (handAnimator.IsAlive()) handAnimator.SetTrigger(aimHash);
            input!.ShowSights(true);
        }
    }

    static int TouchesSeen => Platform.Input.Input.touchCount;

    static bool MovingInSegment => GameManager.instance is { } gm && gm.movingInSegment;

    /// <summary>False hides the laser line at once; true shows it after a short delay, if the player is still aiming.</summary>
    public void LaserVisible(bool state)
    {
        if (!laser.IsAlive()) return;
        if (!state) laser.SetLineVisible(false);
        else StartCoroutine(LaserDelay());
    }

    IEnumerator LaserDelay()
    {
        yield return new WaitForSeconds(LASER_DELAY_SECONDS); // game time
        var input = InputController.instance;
        if (laser.IsAlive() && input.IsAlive() && input.touching && !MovingInSegment && !reloading) laser.SetLineVisible(true);
    }

    static bool PlayerDead => PlayerHealth.instance is { } health && health && health.isDead;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.gameStarted) return;
        var input = InputController.instance;
        float udt = Time.unscaledDeltaTime;

        if (PlayerDead)
        {
            if (!inDeadPose) StartCoroutine(MoveToDeadPose());
        }
        else
        {
            if (inDeadPose) StartCoroutine(MoveToAlivePose());
            bool aiming = (input.IsAlive() && input.touching) || Time.time - lastShotTime < coverEndDelay;
            var segment = gm.currentActionSegment;
            if (segment && playerXForm.IsAlive())
            {
                var goal = CoverOffset(segment!, aiming, gm.movingInSegment);
                playerXForm.localPosition = AimMath.Lerp(playerXForm.localPosition, goal, udt * coverBlendRate);
            }
            if (!aiming && laser.IsAlive() && laser.lineVisible) laser.SetLineVisible(false);
        }

        if (!inDeadPose && Time.unscaledTime >= alivePoseEndTime) HoldInView();

        var rig = CameraController.instance;
        if (gm.movingInSegment || !gm.inGame || gm.levelClear)
        {
            if (rig.IsAlive())
            {
                float t = Time.deltaTime * lookRate;
                var look = rig.cameraTransform.rotation;
                if (playerXForm.IsAlive()) playerXForm.rotation = AimMath.Slerp(playerXForm.rotation, look, t);
                transform.rotation = AimMath.Slerp(transform.rotation, look, t);
            }
        }
        else if (!PlayerDead && input.IsAlive())
        {
            var to = input.targetpoint - transform.position;
            if (to.LengthSquared() > 1e-8f)
                transform.rotation = AimMath.Slerp(transform.rotation, Quaternion.LookRotation(to, Vector3.UnitY), Time.deltaTime * lookRate);
        }
    }

    /// <summary>Where cover puts the player's body: stepped out or stood up while aiming, back behind cover otherwise.</summary>
    public static Vector3 CoverOffset(ActionSegment segment, bool aiming, bool moving)
    {
        switch (segment.coverPosition)
        {
            case CoverPosition.Left:
                return aiming ? -Vector3.UnitX * segment.coverStepSize : Vector3.Zero;
            case CoverPosition.Right:
                return aiming ? Vector3.UnitX * segment.coverStepSize : Vector3.Zero;
            case CoverPosition.Up:
                if (moving) return Vector3.Zero;
                return new Vector3(0f, aiming ? segment.coverStandHeight : segment.coverCrouchHeight, 0f);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>
    /// How much a view of <paramref name="fieldOfView"/> degrees must be stretched along its depth to look like
    /// one of <paramref name="designFieldOfView"/>: 1 at the design's view, more when zoomed in, less when wider.
    /// </summary>
    public static float ZoomStretch(float designFieldOfView, float fieldOfView)
    {
        float design = Mathf.Clamp(designFieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        float now = Mathf.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        return MathF.Tan(design) / MathF.Tan(now);
    }

    // The view zooms from the walk's wide angle to a close frame of an enemy; on its own that would grow the
    // gun threefold and push it off the screen's edge. Stretching the gun's place and the gun itself along the
    // view by the zoom's ratio cancels the zoom for the gun alone: it keeps its spot and size on screen.
    void HoldInView()
    {
        if (!viewCamera.IsAlive()) return;
        float k = ZoomStretch(viewFieldOfView, viewCamera.fieldOfView);
        transform.localPosition = new Vector3(initLocalPosition.X, initLocalPosition.Y, initLocalPosition.Z * k);
        transform.localScale = new Vector3(initLocalScale.X, initLocalScale.Y, initLocalScale.Z * k);
    }

    IEnumerator MoveToDeadPose()
    {
        inDeadPose = true;
        var lying = Quaternion.LookRotation(Vector3.UnitX, Vector3.UnitY);
        for (float elapsed = 0f; elapsed < DEAD_POSE_SECONDS; elapsed += Time.unscaledDeltaTime) // real time
        {
            float t = elapsed / DEAD_POSE_SECONDS;
            transform.localPosition = Vector3.Lerp(initLocalPosition, initLocalPosition + new Vector3(0f, 0f, -1f), t);
            if (playerXForm.IsAlive()) playerXForm.localPosition = Vector3.Lerp(playerXForm.localPosition, DEAD_BODY_OFFSET, t);
            transform.rotation = Quaternion.Slerp(transform.rotation, lying, t);
            yield return null;
        }
    }

    IEnumerator MoveToAlivePose()
    {
        inDeadPose = false;
        alivePoseEndTime = Time.unscaledTime + ALIVE_POSE_SECONDS;
        var from = transform.localPosition;
        for (float elapsed = 0f; elapsed < ALIVE_POSE_SECONDS; elapsed += Time.unscaledDeltaTime) // real time
        {
            transform.localPosition = Vector3.Lerp(from, initLocalPosition, elapsed / ALIVE_POSE_SECONDS);
            yield return null;
        }
        transform.localPosition = initLocalPosition;
    }
}
