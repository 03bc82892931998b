/*
 * Checks how GameManager carries the player along a chain of action segments: the walking speed,
 * entering with or without a blend, arriving, waiting and leaving the track. Most tests build a
 * chain with SegmentChain, start SetPlayerActionSegment as a coroutine and step frames until the
 * state they want is reached. currentActionSegment is set only once the wait and the blend are
 * over, so tests use it to tell whether a segment has really been entered. The last tests cover
 * the sideways shift of the player root against the camera.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class MovementTests : IDisposable
{
    readonly GameFixture f = new();
    readonly GameManager gm;

    public MovementTests() => gm = f.MakeGameManager();

    public void Dispose() => f.Dispose();

    Transform Player => gm.PlayerNode!;

    /// <summary>
    /// The wanted speed is length / 3, so a stretch of 18 is walked at 6 in exactly 3 s. Outside
    /// the limits the time differs: 30 at 7.5 takes 4 s.
    /// </summary>
    [Theory]
    [InlineData(0, false, 30f, 7.5f)]   // clamp(10, 5.5, 7.5)
    [InlineData(0, false, 12f, 5.5f)]   // clamp(4, 5.5, 7.5)
    [InlineData(0, false, 18f, 6f)]
    [InlineData(0, false, 0f, 5.5f)]    // an empty spline walks at the normal speed
    [InlineData(2, false, 30f, 5.5f)]   // a segment with enemies walks at the normal speed
    [InlineData(0, true, 30f, 5.5f)]    // so does an intermission
    public void SegmentSpeed_ClampsEnemyFreeStretchesToAboutThreeSeconds(int enemies, bool intermission, float length, float expected)
    {
        // The length is passed separately, so it need not match the segment that was built.
        var seg = SegmentChain.Build(enemies)[0];
        seg.isIntermission = intermission;
        Assert.Equal(expected, gm.SegmentSpeed(seg, length), 4);
    }

    [Fact]
    public void FirstSegment_IsAttachedWithoutABlend_AndWalkedToItsEnd()
    {
        var run = SegmentChain.Build((1, 11f));
        // Far off the track in both X and Z, so a blend would still show after two frames.
        Player.position = new Vector3(5f, 0f, -20f);
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, true));
        f.Step(2);
        Assert.Equal(run[0], gm.currentActionSegment);
        Assert.True(gm.movingInSegment);
        // On the spline at once, raised by the ground height.
        Assert.InRange(Player.position.Z, 0f, 0.2f);
        Assert.Equal(1.3f, Player.position.Y, 3);
        Assert.Equal(0f, Player.position.X, 3);

        // 11 units at 5.5 take 2 s or about 120 frames; 300 is only a limit against hanging.
        Assert.True(f.StepUntil(() => !gm.movingInSegment, 300));
        Assert.Equal(11f, Player.position.Z, 2);
        Assert.Equal(2f, gm.currentGracePeriod, 1); // the arrival grace period, counting down
        Assert.False(gm.playerSplineFollower!.enabled);
    }

    [Fact]
    public void AfterTheFirstKill_SegmentsAreEnteredWithABlendFromWhereThePlayerStands()
    {
        var run = SegmentChain.Build((1, 11f));
        // A kill on record is what makes the entry blend from where the player stands instead of
        // snapping to the track.
        gm.currentLevelStatistics.NumberOfKills = 1;
        Player.SetPositionAndRotation(new Vector3(5.5f, 1.3f, 0f), Quaternion.Identity);
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        f.Step(31); // the blend takes 5.5 / 5.5 = 1 s
        Assert.Null(gm.currentActionSegment);
        // Halfway from 5.5 to 0 is 2.75. The spline follower stays off until the blend ends, so
        // that only one of them moves the player.
        Assert.InRange(Player.position.X, 2f, 3.5f);
        Assert.False(gm.playerSplineFollower!.enabled);
        f.Step(32);
        Assert.Equal(run[0], gm.currentActionSegment);
        Assert.True(gm.playerSplineFollower.enabled);
    }

    [Fact]
    public void Arrival_AtAnEnemyFreeSegment_WalksOnAtOnce_AndTheLastEndsTheLevel()
    {
        var run = SegmentChain.Build((0, 6f), (0, 6f));
        // No level is loaded in this test, so the flag is set by hand.
        gm.gameStarted = true;
        int won = 0;
        GameManager.onLevelWon += () => won++;
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        Assert.True(f.StepUntil(() => gm.currentActionSegment == run[1], 200));
        Assert.True(f.StepUntil(() => won == 1, 400));
        // Two segments of 6 laid end to end, so the win comes at z 12 and not at the end of the
        // first one.
        Assert.Equal(12f, Player.position.Z, 2);
    }

    [Fact]
    public void NullSegment_TakesThePlayerOffTheTrack()
    {
        var run = SegmentChain.Build((1, 11f));
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        f.Step(5);
        // No frame is stepped after this, so the null case has to do all its work at once. The
        // grace period is still exactly 2 for the same reason.
        gm.StartCoroutine(gm.SetPlayerActionSegment(null, 0f, false));
        Assert.Null(gm.currentActionSegment);
        Assert.False(gm.movingInSegment);
        Assert.False(gm.playerSplineFollower!.enabled);
        Assert.Null(gm.playerSplineFollower.spline);
        Assert.Equal(2f, gm.currentGracePeriod);
    }

    [Fact]
    public void SegmentWithoutASpline_WarnsAndTheRunGoesOn()
    {
        // A length of 0 builds a segment without a spline. It has no enemies either, so the run
        // can move on to the next segment.
        var run = SegmentChain.Build((0, 0f), (1, 6f));
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        Assert.True(f.StepUntil(() => gm.currentActionSegment == run[1], 60));
        Assert.Contains("WARNING: segment Seg1 has no spline; the player has no path into it.", f.Warnings);
    }

    [Fact]
    public void EnteringASegment_ResetsItsCountersAndRaisesItsBeginEvent()
    {
        var run = SegmentChain.Build((1, 6f));
        int begun = 0, started = 0;
        run[0].onActionSegmentBegin.AddListener(() => begun++);
        run[0].onActionSegmentStart.AddListener(() => started++);
        // Left over from an earlier segment; entering the new one must zero both counters.
        gm.killsInCurrentSegment = 3;
        gm.triggersActivatedInCurrentSegement = 2;
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 0f, false));
        f.Step(2);
        // The begin event comes on entering, while the start event waits until the player has
        // walked in.
        Assert.Equal((0, 0, 1, 0), (gm.killsInCurrentSegment, gm.triggersActivatedInCurrentSegement, begun, started));
        Assert.True(f.StepUntil(() => started == 1, 200));
    }

    [Fact]
    public void WaitToLeave_IsGameTime()
    {
        var run = SegmentChain.Build((1, 6f));
        gm.StartCoroutine(gm.SetPlayerActionSegment(run[0], 2f, false));
        Time.timeScale = 0.5f;
        f.Step(180); // 3 s of real time is 1.5 s of game time
        Assert.Null(gm.currentActionSegment);
        // 250 frames at half speed are about 2.08 game seconds, just past the wait of 2 s.
        f.Step(70);
        Assert.Equal(run[0], gm.currentActionSegment);
    }

    [Fact]
    public void OffsetCameraAlignPlayerRoot_BringsTheRootBackToTheCentre()
    {
        gm.playerRootXForm!.localPosition = new Vector3(1.5f, 0f, 0f);
        gm.OffsetCameraAlignPlayerRoot(false);
        f.Step(70);
        Assert.Equal(Vector3.Zero, gm.playerRootXForm.localPosition);
    }

    [Fact]
    public void OffsetCameraAlignPlayerRoot_AtAWin_StepsTheRootAsideByTheZoomedOutCamerasSideOffset()
    {
        var rigGo = new GameObject("CameraRig");
        // Kept inactive so that the controller doesn't wake before its reference is set.
        rigGo.SetActive(false);
        var rig = rigGo.AddComponent<CameraController>();
        var refOut = new GameObject("PositionRefOut").transform;
        refOut.SetParent(rigGo.transform, false);
        refOut.localPosition = new Vector3(0.8f, 1.6f, -2f);
        rig.positionRefOut = refOut;
        rigGo.SetActive(true);

        gm.OffsetCameraAlignPlayerRoot(true);
        f.Step(30);   // half of the 1 s blend
        Assert.Equal(-0.4f, gm.playerRootXForm!.localPosition.X, 1);
        f.Step(40);
        // The root moves by the reference's X with the sign turned, and ignores its height and
        // depth.
        Assert.Equal(new Vector3(-0.8f, 0f, 0f), gm.playerRootXForm.localPosition);

        // The way back reads the reference again.
        refOut.localPosition = new Vector3(-0.5f, 1.6f, -2f);
        gm.OffsetCameraAlignPlayerRoot(false);
        f.Step(1);
        // The way back starts at the negated new offset, 0.5, and not at -0.8 where the root was
        // left, then blends to zero.
        Assert.Equal(0.5f, gm.playerRootXForm.localPosition.X, 1);
        f.Step(70);
        Assert.Equal(Vector3.Zero, gm.playerRootXForm.localPosition);
    }
}
