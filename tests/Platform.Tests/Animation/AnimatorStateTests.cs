/*
 * Checks how an animator picks its state, moves its clock and writes bones: triggers and
 * conditions, fades, speeds, layers, callback order, cloning and argument checks. The tests build
 * a controller in code, put it on a skeleton, set parameters or call Play, then step the host by a
 * known number of frames. Expected values follow from frames times frame length, so changing a
 * step count or a clip length means working out the asserted numbers again. Bone positions stand
 * in for the pose, and state infos tell which state is current and how far it has run.
 */
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimatorStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case and disposes it afterwards, so each case
    /// gets its own engine and log.
    /// </summary>
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The two differ only in X, from 0 to 1, so the hips' X reads directly as the share of B in a
    /// blend.
    /// </summary>
    static readonly Vector3 AtA = new(0, 1, 0), AtB = new(1, 1, 0);

    static SkeletonFixture TwoStateCharacter(float fade) =>
        new(Clips.TwoStates(Clips.Hold("HoldA", SkeletonFixture.HipsPath, AtA), Clips.Hold("HoldB", SkeletonFixture.HipsPath, AtB), fade));

    /// <summary>
    /// The frame that takes the trigger already counts towards the fade. At 0.1 s a frame and a 0.5
    /// s fade, 1 frame gives X = 0.2, 3 give 0.6, 5 give 1, and 8 would give 1.6 but are capped at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Trigger_SwitchesState_CrossFadeBlendsThePose(int framesAfterTrigger)
    {
        const float dt = 0.1f, fade = 0.5f;
        var c = TwoStateCharacter(fade);
        f.host.Step(1, dt);
        Assert.Equal(AtA, c.hips.localPosition);

        c.animator.SetTrigger("ToB");
        f.host.Step(framesAfterTrigger, dt);

        float w = MathF.Min(1f, framesAfterTrigger * dt / fade);
        Assert.Equal(w, c.hips.localPosition.X, 4);
        var info = c.animator.GetCurrentAnimatorStateInfo(0);
        // The state being entered counts as current from the first frame of the fade, even while
        // most of the pose still comes from A.
        Assert.True(info.IsName("B"));
        Assert.Equal(w < 1f, c.animator.IsInTransition(0));
    }

    [Fact]
    public void Trigger_IsConsumedByItsTransition_AndOtherwiseStaysSet()
    {
        var idle = Clips.Hold("Idle", SkeletonFixture.HipsPath, AtA);
        var ctrl = new AnimatorController("Arm");
        var sIdle = ctrl.AddState("Idle", idle);
        var sAim = ctrl.AddState("Aim", Clips.Hold("Aim", SkeletonFixture.HipsPath, AtB));
        ctrl.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        // Only Aim may leave on "Shoot": set while idle, it waits.
        ctrl.baseLayer.AddTransition(sAim, sIdle, 0f, new AnimatorCondition("Shoot", AnimatorConditionMode.If));
        // No parameter "Aim" is added by hand, yet SetTrigger("Aim") works below: this call takes
        // the trigger's name and sees to the parameter.
        ctrl.AddAnyStateTransition("Aim", sAim, 0f);
        var c = new SkeletonFixture(ctrl);

        c.animator.SetTrigger("Shoot");
        f.host.Step(3);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        c.animator.SetTrigger("Aim");
        f.host.Step(1);
        // Aim is entered this frame, and the waiting "Shoot" takes it back to Idle on the next.
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Aim"));
        f.host.Step(1);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Both calls come before the step, so the animator never sees the trigger set and stays in
        // Idle.
        c.animator.SetTrigger("Aim");
        c.animator.ResetTrigger("Aim");
        f.host.Step(1);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void InterruptedFade_StartsFromTheBlendShown_WithoutAJump()
    {
        const float dt = 0.1f;
        var c = TwoStateCharacter(0.5f);
        f.host.Step(1, dt);
        c.animator.SetTrigger("ToB");
        f.host.Step(2, dt);
        float shown = c.hips.localPosition.X;
        // Two frames of 0.1 s into a 0.5 s fade: 0.2 / 0.5 = 0.4.
        Assert.Equal(0.4f, shown, 4);

        c.animator.SetTrigger("ToA");
        f.host.Step(1, dt);
        // The new fade leads from the shown 0.4 to A's 0, and one frame covers a fifth of it: 0.4
        // * 0.8 = 0.32. Starting from the full pose of B would give 0.8, a visible jump.
        Assert.Equal(shown * (1f - dt / 0.5f), c.hips.localPosition.X, 4);
        // One more second is well past the 0.4 s the fade has left, so the pose must equal A
        // exactly.
        f.host.Step(10, dt);
        Assert.Equal(AtA, c.hips.localPosition);
    }

    /// <summary>
    /// The value is carried as a float for all types: a Bool is true when it isn't 0, and an Int is
    /// cast. Greater is strict, so 0.5 against 0.5 doesn't switch while 0.6 does.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.If, AnimatorControllerParameterType.Bool, 1f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, AnimatorControllerParameterType.Bool, 1f, 0f, false)]
    [InlineData(AnimatorConditionMode.Greater, AnimatorControllerParameterType.Float, 0.6f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Greater, AnimatorControllerParameterType.Float, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, AnimatorControllerParameterType.Int, 2f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, AnimatorControllerParameterType.Int, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, AnimatorControllerParameterType.Int, 3f, 3f, false)]
    public void Conditions_TestParameters(AnimatorConditionMode mode, AnimatorControllerParameterType type, float value, float threshold, bool switches)
    {
        var ctrl = new AnimatorController("Walker");
        ctrl.AddState("Stand", Clips.Hold("Stand", SkeletonFixture.HipsPath, AtA));
        var walk = ctrl.AddState("Walk", Clips.Hold("Walk", SkeletonFixture.HipsPath, AtB));
        ctrl.AddParameter("P", type);
        // A null source lets the transition start from any state, Walk included. Unlike a trigger,
        // these parameters keep their value, so the condition still holds in Walk, and
        // canTransitionToSelf = false keeps it from entering Walk again.
        ctrl.baseLayer.AddTransition(null, walk, 0f, new AnimatorCondition("P", mode, threshold)).canTransitionToSelf = false;
        var c = new SkeletonFixture(ctrl);

        switch (type)
        {
            case AnimatorControllerParameterType.Bool: c.animator.SetBool("P", value != 0f); break;
            case AnimatorControllerParameterType.Float: c.animator.SetFloat("P", value); break;
            default: c.animator.SetInteger("P", (int)value); break;
        }
        f.host.Step(1);

        Assert.Equal(switches, c.animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(switches ? AtB : AtA, c.hips.localPosition);
    }

    [Fact]
    public void UnknownOrMistypedParameter_WarnsOnceAndIsIgnored()
    {
        // With no fade, a trigger set by mistake would show as state B after the single step
        // below.
        var c = TwoStateCharacter(0f);
        c.animator.SetFloat("Horizontal", 1f);
        c.animator.SetFloat("Horizontal", 2f);
        c.animator.SetBool("ToB", true);
        f.host.Step(1);

        Assert.Equal(0f, c.animator.GetFloat("Horizontal"));
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // The log is read after GetFloat, so the single warning covers two writes and a read of
        // the unknown name.
        var warnings = f.log.Messages(LogLevel.Warning).ToList();
        Assert.Single(warnings, w => w == "WARNING: Animator on \"Character\" has no parameter \"Horizontal\" in controller \"TwoStates\".");
        Assert.Single(warnings, w => w == "WARNING: Animator on \"Character\": parameter \"ToB\" is a Trigger, not a Bool.");
    }

    [Fact]
    public void NonLoopingState_ExitsToDefault_WhenItsClipEnds_AsTheStateAsks()
    {
        var ctrl = new AnimatorController("Arm");
        ctrl.AddState("Idle", Clips.Hold("ArmIdle", SkeletonFixture.HipsPath, AtA));
        var fire = ctrl.AddState("Fire", Clips.Slide("ArmFire", SkeletonFixture.HipsPath, AtA, AtB, 0.5f));
        var kick = ctrl.AddState("Kick", Clips.Slide("Kick", SkeletonFixture.HipsPath, AtA, AtB, 0.5f));
        // Only Fire asks to leave at its end. Kick keeps the default setting, and the second half
        // of the test relies on that difference.
        fire.exitToDefault = true;
        fire.exitDuration = 0f;
        ctrl.AddAnyStateTransition("Fire", fire, 0f);
        ctrl.AddAnyStateTransition("Kick", kick, 0f);
        var c = new SkeletonFixture(ctrl);

        c.animator.SetTrigger("Fire");
        f.host.Step(18, 1f / 60f); // 0.3 s: still firing
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        // 36 frames make 0.6 s, past the 0.5 s clip, and with an exit duration of 0 the pose is
        // already wholly Idle's.
        f.host.Step(18, 1f / 60f);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(AtA, c.hips.localPosition);

        c.animator.SetTrigger("Kick");
        f.host.Step(60, 1f / 60f);
        var info = c.animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Kick"));
        // 60 frames are 1 s, two lengths of the 0.5 s clip. The normalized time goes on counting
        // past 1 to about 2, while the pose stays at the clip's last key.
        Assert.True(info.normalizedTime > 1.9f);
        Assert.Equal(AtB, c.hips.localPosition);
    }

    [Fact]
    public void Play_WithNormalizedTime_ContinuesTheMotionOfAnotherAnimator()
    {
        var run = Clips.Slide("Run", SkeletonFixture.HipsPath, Vector3.Zero, new Vector3(2, 0, 0), 2f, loop: true);
        var ctrl = new AnimatorController("Preview");
        ctrl.AddState("Other", Clips.Hold("Other", SkeletonFixture.HipsPath, AtB));
        ctrl.AddState("Run", run);
        var first = new SkeletonFixture(ctrl, "First");
        // "Other" was added first and is where the animator would start, so Run has to be played
        // explicitly.
        first.animator.Play("Run", 0, 0f);
        f.host.Step(150, 1f / 60f); // 2.5 s: a quarter into the second pass
        float remembered = first.animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // The whole part counts finished passes and the fraction is the place within the pass: 2.5
        // s / 2 s = 1.25.
        Assert.Equal(1.25f, remembered, 3);

        var second = new SkeletonFixture(ctrl, "Second");
        second.animator.Play("Run", 0, remembered);
        // Play sets the clock at once, so the time can be read back before any step.
        Assert.Equal(remembered, second.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // One step moves both animators by the same 1/60 s, so they must still agree afterwards.
        f.host.Step(1, 1f / 60f);

        Assert.Equal(first.hips.localPosition.X, second.hips.localPosition.X, 4);
        Assert.Equal(0.5f + 1f / 60f, second.hips.localPosition.X, 3); // 1 unit per second, a quarter into a 2 s pass
    }

    [Fact]
    public void Play_DefaultTime_RestartsAnotherState_KeepsTheCurrentOne_AndUnknownStateWarns()
    {
        var ctrl = new AnimatorController("Preview");
        ctrl.AddState("Run", Clips.Slide("Run", SkeletonFixture.HipsPath, Vector3.Zero, Vector3.UnitX, 1f, loop: true));
        ctrl.AddState("Walk", Clips.Slide("Walk", SkeletonFixture.HipsPath, Vector3.Zero, Vector3.UnitX, 1f, loop: true));
        var c = new SkeletonFixture(ctrl);
        // Half a second into Run, the default state, so a restart would show as a time of 0.
        f.host.Step(30, 1f / 60f);
        float t = c.animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

        // Without a time, Play on the state already playing leaves its clock alone, while on
        // another state it starts from 0, as the hash call below shows.
        c.animator.Play("Run");
        Assert.Equal(t, c.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        c.animator.Play(Animator.StringToHash("Walk"));
        Assert.Equal(0f, c.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        c.animator.Play("Swim", 0);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Contains("WARNING: Animator on \"Character\" has no state \"Swim\" in layer 0; nothing played.", f.log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The name matches alone or with its layer in front, and case counts. The states have no clip,
    /// and no step is needed before the info can be read.
    /// </summary>
    [Theory]
    [InlineData("Run", true)]
    [InlineData("Base Layer.Run", true)]
    [InlineData("run", false)]
    [InlineData("Walk", false)]
    public void StateInfo_IsName_MatchesShortNameAndLayerPath(string query, bool expected)
    {
        var ctrl = new AnimatorController("C");
        ctrl.AddState("Run", null);
        ctrl.AddState("Walk", null);
        var c = new SkeletonFixture(ctrl);

        var info = c.animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expected, info.IsName(query));
        Assert.Equal(Animator.StringToHash("Run"), info.shortNameHash);
        Assert.False(default(AnimatorStateInfo).IsName(""));
    }

    /// <summary>
    /// The host advances 10 * 0.025 = 0.25 s, and both speeds multiply it. The clip moves 1 unit
    /// per second, so speeds of 0.5 and 1 give 0.125, and an animator speed of 0 leaves X at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.125f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_OfAnimatorAndState_ScaleTheClock(float animatorSpeed, float stateSpeed, float expectedX)
    {
        var ctrl = new AnimatorController("C");
        ctrl.AddState("Slide", Clips.Slide("Slide", SkeletonFixture.HipsPath, Vector3.Zero, Vector3.UnitX, 1f)).speed = stateSpeed;
        var c = new SkeletonFixture(ctrl) { animator = { speed = animatorSpeed } };
        f.host.Step(10, 0.025f);
        Assert.Equal(expectedX, c.hips.localPosition.X, 4);
    }

    [Fact]
    public void DisabledAnimator_LeavesThePoseAlone_AndResumesWhereItStopped()
    {
        var ctrl = new AnimatorController("C");
        ctrl.AddState("Slide", Clips.Slide("Slide", SkeletonFixture.HipsPath, Vector3.Zero, Vector3.UnitX, 1f));
        var c = new SkeletonFixture(ctrl);
        f.host.Step(4, 0.05f);
        c.animator.enabled = false;
        c.hips.localPosition = new Vector3(5, 5, 5);
        f.host.Step(4, 0.05f);
        Assert.Equal(new Vector3(5, 5, 5), c.hips.localPosition);

        c.animator.enabled = true;
        f.host.Step(1, 0.05f);
        // 0.2 s ran before the pause and 0.05 s after it, which makes 0.25. Had the clock run on
        // while disabled, X would be 0.45. The position set by hand is overwritten again.
        Assert.Equal(0.25f, c.hips.localPosition.X, 4);
    }

    [Fact]
    public void UpperLayer_BlendsItsOwnBonesOverTheBase_ByItsWeight()
    {
        var ctrl = new AnimatorController("C");
        var baseClip = new AnimationClip("Base", 1f, true);
        baseClip.AddPositionKey(SkeletonFixture.HipsPath, 0f, AtA);
        // The base clip also drives the spine, which gives the upper layer a known value, X = 0,
        // to blend over.
        baseClip.AddPositionKey(SkeletonFixture.SpinePath, 0f, new Vector3(0, 0.2f, 0));
        ctrl.AddState("Base", baseClip);
        var upper = ctrl.AddLayer("Upper", 0.25f);
        upper.AddState("Lean", Clips.Hold("Lean", SkeletonFixture.SpinePath, new Vector3(0.4f, 0.2f, 0)));
        var c = new SkeletonFixture(ctrl);
        f.host.Step(1);
        // A quarter of the way from 0 to the upper clip's 0.4 is 0.1. The upper clip has no hips
        // key, so the hips keep the base pose.
        Assert.Equal(0.1f, c.spine.localPosition.X, 5);
        Assert.Equal(AtA, c.hips.localPosition);

        c.animator.SetLayerWeight(1, 1f);
        f.host.Step(1);
        Assert.Equal(0.4f, c.spine.localPosition.X, 5);
        Assert.Equal("Upper", c.animator.GetLayerName(c.animator.GetLayerIndex("Upper")));
    }

    /// <summary>
    /// Notes the bone's X at each callback, so a single list shows both the order of the calls and
    /// whether the new pose was already in place.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public Transform? bone;
        public readonly List<string> seen = new();
        protected internal override void Update() => seen.Add($"Update {bone!.localPosition.X:F2}");
        protected internal override void LateUpdate() => seen.Add($"LateUpdate {bone!.localPosition.X:F2}");
        protected internal override void OnAnimatorIK(int layerIndex) => seen.Add($"IK{layerIndex} {bone!.localPosition.X:F2}");
    }

    [Fact]
    public void Animators_EvaluateAfterUpdate_IKAfterSampling_BeforeLateUpdate()
    {
        var c = TwoStateCharacter(0f);
        var probe = c.root.AddComponent<Probe>();
        probe.bone = c.hips;
        f.host.Step(1);
        // The first frame settles state A, and its entries are dropped so that the list holds just
        // the frame with the switch.
        probe.seen.Clear();

        c.animator.SetTrigger("ToB");
        f.host.Step(1);
        // Update still sees the previous frame's 0, the IK callback for layer 0 sees the freshly
        // sampled 1, and LateUpdate runs last on that same pose.
        Assert.Equal(new[] { "Update 0.00", "IK0 1.00", "LateUpdate 1.00" }, probe.seen);
    }

    [Fact]
    public void Instantiate_CopiesControllerAndIKBones_CopiesAnimateOnTheirOwn()
    {
        var ctrl = Clips.TwoStates(Clips.Hold("HoldA", "Hips", AtA), Clips.Hold("HoldB", "Hips", AtB), 0f);
        var c = new SkeletonFixture(ctrl);
        var copy = EngineObject.Instantiate(c.root);
        var copyAnimator = copy.GetComponent<Animator>()!;
        Assert.Same(ctrl, copyAnimator.runtimeAnimatorController);
        Assert.Equal("Hand_R", copyAnimator.ikBones.rightHand);
        // The controller is shared by reference, but the bone names are an object of their own, so
        // changing them on one character can't affect the other.
        Assert.NotSame(c.animator.ikBones, copyAnimator.ikBones);

        // The trigger is set on the copy alone: parameters and current state belong to the
        // animator, not to the shared controller.
        copyAnimator.SetTrigger("ToB");
        f.host.Step(1);
        Assert.Equal(AtB, copy.transform.Find("Hips")!.localPosition);
        Assert.Equal(AtA, c.hips.localPosition);
    }

    [Fact]
    public void ArgumentChecks_RejectNaNAndOutOfRange()
    {
        var c = TwoStateCharacter(0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.speed = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.speed = -1f);
        // This controller has one layer, so index 1 is the first invalid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.GetCurrentAnimatorStateInfo(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.Play("A", 0, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.SetLayerWeight(0, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.animator.Evaluate(-0.1f));
    }
}
