using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Render;

/// <summary>
/// One vertex colour filter: vertices whose hue, saturation and value fall inside its box (bounds included)
/// have them scaled and shifted. Stored as data assets under "Common/VertexFilters", named "&lt;Name&gt;Filter";
/// the rules call it by &lt;Name&gt;.
/// </summary>
public sealed class VertexFilterSettings : DataAsset
{
    public float hueMin = 0.145f, hueMax = 0.249f;
    /// <summary>One single-precision step below 0.7, so a saturation that reads back as 0.7 is inside.</summary>
    public float satMin = MathF.BitDecrement(0.7f), satMax = 1f;
    public float valMin = 0.1725f, valMax = 0.718f;
    public float hueMul = 1f, hueAdd;
    public float satMul = 1f, satAdd;
    public float valMul = 1f, valAdd;

    public bool Matches(float hue, float sat, float val) =>
        hue >= hueMin && hue <= hueMax && sat >= satMin && sat <= satMax && val >= valMin && val <= valMax;

    /// <summary>Hue wraps into [0, 1); saturation and value are left unclamped (the colour conversion clamps).</summary>
    public void ApplyHSV(ref float hue, ref float sat, ref float val)
    {
        hue = hue * hueMul + hueAdd;
        hue -= MathF.Floor(hue);
        if (hue >= 1f) hue = 0f; // a hue a hair below 0 rounds up to 1
        sat = sat * satMul + satAdd;
        val = val * valMul + valAdd;
    }

    public Color ApplyModifier(float hue, float sat, float val)
    {
        ApplyHSV(ref hue, ref sat, ref val);
        return Color.HSVToRGB(hue, sat, val);
    }

    protected override void OnLoaded()
    {
        Check(hueMin, hueMax, "hue");
        Check(satMin, satMax, "sat");
        Check(valMin, valMax, "val");
    }

    void Check(float min, float max, string field)
    {
        if (min > max) Debug.LogWarning($"WARNING: vertex filter {name}: {field}Min {min} is above {field}Max {max}, so it matches no colour.");
    }
}
