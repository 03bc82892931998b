namespace ZentryStrike.Game.Util;

/// <summary>
/// A growable set of bits: bit i is bit (i mod 8) of byte i / 8, and reading or writing past the end grows
/// the array. A value type holding an array: copies share bits until one of them grows.
/// </summary>
public struct BitMask
{
    public byte[]? mask;

    /// <summary>Whether bit <paramref name="index"/> is set; bits never written read as clear.</summary>
    public bool Has(int index)
    {
        ExpandIfNeeded(index);
        return (mask![index >> 3] & (1 << (index & 7))) != 0;
    }

    public void Set(int index, bool on)
    {
        ExpandIfNeeded(index);
        if (on) mask![index >> 3] |= (byte)(1 << (index & 7));
        else mask![index >> 3] &= (byte)~(1 << (index & 7));
    }

    /// <summary>Makes sure bit <paramref name="index"/> has a byte, keeping the bytes there are.</summary>
    public void ExpandIfNeeded(int index)
    {
        // A negative bit would read byte 0 with a wrapped shift, and look valid.
        if (!(index >= 0)) throw new ArgumentOutOfRangeException(nameof(index), $"Bit {index} is below 0.");
        if (mask is not null && index <= 8 * mask.Length - 8) return;
        var grown = new byte[index / 8 + 1];
        if (mask is not null) Array.Copy(mask, grown, System.Math.Min(mask.Length, grown.Length));
        mask = grown;
    }
}
