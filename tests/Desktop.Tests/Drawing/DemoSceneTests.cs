using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Desktop.Tests.Drawing;

/// <summary>The demonstration scene drawn in a real window and checked by its pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests(WindowFixture window) : IDisposable
{
    readonly EngineHost host = new();
    public void Dispose() => host.Dispose();

    static Color32 Average(PixelGrid px, Vector3 screen)
    {
        int r = 0, g = 0, b = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var c = px[(int)screen.X + dx, (int)screen.Y + dy];
                r += c.r; g += c.g; b += c.b;
            }
        return new Color32((byte)(r / 9), (byte)(g / 9), (byte)(b / 9), 255);
    }

    static float Luma(Color32 c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    static void Near(Color32 expected, Color32 actual, int tolerance, string what) =>
        Assert.True(System.Math.Abs(expected.r - actual.r) <= tolerance && System.Math.Abs(expected.g - actual.g) <= tolerance &&
                    System.Math.Abs(expected.b - actual.b) <= tolerance, $"{what}: expected about {expected}, got {actual}");

    /// <summary>What the shader should make of a flat face of vertex colour <paramref name="vertex"/>: lit, then fogged.</summary>
    static Color32 Expected(SceneLighting l, Color32 vertex, Vector3 normal, float distance)
    {
        Color v = vertex;
        var lit = l.Light(normal);
        var c = new Color(MathF.Min(1f, v.r * lit.r), MathF.Min(1f, v.g * lit.g), MathF.Min(1f, v.b * lit.b), 1f);
        return Color.Lerp(l.fogColor, c, l.FogFactor(distance));
    }

    [Fact]
    public void DemoFrame_ShowsBackground_SunAndShadowSides_Fog_AndTheRenderTexture()
    {
        Random.InitState(3);
        var demo = DemoScene.Build();
        var px = window.Render(host, frames: 30, after: () => demo.DrawOverlay(window.renderer));
        var cam = demo.camera;
        var lighting = host.System<RenderSystem>().drawList.lighting;
        var eye = cam.transform.position;

        // Where nothing is drawn: the camera's background colour (top-left, left of the map picture).
        Near(DemoScene.Sky, px[20, 940], 1, "background");

        // The near box: its most sunlit visible face is brighter than its least lit one, both in its own colour.
        var box = demo.nearBox.transform;
        var faces = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ }
            .Select(n => Vector3.Transform(n, box.rotation))
            .Select(n => (normal: n, centre: box.position + n * 0.8f))
            .Where(f => Vector3.Dot(f.normal, Vector3.Normalize(eye - f.centre)) > 0.25f)
            .ToArray();
        Assert.True(faces.Length >= 2, "the camera sees at least two faces of the box");
        var sunSide = faces.MaxBy(f => Vector3.Dot(f.normal, lighting.sunDirection));
        var shadowSide = faces.MinBy(f => Vector3.Dot(f.normal, lighting.sunDirection));
        var lit = Average(px, cam.WorldToScreenPoint(sunSide.centre));
        var shade = Average(px, cam.WorldToScreenPoint(shadowSide.centre));
        Assert.True(Luma(lit) > Luma(shade) + 20f, $"sun side {lit} should be clearly brighter than shadow side {shade}");
        Assert.True(lit.r > lit.g + 40 && shade.r > shade.g + 40, $"both sides keep the box's red ({lit}, {shade})");
        Near(Expected(lighting, DemoScene.Coral, sunSide.normal, Vector3.Distance(eye, sunSide.centre)), lit, 4, "sun side");
        Near(Expected(lighting, DemoScene.Coral, shadowSide.normal, Vector3.Distance(eye, shadowSide.centre)), shade, 4, "shadow side");

        // The far tower, the same red, is pulled towards the fog colour by its distance.
        var tower = demo.farTower.transform;
        var towerFace = tower.position - Vector3.UnitZ * 2f;
        float far = Vector3.Distance(eye, towerFace);
        Assert.InRange(lighting.FogFactor(far), 0.05f, 0.6f);
        var towerPx = Average(px, cam.WorldToScreenPoint(towerFace));
        Near(Expected(lighting, DemoScene.Coral, -Vector3.UnitZ, far), towerPx, 4, "fogged tower");
        Color32 unfogged = Expected(lighting, DemoScene.Coral, -Vector3.UnitZ, 0f);
        Color32 fog = lighting.fogColor;
        Assert.True(Distance(towerPx, fog) < Distance(unfogged, fog) * 0.7f, $"the tower {towerPx} lies towards the fog {fog}, away from {unfogged}");

        // The map camera's render texture, drawn the right way up in the top-right corner:
        // its sky at the top, the floor at the bottom, inside a white frame.
        var r = DemoScene.MapRect();
        int cx = (int)(r.x + r.width / 2);
        Near(DemoScene.MapBackground, px[cx, (int)(r.yMax - 4)], 2, "map sky");
        var floor = px[cx, (int)(r.y + 6)];
        Assert.True(Distance(floor, DemoScene.MapBackground) > 40f && Distance(floor, DemoScene.Sky) > 20f, $"map floor {floor}");
        Assert.True(Luma(px[(int)r.x - 2, (int)(r.y + r.height / 2)]) > 240f, "the white frame around the map");
    }

    static float Distance(Color32 a, Color32 b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
