/*
 * Walks a character along a three-unit path and checks position, pose and direction at chosen
 * moments. Walker builds the world, path and character and ties them together; the test then calls
 * Restart and steps the world. A leg takes one second, so the step counts follow from that and the
 * two delays, at 60 steps a second. The world comes back in a tuple, so the test that receives it
 * must dispose it.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Characters.Fixtures;

namespace ZentryStrike.Game.Tests.Characters;

public class AIPathTests
{
    static readonly Vector3 Start = new(0, 0, 10), End = new(3, 0, 10);

    static (CharacterWorld w, AIPath path, Ragdoll doll) Walker(AIPath.PathType type, float startDelay, float endDelay)
    {
        var w = new CharacterWorld();
        w.MakeGameManager();
        var path = w.MakePath(Start, End, type, moveDuration: 1f, startDelay: startDelay, endDelay: endDelay, idle: AnimationState.CROUCHEDSHOOT);
        var doll = w.MakeCharacter(Start);
        // One step runs before the path is given its walker, and the tests call Restart
        // themselves, so their timing counts from that call.
        w.Step(1);
        // The path moves the parent of the ragdoll's object, which is why distances and facing are
        // read from the parent too.
        path.aiTransform = doll.transform.parent;
        path.ikRig = doll.IKRig;
        return (w, path, doll);
    }

    static float DistanceTo(Ragdoll doll, Vector3 p) => Vector3.Distance(doll.transform.parent!.position, p);

    [Fact]
    public void Enable_WaitsForAWalkerBeforeItStarts()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        var path = w.MakePath(Start, End);
        w.Step(30);
        Assert.False(path.isActive);
    }

    [Fact]
    public void PingPong_WalksOutIdlesAtTheEndAndWalksBack()
    {
        var (w, path, doll) = Walker(AIPath.PathType.PingPong, 0.5f, 0.5f);
        using var _ = w;
        path.Restart();
        Assert.True(path.isActive);
        Assert.Equal("Walk", doll.IKRig!.animTriggerName);

        w.Step(66); // 1.1 s: at the end, idling (placed at the end when it walks on; within a frame's step till then)
        Assert.True(DistanceTo(doll, End) < 0.08f, $"at {doll.transform.parent!.position}");
        Assert.Equal("CrouchedShoot", doll.IKRig.animTriggerName);
        Assert.True(path.forward);

        w.Step(36); // 1.7 s: on the way back
        Assert.False(path.forward);
        Assert.Equal("Walk", doll.IKRig.animTriggerName);

        w.Step(54); // 2.6 s: back at the start, idling again
        Assert.True(DistanceTo(doll, Start) < 0.08f);
        Assert.Equal("CrouchedShoot", doll.IKRig.animTriggerName);
    }

    [Fact]
    public void PingPong_NoDelayAtTheEnd_StopsTheWalkerThereForGood()
    {
        var (w, path, doll) = Walker(AIPath.PathType.PingPong, 0.5f, 0f);
        using var _ = w;
        path.Restart();
        w.Step(60 * 5);
        Assert.True(DistanceTo(doll, End) < 0.05f);
        // The direction flips only when the walk back begins, so a walker held at the end by a
        // zero delay still counts as going forward.
        Assert.True(path.forward);
        Assert.True(path.isActive);
    }

    [Fact]
    public void PingPong_NoDelayAtTheStart_StopsTheWalkerThereAfterTheFirstReturn()
    {
        var (w, path, doll) = Walker(AIPath.PathType.PingPong, 0f, 0.5f);
        using var _ = w;
        path.Restart();
        // Five seconds is ample: 1 s out, 0.5 s idle and 1 s back end at 2.5 s, and a second trip
        // would have shown by then.
        w.Step(60 * 5);
        Assert.True(DistanceTo(doll, Start) < 0.05f);
        Assert.False(path.forward);
    }

    [Fact]
    public void Once_WalksOneWaySetsTheIdlePoseAndStaysActive()
    {
        var (w, path, doll) = Walker(AIPath.PathType.Once, 0.5f, 0.5f);
        using var _ = w;
        path.Restart();
        w.Step(30);
        float halfway = DistanceTo(doll, Start);
        // Half a second of a one-second walk over 3 units is 1.5 units; the margin of 0.3 either
        // way allows for frame steps.
        Assert.InRange(halfway, 1.2f, 1.8f);
        w.Step(60 * 3);
        Assert.True(DistanceTo(doll, End) < 0.05f);
        Assert.Equal("CrouchedShoot", doll.IKRig!.animTriggerName);
        Assert.True(path.isActive);
    }

    [Fact]
    public void Walking_TurnsTheWalkerAlongThePath_AndBackOnTheReturn()
    {
        var (w, path, doll) = Walker(AIPath.PathType.PingPong, 0.5f, 0.3f);
        using var _ = w;
        path.Restart();
        // 40 steps are 0.67 s, on the way out. The 50 after them reach 1.5 s, past the turn at 1.3
        // s (1 s walk, 0.3 s delay).
        w.Step(40);
        Assert.True(Vector3.Dot(doll.transform.parent!.forward, Vector3.UnitX) > 0.95f);
        w.Step(50); // walking back
        Assert.True(Vector3.Dot(doll.transform.parent!.forward, -Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void Stop_LeavesTheWalkerWhereItIs()
    {
        var (w, path, doll) = Walker(AIPath.PathType.PingPong, 0.5f, 0.5f);
        using var _ = w;
        path.Restart();
        w.Step(20);
        path.Stop();
        var at = doll.transform.parent!.position;
        w.Step(60);
        Assert.False(path.isActive);
        // Exact equality is meant: a stopped path must not write even a tiny change to the
        // position.
        Assert.Equal(at, doll.transform.parent.position);

        path.Restart();
        Assert.True(path.isActive);
    }
}
