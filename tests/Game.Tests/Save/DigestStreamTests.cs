using System.Security.Cryptography;
using ZentryStrike.Game.Save;

namespace ZentryStrike.Game.Tests.Save;

/// <summary>The digest stream gathers small writes into blocks: bytes and digest must come out as written.</summary>
public sealed class DigestStreamTests
{
    // Write sizes in turn (0 = one WriteByte): runs that end exactly on, just over and far past a block.
    [Theory]
    [InlineData(new[] { 0, 1, 3, 0, 8 })]
    [InlineData(new[] { 4095, 0, 2 })]
    [InlineData(new[] { 4096, 0, 4096 })]
    [InlineData(new[] { 7, 10000, 0, 4000, 97 })]
    public void MixedWrites_PassThroughInOrder_AndDigestWhatWasWritten(int[] sizes)
    {
        var rng = new System.Random(3);
        var written = new MemoryStream();
        var below = new MemoryStream();
        var digest = new DigestStream();
        digest.Begin(below);
        foreach (int size in sizes)
        {
            var bytes = new byte[Math.Max(size, 1)];
            rng.NextBytes(bytes);
            if (size == 0) digest.WriteByte(bytes[0]);
            else digest.Write(bytes, 0, size);
            written.Write(bytes);
        }
        var check = digest.Finish();
        digest.Write(new byte[] { 1, 2, 3 }); // after the digest: passed on, not hashed
        digest.Flush();
        digest.End();

        Assert.Equal(SHA256.HashData(written.ToArray()), check);
        written.Write(new byte[] { 1, 2, 3 });
        Assert.Equal(written.ToArray(), below.ToArray());
    }

    [Fact]
    public void FailedWriteLeftGathered_IsNotCarriedIntoTheNextStream()
    {
        var digest = new DigestStream();
        digest.Begin(new MemoryStream());
        digest.Write(new byte[] { 9, 9, 9 }); // gathered, never flushed: the save failed
        var below = new MemoryStream();
        digest.Begin(below);
        digest.Write(new byte[] { 4, 5 });
        var check = digest.Finish();
        digest.End();

        Assert.Equal(new byte[] { 4, 5 }, below.ToArray());
        Assert.Equal(SHA256.HashData(new byte[] { 4, 5 }), check);
    }
}
