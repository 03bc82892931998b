/*
 * Checks a bit mask over 32 numbered layers and the table of layer names beside it. Masks are
 * built from numbers or names and read back with Contains, while names are looked up in both
 * directions. Tests share the static name table, so Dispose, which xUnit calls after each test
 * case, blanks all 32 slots.
 */
namespace ZentryStrike.Platform.Tests.Math;

public sealed class LayerMaskTests : IDisposable
{
    // The name table is process-wide; leave it as found.
    public void Dispose()
    {
        for (int i = 0; i < 32; i++) LayerMask.SetLayerName(i, "");
    }

    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 3, 5 }, 0b101000)]
    [InlineData(new[] { 31 }, int.MinValue)]
    [InlineData(new int[0], 0)]
    public void GetMask_SetsOneBitPerLayer(int[] layers, int expected)
    {
        LayerMask mask = LayerMask.GetMask(layers);
        // Layers 3 and 5 give 8 + 32 = 40. Layer 31 takes the sign bit, so the int reads as
        // int.MinValue.
        Assert.Equal(expected, (int)mask);
        for (int l = 0; l < 32; l++) Assert.Equal(layers.Contains(l), mask.Contains(l));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayerNumbers_OutsideTheRange_AreRefused(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(layer));
        Assert.Equal("layer", Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(layer, "x")).ParamName);
        // Queries outside 0 to 31 answer quietly, whereas building a mask or setting a name
        // throws.
        Assert.False(LayerMask.Everything.Contains(layer));
        Assert.Equal("", LayerMask.LayerToName(layer));
    }

    [Fact]
    public void LayerNames_MapBothWays_AndBuildMasks()
    {
        LayerMask.SetLayerName(9, "Ground");
        LayerMask.SetLayerName(17, "Player");
        Assert.Equal(9, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Player", LayerMask.LayerToName(17));
        Assert.Equal(-1, LayerMask.NameToLayer("Nobody"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal(LayerMask.GetMask(9, 17), LayerMask.GetMask("Ground", "Player"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask("Ground", "Nobody"));
        // Replacing the name must also drop the reverse lookup for "Ground".
        LayerMask.SetLayerName(9, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
    }

    [Fact]
    public void EverythingAndNothing_AreAllAndNoLayers()
    {
        for (int l = 0; l < 32; l++)
        {
            Assert.True(LayerMask.Everything.Contains(l));
            Assert.False(LayerMask.Nothing.Contains(l));
        }
    }
}
