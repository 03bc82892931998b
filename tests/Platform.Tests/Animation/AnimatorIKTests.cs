/*
 * Tests the animator's inverse kinematics: limbs reaching for goals and the head turning towards a
 * point. A small behaviour hands over its public fields as goals whenever the animator calls
 * OnAnimatorIK. The usual course is one frame to get the animated pose, then goals measured from
 * that pose, then a second frame in which they take effect. The clip holds still, so any
 * difference between the two frames comes from the IK pass.
 */
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimatorIKTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>Sets goals from its OnAnimatorIK, as an aiming rig does every frame.</summary>
    sealed class Reach : Behaviour
    {
        public AvatarIKGoal goal = AvatarIKGoal.RightHand;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        /// <summary>
        /// These start at 0, so the first frame of a test shows the plain animation even though the
        /// callback already runs.
        /// </summary>
        public float positionWeight, rotationWeight, lookWeight, clamp;
        public Vector3 look;

        /// <summary>
        /// Hands everything over on every call, because the pass uses up the weights and a goal set
        /// once would last for one frame only.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(goal, position);
            a.SetIKPositionWeight(goal, positionWeight);
            a.SetIKRotation(goal, rotation);
            a.SetIKRotationWeight(goal, rotationWeight);
            a.SetLookAtPosition(look);
            a.SetLookAtWeight(lookWeight, clamp);
        }
    }

    (SkeletonFixture c, Reach r) Rig()
    {
        var ctrl = new AnimatorController("Body");
        var stand = Clips.Hold("Stand", SkeletonFixture.HipsPath, new Vector3(0, 1, 0));
        // The arm is keyed, so each frame's pose starts from the clip and IK must work after sampling.
        stand.AddRotationKey("Hips/Spine/UpperArm_R", 0f, Quaternion.Identity);
        stand.AddRotationKey("Hips/Spine/UpperArm_R/LowerArm_R", 0f, Quaternion.Euler(0, -10, 0));
        ctrl.AddState("Stand", stand);
        var c = new SkeletonFixture(ctrl);
        return (c, c.root.AddComponent<Reach>());
    }

    /// <summary>
    /// Offsets from the shoulder in different directions, one of them behind it. Their lengths run
    /// from 0.1, which needs a tightly folded arm, to about 0.51.
    /// </summary>
    public static TheoryData<Vector3> ReachableOffsets => new()
    {
        new Vector3(0.4f, 0f, 0.1f),
        new Vector3(0.2f, -0.3f, 0.2f),
        new Vector3(0.1f, 0.2f, -0.35f),
        new Vector3(0f, -0.5f, 0.1f),
        new Vector3(0.1f, 0f, 0f),
    };

    [Theory]
    [MemberData(nameof(ReachableOffsets))]
    public void HandGoal_WithinReach_PutsTheHandWithinAMillimetre(Vector3 offsetFromShoulder)
    {
        var (c, r) = Rig();
        f.host.Step(1);
        // Measured after the first step, when the bones have their animated pose. The body is held
        // still, so the shoulder is in the same place when the goal is solved a frame later.
        var goal = c.upperArm.position + offsetFromShoulder;
        r.position = goal;
        r.positionWeight = 1f;
        r.rotation = Quaternion.Euler(10, 70, -20);
        r.rotationWeight = 1f;
        f.host.Step(1);

        Assert.True(Vector3.Distance(c.hand.position, goal) < 0.001f, $"hand {c.hand.position} goal {goal}");
        Assert.True(Quaternion.Angle(c.hand.rotation, r.rotation) < 0.1f);
        // Bones keep their lengths: the solver only turns joints.
        Assert.Equal(SkeletonFixture.UpperArm, Vector3.Distance(c.upperArm.position, c.lowerArm.position), 4);
        Assert.Equal(SkeletonFixture.LowerArm, Vector3.Distance(c.lowerArm.position, c.hand.position), 4);
    }

    [Fact]
    public void GoalOutOfReach_StretchesTheLimbTowardIt()
    {
        var (c, r) = Rig();
        f.host.Step(1);
        var dir = Vector3.Normalize(new Vector3(1, -1, 2));
        // The direction has length 1, so the goal is exactly 3 units from the shoulder.
        r.position = c.upperArm.position + dir * 3f;
        r.positionWeight = 1f;
        f.host.Step(1);

        var reached = c.hand.position - c.upperArm.position;
        // At full stretch the hand is as far away as both arm bones together, and the check after
        // this one makes sure it still points at the goal.
        Assert.Equal(SkeletonFixture.UpperArm + SkeletonFixture.LowerArm, reached.Length(), 2);
        Assert.True(Vector3.Angle(reached, dir) < 0.5f);
    }

    [Fact]
    public void FootGoal_AndHalfWeight_MoveTheFootPartWay()
    {
        var (c, r) = Rig();
        f.host.Step(1);
        var animated = c.foot.position;
        var goal = animated + new Vector3(0f, 0.2f, 0.15f);
        r.goal = AvatarIKGoal.LeftFoot;
        r.position = goal;
        // The goal is 0.25 from the animated foot, so half the weight should move it by 0.125 and
        // leave it midway.
        r.positionWeight = 0.5f;
        f.host.Step(1);

        Assert.True(Vector3.Distance(c.foot.position, Vector3.Lerp(animated, goal, 0.5f)) < 0.001f);
    }

    [Fact]
    public void Goals_AreConsumedByThePass_SoTheAnimatedPoseReturns()
    {
        var (c, r) = Rig();
        f.host.Step(1);
        var animated = c.hand.position;
        // Set directly between frames and not from the callback. A goal given this way must still
        // be used by the next pass.
        c.animator.SetIKPosition(AvatarIKGoal.RightHand, animated + new Vector3(0, 0.2f, 0));
        c.animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        // Left enabled, this behaviour would overwrite the weight with its own 0 before the limb
        // is solved.
        r.enabled = false;
        f.host.Step(1);
        Assert.True(Vector3.Distance(c.hand.position, animated) > 0.1f);
        // The pass has reset the weight, so the next frame, in which nobody sets a goal, falls
        // back to the clip.
        Assert.Equal(0f, c.animator.GetIKPositionWeight(AvatarIKGoal.RightHand));

        f.host.Step(1);
        Assert.True(Vector3.Distance(c.hand.position, animated) < 1e-5f);
    }

    /// <summary>
    /// A clamp of 0 lets the head turn freely. In the last row 0.75 leaves a quarter of 180
    /// degrees, so the head turns 45 of the 90 degrees it needs and misses by the other 45. In the
    /// second row the target is about 48 degrees away, within the 90 that a clamp of 0.5 allows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 0f)]   // 45° to the right, free: looks straight at it
    [InlineData(1f, 0.5f, 1f, 0.5f, 0f)]
    [InlineData(-1f, 0.3f, 0.2f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0.75f, 45f)] // 90° away, clamped to 45°
    public void LookAt_TurnsTheHeadTowardTheTarget(float x, float y, float z, float clamp, float expectedMissDegrees)
    {
        var (c, r) = Rig();
        f.host.Step(1);
        var neckBefore = c.neck.rotation;
        r.look = c.head.position + new Vector3(x, y, z);
        r.lookWeight = 1f;
        r.clamp = clamp;
        f.host.Step(1);

        // The head's face is the character's forward (+Z) in this skeleton.
        var facing = c.head.TransformDirection(Vector3.UnitZ);
        // With a precision of 0 the angles are compared as whole degrees.
        Assert.Equal(expectedMissDegrees, Vector3.Angle(facing, r.look - c.head.position), 0);
        Assert.True(Quaternion.Angle(neckBefore, c.neck.rotation) > 1f, "the neck shares the turn");
    }

    [Fact]
    public void MissingIKBones_WarnOnce_AndLeaveThePoseAlone()
    {
        var (c, r) = Rig();
        // Only the hand's name is wrong. One missing bone is enough to make the whole arm unusable
        // for IK.
        c.animator.ikBones = new AnimatorIKBones { rightHand = "NoSuchHand", rightUpperArm = "UpperArm_R", rightLowerArm = "LowerArm_R" };
        // Makes the animator look up its bones again, so the new names take effect.
        c.animator.Rebind();
        f.host.Step(1);
        var before = c.hand.position;
        r.position = before + Vector3.UnitY;
        r.positionWeight = 1f;
        // The goal is set again in each of the three frames, so a warning given per frame would
        // show up three times below.
        f.host.Step(3);

        Assert.Equal(before, c.hand.position);
        var w = f.log.Messages(LogLevel.Warning).ToList();
        Assert.Single(w, m => m == "WARNING: Animator on \"Character\": IK right arm bone \"NoSuchHand\" is not below it.");
        Assert.Single(w, m => m == "WARNING: Animator on \"Character\" has no IK bones for RightHand; its goal is ignored.");
    }
}
