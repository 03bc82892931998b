using QXCore;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Splines;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Fixtures;

/// <summary>
/// A fresh world for one game test: a new host, a captured log, a private data directory, the shipped content
/// and a seeded random source. Disposing the host takes the game's static state with it (see
/// <see cref="EngineHost.RegisterStaticReset"/>); the rest of the shared state is put back here.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly CaptureLogSink log = new();
    public readonly ScriptedInputDevice input = new();
    /// <summary>What the test reads: the shipped content unless it passed a throwaway folder.</summary>
    public readonly ContentFixture content;
    readonly string dataDir;

    public const int SEED = 1;

    public GameFixture(ContentFixture? content = null)
    {
        this.content = content ?? ContentFixture.Shipped();
        dataDir = Path.Combine(Path.GetTempPath(), "zs-game-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataDir);
        PlayerPrefs.Reload();
        // The privacy prompt was answered on an earlier run: in a fresh data directory it would cover the game
        // (and take the first touches) until someone closed it.
        PlayerPrefs.SetInt(QXCore.GdprService.CONSENT_KEY, 1);
        Debug.SetSinks(log);
        // The same draws in every run, whatever ran before: a test repeats exactly.
        Random.InitState(SEED);
        host = new EngineHost { InputDevice = input };
        Application.targetFrameRate = 60;
    }

    /// <summary>
    /// Gives the publisher library a settings record (changed by <paramref name="edit"/>) and marks it as started,
    /// as the splash does; until then every accessor reads its fallback.
    /// </summary>
    public ProjectGameSettings WithSettings(Action<ProjectGameSettings>? edit = null)
    {
        var asset = new ProjectGameSettingsScriptable();
        edit?.Invoke(asset.gameSettings);
        Umbrella.GameSettings.SetInterface(new ProjectGameSettingsInterface { m_projectGameSettingsScriptable = asset });
        GameManager.TarvoLibStarted();
        return asset.gameSettings;
    }

    /// <summary>
    /// A game manager (with a player that follows splines and a level loader) built inactive, set up by
    /// <paramref name="configure"/>, then switched on so its Awake sees the scene values.
    /// </summary>
    public GameManager MakeGameManager(Action<GameManager>? configure = null)
    {
        var root = new GameObject("GameRoot");
        root.SetActive(false);
        var gm = root.AddComponent<GameManager>();
        root.AddComponent<LevelLoadManager>();
        var player = new GameObject("Player");
        player.transform.SetParent(root.transform, false);
        gm.playerSplineFollower = player.AddComponent<SplineFollower>();
        gm.playerSplineFollower.enabled = false;
        var playerRoot = new GameObject("PlayerRoot");
        playerRoot.transform.SetParent(player.transform, false);
        gm.playerRootXForm = playerRoot.transform;
        gm.levelDatabases = new[] { "Set0", "Set1" };
        gm.timeCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
        configure?.Invoke(gm);
        root.SetActive(true);
        return gm;
    }

    public void Step(int frames, float dt = 1f / 60f) => host.Step(frames, dt);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 6000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            host.Step(1, dt);
        }
        return done();
    }

    public IEnumerable<string> Infos => log.Messages(LogLevel.Information);
    public IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);
    public IEnumerable<string> Errors => log.Messages(LogLevel.Error);

    public void Dispose()
    {
        // The host takes the game's statics with it (instances, events, records): the next test starts fresh.
        host.Dispose();
        content.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
        AppPaths.Override(null);
        PlayerPrefs.Reload();
        Application.targetFrameRate = 60;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
