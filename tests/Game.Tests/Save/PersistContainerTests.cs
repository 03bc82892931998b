/*
 * Pins down the file format Persist reads and writes, enciphered and plain, and how it reports
 * failure. An enciphered file is a 16-byte IV followed by AES-CBC blocks with PKCS7 padding, which
 * DecipherByHand checks without the reading half of Persist. The failure tests rely on one
 * contract: a bad file, a refusing reader or a throwing writer gives false or null rather than an
 * exception. Loading by path logs one line for a bad file, while a missing file and a load from
 * bytes log nothing.
 */
using System.Security.Cryptography;
using System.Text;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;

namespace ZentryStrike.Game.Tests.Save;

public sealed class PersistContainerTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The values wrap at 256, so i = 37 gives 260 and is stored as 4. The first byte is 1, which
    /// LoadFromBytes_FailsWithoutLogging relies on.
    /// </summary>
    static byte[] Counting(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + 1)).ToArray();

    /// <summary>
    /// Only the key comes from Persist; the layout is spelled out here, so a change to the format
    /// fails even if Persist could still read its own files.
    /// </summary>
    static byte[] DecipherByHand(byte[] file)
    {
        using var aes = Aes.Create();
        aes.Key = Persist.GetCryptoKey();
        return aes.DecryptCbc(file.AsSpan(16), file.AsSpan(0, 16), PaddingMode.PKCS7);
    }

    /// <summary>
    /// PKCS7 adds at least one byte, so the size is 16 for the IV plus 16 * (n / 16 + 1). 15 bytes
    /// fill one block with their padding and give 32, while 16 need a whole extra block of padding
    /// and give 48.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(1, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(17, 48)]
    [InlineData(32, 64)]
    public void EnciphersToIvPlusWholePaddedBlocks(int plainBytes, int fileBytes)
    {
        var plain = Counting(plainBytes);
        var path = fx.PathOf("sized.bin");

        Assert.True(Persist.SaveDataToPath(path, s => s.Write(plain), true));

        var file = File.ReadAllBytes(path);
        Assert.Equal(fileBytes, file.Length);
        Assert.Equal(fileBytes, Persist.EncryptBytes(plain)!.Length);
        Assert.Equal(plain, DecipherByHand(file));
        Assert.Equal(plain, Persist.ReadAllBytes(path, true));
    }

    [Fact]
    public void EveryWriteDrawsAFreshIv_AndBothCopiesLoad()
    {
        var plain = Encoding.UTF8.GetBytes("the same record twice");
        string a = fx.PathOf("a.bin"), b = fx.PathOf("b.bin");
        Assert.True(Persist.WriteAllBytes(a, plain, true));
        Assert.True(Persist.WriteAllBytes(b, plain, true));

        var fa = File.ReadAllBytes(a);
        var fb = File.ReadAllBytes(b);
        Assert.NotEqual(fa.Take(16), fb.Take(16));
        // With CBC a new IV changes the first block and, through chaining, those after it, so
        // equal records leave no equal file contents.
        Assert.NotEqual(fa.Skip(16), fb.Skip(16));
        Assert.Equal(plain, Persist.ReadAllBytes(a, true));
        Assert.Equal(plain, Persist.ReadAllBytes(b, true));
        Assert.NotEqual(Persist.EncryptBytes(plain)!.Take(16), Persist.EncryptBytes(plain)!.Take(16));
    }

    [Fact]
    public void PlainContainerIsTheHandlersBytesExactly()
    {
        var plain = Counting(21);
        var path = fx.PathOf("plain.bin");

        Assert.True(Persist.WriteAllBytes(path, plain, false));

        Assert.Equal(plain, File.ReadAllBytes(path));
        Assert.Equal(plain, Persist.ReadAllBytes(path, false));
    }

    /// <summary>
    /// Each entry breaks a different step. The 40 plain bytes encipher to 16 + 48 = 64, and cutting
    /// 5 leaves 43 bytes after the IV, which is not a multiple of 16. The foreign entry has a
    /// correct length, so it can only fail once it is deciphered.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var valid = Persist.EncryptBytes(Counting(40))!;
        using var otherKey = Aes.Create();
        otherKey.Key = Enumerable.Repeat((byte)0x5A, 32).ToArray();
        var iv = new byte[16];
        var foreign = iv.Concat(otherKey.EncryptCbc(Counting(40), iv)).ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "shorter than the IV", Counting(10) },
            { "IV only", Counting(16) },
            { "not whole blocks", valid[..^5] },
            { "enciphered with another key", foreign },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFile_FailsAndIsLoggedOnce_WithoutThrowing(string why, byte[] content)
    {
        var path = fx.PathOf("bad.bin");
        File.WriteAllBytes(path, content);
        bool handlerSawAll = false;

        bool ok = Persist.LoadDataFromPath(path, s =>
        {
            // The padding sits in the last block, so a wrong key may show only when the stream is
            // read to its end. The flag below is set only if that whole copy went through.
            s.CopyTo(Stream.Null);
            handlerSawAll = true;
            return true;
        }, true);

        Assert.False(ok, why);
        Assert.False(handlerSawAll, why);
        Assert.Equal(new[] { "Failure loading data from: " + path }, fx.Errors);
        Assert.Null(Persist.ReadAllBytes(path, true));
    }

    [Fact]
    public void MissingFile_IsASilentFalse()
    {
        Assert.False(Persist.LoadDataFromPath(fx.PathOf("none.bin"), _ => true, true));
        Assert.Null(Persist.ReadAllText(fx.PathOf("none.bin"), false));
        // The whole log is checked, not just the errors, since a missing file is normal on a first
        // start.
        Assert.Empty(fx.log.Lines);
    }

    [Fact]
    public void LoadFromBytes_FailsWithoutLogging()
    {
        // 20 bytes are an IV and 4 more, which is not a whole block.
        Assert.False(Persist.LoadDataFromBytes(Counting(20), s => { s.CopyTo(Stream.Null); return true; }, true));
        Assert.True(Persist.LoadDataFromBytes(Persist.EncryptBytes(Counting(3))!, s => s.ReadByte() == 1, true));
        Assert.Empty(fx.log.Lines);
    }

    public static TheoryData<string, LoadDataHandler> RefusingReaders() => new()
    {
        { "returns false", _ => false },
        { "throws", _ => throw new InvalidDataException("bad record") },
    };

    [Theory]
    [MemberData(nameof(RefusingReaders))]
    public void ReaderThatRefuses_FailsTheLoad(string why, LoadDataHandler reader)
    {
        var path = fx.PathOf("ok.bin");
        // The file itself is good, so only the reader can make this load fail.
        Persist.WriteAllBytes(path, Counting(5), true);

        Assert.False(Persist.LoadDataFromPath(path, reader, true), why);
        Assert.Equal(new[] { "Failure loading data from: " + path }, fx.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WriterThatThrows_FailsTheSave(bool encrypted)
    {
        Assert.False(Persist.SaveDataToPath(fx.PathOf("w.bin"), _ => throw new IOException("disk gone"), encrypted));
        Assert.Null(Persist.EncryptBytes(null!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadFromStream_ClosesTheStream(bool encrypted)
    {
        // The stream holds enciphered bytes in both cases; with encrypted false the handler just
        // takes one raw byte, because only the closing matters here.
        var stream = new MemoryStream(Persist.EncryptBytes(Counting(4))!);
        Persist.LoadDataFromStream(stream, s => s.ReadByte() >= 0, encrypted);
        Assert.False(stream.CanRead);
    }

    [Fact]
    public void WrittenText_HasNoByteOrderMark()
    {
        var path = fx.PathOf("t.txt");
        Assert.True(Persist.WriteAllText(path, "héllo ✓", false));
        Assert.Equal(new UTF8Encoding(false).GetBytes("héllo ✓"), File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("utf-8", true)]
    [InlineData("utf-16", true)]
    [InlineData("utf-16BE", false)]
    [InlineData("utf-8", false)]
    public void ReadText_LetsAByteOrderMarkChooseTheEncoding(string encodingName, bool encrypted)
    {
        var encoding = Encoding.GetEncoding(encodingName);
        var text = "héllo ✓ wörld";
        // GetBytes does not emit the byte order mark, so it is put in front by hand. Without it
        // the UTF-16 bytes would be taken for UTF-8.
        var bytes = encoding.GetPreamble().Concat(encoding.GetBytes(text)).ToArray();
        var path = fx.PathOf("bom.txt");
        Persist.WriteAllBytes(path, bytes, encrypted);

        Assert.Equal(text, Persist.ReadAllText(path, encrypted));
    }
}
