using System.Security.Cryptography;

namespace ZentryStrike.Game.Save;

/// <summary>
/// Passes bytes through to or from another stream and keeps a SHA-256 of them, for the save record's check.
/// <see cref="Finish()"/> gives the digest of everything so far; bytes after it pass unhashed. One instance
/// may serve many streams in turn (<see cref="Begin"/>, <see cref="End"/>), so a save makes none. Not
/// thread-safe.
/// </summary>
internal sealed class DigestStream : Stream
{
    Stream? inner;
    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    bool finished, hashed;
    // Writes gather here and go on (and into the digest) in blocks: a record is thousands of writes of a few bytes,
    // and a digest step or a write on the stream below costs far more than copying a few bytes.
    readonly byte[] pending = new byte[4096];
    int pendingCount;

    public const int SIZE = 32;

    public DigestStream(Stream? inner = null) => this.inner = inner;

    /// <summary>Starts over on <paramref name="stream"/>, with nothing hashed yet.</summary>
    public void Begin(Stream stream)
    {
        pendingCount = 0; // what a failed write left unsent
        if (hashed) Finish(stackalloc byte[SIZE]); // what a failed write left in the digest
        inner = stream;
        finished = false;
    }

    /// <summary>Lets go of the stream.</summary>
    public void End() => inner = null;

    /// <summary>The digest of the bytes read or written so far; later bytes are not hashed.</summary>
    public byte[] Finish()
    {
        var digest = new byte[SIZE];
        Finish(digest);
        return digest;
    }

    /// <summary>As <see cref="Finish()"/>, into <paramref name="digest"/> (<see cref="SIZE"/> bytes).</summary>
    public void Finish(Span<byte> digest)
    {
        SendPending();
        finished = true;
        hashed = false;
        hash.GetHashAndReset(digest);
    }

    Stream Inner => inner ?? throw new ObjectDisposedException(nameof(DigestStream), "no stream to pass bytes to");

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = Inner.Read(buffer);
        if (!finished && n > 0)
        {
            hash.AppendData(buffer[..n]);
            hashed = true;
        }
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (pendingCount + buffer.Length > pending.Length) SendPending();
        if (buffer.Length >= pending.Length)
        {
            Send(buffer);
            return;
        }
        buffer.CopyTo(pending.AsSpan(pendingCount));
        pendingCount += buffer.Length;
    }

    // The base class would make a one-byte array for every byte (a record writes thousands of flags).
    public override void WriteByte(byte value)
    {
        if (pendingCount == pending.Length) SendPending();
        pending[pendingCount++] = value;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    void SendPending()
    {
        if (pendingCount == 0) return;
        int n = pendingCount;
        pendingCount = 0;
        Send(pending.AsSpan(0, n));
    }

    void Send(ReadOnlySpan<byte> bytes)
    {
        if (!finished)
        {
            hash.AppendData(bytes);
            hashed = true;
        }
        Inner.Write(bytes);
    }

    public override void Flush()
    {
        SendPending();
        inner?.Flush();
    }

    public override bool CanRead => inner?.CanRead ?? false;
    public override bool CanWrite => inner?.CanWrite ?? false;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) hash.Dispose();
        base.Dispose(disposing);
    }
}
