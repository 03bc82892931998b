namespace ZentryStrike.Platform.Audio;

/// <summary>
/// Hands whole snapshots from one writer thread to one reader thread without locks: the writer fills
/// <see cref="Back"/> and publishes it; the reader takes the newest published snapshot into <see cref="Front"/>.
/// Neither side waits, and a reader that falls behind skips straight to the newest. A snapshot the writer gets
/// back may hold old contents, so the writer fills every part of it each time.
/// </summary>
internal sealed class TripleBuffer<T> where T : class
{
    const int Fresh = 4;
    readonly T[] items;
    int back, middle = 1, front = 2; // middle carries the Fresh bit while it holds an untaken snapshot

    public TripleBuffer(Func<T> make) => items = new[] { make(), make(), make() };

    /// <summary>The writer's snapshot. Writer thread only.</summary>
    public T Back => items[back];

    /// <summary>Makes <see cref="Back"/> the newest snapshot and gives the writer another to fill. Writer thread only.</summary>
    public void Publish() => back = Interlocked.Exchange(ref middle, back | Fresh) & 3;

    /// <summary>The reader's snapshot, stable until its next <see cref="TryTake"/>. Reader thread only.</summary>
    public T Front => items[front];

    /// <summary>Moves the newest published snapshot into <see cref="Front"/>; false when nothing new was published.</summary>
    public bool TryTake()
    {
        if ((Volatile.Read(ref middle) & Fresh) == 0) return false;
        front = Interlocked.Exchange(ref middle, front) & 3;
        return true;
    }
}
