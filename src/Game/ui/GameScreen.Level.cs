using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.UI;

// The end of a level: the stars of a win (or a loss for a poor aim), the save, the first panel; a loss's retry panel.
public sealed partial class GameScreen
{
    /// <summary>
    /// Stars for <paramref name="accuracy"/> against the three thresholds: 3, 2, 1, or 0 below the one-star
    /// threshold (a level won with that aim counts as lost). A threshold reached exactly counts.
    /// </summary>
    public static int StarsFor(float accuracy, float one, float two, float three) =>
        accuracy >= three ? 3 : accuracy >= two ? 2 : accuracy >= one ? 1 : 0;

    /// <summary>The localisation key of the verdict shown for <paramref name="stars"/> (1 to 3).</summary>
    public static string VerdictKey(int stars) => stars switch
    {
        3 => LocalisationKeys.game_over_excellent,
        2 => LocalisationKeys.game_over_great,
        _ => LocalisationKeys.game_over_good,
    };

    /// <summary>The game manager's win: score it, save it, and start the first end panel after the interstitial.</summary>
    public void LevelWon()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        intermissionActive = true;
        levelWon = true;
        SetGunCycleState(false);
        GameData.SetCurrentRetryNumber(0);

        var stats = gm.currentLevelStatistics;
        int stars = StarsFor(stats.Accuracy, gm.oneStarAccuracy, gm.twoStarAccuracy, gm.threeStarAccuracy);
        if (stars == 0)
        {
            Debug.Log($"Level {gm.levelIndex + 1} won with an accuracy of {stats.Accuracy:0.###}, below one star: lost.");
            numberOfStars = 0;
            LevelLost();
            return;
        }
        numberOfStars = stars;
        GameData.SetLevelStars(gm.levelIndex, stars);
        if (statusText) statusText!.text = Translation.Get(VerdictKey(stars));

        if (nextButton) nextButton!.gameObject.SetActive(true);
        gm.inGame = false;
        gm.OffsetCameraAlignPlayerRoot(true);

        if (usingTrialGun)
        {
            usingTrialGun = false;
            GameData.SetCurrentWeapon(previousWeaponIndex);
            if (Gun.instance is { } gun && gun) gun.UpdateGun();
        }

        ShowInterstitialAd("interstitial_gameover", ShowFirstEndPanel);

        Analytics.GameOver(stats, stars, true);
        if (QualityManager.instance) QualityManager.instance!.processFramerate = false;
        GameData.Save(false);
    }

    // After the interstitial: the hostage's rescue when one was spawned, else the accolades.
    void ShowFirstEndPanel()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        if (gm.hostageSpawned && hostageSection) StartCoroutine(hostageSection!.DelayShowHostageRescued());
        else if (accoladeSection) gm.StartCoroutine(accoladeSection!.DelayShowAccoladePopup(false));
    }

    /// <summary>The level is lost (health gone, or won with too poor an aim): the retry panel, one more retry counted.</summary>
    public void LevelLost()
    {
        if (AudioManager.instance is { } audio && audio)
        {
            audio.PlaySoundEffect(AudioManager.SoundType.Failed, 1f, 1f, false);
            audio.PlaySoundEffect(AudioManager.SoundType.Pop, 1f, 1f, false);
        }
        if (retrySection && GameManager.instance is { } gm) gm.StartCoroutine(retrySection!.DisplayRetrySection());
        GameData.SetCurrentRetryNumber(GameData.GetCurrentRetryNumber() + 1);
        if (GameManager.instance is { } lost) Analytics.GameOver(lost.currentLevelStatistics, 0, false);
        if (QualityManager.instance) QualityManager.instance!.processFramerate = false;
    }

    /// <summary>The pause button: the pause screen over the level, game time stopped.</summary>
    public void Pause()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        UIScreenManager.Open<PauseScreen>();
        gm.Pause();
        GameManager.HapticFeedback(QXCore.HapticsManager.HapticType.SELECTION);
    }

    /// <summary>For scene wiring: a quick white fade, then the main scene again.</summary>
    public void Home()
    {
        if (Fader.instance is not { } fader || !fader)
        {
            SceneManager.LoadScene(Splash.MAIN_SCENE);
            return;
        }
        fader.FadeOut(0.15f, false, true, static () => SceneManager.LoadScene(Splash.MAIN_SCENE), false);
    }
}
