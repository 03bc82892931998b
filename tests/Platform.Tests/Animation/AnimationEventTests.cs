/*
 * Checks when an animator calls the events of its clips and what it does when a call goes wrong. A
 * listener beside the animator writes down the calls it gets, and the tests step a chosen number
 * of frames and compare that record with the passes the clip has made. They cover loops, long
 * frames, the order of pose and events, cross-fades, allocations, and missing or throwing
 * receivers.
 */
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    sealed class Listener : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// When set, FireGun also records this bone's x at the moment of the call, which shows
        /// whether the pose was already applied. The invariant culture keeps the decimal point the
        /// same on any machine.
        /// </summary>
        public Transform? watch;
        void Tick() => calls.Add("Tick");
        void FireGun() => calls.Add(watch is null ? "FireGun" : $"FireGun x={watch.localPosition.X.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)}");
        void SetCount(int n) => calls.Add("SetCount " + n);
        /// <summary>
        /// A plain sum instead of a list entry, because building a string for each call would spoil
        /// the allocation test.
        /// </summary>
        public int counted;
        void Count(int n) => counted += n;
        void Say(string text) => calls.Add("Say " + text);
    }

    (SkeletonFixture c, Listener l) Character(AnimationClip clip)
    {
        // With a single state, the controller enters the clip on the first frame without any
        // trigger.
        var ctrl = new AnimatorController("C");
        ctrl.AddState("S", clip);
        var c = new SkeletonFixture(ctrl);
        return (c, c.root.AddComponent<Listener>());
    }

    static AnimationClip WithEvent(float length, bool loop, float eventTime, string function = "Tick")
    {
        // The pose is held still, so only the event times and the loop decide the result.
        var clip = Clips.Hold("Clip", SkeletonFixture.HipsPath, Vector3.UnitY, length, loop);
        clip.AddEvent(eventTime, function);
        return clip;
    }

    /// <summary>
    /// The counts stop away from an event, so rounding cannot tip them. 135 frames are 2.25 s, and
    /// a 0.5 s loop has then ended four times. 129 frames are 2.15 s, with events at 0.25, 0.75,
    /// 1.25 and 1.75 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45, 1)]   // an event at the very end: once per loop
    [InlineData(0.5f, 75, 2)]
    [InlineData(0.5f, 135, 4)]
    [InlineData(0f, 45, 2)]     // at the start: on entry and at each wrap
    [InlineData(0.25f, 129, 4)]
    public void LoopingClip_EventFiresOncePerPass(float eventTime, int framesAt60, int expected)
    {
        var (_, l) = Character(WithEvent(0.5f, loop: true, eventTime));
        f.host.Step(framesAt60, 1f / 60f);
        Assert.Equal(expected, l.calls.Count);
    }

    /// <summary>
    /// In the looping rows the first frame takes in the events at 0.05 and 0.15 s. The one at 0.25
    /// s lies right on the frame's edge and is counted with the second frame, along with 0.35 and
    /// 0.45 s, which makes 5.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.3f, 0.25f, 4, 1)]   // 0.25 -> 0.5 jumps over 0.3
    [InlineData(false, 1f, 1f, 0.3f, 6, 1)]      // the end of a held clip fires once, not every frame after
    [InlineData(true, 0.1f, 0.05f, 0.25f, 1, 2)] // one frame spans two and a half passes
    [InlineData(true, 0.1f, 0.05f, 0.25f, 2, 5)]
    public void LongFrames_StillFireEverySkippedEvent(bool loop, float length, float eventTime, float dt, int frames, int expected)
    {
        var (_, l) = Character(WithEvent(length, loop, eventTime));
        f.host.Step(frames, dt);
        Assert.Equal(expected, l.calls.Count);
    }

    [Fact]
    public void Events_RunAfterThePoseOfTheirFrame_WithTheirArgument()
    {
        // The hips slide one unit in one second, so their x equals the time that was sampled.
        var clip = Clips.Slide("Shoot", SkeletonFixture.HipsPath, Vector3.Zero, Vector3.UnitX, 1f);
        clip.AddEvent(0.5f, "SetCount", 3f);
        clip.AddEvent(0.5f, "Say", "hi");
        clip.AddEvent(0.27f, "FireGun");
        var (c, l) = Character(clip);
        l.watch = c.hips;
        // Five frames reach 0.25 s, just short of the first event. Six more reach 0.55 s and pass
        // all three, which run by time although FireGun was added last.
        f.host.Step(5, 0.05f);
        Assert.Empty(l.calls);
        f.host.Step(6, 0.05f);

        // Called in the frame that passes 0.27 s, once that frame's pose (0.30 s) is in the bones.
        Assert.Equal(new[] { "FireGun x=0.30", "SetCount 3", "Say hi" }, l.calls);
    }

    [Fact]
    public void Events_AreBoundOnce_SoTheFramesThatFireThemAllocateNothing()
    {
        var clip = WithEvent(0.1f, loop: true, 0.05f, "FireGun");
        clip.AddEvent(0.05f, "Count", 2);
        var (_, l) = Character(clip);
        // Room is reserved up front, as a list growing during the measured frames would count as
        // an allocation.
        l.calls.Capacity = 64;
        f.host.Step(12, 1f / 60f); // the first calls find and bind the methods
        l.calls.Clear();
        l.counted = 0;
        // Read only after the warm-up and the resets, so the difference covers the twelve frames
        // alone. The counter belongs to this thread, which keeps out work done on others.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(12, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((2, 4), (l.calls.Count, l.counted)); // two passes, with the argument taken each time
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void FadingOutState_IsSilent_FadingInStateFires()
    {
        var a = WithEvent(1f, loop: true, 0.2f, "FireGun");
        var b = WithEvent(1f, loop: true, 0.1f, "Tick");
        var c = new SkeletonFixture(Clips.TwoStates(a, b, 0.5f));
        var l = c.root.AddComponent<Listener>();
        f.host.Step(1, 0.05f);
        c.animator.SetTrigger("ToB");
        // 0.3 s into a fade of 0.5 s both states are still playing. B has passed its event at 0.1
        // s, and only that one may be heard.
        f.host.Step(6, 0.05f); // A's 0.2 s passes while it fades out

        Assert.Equal(new[] { "Tick" }, l.calls);
    }

    [Fact]
    public void EventWithoutReceiver_WarnsOnce_AndAThrowingReceiverIsLogged()
    {
        var clip = WithEvent(0.1f, loop: true, 0.05f, "Missing");
        clip.AddEvent(0.05f, "SetCount", "not a number");
        Character(clip);
        // The clip passes its events about five times, yet the missing receiver is reported once.
        // SetCount wants an int and gets a text, and that failure must end up in the log instead
        // of stopping the step.
        f.host.Step(30, 1f / 60f);

        Assert.Single(f.log.Messages(LogLevel.Warning), "WARNING: Animator on \"Character\": event \"Missing\" of clip \"Clip\" has no receiver.");
        Assert.Contains(f.log.Messages(LogLevel.Error), m => m.StartsWith("SetCount of \"Character\" (Listener) failed"));
    }
}
