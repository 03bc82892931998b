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
/// A fresh world for one game test: a new host, a captured log, a private data directory, fresh publisher,
/// game manager, quality and level database state. Disposing puts the shared state back.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly EngineHost host;
    public readonly CaptureLogSink log = new();
    public readonly ScriptedInputDevice input = new();
    readonly string dataDir;

    public const int SEED = 1;

    public GameFixture()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "zs-game-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(dataDir);
        PlayerPrefs.Reload();
        Debug.SetSinks(log);
        Umbrella.Reset();
        GameManager.ResetStatics();
        AudioManager.ResetStatics();
        Global.ResetStatics();
        QualityManager.ResetStatics();
        VertexBakeConfig.ResetStatics();
        LevelDatabase.ClearInstances();
        GameData.ResetForTests();
        SystemInfo.ResetOverrides();
        Resources.UnloadAll();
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

    public IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        host.Dispose();
        ForgetSceneSingletons();
        Umbrella.Reset();
        GameManager.ResetStatics();
        AudioManager.ResetStatics();
        Global.ResetStatics();
        QualityManager.ResetStatics();
        VertexBakeConfig.ResetStatics();
        LevelDatabase.ClearInstances();
        GameData.ResetForTests();
        SystemInfo.ResetOverrides();
        Resources.UnloadAll();
        ContentRoot.Override(null);
        Debug.SetSinks(new ConsoleLogSink());
        AppPaths.Override(null);
        PlayerPrefs.Reload();
        Application.targetFrameRate = 60;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    // Behaviours that reach each other through a static instance. Left set, the next test's objects would find
    // this host's (a casing ejector whose casings live in this host's disposed physics world, say).
    static readonly System.Reflection.FieldInfo[] sceneSingletons = typeof(GameManager).Assembly.GetTypes()
        .Where(t => typeof(Behaviour).IsAssignableFrom(t))
        .Select(t => t.GetField("instance", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
        .Where(f => f is not null && !f.IsInitOnly && typeof(Behaviour).IsAssignableFrom(f.FieldType))
        .ToArray()!;

    static void ForgetSceneSingletons()
    {
        foreach (var f in sceneSingletons) f.SetValue(null, null);
    }
}
