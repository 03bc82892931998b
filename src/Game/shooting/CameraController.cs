using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// The game camera on the player's rig. Walking between segments it looks ahead along the path and widens
/// the view; at a segment it turns with the player's drag, moves forward into the aiming position while the
/// finger is down, zooms in on an enemy under the crosshair (through <see cref="DynamicFOV"/>) and, after a
/// kill or another notable event, briefly looks at a chosen target (InputController drives
/// <see cref="MainUpdate"/> once a frame). Walking → resting → aiming → resting → walking; a look overrides
/// aiming for <see cref="CameraSettings.lookatTargetDuration"/>. One per scene (<see cref="instance"/>).
/// Looks at targets are in CameraController.Look.cs.
/// </summary>
public sealed partial class CameraController : Behaviour
{
    public static CameraController? instance;

    const float SETTLE_RATE = 15f;
    const float ZOOM_RAY_LENGTH = 100f;

    public CameraSettings? settings;
    /// <summary>Resting and aiming camera positions (scene nodes).</summary>
    public Transform? positionRefOut;
    public Transform? positionRefIn;

    /// <summary>The game camera this rig turns and zooms (scene; the camera on this object when left out).</summary>
    public Camera? cam;
    [NonSerialized] public Transform? camXForm;
    /// <summary>The framing zoom: the <see cref="DynamicFOV"/> on this object.</summary>
    [NonSerialized] public DynamicFOV? dFOV;
    /// <summary>0 = <see cref="CameraSettings.minFOV"/>, 1 = <see cref="CameraSettings.maxFOV"/>.</summary>
    [NonSerialized] public float fovLerp = 1f;
    [NonSerialized] public Quaternion initialRotation = Quaternion.Identity;
    [NonSerialized] public bool moving, moveEnded, focusing, lookingAtTarget, trackLocked, angleLocked;
    [NonSerialized] public float focusTime, nextFovTime, endLookTime;
    [NonSerialized] public Transform? lookTarget;
    [NonSerialized] public Quaternion startTrackRotation = Quaternion.Identity;
    [NonSerialized] public Quaternion lastRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 startMoveFromDir = Vector3.UnitZ;
    [NonSerialized] public Transform? forwardReferenceXForm;
    [NonSerialized] public Transform? endMoveforwardReferenceXForm;
    [NonSerialized] public Transform? splineFollowerXForm;
    /// <summary>
    /// The drag since touch-down in aim units: window pixels, each step weighted by the zoom it was made at
    /// (<see cref="ZoomWeight"/>), so a pixel turns the same at any window size and less when zoomed in.
    /// </summary>
    [NonSerialized] public Vector2 aimDrag;
    /// <summary>The finger's window position the last drag step was taken from.</summary>
    [NonSerialized] Vector2 lastDragPixels;

    [NonSerialized] readonly SplineSample endSample = new();
    [NonSerialized] bool resetIdleNextFrame;

    CameraSettings S => settings ??= new CameraSettings();

    /// <summary>The node the rig moves and turns: the camera's.</summary>
    public Transform cameraTransform => camXForm ?? transform;

    Transform X => cameraTransform;

    protected override void Awake()
    {
        instance = this;
        if (!cam.IsAlive()) cam = GetComponent<Camera>();
        camXForm = cam.IsAlive() ? cam.transform : transform;
        dFOV = GetComponent<DynamicFOV>();
        initialRotation = X.localRotation;
    }

    protected override void Start()
    {
        forwardReferenceXForm = new GameObject("Camera_ForwardRefXForm").transform;
        endMoveforwardReferenceXForm = new GameObject("Camera_endMoveforwardReferenceXForm").transform;
        forwardReferenceXForm.SetPositionAndRotation(X.position, X.rotation);
        FindFollower();
    }

    protected override void OnEnable()
    {
        GameManager.onLevelStart += ResetValues;
        InputController.onFireStart += UpdateShotReference;
        Gun.OnReload += Reload;
    }

