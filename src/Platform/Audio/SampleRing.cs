namespace ZentryStrike.Platform.Audio;

/// <summary>
/// A fixed ring of samples from one writer thread (the audio thread) to one reader thread (the main thread),
/// without locks or allocation. When the reader falls too far behind, new samples that do not fit are dropped
/// and counted rather than overwriting unread ones.
/// </summary>
internal sealed class SampleRing
{
    readonly float[] buffer;
    long written, read, dropped;

    public SampleRing(int capacity) => buffer = new float[capacity];

    public int Capacity => buffer.Length;

    /// <summary>Samples lost because the ring was full, since the last call. Reader thread.</summary>
    public long TakeDropped() => Interlocked.Exchange(ref dropped, 0);

    /// <summary>Writer thread only.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        long w = written;
        long free = buffer.Length - (w - Volatile.Read(ref read));
        int n = (int)System.Math.Min(free, samples.Length);
        if (n < samples.Length) Interlocked.Add(ref dropped, samples.Length - n);
        int at = (int)(w % buffer.Length);
        int first = System.Math.Min(n, buffer.Length - at);
        samples[..first].CopyTo(buffer.AsSpan(at));
        samples[first..n].CopyTo(buffer);
        Volatile.Write(ref written, w + n);
    }

    /// <summary>Copies out up to <paramref name="into"/>.Length waiting samples; returns how many. Reader thread only.</summary>
    public int Read(Span<float> into)
    {
        long r = read;
        int n = (int)System.Math.Min(Volatile.Read(ref written) - r, into.Length);
        int at = (int)(r % buffer.Length);
        int first = System.Math.Min(n, buffer.Length - at);
        buffer.AsSpan(at, first).CopyTo(into);
        buffer.AsSpan(0, n - first).CopyTo(into[first..]);
        Volatile.Write(ref read, r + n);
        return n;
    }
}
