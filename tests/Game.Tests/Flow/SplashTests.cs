using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;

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
        // 3 s, the fade in (0.5 s), 1.5 s, the fade out (0.5 s), then at least 2 s more.
        f.Step(7 * 30 + 12, 1f / 30f);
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
}
