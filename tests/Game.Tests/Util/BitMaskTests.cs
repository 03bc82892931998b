/*
 * Checks BitMask, which keeps one bit per index in a byte array, at bit index % 8 of byte index /
 * 8. The array starts out unallocated and lengthens on demand, for reads as well as writes, so the
 * tests look at its length alongside the bits.
 */
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public class BitMaskTests
{
    [Fact]
    public void Has_OnAnEmptyMask_GrowsToTheByte_AndReadsClear()
    {
        var m = new BitMask();
        Assert.False(m.Has(20));
        // 20 / 8 is 2, so bytes 0 to 2 are needed, and merely asking for the bit allocates them.
        Assert.Equal(3, m.mask!.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(63)]
    [InlineData(1000)]
    public void Set_TurnsOneBitOnAndOff(int index)
    {
        var m = new BitMask();
        m.Set(index, true);
        Assert.True(m.Has(index));
        // For index 63 this is byte 7 with the value 1 << 7 = 128.
        Assert.Equal(1 << (index % 8), m.mask![index / 8]);
        // The loop stays within the present length, so reading does not lengthen the mask.
        for (int i = 0; i < 8 * m.mask.Length; i++) Assert.Equal(i == index, m.Has(i));
        m.Set(index, false);
        Assert.False(m.Has(index));
        Assert.All(m.mask, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Growing_KeepsTheBitsAlreadySet()
    {
        var m = new BitMask();
        m.Set(3, true);
        m.Set(9, true);
        m.Set(200, true);
        // 200 / 8 = 25, hence 26 bytes.
        Assert.Equal(26, m.mask!.Length);
        Assert.True(m.Has(3) && m.Has(9) && m.Has(200));
        Assert.False(m.Has(4) || m.Has(8) || m.Has(199));
    }

    [Fact]
    public void ExpandIfNeeded_NeverShrinks()
    {
        var m = new BitMask { mask = new byte[4] { 1, 0, 0, 0 } };
        m.ExpandIfNeeded(2);
        Assert.Equal(4, m.mask!.Length);
        Assert.True(m.Has(0));
    }

    [Fact]
    public void NegativeIndex_IsRefused()
    {
        var m = new BitMask();
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => m.Has(-1)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Set(-9, true));
    }
}
