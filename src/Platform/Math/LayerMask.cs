namespace ZentryStrike.Platform.Math;

/// <summary>A set of the 32 object layers, one bit each.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>The mask of the given layers.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
        {
            if (!(l >= 0 && l < 32)) throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {l} is not in 0..31.");
            mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
