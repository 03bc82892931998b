using QXCore;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.UI.Fixtures;

/// <summary>
/// The shipped game screen (content "UI/Screens/GameScreen") on a canvas of its own, beside a game manager with
/// star thresholds 0.3 / 0.55 / 0.8, the player's health and the started publisher stand-in. No level is loaded:
/// tests raise the level events and step time themselves.
/// </summary>
public sealed class GameScreenRig : IDisposable
{
    public readonly GameFixture f = new();
    public readonly GameManager gm;
    public readonly GameScreen screen;
    public readonly PlayerHealth health;
    public readonly ProjectGameSettings? settings;
    public DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <param name="withSettings">A settings record (the built-in one, changed by <paramref name="edit"/>), as after the splash; false: none.</param>
    public GameScreenRig(bool withSettings = true, Action<ProjectGameSettings>? edit = null)
    {
        GameScreen.ResetStatics();
        TweenManager.ResetStatics();
        CurrenyReward.multiplierTmp = 1;
        PlayerHealth.utcNow = () => Now;
        if (withSettings)
        {
            settings = f.WithSettings(edit);
        }
        Umbrella.Start();
        // The tests ask for interstitials directly: each one may show (the stand-in's pacing is tested on its own).
        Umbrella.Config.interstitialsFromPlay = 0;
        Umbrella.Config.interstitialIntervalSeconds = 0f;
        LocalisationTable.LoadAllInto(Umbrella.Localisation);
        gm = f.MakeGameManager(g =>
        {
            g.oneStarAccuracy = 0.3f;
            g.twoStarAccuracy = 0.55f;
            g.threeStarAccuracy = 0.8f;
            g.displayStars = true;
        });
        var player = new GameObject("PlayerHitVolume");
        health = player.AddComponent<PlayerHealth>();
        health.damageInterval = 0;

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        var template = Resources.Load<GameObject>("UI/Screens/GameScreen") ?? throw new InvalidOperationException("UI/Screens/GameScreen did not load: " + string.Join(" | ", f.log.Messages(LogLevel.Error)));
        var copy = EngineObject.Instantiate(template, canvas.transform);
        copy.name = GameScreen.OBJECT_NAME;
        copy.SetActive(true);
        screen = copy.GetComponent<GameScreen>()!;
        f.Step(1);
    }

    public void Step(int frames, float dt = 1f / 60f) => f.Step(frames, dt);

    /// <summary>Steps <paramref name="seconds"/> of time at 30 frames a second.</summary>
    public void Seconds(float seconds) => f.Step((int)MathF.Round(seconds * 30f), 1f / 30f);

    public bool StepUntil(Func<bool> done, int maxFrames = 1200) => f.StepUntil(done, maxFrames, 1f / 30f);

    /// <summary>A level of <paramref name="enemies"/> enemies started, as the game manager's load would leave it.</summary>
    public void StartLevel(int enemies, int levelIndex = 0)
    {
        gm.levelIndex = levelIndex;
        gm.numberOfEnemies = enemies;
        gm.remainingEnemies = enemies;
        gm.inGame = true;
        gm.gameStarted = true;
        gm.killPoints = 0;
        gm.currentLevelStatistics.ResetValues();
        screen.ResetState();
        screen.LevelStart();
    }

    /// <summary>Fires <paramref name="shots"/> shots of which <paramref name="hits"/> hit, as the level's statistics count them.</summary>
    public void Shoot(int shots, int hits)
    {
        gm.currentLevelStatistics.NumberOfTimesFired += shots;
        gm.currentLevelStatistics.NumberOfObjectsHit += hits;
    }

    /// <summary>Presses a button as the pointer dispatcher would.</summary>
    public static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, button.name + " is not on show");
        button.OnPointerClick(new PointerEventData(0));
    }

    public static bool Shown(Component? c) => c is not null && c && c.gameObject.activeInHierarchy;

    public static bool Shown(GameObject? g) => g is not null && g && g.activeInHierarchy;

    public void Dispose()
    {
        PlayerHealth.utcNow = () => DateTime.UtcNow;
        GameScreen.ResetStatics();
        CurrenyReward.multiplierTmp = 1;
        f.Dispose();
        TweenManager.ResetStatics();
    }
}