    protected override void OnDisable()
    {
        GameManager.onLevelStart -= ResetValues;
        InputController.onFireStart -= UpdateShotReference;
        Gun.OnReload -= Reload;
    }

    protected override void OnDestroy()
    {
        if (forwardReferenceXForm.IsAlive()) Destroy(forwardReferenceXForm.gameObject);
        if (endMoveforwardReferenceXForm.IsAlive()) Destroy(endMoveforwardReferenceXForm.gameObject);
    }

    void FindFollower()
    {
        var follower = GameManager.instance is { } gm ? gm.playerSplineFollower : null;
        splineFollowerXForm = follower.IsAlive() ? follower.transform : X.parent;
    }

    Vector3 PathForward
    {
        get
        {
            if (!splineFollowerXForm.IsAlive()) FindFollower();
            return splineFollowerXForm.IsAlive() ? splineFollowerXForm.forward : Vector3.UnitZ;
        }
    }

    float FieldOfView
    {
        get => cam.IsAlive() ? cam.fieldOfView : 60f;
        set { if (cam.IsAlive()) cam.fieldOfView = value; }
    }

    Transform? FramingTarget
    {
        get => dFOV.IsAlive() ? dFOV.target : null;
        set { if (dFOV.IsAlive()) dFOV.target = value; }
    }

    static bool PlayerDead => PlayerHealth.instance is { } health && health && health.isDead;

    /// <summary>Back to resting at level start: out position, initial rotation, zoomed out, no look.</summary>
    public void ResetValues()
    {
        if (positionRefOut.IsAlive()) X.position = positionRefOut.position;
        X.localRotation = initialRotation;
        fovLerp = 1f;
        if (dFOV.IsAlive())
        {
            dFOV.enabled = true;
            dFOV.target = null;
        }
        lookTarget = null;
        lookingAtTarget = false;
        focusing = false;
    }

    /// <summary>The drag is measured from the camera's orientation and the finger's place at touch-down.</summary>
    public void UpdateShotReference()
    {
        if (forwardReferenceXForm.IsAlive()) forwardReferenceXForm.rotation = X.rotation;
        aimDrag = Vector2.Zero;
        if (InputController.instance.IsAlive()) lastDragPixels = InputController.instance.touchInputPosition;
    }

