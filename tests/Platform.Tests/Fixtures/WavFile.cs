/*
 * Parses a WAV file with a fixed 44-byte header, asserting on the layout as it goes, so a
 * malformed file fails the calling test.
 */
using System.Buffers.Binary;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>Reads back a 16-bit PCM WAV file as float samples.</summary>
public sealed record WavFile(int channels, int sampleRate, float[] samples)
{
    /// <summary>
    /// Samples are interleaved, so 960 stereo samples make 480 frames.
    /// </summary>
    public int frames => samples.Length / channels;

    public static WavFile Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // The RIFF size leaves out the 8 bytes of tag and size before it.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        // Expects the data chunk right after a 16-byte format chunk; extra chunks between them
        // fail here.
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, bytes);
        var samples = new float[bytes / 2];
        // Full scale 32767 maps to 1, while -32768 lands just below -1.
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)) / 32767f;
        return new WavFile(channels, rate, samples);
    }
}
