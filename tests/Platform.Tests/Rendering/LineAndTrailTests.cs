/*
 * Checks the strips of points that line and trail renderers hand to a camera. Lines get their
 * points from the test, while a trail collects its own as its object moves from frame to frame.
 * Drawn builds a frame and returns the strip as the camera will draw it, which can differ from the
 * points stored on the component.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class LineAndTrailTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Needs a camera in the scene and exactly one visible strip, otherwise it fails.
    /// </summary>
    static StripPoint[] Drawn(EngineHost host)
    {
        var cam = RenderFixture.Frame(host).cameras[0];
        return Assert.Single(cam.strips).points.ToArray();
    }

    [Fact]
    public void Line_BlendsWidthAndColourByLength_InWorldOrLocalSpace()
    {
        RenderFixture.CameraAt(new Vector3(0, 0, -10));
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        line.transform.position = new Vector3(0, 5, 0);
        // The points lie at 0, 1/4 and all of the line's length of 4, not at equal fractions. The
        // middle width is (0.2 + 0.8 * 0.25) * 0.5 = 0.2, and the middle grey is 255 * 0.75, or
        // 191.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(4, 0, 0) });
        line.startWidth = 0.2f;
        line.endWidth = 1f;
        line.widthMultiplier = 0.5f;
        line.startColor = Color.white;
        line.endColor = Color.black;

        var p = Drawn(f.host);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.5f }, p.Select(x => MathF.Round(x.width, 4)));
        Assert.Equal(new Color32(191, 191, 191, 255), p[1].color);
        Assert.Equal(new Vector3(1, 0, 0), p[1].position);

        line.useWorldSpace = false;
        Assert.Equal(new Vector3(1, 5, 0), Drawn(f.host)[1].position);
    }

    [Fact]
    public void Line_PointsAreChecked()
    {
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        line.positionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
        // Shrinking the count makes index 1 invalid again, although it could be read a moment ago.
        line.positionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
    }

    [Fact]
    public void Trail_RecordsWhereTheObjectWent_AndForgetsAfterItsTime()
    {
        RenderFixture.CameraAt(new Vector3(0, 0, -10));
        var trail = new GameObject("bullet").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        var t = trail.transform;

        // Points fall on frames 1, 3, 5, 7 and 9. After frame 10 the last two are 0.3 s and 0.1 s
        // old and stay; the one at 1.25 m has reached 0.5 s and is dropped.
        for (int i = 1; i <= 10; i++)
        {
            t.position = new Vector3(i * 0.25f, 0, 0);   // 0.25 m a frame: a point every other frame
            f.host.Step(1, 0.1f);
        }
        // Points at 0.25, 0.75, ... m; at 1 s those older than 0.5 s are gone.
        Assert.Equal(new[] { 1.75f, 2.25f }, Enumerable.Range(0, trail.positionCount).Select(i => trail.GetPosition(i).X));

        var drawn = Drawn(f.host);
        // 2.5 m is not among the stored points, the last of which is at 2.25; drawing adds the
        // object's current position as the newest end.
        Assert.Equal(2.5f, drawn[^1].position.X);         // the head is where the object is
        Assert.True(drawn[0].width < drawn[^1].width, "the old end narrows towards the end width");

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        Time.timeScale = 0f;
        // Two seconds of real time, four times the trail's time. The resting object records one
        // point after the clear, and no more because it does not move.
        f.host.Step(20, 0.1f);                              // game time stands still: nothing ages
        Assert.Equal(1, trail.positionCount);
    }
}
