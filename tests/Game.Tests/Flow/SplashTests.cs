using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class SplashTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Splash_StartsTheLibrary_AndOpensTheMainSceneNoEarlierThanItsWaitsAllow()
    {
        GameBoot.Start(skipSplash: false, level: null);
        Assert.Equal(GameBoot.SPLASH_SCENE, SceneManager.GetActiveScene().buildIndex);
        Assert.True(Umbrella.IsStarted);
        Assert.NotNull(Global.instance);
        Assert.False(GameManager.HasTarvoLib);

        Time.timeScale = 0f; // every splash wait is real time
        // The wait before the logo, its fade in, its showing and its fade out, then at least 2 s more.
        var splash = EngineObject.FindObjectOfType<Splash>()!;
        float shown = splash.loadDelay + splash.fadeInDuration + splash.logoDelay + splash.fadeOutDuration;
        f.Step((int)((shown + 2f) * 30) - 3, 1f / 30f);
        Assert.Equal(GameBoot.SPLASH_SCENE, SceneManager.GetActiveScene().buildIndex);
        Assert.True(GameManager.HasTarvoLib);
        Assert.True(f.StepUntil(() => SceneManager.GetActiveScene().buildIndex == Splash.MAIN_SCENE, 15, 1f / 30f));
        f.Step(1, 1f / 30f); // the splash routine finishes on the frame after the switch

        Assert.Equal(1f, Time.timeScale);
        Assert.True(Umbrella.Ads.bannerEnabled);
        Assert.NotNull(GameManager.instance);
        Assert.Equal("DontDestroyOnLoad", Global.instance!.gameObject.scene!.name);
        Assert.NotNull(GameObject.Find("KC"));
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheShippedSplash_LeavesTheLogoOnScreen_AndHandsOverWellWithinThreeSecondsOfLaunch()
    {
        var splash = Platform.Content.Resources.Load<GameObject>(GameBoot.SPLASH_TEMPLATE)!.GetComponentInChildren<Splash>(true)!;
        // The logo is up from the first frame, and its dimmed colour is never the black of an empty window.
        Assert.Equal(0f, splash.loadDelay);
        Assert.True(splash.hiddenColor.r + splash.hiddenColor.g + splash.hiddenColor.b > 0.3f, $"the logo fades to {splash.hiddenColor}");
        // Its showing and the fixed 2 s after it leave the process half a second to start up and build the level.
        float total = splash.loadDelay + splash.fadeInDuration + splash.logoDelay + splash.fadeOutDuration + 2f;
        Assert.True(total <= 2.5f, $"the splash holds the main scene back for {total} s");
    }

    [Fact]
    public void SkippingTheSplash_OpensTheMainSceneAtOnce_AndStartsTheAskedLevel()
    {
        GameBoot.Start(skipSplash: true, level: 2);
        Assert.Equal(Splash.MAIN_SCENE, SceneManager.GetActiveScene().buildIndex);
        Assert.True(GameManager.HasTarvoLib);
        Assert.True(f.StepUntil(() => GameManager.instance!.gameStarted, 30));
        Assert.Equal(2, GameManager.instance!.levelIndex);
        Assert.Equal("Level_Shipping_01", LevelLoadManager.instance!.currentLevel!.name);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ALevelStartedDirectly_OnAFirstRun_WaitsForThePrivacyNoticeToBeAnswered()
    {
        PlayerPrefs.DeleteKey(GdprService.CONSENT_KEY);
        GameBoot.Start(skipSplash: true, level: 0);
        Assert.Equal(PublisherOverlay.Kind.ConsentPrompt, Umbrella.Overlay?.kind);
        f.Step(120);
        Assert.False(GameManager.instance!.gameStarted, "no level runs under the notice");
        Assert.True(ZentryStrike.Game.UI.Fader.instance!.image is not { enabled: true } cover || cover.color.a < 1f, "the notice is not hidden under the white cover");

        Umbrella.CloseOverlay();
        Assert.True(f.StepUntil(() => GameManager.instance!.gameStarted, 60));
        Assert.True(Umbrella.GDPR.consented);
    }
}
