/*
 * Checks that ShoulderSide mirrors the child camera places across x to suit the cover of the
 * current stop. The theory builds a stop and two places, steps the frames in which the component
 * does its work, and compares local positions. It then clears the current segment and expects the
 * placed x back.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class ShoulderSideTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(CoverPosition.Left, false, -1f)]
    [InlineData(CoverPosition.Right, false, 1f)]
    [InlineData(CoverPosition.Up, false, 1f)]
    [InlineData(CoverPosition.None, false, 1f)]
    [InlineData(CoverPosition.Left, true, 1f)] // walking on from a left-stepping stop: back over the right shoulder
    public void ThePlaces_GoOverTheShoulderOnTheSteppingSide(CoverPosition cover, bool walking, float side)
    {
        var gm = f.MakeGameManager();
        var segment = new GameObject("Stop").AddComponent<ActionSegment>();
        segment.coverPosition = cover;
        gm.currentActionSegment = segment;
        gm.movingInSegment = walking;

        var places = new GameObject("CameraPlaces");
        // The parent stays off until Rest and Aim are placed, so the component first wakes with
        // both children there and their starting positions set.
        places.SetActive(false);
        var rest = new GameObject("Rest").transform;
        rest.SetParent(places.transform, false);
        rest.localPosition = new Vector3(0.75f, 0.65f, -2.2f);
        var aim = new GameObject("Aim").transform;
        aim.SetParent(places.transform, false);
        aim.localPosition = new Vector3(0.7f, 0.8f, -1.5f);
        places.AddComponent<ShoulderSide>();
        places.SetActive(true);

        f.Step(2);
        // Only x takes the sign: for a left stop 0.75 becomes -0.75, while height and depth stay
        // as placed.
        Assert.Equal(new Vector3(0.75f * side, 0.65f, -2.2f), rest.localPosition);
        Assert.Equal(new Vector3(0.7f * side, 0.8f, -1.5f), aim.localPosition);
        // Leaving the stop puts them back over the right shoulder, as authored.
        gm.currentActionSegment = null;
        f.Step(1);
        Assert.Equal(0.75f, rest.localPosition.X);
    }
}
