#pragma warning disable SYSLIB0050 // [Serializable] marks authored data here, not formatter use
namespace ZentryStrike.Platform.Animation;

/// <summary>
/// Which bones of a skeleton the IK pass moves, authored on the <see cref="Animator"/>. Each entry is a path
/// below the animator's node or a bone name searched for below it; an empty entry leaves that chain out.
/// Limbs are upper bone, lower bone and end (shoulder, elbow, hand; hip, knee, foot); bones between the upper
/// and lower one (twist bones) simply follow the upper one. The look-at turns the neck by
/// <see cref="neckShare"/> of the way and the head the rest.
/// </summary>
[Serializable]
public sealed class AnimatorIKBones
{
    public string head = "";
    public string neck = "";
    public string leftUpperArm = "", leftLowerArm = "", leftHand = "";
    public string rightUpperArm = "", rightLowerArm = "", rightHand = "";
    public string leftUpperLeg = "", leftLowerLeg = "", leftFoot = "";
    public string rightUpperLeg = "", rightLowerLeg = "", rightFoot = "";

    /// <summary>Part (0..1) of the look-at turn the neck takes before the head aims.</summary>
    public float neckShare = 0.4f;

    internal (string upper, string lower, string end, string what) Chain(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => (leftUpperArm, leftLowerArm, leftHand, "left arm"),
        AvatarIKGoal.RightHand => (rightUpperArm, rightLowerArm, rightHand, "right arm"),
        AvatarIKGoal.LeftFoot => (leftUpperLeg, leftLowerLeg, leftFoot, "left leg"),
        _ => (rightUpperLeg, rightLowerLeg, rightFoot, "right leg"),
    };
}
