using ZentryStrike.Platform.Animation;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>
/// A small character: root (with the animator) / Hips / Spine / Neck / Head, a right arm along +X and a left leg
/// down -Y, each limb with a slight bend. Bone names double as paths for clips.
/// </summary>
public sealed class SkeletonFixture
{
    public const string HipsPath = "Hips", SpinePath = "Hips/Spine", HeadPath = "Hips/Spine/Neck/Head";
    public const float UpperArm = 0.3f, LowerArm = 0.25f;

    public readonly GameObject root;
    public readonly Animator animator;
    public readonly Transform hips, spine, neck, head, upperArm, lowerArm, hand, upperLeg, lowerLeg, foot;

    public SkeletonFixture(RuntimeAnimatorController? controller = null, string name = "Character")
    {
        root = new GameObject(name);
        hips = Bone("Hips", root.transform, new Vector3(0, 1, 0));
        spine = Bone("Spine", hips, new Vector3(0, 0.2f, 0));
        neck = Bone("Neck", spine, new Vector3(0, 0.3f, 0));
        head = Bone("Head", neck, new Vector3(0, 0.1f, 0));
        upperArm = Bone("UpperArm_R", spine, new Vector3(0.2f, 0.25f, 0));
        lowerArm = Bone("LowerArm_R", upperArm, new Vector3(UpperArm, 0, 0));
        lowerArm.localRotation = Quaternion.Euler(0, -10, 0); // elbow bent a little, forearm toward +Z
        hand = Bone("Hand_R", lowerArm, new Vector3(LowerArm, 0, 0));
        upperLeg = Bone("UpperLeg_L", hips, new Vector3(-0.1f, 0, 0));
        lowerLeg = Bone("LowerLeg_L", upperLeg, new Vector3(0, -0.45f, 0.02f));
        foot = Bone("Foot_L", lowerLeg, new Vector3(0, -0.45f, 0));

        animator = root.AddComponent<Animator>();
        animator.ikBones = new AnimatorIKBones
        {
            head = "Head", neck = "Neck",
            rightUpperArm = "UpperArm_R", rightLowerArm = "LowerArm_R", rightHand = "Hand_R",
            leftUpperLeg = "UpperLeg_L", leftLowerLeg = "LowerLeg_L", leftFoot = "Foot_L",
        };
        if (controller is not null) animator.runtimeAnimatorController = controller;
    }

    static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }
}

/// <summary>Clip and controller builders for animation tests.</summary>
public static class Clips
{
    /// <summary>A clip moving <paramref name="path"/> linearly from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    public static AnimationClip Slide(string name, string path, Vector3 from, Vector3 to, float length = 1f, bool loop = false)
    {
        var c = new AnimationClip(name, length, loop);
        c.AddPositionKey(path, 0f, from);
        c.AddPositionKey(path, length, to);
        return c;
    }

    /// <summary>A clip holding <paramref name="path"/> at one position.</summary>
    public static AnimationClip Hold(string name, string path, Vector3 at, float length = 1f, bool loop = true) =>
        Slide(name, path, at, at, length, loop);

    /// <summary>Two states "A" and "B" (A the default) with any-state transitions on triggers "ToA" and "ToB".</summary>
    public static AnimatorController TwoStates(AnimationClip a, AnimationClip b, float fadeSeconds)
    {
        var c = new AnimatorController("TwoStates");
        var sa = c.AddState("A", a);
        var sb = c.AddState("B", b);
        c.AddAnyStateTransition("ToA", sa, fadeSeconds).canTransitionToSelf = false;
        c.AddAnyStateTransition("ToB", sb, fadeSeconds).canTransitionToSelf = false;
        return c;
    }
}
