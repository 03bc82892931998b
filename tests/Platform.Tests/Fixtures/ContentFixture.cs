using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>
/// Points content loading at a test folder and captures the log for the test's lifetime: either the checked-in
/// fixture folder (Fixtures/content, copied next to the tests) or a fresh temporary folder to write files into.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    readonly bool temporary;

    ContentFixture(string root, bool temporary)
    {
        Root = root;
        this.temporary = temporary;
        ContentRoot.Override(root);
        Debug.SetSinks(Log);
    }

    public string Root { get; }
    public CaptureLogSink Log { get; } = new();

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>The checked-in fixture folder.</summary>
    public static ContentFixture Shared() => new(FixtureRoot, false);

    /// <summary>An empty temporary content folder; <see cref="Write"/> fills it.</summary>
    public static ContentFixture Temp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zs-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(dir);
        return new ContentFixture(dir, true);
    }

    /// <summary>Writes a file under the root (path with extension) and lets the loader list the folder again.</summary>
    public ContentFixture Write(string relativeFile, string text)
    {
        var full = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        Resources.UnloadAll();
        return this;
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Dispose()
    {
        ContentRoot.Override(null);
        Debug.SetSinks(new ConsoleLogSink());
        if (temporary)
        {
            try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
            catch (IOException) { /* a leftover temp folder is harmless */ }
        }
    }
}
