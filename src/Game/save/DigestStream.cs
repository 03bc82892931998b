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

    public const int SIZE = 32;

    public DigestStream(Stream? inner = null) => this.inner = inner;

    /// <summary>Starts over on <paramref name="stream"/>, with nothing hashed yet.</summary>
    public void Begin(Stream stream)
    {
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
        if (!finished)
        {
            hash.AppendData(buffer);
            hashed = true;
        }
        Inner.Write(buffer);
    }

    public override void Flush() => inner?.Flush();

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
