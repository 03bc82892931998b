/*
 * Checks the laser path and line, the offset the body takes in cover, the gun's turn toward the
 * aim point and the follower that copies the body's cover move. xUnit builds a new instance of the
 * class for each test, so each one gets its own ShootingWorld and disposes it afterwards. Most
 * tests place scenery, press to start the aim, let the world step or settle, and then read the
 * public state of the laser, body or gun.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class LaserAndPoseTests : IDisposable
{
    readonly ShootingWorld w = new();

    public void Dispose() => w.Dispose();

    LaserPointer Laser => w.gun.laser!;

    [Fact]
    public void RigidBodyOnTheFirstCast_IsTheTarget_AtTheAimPoint_AndEndsThePath()
    {
        var (_, part) = w.Dummy(new Vector3(0f, 0f, 12f));
        w.Press();
        w.Settle();
        Assert.Same(part, Laser.targetBody);
        Assert.Equal(w.input.targetpoint, Laser.targetBodyContactPoint);
        // Striking a body uses up the reach that was left, so no further leg can follow.
        Assert.Equal(0f, Laser.remainingLength);
        // The two contacts are the start of the path and the point struck. The striking cast is
        // counted in reflections as well, although nothing bounced.
        Assert.Equal(2, Laser.contacts.Count);
        Assert.Equal(1, Laser.reflections);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 2)]
    public void PlainSurface_BouncesTheLaser_WithinItsCastLimit_OnWhatReachIsLeft(int maxCasts, int points)
    {
        var wall = w.Wall(10f);
        // With the wall turned by 30 degrees, a beam along +Z leaves 60 degrees off its incoming
        // line. Its Z direction becomes -0.5, so the bounced leg still heads back.
        wall.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        // The limit counts casts, not bounces: 2 gives start, wall and end of the bounced leg,
        // while 1 stops at the wall with reach left over.
        Laser.maxRelfections = maxCasts;
        w.Press();
        w.Settle();
        Assert.Null(Laser.targetBody);
        Assert.Equal(1, Laser.reflections);
        Assert.Equal(points, Laser.contacts.Count);
        float reach = w.gun.gunData!.velocityMagnitude;
        Assert.Equal(reach - Laser.targetBodyDistance, Laser.remainingLength, 3);
        if (points == 3)
        {
            // The bounced leg runs the rest of the reach, away from the wall.
            Assert.Equal(Laser.remainingLength, Vector3.Distance(Laser.contacts[1], Laser.contacts[2]), 1);
            Assert.True(Laser.contacts[2].Z < Laser.contacts[1].Z);
        }
    }

    [Fact]
    public void NothingInReach_EndsThePathAtFullReach()
    {
        w.Press();
        w.Settle();
        var origin = Laser.transform.position;
        Assert.Null(Laser.targetBody);
        Assert.Equal(2, Laser.contacts.Count);
        // Without a hit the second contact is the far end of the reach, measured from the laser
        // itself.
        Assert.Equal(w.gun.gunData!.velocityMagnitude, Vector3.Distance(origin, Laser.contacts[1]), 2);
    }

    [Fact]
    public void LaserLine_ShowsShortlyAfterTheTouch_AndHidesWhenTheAimHasEnded()
    {
        w.Press();
        // The line is still hidden right after the press, so a quick touch must not flash it.
        Assert.False(Laser.lineVisible);
        w.Step(12);
        Assert.True(Laser.lineVisible);
        w.Release();
        // It stays while the body keeps out of cover after the shot, then goes.
        w.Step(5);
        Assert.True(Laser.lineVisible);
        w.Step(20);
        Assert.False(Laser.lineVisible);
    }

    /// <summary>
    /// The side covers step sideways by coverStepSize, only while aiming. Up switches between stand
    /// and crouch height instead, and moving gives zero even while aiming.
    /// </summary>
    [Theory]
    [InlineData(CoverPosition.Left, true, false, -1.5f, 0f)]
    [InlineData(CoverPosition.Left, false, false, 0f, 0f)]
    [InlineData(CoverPosition.Right, true, false, 1.5f, 0f)]
    [InlineData(CoverPosition.Up, true, false, 0f, 1.1f)]
    [InlineData(CoverPosition.Up, false, false, 0f, -0.6f)]
    [InlineData(CoverPosition.Up, true, true, 0f, 0f)]
    [InlineData(CoverPosition.None, true, false, 0f, 0f)]
    public void CoverOffset_StepsOutOrStandsUpWhileAiming(CoverPosition cover, bool aiming, bool moving, float x, float y)
    {
        var segment = new GameObject("Segment").AddComponent<ActionSegment>();
        segment.coverPosition = cover;
        segment.coverStepSize = 1.5f;
        segment.coverStandHeight = 1.1f;
        segment.coverCrouchHeight = -0.6f;
        Assert.Equal(new Vector3(x, y, 0f), Gun.CoverOffset(segment, aiming, moving));
    }

    [Fact]
    public void Cover_MovesTheBodyOutWhileAiming_AndBackAShortWhileAfterTheShot()
    {
        var segment = new GameObject("Segment").AddComponent<ActionSegment>();
        segment.coverPosition = CoverPosition.Right;
        segment.coverStepSize = 1f;
        w.gm.currentActionSegment = segment;
        w.Wall(20f);
        w.Press();
        w.Step(60);
        // The body eases out over several frames, so the test accepts 95 percent of the step of 1.
        Assert.True(w.body.localPosition.X > 0.95f);
        w.Release();
        w.Step(5);
        Assert.True(w.body.localPosition.X > 0.5f, "the body left cover's edge at once");
        w.Step(90);
        Assert.True(w.body.localPosition.X < 0.05f);
    }

    [Fact]
    public void Gun_TurnsTowardTheAimPoint()
    {
        // The dot of two unit directions cannot go below -1, so no angle falls under this limit.
        w.rig.settings!.angleLockDot = -1f;
        w.Wall(20f);
        w.Press();
        w.Drag(w.ScreenCentre + new Vector2(-60f, 0f));
        w.Step(120);
        var toAim = Vector3.Normalize(w.input.targetpoint - w.gun.transform.position);
        Assert.True(Vector3.Dot(w.gun.transform.forward, toAim) > 0.999f);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, -1f, 0.5f)]
    [InlineData(1f, 0f, 1f, -1f, 0f)]
    public void CoverFollower_TakesTheChosenPartsOfTheBodysCoverMove_ButNotItsTurn(float ax, float ay, float az, float x, float y)
    {
        var places = new GameObject("CameraPlaces");
        var follower = places.AddComponent<CoverFollower>();
        follower.source = w.body;
        // Each axis scales one part of the body's move: (-1, 0.5, 0) with a Y axis of 0 becomes
        // (-1, 0, 0).
        follower.axes = new Vector3(ax, ay, az);
        w.body.localPosition = new Vector3(-1f, 0.5f, 0f);
        w.body.localRotation = Quaternion.Euler(0f, 40f, 0f);
        w.Step();
        Assert.Equal(new Vector3(x, y, 0f), places.transform.localPosition);
        Assert.Equal(Quaternion.Identity, places.transform.localRotation);
    }
}
