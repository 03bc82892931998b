using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Save.Fixtures;

/// <summary>
/// One test's world for the save code: a fresh host with a <see cref="Global"/>, a captured log, a private
/// data directory, a fresh key-value store and no record loaded.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly CaptureLogSink log = new();
    public readonly string root;
    public readonly int mainThread = Environment.CurrentManagedThreadId;

    public SaveFixture()
    {
        root = Path.Combine(Path.GetTempPath(), "zs-save-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(root);
        PlayerPrefs.Reload();
        // The save record on its own, without the game's links.
        GameDataLinks.Reset();
        Debug.SetSinks(log);
        host = new EngineHost();
        new GameObject("Global").AddComponent<Global>();
    }

    public string dataDir => AppPaths.DataDirectory;

    /// <summary>A path in the data directory.</summary>
    public string PathOf(string fileName) => Path.Combine(dataDir, fileName);

    /// <summary>One of the three save copies: ".dat", ".tmp" or ".old".</summary>
    public string SaveCopy(string extension) => GameData.GetSaveGamePath() + "/savegame" + extension;

    public IEnumerable<string> Errors => log.Messages(LogLevel.Error);

    /// <summary>Steps frames until <paramref name="done"/> holds, giving workers time between frames.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        for (int i = 0; i < 20_000 && !done(); i++)
        {
            host.Step(1);
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "never happened: " + what);
    }

    public void FinishWrites() => Assert.True(Persist.WaitForPendingWrites(30_000), "background writes did not finish");

    public void Dispose()
    {
        Persist.WaitForPendingWrites(30_000);
        // Disposing the host links the game again and forgets the record.
        host.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
        AppPaths.Override(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
