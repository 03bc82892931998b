using System.Text;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

/// <summary>A text or binary file from content (.txt, .bytes, or a .json read as text): its text and its bytes.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] data;

    public TextAsset(string text)
    {
        this.text = text;
        data = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Wraps file bytes; the text is their UTF-8 reading without a byte-order mark.</summary>
    public TextAsset(byte[] bytes)
    {
        data = (byte[])bytes.Clone();
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        text = Encoding.UTF8.GetString(span);
    }

    public string text { get; }

    /// <summary>A copy of the raw bytes, so callers cannot change the cached asset.</summary>
    public byte[] bytes => (byte[])data.Clone();

    public override string ToString() => text;
}
