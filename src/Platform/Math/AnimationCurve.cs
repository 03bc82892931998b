namespace ZentryStrike.Platform.Math;

/// <summary>
/// A float over time drawn through keys, evaluated as cubic Hermite segments between neighbouring keys and
/// held flat before the first key and after the last. Authored data: <see cref="keys"/> is a plain field so
/// content files set it and Instantiate copies it. The helpers keep keys in time order; a keys array set
/// directly may be in any order, since evaluation looks up neighbours by time. Main thread only.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>The keys, in time order when built through this class. Null reads as no keys.</summary>
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Stable: keys that share a time keep their given order (a jump).
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public int length => keys?.Length ?? 0;

    public Keyframe this[int index]
    {
        get
        {
            CheckIndex(index);
            return keys[index];
        }
    }

    /// <summary>A straight line between two points; one key when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve between two points, flat at both ends; one key when the times are equal.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>One value from start to end (and, being clamped, everywhere).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k is null || k.Length == 0) return 0f;
        // Neighbours by time: the latest key at or before the time, the earliest after it.
        int prev = -1, next = -1;
        for (int i = 0; i < k.Length; i++)
        {
            float ti = k[i].time;
            if (ti <= time)
            {
                if (prev < 0 || ti >= k[prev].time) prev = i;
            }
            else if (next < 0 || ti < k[next].time)
            {
                next = i;
            }
        }
        if (prev < 0) return k[next].value;
        if (next < 0) return k[prev].value;
        return Hermite(k[prev], k[next], time);
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        float m0 = a.outTangent * dt;
        float m1 = b.inTangent * dt;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0
             + (3f * s2 - 2f * s3) * b.value + (s3 - s2) * m1;
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order and returns its index, or -1 (nothing added) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        var k = keys ?? Array.Empty<Keyframe>();
        int at = 0;
        for (; at < k.Length; at++)
        {
            if (k[at].time == key.time) return -1;
            if (k[at].time > key.time) break;
        }
        var result = new Keyframe[k.Length + 1];
        Array.Copy(k, 0, result, 0, at);
        result[at] = key;
        Array.Copy(k, at, result, at + 1, k.Length - at);
        keys = result;
        return at;
    }

    public void RemoveKey(int index)
    {
        CheckIndex(index);
        var k = keys;
        var result = new Keyframe[k.Length - 1];
        Array.Copy(k, 0, result, 0, index);
        Array.Copy(k, index + 1, result, index, k.Length - index - 1);
        keys = result;
    }

    void CheckIndex(int index)
    {
        if (!(index >= 0 && index < length))
            throw new ArgumentOutOfRangeException(nameof(index), $"Key {index} is not in 0..{length - 1}.");
    }
}
