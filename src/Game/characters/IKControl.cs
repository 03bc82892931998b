using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Aims a living character's animated body in the animator's IK pass: the head looks at the camera, hands
/// and feet reach for the rig's target nodes. Sits on the animator's node, beside the <see cref="IKRig"/>.
/// </summary>
public sealed class IKControl : Behaviour
{
    public bool ikActive = true;
    public bool active = true;
    public bool isPlayer;
    public IKRig? rig;
    [NonSerialized] public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        // Enemies look at the player, whose eyes are the camera.
        if (!isPlayer && rig.IsAlive() && Camera.main.IsAlive()) rig.lookObj = Camera.main.transform;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!active || !ikActive || !animator.IsAlive() || !rig.IsAlive()) return;
        const float weight = 1f;
        var r = rig!;
        if (r.root.IsAlive()) transform.SetPositionAndRotation(r.root.position, r.root.rotation);
        if (r.lookObj.IsAlive())
        {
            animator.SetLookAtWeight(weight);
            animator.SetLookAtPosition(r.lookObj.position);
        }
        Reach(AvatarIKGoal.RightHand, r.rightHandObj, weight);
        Reach(AvatarIKGoal.LeftHand, r.leftHandObj, weight);
        Reach(AvatarIKGoal.LeftFoot, r.leftFootObj, weight);
        Reach(AvatarIKGoal.RightFoot, r.rightFootObj, weight);
    }

    void Reach(AvatarIKGoal goal, Transform? target, float weight)
    {
        if (!target.IsAlive()) return;
        animator!.SetIKPositionWeight(goal, weight);
        animator.SetIKRotationWeight(goal, weight);
        animator.SetIKPosition(goal, target.position);
        animator.SetIKRotation(goal, target.rotation);
    }
}
