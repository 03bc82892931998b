using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// Starts the game in the current host: registers the splash (0) and main (1) scenes, sets the physics layers
/// apart, and opens the splash, or, for development, the main scene straight away. The main scene opens on the
/// title screen, whose play button starts play; with a level asked for, the main scene opens on the game screen
/// instead and play starts there at once, behind the white cover the play button would have left. What play
/// cannot start without (the scene templates, the main scene's game manager, the level asked for) ends the run
/// with <see cref="START_FAILED"/> and an error saying what is missing, rather than leaving an empty scene
/// running. Main thread, once per host.
/// </summary>
public static class GameBoot
{
    public const int SPLASH_SCENE = 0;
    public const string SPLASH_TEMPLATE = "Scenes/Splash";
    public const string MAIN_TEMPLATE = "Scenes/Main";
    public const string PUBLISHER_BOOTSTRAP = "Scenes/PublisherBootstrap";
    const string COSTUMES_FOLDER = "Costumes";
    /// <summary>The exit code of a run that could not start play.</summary>
    public const int START_FAILED = 1;

    static int? startLevel, startBonusLevel;
    static bool autoStart;

    public static void RegisterScenes()
    {
        SceneManager.RegisterScene(SPLASH_SCENE, "Splash", () => BuildFrom(SPLASH_TEMPLATE));
        SceneManager.RegisterScene(Splash.MAIN_SCENE, "Main", () => BuildFrom(MAIN_TEMPLATE), PrepareMain);
    }

    /// <summary>
    /// While the splash holds the switch back: loads the main scene's template and what its first level will load
    /// (the level, the next one, the intermission between them, the costumes; the sounds are made on threads of
    /// their own), so the switch only builds from content already in memory and play follows the splash quickly.
    /// </summary>
    static void PrepareMain()
    {
        if (!Readable(MAIN_TEMPLATE)) return;
        var main = Resources.Load<GameObject>(MAIN_TEMPLATE);
        var gm = main.IsAlive() ? main.GetComponentInChildren<GameManager>(true) : null;
        if (!gm.IsAlive() || gm.levelDatabases.Length == 0) return;
        var names = gm.levelDatabases;
        var db = Resources.Load<LevelDatabase>("Data/" + names[Math.Clamp(gm.LevelDatabaseIndex, 0, names.Length - 1)]);
        if (!db.IsAlive() || db.data.Length == 0) return;
        LevelLoadManager.Preload(db, startLevel ?? GameData.GetNumberOfCompletedLevels());
        // The costumes its characters (and the player's own) are dressed in as they appear.
        Resources.LoadAll<GameObject>(COSTUMES_FOLDER);
    }

    static void BuildFrom(string template)
    {
        var t = Resources.Load<GameObject>(template);
        if (t is null)
        {
            Fail($"scene template \"{template}\" is missing or broken.");
            return;
        }
        var scene = EngineObject.Instantiate(t);
        scene.name = t.name;
    }

    /// <summary>
    /// Opens the game. <paramref name="skipSplash"/> goes straight to the main scene (after doing the splash's
    /// start-up work at once). With <paramref name="level"/> play starts at that level without the title screen;
    /// with <paramref name="bonusLevel"/>, at that bonus level of the database (after <paramref name="level"/>, or
    /// after the levels won); without either, the title screen waits for the player.
    /// </summary>
    public static void Start(bool skipSplash, int? level, int? bonusLevel = null)
    {
        // The first scene is read now, so a broken file stops the run before anything is shown; after the splash
        // the main scene is read while the splash shows (PrepareMain), so the splash is up at once.
        if (!Readable(skipSplash ? MAIN_TEMPLATE : SPLASH_TEMPLATE)) return;
        RegisterScenes();
        SetUpPhysicsLayers();
        AccessibilitySettings.Load();
        startLevel = level;
        startBonusLevel = bonusLevel;
        autoStart = level is not null || bonusLevel is not null;
        if (autoStart) UI.UIScreenManager.overrideOpenScreen = typeof(UI.GameScreen);
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
        if (!skipSplash)
        {
            SceneManager.LoadScene(SPLASH_SCENE);
            return;
        }
        if (Resources.Load<GameObject>(PUBLISHER_BOOTSTRAP) is { } bootstrap) EngineObject.Instantiate(bootstrap);
        DunmoreGlobal.Create();
        GameManager.LoadGameData();
        GameManager.TarvoLibStarted();
        SceneManager.LoadScene(Splash.MAIN_SCENE);
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex != Splash.MAIN_SCENE || !autoStart) return;
        autoStart = false;
        var gm = GameManager.instance;
        var host = Global.instance;
        if (gm is null || host is null)
        {
            Fail("the main scene has no game manager; play cannot start.");
            return;
        }
        int level = startLevel ?? GameData.GetNumberOfCompletedLevels();
        // The white cover would hide the first run's privacy notice, so it waits for the answer.
        if (!PrivacyNoticeUp()) CoverInWhite();
        host.StartCoroutine(StartPlay(gm, level));
    }

    static bool PrivacyNoticeUp() => QXCore.Umbrella.Overlay is { kind: QXCore.PublisherOverlay.Kind.ConsentPrompt };

    // As the title screen's play button would leave the view covered in white, the level loads behind a white
    // cover and fades in from it; the scene's own fade in from black would only show the empty scene.
    static void CoverInWhite()
    {
        if (UI.Fader.instance is not { } fader || !fader) return;
        fader.fadeInOnStart = false;
        fader.SetFadeLevel(1f, fader.whiteFadeColour);
    }

    static IEnumerator StartPlay(GameManager gm, int level)
    {
        // A level started directly waits for the first run's privacy notice to be answered, as the title's play
        // button does (the notice covers it): it must never stand over a level whose enemies already fire.
        if (PrivacyNoticeUp())
        {
            while (PrivacyNoticeUp()) yield return null;
            CoverInWhite();
        }
        yield return gm.LoadLevel(level, true, startBonusLevel is not null, startBonusLevel ?? 0);
        if (!(LevelLoadManager.instance is { } loader && loader && loader.currentLevel))
            Fail($"level {level} could not be built (its error is above); play cannot start.");
    }

    /// <summary>Whether the scene template loads; when it does not, the run ends with an error.</summary>
    static bool Readable(string template)
    {
        if (Resources.Load<GameObject>(template) is not null) return true;
        Fail($"scene template \"{template}\" is missing or broken; the game cannot start.");
        return false;
    }

    static void Fail(string what)
    {
        Debug.LogError("GameBoot: " + what);
        Application.Quit(START_FAILED);
    }

    /// <summary>The level's player triggers see only the player's body.</summary>
    public static void SetUpPhysicsLayers()
    {
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(GameLayers.PlayerTrigger, layer, layer != GameLayers.Player);
    }
}
