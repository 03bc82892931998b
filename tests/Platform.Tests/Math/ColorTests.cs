/*
 * Checks colour conversions: RGB to HSV and back, gamma to linear light and back, float to byte
 * channels, and blending. Most tests pair known values with a return trip, so an error in either
 * direction shows. Hue is a fraction of a full turn, and the byte conversion and the byte blend
 * round differently.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Hue runs from red at 0 through green at 1/3 and blue at 2/3, so orange sits at 1/12. Greys
    /// and black have no hue and report 0. For (0.4, 0.2, 0.2) the saturation is (0.4 - 0.2) / 0.4
    /// = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 1f / 12f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.4f, 0.2f, 0.2f, 0f, 0.5f, 0.4f)]
    public void RGBToHSV_AndBack_MatchTheColourWheel(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float H, out float S, out float V);
        MathAssert.Near(h, H);
        MathAssert.Near(s, S);
        MathAssert.Near(v, V);
        MathAssert.Near(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void HSV_RoundTripsRandomColours()
    {
        // The fixed seed makes a failing colour come up again on the next run.
        var rng = new System.Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            Color.RGBToHSV(c, out float h, out float s, out float v);
            Assert.InRange(h, 0f, 1f);
            // The range check accepts 1, but a hue of 1 is the same as 0 and must be reported as
            // 0.
            Assert.True(h < 1f);
            MathAssert.Near(c, Color.HSVToRGB(h, s, v), 1e-5f);
        }
    }

    /// <summary>
    /// Adding 1 to -1e-9 rounds to exactly 1 in float, so a wrapped hue can still land on 1 and has
    /// to act as 0.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.75f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(-1e-9f, 0f)]
    [InlineData(-1e-3f, 0.999f)]
    public void HSVToRGB_WrapsTheHue(float hue, float sameAs) =>
        MathAssert.Near(Color.HSVToRGB(sameAs, 0.8f, 0.9f), Color.HSVToRGB(hue, 0.8f, 0.9f), 1e-4f);

    [Fact]
    public void HSVToRGB_IsOpaque_AndClampsOnlyWithoutHdr()
    {
        Assert.Equal(1f, Color.HSVToRGB(0.3f, 0.5f, 0.5f).a);
        // With zero saturation each channel equals the value, so 2 passes through unless the last
        // argument turns HDR off.
        Assert.Equal(2f, Color.HSVToRGB(0f, 0f, 2f).r);
        Assert.Equal(1f, Color.HSVToRGB(0f, 0f, 2f, false).r);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.214041f)]       // sRGB mid grey in linear light
    [InlineData(0.04f, 0.0030959752f)]  // on the straight part of the sRGB curve
    [InlineData(0.2f, 0.0331048f)]
    [InlineData(0.8f, 0.6038273f)]
    public void LinearAndGamma_FollowTheSrgbCurve(float gammaValue, float linearValue)
    {
        // Alpha is not a light level, so 0.3 must come through both conversions unchanged.
        var c = new Color(gammaValue, gammaValue, gammaValue, 0.3f);
        var lin = c.linear;
        MathAssert.Near(new Color(linearValue, linearValue, linearValue, 0.3f), lin, 1e-5f);
        MathAssert.Near(c, lin.gamma, 1e-5f);
    }

    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(1.2f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(0.2f, 51)]
    [InlineData(1f, 255)]
    public void ToColor32_RoundsAndClamps(float channel, byte expected)
    {
        // 0.5 * 255 = 127.5 rounds up to 128, and out-of-range channels stop at 0 or 255 instead
        // of wrapping.
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Color32_ToColorAndBack_IsExactForEveryByte()
    {
        for (int i = 0; i < 256; i++)
        {
            var b = (byte)i;
            // Green runs opposite to red and never equals it, so swapping the two would be
            // noticed.
            var c32 = new Color32(b, (byte)(255 - b), b, 200);
            Color c = c32;
            MathAssert.Near(i / 255f, c.r, 1e-7f);
            Assert.Equal(c32, (Color32)c);
        }
    }

    [Fact]
    public void Lerp_ClampsT_ButLerpUnclampedDoesNot()
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 0.5f, 0.25f, 1f);
        MathAssert.Near(new Color(0.5f, 0.25f, 0.125f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 2f));
        MathAssert.Near(new Color(2f, 1f, 0.5f, 2f), Color.LerpUnclamped(a, b, 2f));
        // The byte blend cuts off fractions: 127.5, 63.5 and 31.5 become 127, 63 and 31, unlike
        // the rounding conversion from float colours.
        Assert.Equal(new Color32(127, 63, 31, 127), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(255, 127, 63, 255), 0.5f));
    }
}
