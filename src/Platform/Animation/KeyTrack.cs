namespace ZentryStrike.Platform.Animation;

/// <summary>Keys of one channel, sorted by time; lookups are a binary search and never allocate.</summary>
internal sealed class KeyTrack<T> where T : struct
{
    internal float[] times = Array.Empty<float>();
    internal T[] values = Array.Empty<T>();
    internal int count;

    /// <summary>Adds a key, or replaces the value of a key at the same time.</summary>
    public void Set(float time, T value)
    {
        int i = Array.BinarySearch(times, 0, count, time);
        if (i >= 0)
        {
            values[i] = value;
            return;
        }
        i = ~i;
        if (count == times.Length)
        {
            int size = System.Math.Max(4, count * 2);
            Array.Resize(ref times, size);
            Array.Resize(ref values, size);
        }
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = time;
        values[i] = value;
        count++;
    }

    public float LastTime => count == 0 ? 0f : times[count - 1];

    /// <summary>The two keys around <paramref name="time"/> and how far between them it lies (held at both ends).</summary>
    public void Locate(float time, out int a, out int b, out float frac)
    {
        if (count == 1 || time <= times[0]) { a = b = 0; frac = 0f; return; }
        int last = count - 1;
        if (time >= times[last]) { a = b = last; frac = 0f; return; }
        int i = Array.BinarySearch(times, 0, count, time);
        if (i >= 0) { a = b = i; frac = 0f; return; }
        b = ~i;
        a = b - 1;
        frac = (time - times[a]) / (times[b] - times[a]);
    }
}
