/*
 * Checks the colour helpers: alpha, colour circles, HSV shifts, gradients and the recolouring of
 * mesh vertices. Most of them go from RGB to HSV and back, so results are compared within a
 * tolerance for floats, or exactly once rounded to Color32 bytes. Only the vertex test needs an
 * engine host, because it attaches meshes to objects.
 */
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Util;

public class FennicColorTests
{
    /// <summary>
    /// Compares each channel on its own, as the trip through HSV and back leaves small rounding
    /// differences.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
                    && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");

    [Fact]
    public void SetAlpha_ChangesOnlyAlpha() => Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f).SetAlpha(0.5f));

    [Theory]
    [InlineData(3, 0f)]
    [InlineData(6, 0.9f)]
    [InlineData(1, 0.25f)]
    public void SampledColorCircle_StepsTheHueEvenly_AtOneSaturationAndValue(int count, float startHue)
    {
        var start = Color.HSVToRGB(startHue, 0.6f, 0.8f);
        var colors = FennicExtensions.GetSampledColorCircle(count, start);
        Assert.Equal(count, colors.Length);
        for (int i = 0; i < count; i++)
        {
            Color.RGBToHSV(colors[i], out float h, out float s, out float v);
            // Hue is a circle, so it is compared as an angle. With start 0.9 and count 6, step 1
            // is 0.9 + 1/6 = 1.067, or 384 degrees, which must match a measured 24 degrees.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(360f * (startHue + (float)i / count), 360f * h)) < 0.05f, $"hue {h} at {i}");
            Assert.True(MathF.Abs(s - 0.6f) < 1e-4f && MathF.Abs(v - 0.8f) < 1e-4f);
        }
        // The overload taking separate HSV values must give the same circle as the one taking a
        // colour.
        var fromHsv = FennicExtensions.GetSampledColorCircle(count, startHue, 0.6f, 0.8f);
        for (int i = 0; i < count; i++) Near(colors[i], fromHsv[i]);
    }

    [Theory]
    [InlineData(255, 0, 0, 255)]
    [InlineData(12, 200, 90, 128)]
    [InlineData(128, 128, 128, 0)]
    [InlineData(0, 0, 0, 255)]
    [InlineData(250, 251, 3, 17)]
    public void HSVShift_WithNeutralSettings_KeepsTheColour(byte r, byte g, byte b, byte a)
    {
        var c = new Color32(r, g, b, a);
        // The shorter form takes hue offset, added hue, saturation, value and alpha; the longer
        // one puts a hue multiplier second, neutral at 1. Grey and black are included because they
        // have no real hue, yet their bytes must survive the conversion.
        Assert.Equal(c, FennicExtensions.HSVShift(c, 0f, 0f, 1f, 1f, 1f));
        Assert.Equal(c, FennicExtensions.HSVShift(c, 0f, 1f, 0f, 1f, 1f, 1f));
    }

    /// <summary>
    /// With no multiplier the two hue settings simply add up. The negative case gives -1/3, which
    /// must wrap to 2/3, blue, rather than clamp to 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, 0f, 0, 255, 0)]     // red turned a third is green
    [InlineData(0f, 2f / 3f, 0, 0, 255)]     // added hue does the same
    [InlineData(0.5f, 0.5f, 255, 0, 0)]      // a whole turn wraps back to red
    [InlineData(-1f / 3f, 0f, 0, 0, 255)]
    public void HSVShift_TurnsTheHue(float hueOffset, float hue, byte r, byte g, byte b) =>
        Assert.Equal(new Color32(r, g, b, 255), FennicExtensions.HSVShift(new Color32(255, 0, 0, 255), hueOffset, hue, 1f, 1f, 1f));

    [Fact]
    public void HSVShift_ScalesAndClampsSaturationValueAndAlpha()
    {
        var c = new Color32(200, 100, 100, 100);
        Color.RGBToHSV(c, out float h, out float s, out float v);
        // The value is 200 / 255 = 0.78, and three times that passes 1, so 1 is expected here.
        // Saturation only halves, from 0.5 to 0.25.
        Color32 expected = Color.HSVToRGB(h, s * 0.5f, 1f);
        var shifted = FennicExtensions.HSVShift(c, 0f, 0f, 0.5f, 3f, 4f);
        // Alpha 100 times 4 is 400, held at 255; the lines below give 50 for a half and hold -200
        // at 0.
        Assert.Equal(new Color32(expected.r, expected.g, expected.b, 255), shifted);
        Assert.Equal(50, FennicExtensions.HSVShift(c, 0f, 0f, 1f, 1f, 0.5f).a);
        Assert.Equal(0, FennicExtensions.HSVShift(c, 0f, 0f, 1f, 1f, -2f).a);
    }

    [Fact]
    public void HSVShift_HueMultiplier_ScalesTheOffsetHue()
    {
        var green = new Color32(0, 255, 0, 255);     // hue 1/3
        // 1/3 times 2 is 2/3, blue. The next line adds 1/3 after the multiplication, reaching 1,
        // which wraps to red; adding it before would give 4/3, green.
        Assert.Equal(new Color32(0, 0, 255, 255), FennicExtensions.HSVShift(green, 0f, 2f, 0f, 1f, 1f, 1f));
        Assert.Equal(new Color32(255, 0, 0, 255), FennicExtensions.HSVShift(green, 0f, 2f, 1f / 3f, 1f, 1f, 1f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void SolidColorGradient_IsOneColourThroughout(float t)
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        Near(c, FennicExtensions.SolidColorGradient(c).Evaluate(t));
        // Starts from a red-to-blue gradient at full alpha, so SetSolidColor has to replace the
        // existing colour and alpha keys, not just add to them.
        var g = FennicExtensions.ColorGradient(1f, new Vector4(1f, 0f, 0f, 0f), new Vector4(0f, 0f, 1f, 1f));
        g.SetSolidColor(c);
        Near(c, g.Evaluate(t));
    }

    [Fact]
    public void ColorAndAlphaGradients_BuildKeysFromTheirTuples()
    {
        // Each Vector4 is red, green, blue and time, and the first argument is one alpha for the
        // whole gradient. The keys come in with time 1 before time 0, so order must not matter.
        var g = FennicExtensions.ColorGradient(0.5f, new Vector4(0f, 0f, 1f, 1f), new Vector4(1f, 0f, 0f, 0f));
        Near(new Color(0.5f, 0f, 0.5f, 0.5f), g.Evaluate(0.5f));
        Near(new Color(1f, 0f, 0f, 0.5f), g.Evaluate(0f));
        // Each Vector2 is alpha and time. At 0.25 the alpha is halfway from 0 to 1, so 0.5; at
        // 0.75 it is halfway from 1 to 0.2, so 0.6.
        var a = FennicExtensions.AlphaGradient(Color.green, new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.2f, 1f));
        Near(new Color(0f, 1f, 0f, 0.5f), a.Evaluate(0.25f));
        Near(new Color(0f, 1f, 0f, 0.6f), a.Evaluate(0.75f));
    }

    [Fact]
    public void UpdateVertexColor_ShiftsIntoTheFiltersOwnCopy_LeavingTheSharedMeshAlone()
    {
        using var host = new EngineHost();
        var shared = new Mesh { name = "Crate" };
        shared.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        shared.colors32 = new[] { new Color32(200, 0, 0, 255), new Color32(0, 200, 0, 255), new Color32(0, 0, 200, 255) };
        shared.triangles = new[] { 0, 1, 2 };
        var a = new GameObject("A").AddComponent<MeshFilter>();
        var b = new GameObject("B").AddComponent<MeshFilter>();
        // Both filters use one mesh, so writing into it for A would recolour B as well.
        a.sharedMesh = b.sharedMesh = shared;

        a.UpdateVertexColor(0f, 0f, 1f, 0.5f, 1f);   // half the value
        Assert.NotSame(shared, a.sharedMesh);
        Assert.Same(shared, b.sharedMesh);
        Assert.Equal(new Color32(200, 0, 0, 255), shared.colors32[0]);
        Assert.Equal(new Color32(100, 0, 0, 255), a.sharedMesh!.colors32[0]);
        Assert.Equal(new Color32(0, 0, 100, 255), a.sharedMesh.colors32[2]);
        Assert.Equal(shared.triangles, a.sharedMesh.triangles);

        var own = a.sharedMesh;
        a.UpdateVertexColor(1f / 3f, 0f, 1f, 1f, 1f);   // a third round the wheel: red becomes green
        // A already owns its copy, so a second call must not make another. It shifts the colours
        // that copy now has: green comes out at 100, not at the shared mesh's 200, so repeated
        // calls add up.
        Assert.Same(own, a.sharedMesh);
        Assert.Equal(new Color32(0, 100, 0, 255), own.colors32[0]);
    }
}
