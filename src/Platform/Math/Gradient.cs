namespace ZentryStrike.Platform.Math;

/// <summary>
/// Colour over a time of 0..1, from colour keys and, separately, alpha keys; each blends linearly between
/// neighbouring keys and holds the end keys' values beyond them. Authored data: the key arrays are plain
/// fields (content sets them, Instantiate copies them) and may be in any order. A new gradient is opaque white.
/// Main thread only.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    /// <summary>Replaces both key sets with copies of the given ones, in time order.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        this.colorKeys = colorKeys.OrderBy(k => k.time).ToArray();
        this.alphaKeys = alphaKeys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/>; white for missing colour keys, opaque for missing alpha keys.</summary>
    public Color Evaluate(float time)
    {
        var c = Color.white;
        var ck = colorKeys;
        if (ck is { Length: > 0 })
        {
            // Neighbours by time: the latest key at or before the time, the earliest after it.
            int p = -1, n = -1;
            for (int i = 0; i < ck.Length; i++)
            {
                if (ck[i].time <= time) { if (p < 0 || ck[i].time >= ck[p].time) p = i; }
                else if (n < 0 || ck[i].time < ck[n].time) n = i;
            }
            c = p < 0 ? ck[n].color
              : n < 0 ? ck[p].color
              : Color.LerpUnclamped(ck[p].color, ck[n].color, (time - ck[p].time) / (ck[n].time - ck[p].time));
        }
        float alpha = 1f;
        var ak = alphaKeys;
        if (ak is { Length: > 0 })
        {
            int p = -1, n = -1;
            for (int i = 0; i < ak.Length; i++)
            {
                if (ak[i].time <= time) { if (p < 0 || ak[i].time >= ak[p].time) p = i; }
                else if (n < 0 || ak[i].time < ak[n].time) n = i;
            }
            alpha = p < 0 ? ak[n].alpha
                  : n < 0 ? ak[p].alpha
                  : Mathf.LerpUnclamped(ak[p].alpha, ak[n].alpha, (time - ak[p].time) / (ak[n].time - ak[p].time));
        }
        return new Color(c.r, c.g, c.b, alpha);
    }
}
