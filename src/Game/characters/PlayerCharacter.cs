using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Animation;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The player's own character, seen over its shoulder: a body built like the enemies' (the shared skeleton,
/// costume pieces and feet IK) dressed in its own costume when it starts. It stands where cover puts the
/// player (the sideways and forward part of the body node's move, feet on the ground below the player's
/// node), faces along the track while walking and where the view looks at a stop, and takes the pose of the
/// moment: walking, ducked behind low cover, aiming while the player aims, standing ready otherwise.
/// After animation, so it sees the gun's cover move of this frame.
/// </summary>
public sealed class PlayerCharacter : Behaviour
{
    public const string IDLE = "PlayerIdle", WALK = "PlayerWalk", CROUCH = "PlayerCrouch", AIM = "PlayerAim";

    /// <summary>The body node that cover moves (the gun's; found at start when left out).</summary>
    public Transform? body;
    public Animator? animator;
    public CostumeBaker? costumeBaker;
    /// <summary>The costume template it wears ("Costumes/...").</summary>
    public string costume = "";
    /// <summary>
    /// The gun arm's elbow. The gun hand takes over from here: <see cref="gunMount"/> (which the gun hangs from)
    /// is kept on it, and the character's own forearm and hand below it are shrunk away.
    /// </summary>
    public Transform? gunElbow;
    public Transform? gunMount;
    /// <summary>How fast it turns to face its way, per second.</summary>
    public float turnRate = 8f;

    // Small enough to vanish, not zero: a zero scale would leave the bone's children without an inverse.
    const float HIDDEN_SCALE = 0.001f;

    /// <summary>The pose it has asked its animator for (a state of its controller).</summary>
    [NonSerialized] public string? pose;
    /// <summary>Where the gun elbow is in the aim pose, in this node's space (measured at start).</summary>
    [NonSerialized] public Vector3 aimElbowLocal;

    protected override void Start()
    {
        if (!body.IsAlive() && Gun.instance.IsAlive()) body = Gun.instance.playerXForm;
        if (costumeBaker.IsAlive() && costume.Length > 0) costumeBaker.BakeCostume(costume, null);
        if (gunElbow.IsAlive() && gunMount.IsAlive()) gunElbow.localScale = new Vector3(HIDDEN_SCALE);
        MeasureAimingElbow();
        Follow(snap: true);
    }

    protected override void LateUpdate() => Follow(snap: false);

    // Puts the body in the aim pose for a moment to see where the gun will hang from, then back to standing ready.
    void MeasureAimingElbow()
    {
        if (!animator.IsAlive() || !gunElbow.IsAlive()) return;
        animator.Play(AIM, 0, 0f);
        animator.Evaluate(0f);
        aimElbowLocal = transform.InverseTransformPoint(gunElbow.position);
        animator.Play(IDLE, 0, 0f);
        animator.Evaluate(0f);
    }

    /// <summary>
    /// Where the gun will hang from once the player aims at <paramref name="aim"/> at <paramref name="segment"/>:
    /// stepped out of cover as aiming steps the body, in the aim pose, facing the aim. For planning a shot.
    /// </summary>
    public Vector3 GunPivotWhenAiming(ActionSegment segment, Vector3 aim)
    {
        var gm = GameManager.instance;
        float ground = gm is not null ? gm.playerGroundHeight : 0f;
        var step = Gun.CoverOffset(segment, aiming: true, moving: false);
        var local = new Vector3(step.X, -ground, step.Z);
        var root = transform.parent.IsAlive() ? transform.parent.TransformPoint(local) : local;
        var facing = new Vector3(aim.X - root.X, 0f, aim.Z - root.Z);
        var turn = facing.LengthSquared() > 1e-6f ? Quaternion.LookRotation(Vector3.Normalize(facing), Vector3.UnitY) : transform.rotation;
        return root + Vector3.Transform(aimElbowLocal, turn);
    }

    void Follow(bool snap)
    {
        var gm = GameManager.instance;
        float ground = gm is not null ? gm.playerGroundHeight : 0f;
        var step = body.IsAlive() && body.parent == transform.parent ? body.localPosition : Vector3.Zero;
        transform.localPosition = new Vector3(step.X, -ground, step.Z);

        bool walking = gm is not null && gm.movingInSegment;
        var facing = Facing(walking);
        if (facing.LengthSquared() > 1e-6f)
        {
            var goal = Quaternion.LookRotation(facing, Vector3.UnitY);
            transform.rotation = snap ? goal : AimMath.Slerp(transform.rotation, goal, Time.deltaTime * turnRate);
        }
        SetPose(ChoosePose(gm, walking));
        // This frame's pose is on the bones already (animation runs before this); the root move above is in too.
        if (gunElbow.IsAlive() && gunMount.IsAlive()) gunMount.position = gunElbow.position;
    }

    // Along the track while walking; at a stop, where the view looks (level, never tipped up or down).
    Vector3 Facing(bool walking)
    {
        var track = transform.parent.IsAlive() && transform.parent.parent.IsAlive() ? transform.parent.parent.forward : transform.forward;
        var rig = CameraController.instance;
        var view = rig.IsAlive() ? rig.cameraTransform.forward : track;
        var f = walking ? track : view;
        return new Vector3(f.X, 0f, f.Z);
    }

    /// <summary>The pose for this moment (a state name of the character's controller).</summary>
    public static string ChoosePose(GameManager? gm, bool walking)
    {
        if (gm is null || !gm.inGame) return IDLE;
        if (walking) return WALK;
        var gun = Gun.instance;
        var input = InputController.instance;
        bool aiming = (input.IsAlive() && input.touching) || (gun.IsAlive() && Time.time - gun.lastShotTime < gun.coverEndDelay);
        if (aiming) return AIM;
        var segment = gm.currentActionSegment;
        return segment.IsAlive() && segment.coverPosition == CoverPosition.Up ? CROUCH : IDLE;
    }

    void SetPose(string wanted)
    {
        if (wanted == pose) return;
        pose = wanted;
        if (animator.IsAlive()) animator.SetTrigger(wanted);
    }
}
