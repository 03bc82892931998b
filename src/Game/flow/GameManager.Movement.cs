using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Flow;

// The player never steers: the game manager carries it along the splines of the run's segments, stopping
// at each, with a short blend from where it stands onto the next spline once the fighting has begun.
public sealed partial class GameManager
{
    /// <summary>Scene: the spline follower on the player's node.</summary>
    public SplineFollower? playerSplineFollower;

    [NonSerialized] bool followerHooked;

    /// <summary>The player's node (the follower's), or null when the scene has none.</summary>
    public Transform? PlayerNode => playerSplineFollower.IsAlive() ? playerSplineFollower.transform : null;

    // At creation: arrivals come back to us, and the player rides above the track.
    void SetupPlayerFollower()
    {
        if (!playerSplineFollower.IsAlive())
        {
            Debug.LogWarning("WARNING: the game manager has no playerSplineFollower; the player cannot walk the track.");
            return;
        }
        if (!followerHooked)
        {
            playerSplineFollower.onEndReached += OnSplineEnd;
            followerHooked = true;
        }
        playerSplineFollower.followSpeed = MoveSpeed;
    }

    /// <summary>The walking speed into <paramref name="segment"/> for a spline of <paramref name="length"/> units.</summary>
    public float SegmentSpeed(ActionSegment segment, float length)
    {
        if (segment.TotalNumberOfEnemies() > 0 || segment.isIntermission) return MoveSpeed;
        // An enemy-free stretch takes about maxEndWalkDuration, never slower than walking nor faster than the cap.
        if (!(length > 0f)) return MoveSpeed;
        return Math.Clamp(length / maxEndWalkDuration, MoveSpeed, Math.Max(MoveSpeed, MaxMoveSpeed));
    }

    /// <summary>Moves the player into <paramref name="actionSegment"/>; null takes it off the track. <paramref name="firstSegment"/> has no effect.</summary>
    public IEnumerator SetPlayerActionSegment(ActionSegment? actionSegment, float delay, bool firstSegment)
    {
        var follower = playerSplineFollower;
        if (!actionSegment)
        {
            currentActionSegment = null;
            if (follower.IsAlive())
            {
                follower.enabled = false;
                follower.spline = null;
            }
            movingInSegment = false;
            currentGracePeriod = MovingInSegmentGracePeriod / 1000f;
            yield break;
        }
        int load = levelLoads;
        if (delay > 0f) yield return new WaitForSeconds(delay);   // game time
        else yield return null;
        if (Superseded(load)) yield break;

        var segment = actionSegment!;
        var spline = segment.splineComputer;
        if (!spline.IsAlive()) Debug.LogWarning($"WARNING: segment {segment.name} has no spline; the player has no path into it.");
        float length = spline.IsAlive() ? spline.CalculateLength() : 0f;
        float speed = SegmentSpeed(segment, length);
        if (follower.IsAlive()) follower.followSpeed = speed;
        var walkingGun = Gun.instance;
        if (walkingGun.IsAlive() && !walkingGun.reloading && walkingGun.ammoLeft < walkingGun.GetClipSize()
            && (speed > 0f && length / speed >= walkingGun.GetReloadDuration() || segment.TotalNumberOfEnemies() <= 0))
            walkingGun.StartCoroutine(walkingGun.Reload());
        if (InputController.instance is { } touchInput && touchInput) touchInput.ResetValues();
        movingInSegment = true;

        if (currentLevelStatistics.NumberOfKills > 0 && follower.IsAlive() && spline.IsAlive())
        {
            // Blend from where the player stands onto the spline's start.
            follower.enabled = false;
            var node = follower.transform;
            Vector3 fromPos = node.position;
            Quaternion fromRot = node.rotation;
            var start = spline.Evaluate(0f);
            Vector3 toPos = start.position + start.up * playerGroundHeight;
            Quaternion toRot = start.rotation;
            float duration = speed > 0f ? Vector3.Distance(fromPos, toPos) / speed : 0f;
            for (float elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)   // game time
            {
                float t = elapsed / duration;
                node.SetPositionAndRotation(Vector3.Lerp(fromPos, toPos, t), Quaternion.Normalize(Quaternion.Lerp(fromRot, toRot, t)));
                yield return null;
                if (Superseded(load)) yield break;
            }
            node.SetPositionAndRotation(toPos, toRot);
        }

        currentActionSegment = segment;
        if (follower.IsAlive())
        {
            follower.enabled = true;
            follower.spline = spline;
            follower.SetPercent(0f);
            follower.RebuildImmediate();
        }
        killsInCurrentSegment = 0;
        triggersActivatedInCurrentSegement = 0;
        var arrivingGun = Gun.instance;
        if (arrivingGun.IsAlive()) arrivingGun.LaserVisible(false);
        if (ControlTips.instance is { } tips && tips) tips.Hide();
        segment.OnBegin();
        if (arrivingGun.IsAlive() && arrivingGun.handAnimator is { } hand && hand && !(InputController.instance is { } finger && finger && finger.touching))
        {
            var state = hand.GetCurrentAnimatorStateInfo(0);
            if (!state.IsName("ArmIdle") && !state.IsName("ArmReload")) hand.SetTrigger("Idle");
        }
        // Without a spline (or a follower) nothing would ever arrive: the player stops where it stands.
        if (!spline.IsAlive() || !follower.IsAlive()) OnSplineEnd();
    }

    /// <summary>The player reached the end of the current segment's spline.</summary>
    public void OnSplineEnd()
    {
        if (ControlTips.instance is { } tips && tips) tips.EvaluateState();
        var segment = currentActionSegment;
        if (segment.IsAlive()) segment.OnStart();
        if (playerSplineFollower.IsAlive()) playerSplineFollower.enabled = false;
        movingInSegment = false;
        currentGracePeriod = MovingInSegmentGracePeriod / 1000f;
        CheckSegmentComplete(CompleteCheck.Arrival);
    }

    /// <summary>Blends the player's root sideways: out to the camera's side at a win, back to the centre at a start.</summary>
    public void OffsetCameraAlignPlayerRoot(bool withSpline)
    {
        if (!playerRootXForm.IsAlive()) return;
        if (playerRootXForm.localPosition != Vector3.Zero || withSpline) StartCoroutine(LerpPlayerOffsetWithSpline(withSpline));
    }

    /// <summary>
    /// The sideways blend of the player's root over <see cref="blendOffsetDuration"/> game seconds. The offset is
    /// the negated sideways coordinate of the camera rig's zoomed-out reference point; without the rig it is 0.
    /// </summary>
    public IEnumerator LerpPlayerOffsetWithSpline(bool toOffset)
    {
        var root = playerRootXForm;
        if (!root.IsAlive()) yield break;
        // Taken now: the player steps aside by as much as the zoomed-out camera stands off the centre line.
        var reference = CameraController.instance.IsAlive() ? CameraController.instance.positionRefOut : null;
        var offset = reference.IsAlive() ? new Vector3(-reference.localPosition.X, 0f, 0f) : Vector3.Zero;
        Vector3 from = toOffset ? Vector3.Zero : offset;
        Vector3 to = toOffset ? offset : Vector3.Zero;
        for (float elapsed = 0f; elapsed < blendOffsetDuration; elapsed += Time.deltaTime)   // game time
        {
            root.localPosition = Vector3.Lerp(from, to, elapsed / blendOffsetDuration);
            yield return null;
        }
        root.localPosition = to;
    }
}
