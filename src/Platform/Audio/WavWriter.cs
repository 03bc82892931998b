/*
 * Turns a stream of interleaved float samples into a WAV file on disk. The constructor writes a
 * header for zero samples, which leaves the file position where the sample data begins. Write then
 * converts and appends block by block through one reused byte buffer, counting the bytes, and
 * WriteHeader goes back to put the totals at the front. Dispose does this a last time before
 * closing. Nothing locks, so calls must not overlap.
 */
using System.Buffers.Binary;

namespace ZentryStrike.Platform.Audio;

/// <summary>
/// Streams float samples to a 16-bit PCM WAV file. The header's sizes are brought up to date about once a
/// second and on close, so a run that dies still leaves a readable file.
/// </summary>
public sealed class WavWriter : IDisposable
{
    readonly FileStream file;
    readonly int channels, sampleRate;
    readonly byte[] bytes = new byte[8192];
    long dataBytes, sinceHeader;

    public WavWriter(string path, int sampleRate, int channels)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"A sample rate of {sampleRate} Hz is not positive.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"{channels} channels: a WAV file here has 1 to 8.");
        this.sampleRate = sampleRate;
        this.channels = channels;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path => file.Name;

    /// <summary>
    /// Rounds down while the last frame still lacks some channels.
    /// </summary>
    public long FramesWritten => dataBytes / (2 * channels);

    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            int n = System.Math.Min(samples.Length, bytes.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float s = samples[i];
                // Full scale is 32767 both ways, so -1 gives -32767; NaN and infinities become
                // silence. 0.5 gives 16384, stored low byte first as 00 40.
                int v = float.IsFinite(s) ? (int)MathF.Round(System.Math.Clamp(s, -1f, 1f) * 32767f) : 0;
                bytes[2 * i] = (byte)v;
                bytes[2 * i + 1] = (byte)(v >> 8);
            }
            file.Write(bytes, 0, 2 * n);
            dataBytes += 2 * n;
            sinceHeader += 2 * n;
            samples = samples[n..];
        }
        // One second of audio in bytes, 192000 for 48000 Hz stereo; tested once per call, after
        // all its samples.
        if (sinceHeader >= (long)sampleRate * channels * 2)
        {
            sinceHeader = 0;
            long at = file.Position;
            WriteHeader();
            // WriteHeader leaves the position at 44, so without this the next samples would
            // overwrite the earliest ones.
            file.Position = at;
        }
    }

    void WriteHeader()
    {
        file.Position = 0;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // Counts what follows this field: the 44 header bytes less the first 8, plus the samples,
        // capped at 32 bits.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)System.Math.Min(36 + dataBytes, uint.MaxValue));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16u);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], (ushort)1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)System.Math.Min(dataBytes, uint.MaxValue));
        file.Write(h);
    }

    public void Dispose()
    {
        WriteHeader();
        file.Dispose();
    }
}
