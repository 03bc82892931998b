using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Audio.Fixtures;

/// <summary>A throwaway content folder the resources read from for one test; written file by file.</summary>
public sealed class ContentFolder : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "zs-audio-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder() => ContentRoot.Override(root);

    public ContentFolder Write(string resourcePath, string json)
    {
        var path = Path.Combine(root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>A silent-ish sine recipe whose length (in seconds) tells the test which file it came from.</summary>
    public ContentFolder Tone(string resourcePath, double seconds) =>
        Write(resourcePath, $$"""{ "$kind": "sound", "length": {{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "layers": [ { "wave": "sine", "frequency": 220, "volume": 0.1 } ] }""");

    public void Dispose()
    {
        ContentRoot.Override(null);
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
