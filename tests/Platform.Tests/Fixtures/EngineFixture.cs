/*
 * Swaps shared engine state for one test's own and puts it back on Dispose. The constructor
 * redirects AppPaths, reloads PlayerPrefs and captures the log before it creates the host; Dispose
 * ends the host first, while those settings still hold. Recorder is independent of the fixture and
 * logs hooks into a static list.
 */
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>A fresh host, a captured log and a private data directory for one test.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly CaptureLogSink log = new();
    public readonly string dataDir;

    public EngineFixture()
    {
        // The GUID gives each fixture its own directory name; the directory is not created here.
        dataDir = Path.Combine(Path.GetTempPath(), "zs-test-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataDir);
        PlayerPrefs.Reload();
        Debug.SetSinks(log);
        host = new EngineHost();
    }

    public void Dispose()
    {
        host.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
        AppPaths.Override(null);
        PlayerPrefs.Reload();
        // A directory that was never created also lands in this catch, since
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so hooks of different instances interleave in call order and remain until a test
    /// clears them.
    /// </summary>
    public static readonly List<string> journal = new();
    public string tag = "";

    string Id => string.IsNullOrEmpty(tag) ? name : tag;

    protected internal override void Awake() => journal.Add(Id + ":Awake");
    protected internal override void OnEnable() => journal.Add(Id + ":OnEnable");
    protected internal override void Start() => journal.Add(Id + ":Start");
    protected internal override void Update() => journal.Add(Id + ":Update");
    protected internal override void LateUpdate() => journal.Add(Id + ":LateUpdate");
    protected internal override void FixedUpdate() => journal.Add(Id + ":FixedUpdate");
    protected internal override void OnDisable() => journal.Add(Id + ":OnDisable");
    protected internal override void OnDestroy() => journal.Add(Id + ":OnDestroy");
}
