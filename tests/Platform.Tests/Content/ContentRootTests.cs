/*
 * Checks how the content folder is chosen: an override first, then the environment variable, then
 * a search that finds the source tree's folder. These settings and the log sink are shared by the
 * whole process, so the constructor and Dispose bracket each test.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    /// <summary>
    /// Read before any test changes it. Null means that the variable was unset, and writing null
    /// back removes it again.
    /// </summary>
    readonly string? savedEnvironment = Environment.GetEnvironmentVariable(ContentRoot.EnvironmentVariable);
    readonly CaptureLogSink log = new();

    public ContentRootTests() => Debug.SetSinks(log);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, savedEnvironment);
        ContentRoot.Override(null);
        Debug.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void FullPath_OverrideWinsOverEnvironment()
    {
        // The temporary folder exists, so the override has to win against a usable setting and not
        // merely a broken one.
        Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, Path.GetTempPath());
        ContentRoot.Override(ContentFixture.FixtureRoot);

        Assert.Equal(Path.GetFullPath(ContentFixture.FixtureRoot), ContentRoot.FullPath);
        Assert.Equal("Common", Resources.Load<TextAsset>("Texts/ResourceRoot")?.text);
    }

    [Fact]
    public void FullPath_EnvironmentVariable_UsedWithoutOverride()
    {
        Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, ContentFixture.FixtureRoot);
        ContentRoot.Override(null);

        Assert.Equal(Path.GetFullPath(ContentFixture.FixtureRoot), ContentRoot.FullPath);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FullPath_EnvironmentNamesMissingFolder_WarnsAndFindsTheSourceTreeFolder()
    {
        // The new GUID ensures that no such folder exists.
        var missing = Path.Combine(Path.GetTempPath(), "zs-no-such-content-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, missing);
        ContentRoot.Override(null);

        // Resolving the folder is what logs the warning, so this must come before the log is
        // checked.
        var found = ContentRoot.FullPath;

        Assert.Equal($"WARNING: {ContentRoot.EnvironmentVariable} names \"{missing}\", which is not a folder; looking for the content folder as usual.",
            Assert.Single(log.Messages(LogLevel.Warning)));
        // The tests run from the build output inside the source tree, whose content folder has the format notes.
        Assert.NotNull(found);
        Assert.Equal("content", Path.GetFileName(found));
        Assert.True(File.Exists(Path.Combine(found, "README.md")));
        // The folder's parent must be an ancestor of the running tests, which rules out a content
        // folder from elsewhere.
        Assert.StartsWith(Path.GetDirectoryName(found)!, AppContext.BaseDirectory);
    }
}
