/*
 * Checks how SplineFollower moves an object along a spline over simulated frames, and when it
 * reports arrival. Player builds a follower and a list that its end handler fills, then the tests
 * step the host with chosen frame times and inspect position, percent and that list. A follower
 * signals when its own movement brings it to the end, while SetPercent places it silently. The
 * spline and speed are set before the first step, so timing starts from frame zero.
 */
using ZentryStrike.Platform.Splines;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Splines;

public sealed class SplineFollowerTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    (SplineFollower follower, List<int> ends) Player(SplineComputer spline, float speed)
    {
        var follower = new GameObject("Player").AddComponent<SplineFollower>();
        follower.spline = spline;
        follower.followSpeed = speed;
        var ends = new List<int>();
        // Stores the frame number instead of a bare count, so a test can check both how often the
        // end was signalled and when.
        follower.onEndReached += () => ends.Add(Time.frameCount);
        return (follower, ends);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Speed5_On30Units_ReachesTheEndAfter6Seconds_AndSignalsOnce(float dt)
    {
        // The middle point splits the path into 12 and 18 units, so a follower that moved by point
        // index instead of distance would vary its speed.
        var spline = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 12), new Vector3(0, 0, 30));
        Assert.Equal(30f, spline.CalculateLength(), 3);
        var (follower, ends) = Player(spline, 5f);

        // Runs two seconds beyond the expected arrival, 480 frames at 1/60, so a signal repeated
        // while resting at the end would be caught.
        f.host.Step((int)(8f / dt), dt);

        Assert.Single(ends);
        // Arrival can be seen only on a frame boundary, so up to one frame late is accepted. The
        // half frame below absorbs float rounding.
        Assert.InRange(ends[0] * dt, 6f - dt * 0.5f, 6f + dt);
        Assert.Equal(1f, follower.percent);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 30), follower.transform.position) < 1e-4f);
    }

    [Fact]
    public void CurvedPath_TakesItsLengthOverSpeed()
    {
        var spline = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(4, 0, 6), new Vector3(-3, 0, 14), new Vector3(2, 0, 25));
        float length = spline.CalculateLength();
        var (_, ends) = Player(spline, 5f);
        const float dt = 1f / 60f;
        // Time to cover the measured length at speed 5, plus one spare second for a second signal
        // to show itself.
        f.host.Step((int)((length / 5f + 1f) / dt), dt);

        Assert.Single(ends);
        Assert.InRange(ends[0] * dt, length / 5f - dt * 0.5f, length / 5f + dt);
    }

    [Fact]
    public void Moves_ByGameTime_AndFacesAlongThePath_WithTheMotionOffset()
    {
        var spline = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var (follower, _) = Player(spline, 2f);
        follower.motion.offset = new Vector2(0f, 1.3f);
        Time.timeScale = 0.5f;
        // Sixty frames are one real second but half a second of game time. At speed 2 that is 1
        // unit of the 10, hence x = 1 and percent 0.1.
        f.host.Step(60, 1f / 60f);

        Assert.True(Vector3.Distance(new Vector3(1f, 1.3f, 0f), follower.transform.position) < 1e-3f, follower.transform.position.ToString());
        Assert.True(Vector3.Angle(Vector3.UnitX, follower.transform.forward) < 0.01f);
        Assert.Equal(0.1f, follower.percent, 4);

        follower.motion.offset = new Vector2(0.5f, 0f);
        // No step follows: SetPercent itself applies the new offset and moves the transform.
        follower.SetPercent(0.5f);
        // Sideways is to the path's right: facing +X, right is -Z.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, -0.5f), follower.transform.position) < 1e-3f, follower.transform.position.ToString());
    }

    [Fact]
    public void SetPercent_PlacesAtOnce_WithoutSignalling_EvenAtTheEnd()
    {
        var spline = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var (follower, ends) = Player(spline, 5f);
        // SetPercent must work while the follower is disabled, when no frame update would move it.
        follower.enabled = false;
        follower.SetPercent(0.3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), follower.transform.position) < 1e-4f);

        follower.SetPercent(1f);
        // Enabled while already at the end. It has nothing left to travel, so thirty frames must
        // pass without a signal.
        follower.enabled = true;
        f.host.Step(30);
        Assert.Empty(ends);

        // Set back, it arrives anew and signals again.
        follower.SetPercent(0.9f);
        f.host.Step(30);
        Assert.Single(ends);
    }

    [Fact]
    public void Disabled_StaysPut_AndAHandlerMayDisableItAtTheEnd()
    {
        var spline = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 1));
        var (follower, ends) = Player(spline, 1f);
        // Runs after the recording handler and disables the follower from inside its own end
        // signal, while the system is still updating it.
        follower.onEndReached += () => follower.enabled = false;
        f.host.Step(90, 1f / 60f);
        Assert.Single(ends);
        Assert.False(follower.enabled);

        follower.SetPercent(0f);
        f.host.Step(30, 1f / 60f);
        Assert.Equal(0f, follower.percent);
        // Disabling takes the follower out of the system's count, which is why percent stayed at 0
        // for thirty frames.
        Assert.Equal(0, f.host.GetSystem<SplineSystem>()!.followerCount);
    }

    [Fact]
    public void ChangedSpline_IsFollowedFromTheGivenPercent_AndAnEmptyOneArrivesAtOnce()
    {
        var first = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 1));
        var (follower, ends) = Player(first, 10f);
        f.host.Step(10);
        Assert.Single(ends);

        // A single point has no length, so the next step arrives even from percent 0. That makes
        // the second signal, and the follower is placed on the point.
        var empty = SplineComputerTests.Spline(new Vector3(4, 0, 4));
        follower.spline = empty;
        follower.SetPercent(0f);
        f.host.Step(1);
        Assert.Equal(2, ends.Count);
        Assert.Equal(new Vector3(4, 0, 4), follower.transform.position);
    }

    sealed class SeesPlacement : Behaviour
    {
        public Vector3 seen;
        /// <summary>
        /// Captures the position in the animator's IK callback, which is the moment the pose is
        /// worked out.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex) => seen = transform.position;
    }

    [Fact]
    public void AnimatorRidingAFollower_PosesWhereTheFollowerPutItThisFrame()
    {
        var spline = SplineComputerTests.Spline(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var (follower, _) = Player(spline, 3f);
        var ctrl = new ZentryStrike.Platform.Animation.AnimatorController("Body");
        ctrl.AddState("Stand", null);
        follower.gameObject.AddComponent<ZentryStrike.Platform.Animation.Animator>().runtimeAnimatorController = ctrl;
        var probe = follower.gameObject.AddComponent<SeesPlacement>();
        f.host.Step(10, 0.1f);

        Assert.Equal(3f, follower.transform.position.Z, 3);
        // Ten frames of 0.1 seconds at speed 3 give 3 units. An animator run before the follower
        // would have seen the previous frame's place, 0.3 units behind.
        Assert.Equal(follower.transform.position, probe.seen);
    }
}
