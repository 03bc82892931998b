/*
 * Checks gradient evaluation and key handling. Colour and alpha have separate key lists that are
 * blended independently, and most tests read both from one evaluated colour. A shared helper
 * builds the red to blue gradient used for blending, end values and key order.
 */
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class GradientTests
{
    /// <summary>
    /// Colour changes only between 0.2 and 0.8, while alpha falls over the whole range and so
    /// equals 1 - t.
    /// </summary>
    static Gradient RedToBlue()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.red, 0.2f), new GradientColorKey(Color.blue, 0.8f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    public void NewGradient_IsOpaqueWhite(float t) => Assert.Equal(Color.white, new Gradient().Evaluate(t));

    /// <summary>
    /// At 0.65 the blue share is (0.65 - 0.2) / 0.6 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.65f, 0.25f, 0.75f)]
    [InlineData(0.8f, 0f, 1f)]
    public void Evaluate_BlendsColourKeysLinearly(float t, float red, float blue)
    {
        var c = RedToBlue().Evaluate(t);
        MathAssert.Near(new Color(red, 0f, blue, 1f - t), c, 1e-5f);
    }

    /// <summary>
    /// At 0.1 the colour is still held at red while alpha has already dropped to 0.9.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 1f)]
    [InlineData(0.1f, 1f, 0f, 0.9f)]
    [InlineData(0.95f, 0f, 1f, 0.05f)]
    [InlineData(2f, 0f, 1f, 0f)]
    public void Evaluate_BeyondTheKeys_HoldsTheEndKeys_ColourAndAlphaApart(float t, float red, float blue, float alpha) =>
        MathAssert.Near(new Color(red, 0f, blue, alpha), RedToBlue().Evaluate(t), 1e-5f);

    [Fact]
    public void KeysInAnyOrder_GiveTheSameColours()
    {
        var sorted = RedToBlue();
        var unsorted = new Gradient
        {
            colorKeys = sorted.colorKeys.Reverse().ToArray(),
            alphaKeys = sorted.alphaKeys.Reverse().ToArray(),
        };
        for (float t = -0.2f; t < 1.2f; t += 0.05f) Assert.Equal(sorted.Evaluate(t), unsorted.Evaluate(t));
    }

    [Fact]
    public void SetKeys_CopiesAndSorts()
    {
        var colours = new[] { new GradientColorKey(Color.green, 1f), new GradientColorKey(Color.red, 0f) };
        var g = new Gradient();
        g.SetKeys(colours, Array.Empty<GradientAlphaKey>());
        // Changing the caller's array afterwards must not reach the gradient, so time 1 stays
        // green. With no alpha keys the result is opaque.
        colours[0].color = Color.black;
        Assert.Equal(new[] { 0f, 1f }, g.colorKeys.Select(k => k.time));
        Assert.Equal(Color.green, g.Evaluate(1f));
        Assert.Equal(1f, g.Evaluate(0.5f).a);
    }

    [Fact]
    public void OneKey_GivesItsColourEverywhere()
    {
        // The single keys sit at different times, yet both hold across the whole range.
        var g = new Gradient
        {
            colorKeys = new[] { new GradientColorKey(Color.cyan, 0.5f) },
            alphaKeys = new[] { new GradientAlphaKey(0.25f, 0.9f) },
        };
        Assert.Equal(new Color(0f, 1f, 1f, 0.25f), g.Evaluate(0f));
        Assert.Equal(new Color(0f, 1f, 1f, 0.25f), g.Evaluate(1f));
    }
}
