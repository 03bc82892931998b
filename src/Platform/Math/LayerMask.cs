namespace ZentryStrike.Platform.Math;

/// <summary>
/// A set of the 32 object layers, one bit each. Layer names are a table the game fills at start-up
/// (<see cref="SetLayerName"/>); main thread only.
/// </summary>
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

    static readonly string[] layerNames = new string[32];

    /// <summary>Names a layer so it can be found by <see cref="NameToLayer"/>; an empty name clears it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (!(layer >= 0 && layer < 32)) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is not in 0..31.");
        ArgumentNullException.ThrowIfNull(name);
        layerNames[layer] = name;
    }

    /// <summary>The layer's name, or "" for an unnamed layer or a number outside 0..31.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? layerNames[layer] ?? "" : "";

    /// <summary>The lowest layer with this exact name, or -1 when none has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (layerNames[i] == layerName) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; every name must be known.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentOutOfRangeException(nameof(layerNames), $"No layer is named \"{n}\".");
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
