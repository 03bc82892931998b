using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// One synthesised clip on disk: a 32-byte header (mark, format, channels, rate, frames, a digest of the samples)
/// and the samples as little-endian 32-bit floats. A file that is short, long, of another shape than its recipe
/// or whose samples do not match the digest reads as damaged. Any thread; each call touches only its own file.
/// </summary>
internal static class SoundCacheFile
{
    const uint MARK = 0x43535A53; // "SZSC"
    const int FORMAT = 1;
    const int HEADER = 32;

    public enum Outcome { Read, Missing, Damaged }

    /// <summary>The samples of <paramref name="path"/>, when it holds <paramref name="frames"/> frames of that shape intact.</summary>
    public static float[]? Read(string path, int channels, int rate, int frames, out Outcome outcome)
    {
        outcome = Outcome.Missing;
        if (!BitConverter.IsLittleEndian) return null; // the samples are stored as the memory holds them
        FileStream file;
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        using (file)
        {
            outcome = Outcome.Damaged;
            long count = (long)frames * channels;
            try
            {
                if (file.Length != HEADER + count * 4) return null;
                Span<byte> header = stackalloc byte[HEADER];
                file.ReadExactly(header);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header) != MARK
                    || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FORMAT
                    || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != channels
                    || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != rate
                    || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != frames) return null;
                ulong digest = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
                var samples = new float[count];
                var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
                file.ReadExactly(bytes);
                if (Digest(bytes) != digest) return null;
                outcome = Outcome.Read;
                return samples;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    /// <summary>
    /// Writes the samples beside <paramref name="path"/> and renames the file into place, so a reader finds the
    /// old file, no file or the whole new one. False when the folder cannot be written; the cache then stays cold.
    /// </summary>
    public static bool Write(string path, float[] samples, int channels, int rate, int frames)
    {
        if (!BitConverter.IsLittleEndian) return false;
        var tmp = path + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            Span<byte> header = stackalloc byte[HEADER];
            header.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(header, MARK);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], FORMAT);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], channels);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], rate);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], frames);
            BinaryPrimitives.WriteUInt64LittleEndian(header[24..], Digest(bytes));
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(bytes);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>A 64-bit digest of the bytes (four interleaved multiply-xor lanes, so it runs at memory speed).</summary>
    internal static ulong Digest(ReadOnlySpan<byte> bytes)
    {
        const ulong P = 0x100000001B3UL;
        ulong a = 0xCBF29CE484222325UL, b = a ^ 1, c = a ^ 2, d = a ^ 3;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = (a ^ words[i]) * P;
            b = (b ^ words[i + 1]) * P;
            c = (c ^ words[i + 2]) * P;
            d = (d ^ words[i + 3]) * P;
        }
        for (; i < words.Length; i++) a = (a ^ words[i]) * P;
        for (int k = words.Length * 8; k < bytes.Length; k++) b = (b ^ bytes[k]) * P;
        return a ^ (b * 31) ^ (c * 961) ^ (d * 29791) ^ (ulong)bytes.Length;
    }
}
