/*
 * Checks five small components, a reparenting hook among them, by building bare objects, stepping
 * whole frames through the fixture and then reading transforms and active flags. xUnit makes a new
 * instance of the class for each test, so the fixture is fresh, while Time.timeScale is static and
 * has to be put back. The order of setup matters: some components decide as soon as they are added
 * whether they have anything to work with, so what they depend on must exist by then.
 */
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public sealed class SmallBehaviourTests : IDisposable
{
    readonly GameFixture f = new();
    const float DT = 1f / 60f;

    public void Dispose()
    {
        // Two tests slow or stop the static clock. Without this reset the changed scale could
        // carry over into whichever test runs next.
        Time.timeScale = 1f;
        f.Dispose();
    }

    static float Degrees(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);

    [Fact]
    public void TimedDisable_StartsHidden_ThenShowsForThreeSecondsOfGameTime_EachActivationAfresh()
    {
        var go = new GameObject("Popup");
        go.AddComponent<TimedDisableOnEnable>();
        f.Step(1, DT);
        Assert.False(go.activeSelf); // placed active: hidden on load

        go.SetActive(true);
        f.Step(170, DT); // 2.83 s
        Assert.True(go.activeSelf);
        // Off and on again in the same frame. Had the count carried on, the next 170 frames would
        // bring it to 340, or 5.67 s, and the popup would already be hidden.
        go.SetActive(false);
        go.SetActive(true); // shown again: the count starts over
        f.Step(170, DT);
        Assert.True(go.activeSelf);
        f.Step(12, DT); // 3.03 s since it was shown again
        Assert.False(go.activeSelf);

        Time.timeScale = 0.5f; // slow motion stretches it
        go.SetActive(true);
        // At half speed 300 frames are 2.5 s of game time, still short of three. The 62 after them
        // bring it to 3.02 s.
        f.Step(300, DT);
        Assert.True(go.activeSelf);
        f.Step(62, DT);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Rotator_TurnsAboutItsOwnAxes_ByGameOrRealTime()
    {
        var scaled = new GameObject("Fan").AddComponent<Rotator>();
        scaled.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // its up is the world's forward
        scaled.yRotationSpeed = 90f;
        var unscaled = new GameObject("Sign").AddComponent<Rotator>();
        unscaled.yRotationSpeed = 90f;
        unscaled.useUnscaledTime = true;
        var start = scaled.transform.rotation;
        f.Step(60, DT);
        Assert.InRange(Degrees(start, scaled.transform.rotation), 88f, 92f); // the smoothed delta settles on 1/60
        // A turn about the object's own up leaves that up where it was. A turn about the world's
        // up would swing it away from the world's forward.
        var axis = Vector3.Transform(Vector3.UnitY, scaled.transform.rotation);
        Assert.Equal(0f, Vector3.Distance(axis, Vector3.Transform(Vector3.UnitY, start)), 3); // turned about its own up

        Time.timeScale = 0f;
        var before = unscaled.transform.rotation;
        f.Step(30, DT); // the smoothed delta eases down to the pause
        var paused = scaled.transform.rotation;
        f.Step(1, DT);
        Assert.Equal(0f, Degrees(paused, scaled.transform.rotation), 2);
        // 31 frames have passed since the pause, and 31 / 60 s at 90 degrees a second is 46.5
        // degrees.
        Assert.InRange(Degrees(before, unscaled.transform.rotation), 45f, 47f); // real time: still 90 degrees a second
    }

    [Fact]
    public void Rotator_RandomStart_IsAWholeNumberOfDegrees()
    {
        for (int i = 0; i < 20; i++)
        {
            var r = new GameObject("r" + i).AddComponent<Rotator>();
            // Set before the first step, so the component can still read it when it starts. Twenty
            // objects are tried because a single random yaw could land near a whole degree by
            // chance.
            r.randomStartY = true;
            f.Step(1, DT);
            float yaw = r.transform.eulerAngles.Y;
            Assert.Equal(MathF.Round(yaw), yaw, 2);
        }
    }

    [Fact]
    public void LookAt_AtRate5And60Fps_ClosesAboutAnEighthOfTheAnglePerFrame()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(10f, 0f, 0f);
        var look = new GameObject("Head").AddComponent<LookAt>();
        look.target = target.transform;
        f.Step(1, DT);
        var facing = Quaternion.LookRotation(Vector3.UnitX, Vector3.UnitY);
        float angle = Degrees(look.transform.rotation, facing);
        f.Step(1, DT);
        float next = Degrees(look.transform.rotation, facing);
        // The head starts 90 degrees off the target, and this makes sure plenty of that angle is
        // left, so the ratio below is not taken between two tiny numbers.
        Assert.True(angle > 45f);
        // The share closed in one frame is rate times delta, 5 / 60 = 0.083, or a twelfth of what
        // remains.
        Assert.InRange(1f - next / angle, 0.078f, 0.088f);
        f.Step(300, DT);
        Assert.Equal(0f, Degrees(look.transform.rotation, facing), 1);
    }

    [Fact]
    public void ScalingLengthLookAt_WithoutATarget_WarnsAndHides()
    {
        var rope = new GameObject("Rope").AddComponent<ScalingLengthLookAt>();
        // No frame has been stepped: the component looks for its target while it is being added to
        // an active object.
        Assert.False(rope.gameObject.activeSelf);
        Assert.Contains("Rope ScalingLengthLookAt Has No Target!", f.log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ScalingLengthLookAt_SpansAnchorToTarget_AndKeepsItsTurnWhenTheyMeet()
    {
        var hook = new GameObject("Hook");
        hook.transform.position = new Vector3(0f, 10f, 0f);
        var anchor = new GameObject("Pulley");
        var go = new GameObject("Rope");
        // Kept inactive until the fields are filled in. On an active object the component would
        // find no target at once and hide itself, as in the test above.
        go.SetActive(false);
        var rope = go.AddComponent<ScalingLengthLookAt>();
        rope.target = hook.transform;
        rope.targetOffset = new Vector3(0f, -2f, 0f);
        rope.anchor = anchor.transform;
        rope.selfAnchor = false;
        rope.widthScale = 0.1f;
        rope.lengthScale = 0.5f;
        go.SetActive(true);
        // Moved only after activation, so the rope has to read the anchor again in its frame. The
        // aim point is (0, 10, 0) plus the offset (0, -2, 0), so (0, 8, 0), which is 6 from here.
        anchor.transform.position = new Vector3(0f, 2f, 0f);
        f.Step(1, DT);
        Assert.Equal(new Vector3(0f, 2f, 0f), go.transform.position);
        Assert.Equal(new Vector3(0.1f, 1f, 3f), go.transform.localScale); // 6 m to the aim point, at half scale
        Assert.Equal(0f, Vector3.Distance(Vector3.Transform(Vector3.UnitZ, go.transform.rotation), Vector3.UnitY), 4);

        var turned = go.transform.rotation;
        // The anchor now sits on the aim point. A zero vector has no direction to look along, so
        // the last rotation must stay and only the length drops to 0.
        anchor.transform.position = new Vector3(0f, 8f, 0f);
        f.Step(1, DT);
        Assert.Equal(turned, go.transform.rotation);
        Assert.Equal(0f, go.transform.localScale.Z);
    }

    [Fact]
    public void TrackPosition_FollowsThePlayer_OrSwitchesOffWithNothingToFollow()
    {
        var lonely = new GameObject("Lonely").AddComponent<TrackPosition>();
        Assert.False(lonely.enabled);

        // Has to come before the component is added, since without a player to follow it switches
        // itself off, as the first object did.
        var gm = f.MakeGameManager();
        var shadow = new GameObject("Shadow").AddComponent<TrackPosition>();
        shadow.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        gm.PlayerNode!.position = new Vector3(3f, 0f, 7f);
        f.Step(1, DT);
        Assert.Equal(new Vector3(3f, 0f, 7f), shadow.transform.position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), shadow.transform.rotation);
    }

    [Fact]
    public void Reparent_KeepsTheWorldPlacement()
    {
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(1f, 2f, 3f);
        var truck = new GameObject("Truck");
        truck.transform.position = new Vector3(10f, 0f, 0f);
        truck.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var hook = new GameObject("Hook").AddComponent<ReparentScript>();
        hook.objectToParent = crate.transform;
        hook.reparentTarget = truck.transform;
        // The truck is both moved and turned, so a crate that kept its local values instead of its
        // world ones would end up somewhere else.
        hook.Invoke();
        Assert.Same(truck.transform, crate.transform.parent);
        Assert.Equal(0f, Vector3.Distance(new Vector3(1f, 2f, 3f), crate.transform.position), 4);
    }
}
