using System.Security.Cryptography;

namespace ZentryStrike.Game.Save;

/// <summary>
/// Passes bytes through to or from another stream and keeps a SHA-256 of them, for the save record's check.
/// <see cref="Finish"/> gives the digest of everything so far; bytes after it pass unhashed. Not thread-safe.
/// </summary>
internal sealed class DigestStream : Stream
{
    readonly Stream inner;
    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    bool finished;

    public DigestStream(Stream inner) => this.inner = inner;

    public const int SIZE = 32;

    /// <summary>The digest of the bytes read or written so far; later bytes are not hashed.</summary>
    public byte[] Finish()
    {
        finished = true;
        return hash.GetHashAndReset();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = inner.Read(buffer);
        if (!finished && n > 0) hash.AppendData(buffer[..n]);
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (!finished) hash.AppendData(buffer);
        inner.Write(buffer);
    }

    public override void Flush() => inner.Flush();

    public override bool CanRead => inner.CanRead;
    public override bool CanWrite => inner.CanWrite;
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
