/*
 * Draws a line in the shared window, seen by a camera left at its default position, and checks
 * pixels on the line and just above it. Each test has its own engine host, while the window is
 * shared.
 */
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class StripAndParticleTests(WindowFixture window) : IDisposable
{
    readonly EngineHost host = new();
    public void Dispose() => host.Dispose();

    static Camera Camera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        return cam;
    }

    [Fact]
    public void Line_IsDrawnFacingTheCamera()
    {
        var cam = Camera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, 0, 5), new Vector3(2, 0, 5) });
        // The width reaches 0.2 to either side of y 0, so the sample at y 0 lies on the line and
        // the one at y 0.5 lies clear of it.
        line.startWidth = line.endWidth = 0.4f;
        line.startColor = line.endColor = Color.green;
        line.sharedMaterial = new Material { shaderName = ShaderNames.UnlitTransparent };

        var px = window.Render(host);
        var mid = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        var c = px[(int)mid.X, (int)mid.Y];
        Assert.True(c.g > 200 && c.r < 40 && c.b < 40, $"expected green at the line, got {c}");
        var above = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 5));
        // No tolerance here: the background must be untouched black.
        Assert.Equal(new Color32(0, 0, 0, 255), px[(int)above.X, (int)above.Y]);
    }
}