    /// <summary>
    /// How much a window pixel of drag counts at the current zoom: 1 at <see cref="CameraSettings.maxFOV"/>,
    /// falling with the tangent of the half angle, so a pixel moves the scene about as far on screen at any zoom.
    /// </summary>
    public float ZoomWeight
    {
        get
        {
            float wide = MathF.Tan(Mathf.Clamp(S.maxFOV, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            float now = MathF.Tan(Mathf.Clamp(FieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            return wide > 0f ? now / wide : 1f;
        }
    }

    /// <summary>Look-offset units per aim unit: the asset's scale × the player's sensitivity × the remote factor.</summary>
    public float LookOffsetPerAimUnit
    {
        get
        {
            float remote = GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings.aimSensitivity ?? 1f;
            return S.inputRotationScale * S.inputRotationMultiplier * remote;
        }
    }

    /// <summary>The input's sway in aim units: its canvas offset in window pixels, weighted by the zoom.</summary>
    public Vector2 SwayAimUnits(InputController input)
    {
        var sway = input.swayInputOffset * input.PixelsPerCanvasUnit * ZoomWeight;
        return new Vector2(sway.X, sway.Y);
    }

    /// <summary>A reload zooms out; its end lets the aiming position go.</summary>
    public void Reload(bool started)
    {
        if (started) fovLerp = 1f;
        else focusing = false;
    }

    /// <summary>
    /// Once a frame, after the input of the same frame: the walk takes the view; at a stop the camera steps in to
    /// aim or back out, then it follows a target, looks along the path, or turns with the drag.
    /// </summary>
    public void MainUpdate()
    {
        var gm = GameManager.instance;
        var input = InputController.instance;
        var gun = Gun.instance;
        float now = Time.time;
        float udt = Time.unscaledDeltaTime;

        ResetIdleIfDue(gun);
        var dragStep = TakeDragStep(input);
        if (gm is not null && gm.movingInSegment)
        {
            WalkStarts(gun);
            return;
        }
        WalkEnds();
        StepInOrOut(input, gun, now, udt);

        if (lookingAtTarget)
        {
            TrackTarget();
            return;
        }
        bool inLevel = gm is not null && gm.inGame;
        if (!inLevel || moveEnded)
        {
            LookAlongPath(udt);
            return;
        }
        AimingPhase(input, dragStep, now, udt);
    }

    // This frame's finger movement in window pixels while aiming; frames that do not turn with the drag drop theirs.
    Vector2 TakeDragStep(InputController? input)
    {
        if (!(input.IsAlive() && input.touching)) return Vector2.Zero;
        var step = input.touchInputPosition - lastDragPixels;
        lastDragPixels = input.touchInputPosition;
        return step;
    }

    // The walk's first frame set the hand's idle trigger; the frame after takes it back.
    void ResetIdleIfDue(Gun? gun)
    {
        if (!resetIdleNextFrame) return;
        resetIdleNextFrame = false;
        if (gun.IsAlive() && gun.handAnimator.IsAlive()) gun.handAnimator.ResetTrigger("Idle");
    }

    // On the walk's first frame: drop whatever the view followed and hide the laser; LateUpdate moves the view.
    void WalkStarts(Gun? gun)
    {
        if (moving) return;
        moving = true;
        lookTarget = null;
        lookingAtTarget = false;
        FramingTarget = null;
        startMoveFromDir = X.forward;
        if (gun.IsAlive()) gun.LaserVisible(false);
        resetIdleNextFrame = true;
    }

    void WalkEnds()
    {
        if (!moving) return;
        moving = false;
        moveEnded = true;
        focusing = false;
    }

    /// <summary>
    /// A touch steps the camera in to the aiming place (and raises the arm) for the focus time; after it, with no
    /// finger and no reload, the camera steps back out and the arm goes idle.
    /// </summary>
    void StepInOrOut(InputController? input, Gun? gun, float now, float udt)
    {
        bool aiming = input.IsAlive() && input.touchCount > 0 && input.touching;
        if (aiming)
        {
            moveEnded = false;
            if (!focusing)
            {
                SetArmTrigger(gun, "Aim");
                focusing = true;
            }
            focusTime = now + S.focusDuration;
        }

        var reference = focusing ? positionRefIn : positionRefOut;
        if (focusing && now >= focusTime)
        {
            if (gun.IsAlive() && gun.reloading) reference = positionRefIn;
            else
            {
                if (!(input.IsAlive() && input.touchCount > 0))
                {
                    if (gun.IsAlive()) gun.LaserVisible(false);
                    SetArmTrigger(gun, "Idle");
                }
                focusing = false;
                reference = positionRefOut;
            }
        }
        if (reference.IsAlive()) X.position = AimMath.Lerp(X.position, reference.position, udt * S.posRate);
    }

    // Out of a level, or just arrived at a stop: the view comes round to the path, tipped down as the resting
    // place is, and widens.
    void LookAlongPath(float udt)
    {
        X.rotation = AimMath.Slerp(X.rotation, RestingRotation(PathForward), Time.deltaTime * S.movementLookRate);
        FieldOfView = Mathf.Lerp(FieldOfView, S.maxFOV, udt * S.fovRate);
    }

    /// <summary>
    /// Looking along <paramref name="forward"/> (level), tipped up or down by the resting place's own pitch, a
    /// scene value: a view held level wastes the upper half of a tall window on the ceiling.
    /// </summary>
    Quaternion RestingRotation(Vector3 forward)
    {
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-8f) level = Vector3.UnitZ;
        float pitch = positionRefOut.IsAlive() ? positionRefOut.localEulerAngles.X : 0f;
        if (pitch > 180f) pitch -= 360f;
        return Quaternion.LookRotation(Vector3.Normalize(level), Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathf.Deg2Rad);
    }

    /// <summary>At a stop: the zoom ray picks what the view may frame, the drag turns the view, the field of view follows.</summary>
    void AimingPhase(InputController? input, Vector2 dragStep, float now, float udt)
    {
        lookTarget = null;
        if (focusing && cam.IsAlive() && input.IsAlive()) FindZoomTarget(input!);
        if (forwardReferenceXForm.IsAlive()) forwardReferenceXForm.position = X.position;
        if (focusing)
        {
            TurnWithDrag(input, dragStep, udt);
            if (FramingTarget)
            {
                // Framing holds the zoom where it is and puts off zooming out.
                fovLerp = Mathf.InverseLerp(S.minFOV, S.maxFOV, FieldOfView);
                nextFovTime = now + S.fovDelay;
                return;
            }
        }
        else FramingTarget = null;

        if (now >= nextFovTime) fovLerp = Mathf.Clamp01(fovLerp + udt * S.FOVRateOut);
        if (!FramingTarget)
        {
            float goal = Mathf.Lerp(S.minFOV, S.maxFOV, fovLerp);
            FieldOfView = Mathf.Lerp(FieldOfView, goal, udt * S.FOVRateOut);
        }
    }

    // What is under the crosshair, beyond the minimum distance: the view may look at it, and frames a camera target.
    void FindZoomTarget(InputController input)
    {
        // The camera may draw into a smaller texture than the screen: its pixels are the scene's render pixels.
        var ray = cam!.ScreenPointToRay(input.CrosshairScreenPoint * SceneRT.scale);
        if (Physics.Raycast(ray.origin, ray.direction, out var hit, ZOOM_RAY_LENGTH, S.targetMask.value, QueryTriggerInteraction.Collide))
        {
            if (hit.distance > S.minHitDistance)
            {
                lookTarget = hit.transform;
                FramingTarget = hit.collider.gameObject.layer == GameLayers.CameraTarget ? hit.transform : null;
            }
        }
        else FramingTarget = null;
    }

    /// <summary>
    /// The drag from touch-down turns the view, each pixel by what the zoom made it worth when it was moved; the
    /// drag stops growing where it would take the view past the angle lock, so dragging back turns back at once.
    /// A turn past the lock (the sway can push one) keeps the last allowed rotation.
    /// </summary>
    void TurnWithDrag(InputController? input, Vector2 dragStep, float udt)
    {
        var sway = input.IsAlive() ? SwayAimUnits(input) : Vector2.Zero;
        aimDrag = DragWithinLock(aimDrag, dragStep * ZoomWeight, sway);
        var lookVector = LookVector(aimDrag + sway);
        float rate = Mathf.Lerp(S.lookRateMin, S.lookRateMax, fovLerp);
        float t = (input.IsAlive() && input.inputMoved ? rate : SETTLE_RATE) * udt;
        var turned = AimMath.Slerp(X.rotation, Quaternion.LookRotation(lookVector), t);
        if (Vector3.Dot(turned * Vector3.UnitZ, PathForward) <= S.angleLockDot)
        {
            X.rotation = lastRotation;
            angleLocked = true;
        }
        else
        {
            X.rotation = turned;
            lastRotation = turned;
            angleLocked = false;
        }
    }

    // The step, or as much of it (sideways only, or up and down only) as keeps the look inside the angle lock.
    Vector2 DragWithinLock(Vector2 drag, Vector2 step, Vector2 sway)
    {
        if (step == Vector2.Zero) return drag;
        foreach (var tried in stackalloc[] { step, new Vector2(step.X, 0f), new Vector2(0f, step.Y) })
        {
            var next = drag + tried;
            if (Vector3.Dot(AimMath.Normalized(LookVector(next + sway)), PathForward) > S.angleLockDot) return next;
        }
        // Already outside (the path turned under the view): only a step back toward the middle counts.
        var back = drag + step;
        return back.LengthSquared() < drag.LengthSquared() ? back : drag;
    }

    /// <summary>Where a drag of <paramref name="aimUnits"/> from touch-down points the view (world direction, not unit length).</summary>
    public Vector3 LookVector(Vector2 aimUnits)
    {
        var look = aimUnits * LookOffsetPerAimUnit;
        var lookPoint = forwardReferenceXForm.IsAlive() ? forwardReferenceXForm.TransformPoint(new Vector3(look, 1f)) : X.position + X.forward;
        return lookPoint - X.position;
    }

    static void SetArmTrigger(Gun? gun, string trigger)
    {
        if (gun.IsAlive() && gun.handAnimator.IsAlive()) gun.handAnimator.SetTrigger(trigger);
    }

    protected override void LateUpdate()
    {
        if (moving) SegmentMovement();
    }

    /// <summary>How far ahead on the track the walking view looks (metres).</summary>
    const float LOOK_AHEAD = 5f;

    /// <summary>
    /// While walking: the view comes round from wherever it was to look along the track a few metres ahead of
    /// the player, and over the walk (<see cref="CameraSettings.movelookBlend"/>) into the resting view of the
    /// stop it walks to, turning at <see cref="CameraSettings.movementLookRate"/> so it never snaps; it stays
    /// level but for the resting pitch, so it does not dip to the floor or swing into the walls beside a bend.
    /// The view widens to the walking angle.
    /// </summary>
    void SegmentMovement()
    {
        var gm = GameManager.instance;
        var segment = gm is not null ? gm.currentActionSegment : null;
        var spline = segment.IsAlive() ? segment.splineComputer : null;
        float dt = Time.deltaTime;
        if (spline.IsAlive() && endMoveforwardReferenceXForm.IsAlive())
        {
            spline.Evaluate(1f, endSample);
            endMoveforwardReferenceXForm!.SetPositionAndRotation(endSample.position + Vector3.UnitY * gm!.playerGroundHeight, endSample.rotation);
            var follower = gm.playerSplineFollower;
            float percent = follower.IsAlive() ? Mathf.Clamp01(follower.percent) : 0f;
            var along = AlongTrack(spline, percent);
            float b = Mathf.Clamp01(S.movelookBlend.Evaluate(percent));
            var dir = Vector3.Lerp(along, endMoveforwardReferenceXForm.forward, b);
            if (dir.LengthSquared() > 1e-8f)
                X.rotation = AimMath.Slerp(X.rotation, RestingRotation(dir), dt * S.movementLookRate);
        }
        if (positionRefOut.IsAlive()) X.position = AimMath.Lerp(X.position, positionRefOut.position, dt * S.posRate);
        if (forwardReferenceXForm.IsAlive()) forwardReferenceXForm.SetPositionAndRotation(X.position, X.rotation);
        fovLerp = 1f;
        FieldOfView = Mathf.Lerp(FieldOfView, S.movefovSize, dt * S.movefovRate);
    }

    // The level direction from the camera to the track LOOK_AHEAD metres beyond the player (the stop's own facing
    // near the end): aimed past the player, the view looks through a doorway the player walks through.
    Vector3 AlongTrack(SplineComputer spline, float percent)
    {
        float length = spline.CalculateLength();
        if (!(length > 1e-3f)) return endMoveforwardReferenceXForm!.forward;
        float ahead = percent + LOOK_AHEAD / length;
        if (ahead >= 1f) return endMoveforwardReferenceXForm!.forward;
        var d = spline.EvaluatePosition(ahead) - X.position;
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : endMoveforwardReferenceXForm!.forward;
    }
}
