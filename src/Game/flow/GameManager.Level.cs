using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Shooting;
using QXCore;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Flow;

// The level lifecycle: load, start, clear, win, repeat, next level, and the bonus-level offer.
public sealed partial class GameManager
{
    const float LEVEL_CLEAR_DELAY = 1.5f;
    const float NEXT_LEVEL_DELAY = 3f;
    /// <summary>Level changes go through a short white fade: covered first, the change made behind it.</summary>
    const float LEVEL_FADE_SECONDS = 0.15f;

    /// <summary>
    /// Counts level loads. The level's delayed steps (the walk on from a stop, the clear and win delays, the
    /// continue) note it when they start and give up when it has moved on: a restart or the next level replaces
    /// the run they belonged to, and a walk into a segment of an unloaded level would leave the player nowhere.
    /// </summary>
    [NonSerialized] int levelLoads;

    bool Superseded(int load) => load != levelLoads;

    static GameManager()
    {
        LinkSaveRecord();
        EngineHost.RegisterStaticReset(ResetStatics);
    }

    // The save record reads these through its links; our answers replace its fallbacks.
    static void LinkSaveRecord()
    {
        GameDataLinks.hasTarvoLib = static () => HasTarvoLib;
        GameDataLinks.tarvoGameSettings = static () => TarvoGameSettings;
        GameDataLinks.levelCount = static () => LevelDatabase.instance is { } db ? db.data.Length : null;
        GameDataLinks.getUseNewWeaponUnlockSystem = static () => instance is { } gm && gm.UseNewWeaponUnlockSystem;
        GameDataLinks.setUseNewWeaponUnlockSystem = static v => { if (instance is { } gm) gm.UseNewWeaponUnlockSystem = v; };
    }

    /// <summary>Loads the save record once per run.</summary>
    public static void LoadGameData()
    {
        if (GameData.IsLoaded()) return;
        GameData.Load();
        Services.Analytics.LogStartup(GameData.GetCreationDate());
    }

    /// <summary>
    /// The level load routine. <paramref name="reset"/> is a fresh start (title, level select, retry); false
    /// continues from the last level through its intermission. The title screen and level select run it on
    /// the persistent service object.
    /// </summary>
    public IEnumerator LoadLevel(int levelIndex, bool reset, bool loadBonusLevel, int bonusLevelIndex)
    {
        int load = ++levelLoads;
        levelClear = false;
        endinglevel = false;
        hostageSpawned = false;
        if (gameSystems.IsAlive()) gameSystems.SetActive(true);

        var loader = LevelLoadManager.instance;
        if (loader is null)
        {
            Debug.LogError("GameManager: the main scene has no LevelLoadManager; no level can be loaded.");
            yield break;
        }
        loader.LoadLevelGeometry(levelIndex, reset, loadBonusLevel, bonusLevelIndex);
        bool walkedIn = loader.previousIntermission;
        var run = loader.actionSegments;
        PlacePlayer(reset || loadBonusLevel, run);

        yield return null;
        if (Superseded(load)) yield break;   // a newer load has taken over
        // A round still in flight may have downed an enemy of the unloaded level meanwhile: what that started
        // (the walk on, the clear delay) is not this level's.
        load = ++levelLoads;
        endinglevel = false;

        if (EnemyPoolManager.instance.IsAlive()) EnemyPoolManager.instance.Initialise();
        killPoints = 0;
        maxMultiKill = 0;
        levelTime = 0f;
        UIScreenManager.Open<GameScreen>();
        currentLevelStatistics.ResetValues();
        if (Gun.instance is { } gun && gun)
        {
            gun.UpdateGun();
            gun.ResetPools();
        }
        // A dead player always comes back: a retry after a death starts alive, whatever the restore cadence.
        if (PlayerHealth.instance.IsAlive() && (ShouldRestoreHealth(levelIndex) || PlayerHealth.instance.isDead)) PlayerHealth.instance.Reset();
        enemyAccuracy = CalculateEnemyAccuracy(this.levelIndex, GameData.GetCurrentRetryNumber());
        var enemy = Gameplay?.enemySettings;
        if (enemy is not null && GameData.GetCurrentRetryNumber() >= enemy.failsForNoDeath)
        {
            Debug.Log(string.Format("Retry number is {0}, No Death Fails is {1}", GameData.GetCurrentRetryNumber(), enemy.failsForNoDeath));
            playerInvincible = true;
        }
        Raise(onReset);

        numberOfEnemies = 0;
        numberOfEnemiesSpawned = 0;
        inGame = true;
        foreach (var s in run) numberOfEnemies += s.TotalNumberOfEnemies();
        remainingEnemies = numberOfEnemies - currentLevelStatistics.NumberOfKills;
        if (run.Count > 0) yield return StartCoroutine(SetPlayerActionSegment(run[0], 0f, false));
        if (Superseded(load)) yield break;

        paused = false;
        Time.timeScale = 1f;
        levelClear = false;
        gameStarted = true;
        Raise(onLevelStart);
        OffsetCameraAlignPlayerRoot(false);
        if (Gun.instance is { } armed && armed && armed.handAnimator.IsAlive()) armed.handAnimator.enabled = true;
        if (!loadBonusLevel && QualityManager.instance.IsAlive()) QualityManager.instance.processFramerate = true;
        // A walked-in level was never faded; the others come out of the white cover they were loaded behind.
        if (reset || !walkedIn || loadBonusLevel) FadeInFromWhite(true);
        Services.Analytics.GameStart();
    }

    // Where the player starts: the spawn point on a fresh start, else the start of the run's first spline.
    void PlacePlayer(bool atSpawnPoint, List<ActionSegment> run)
    {
        var player = PlayerNode;
        if (!player.IsAlive()) return;
        if (atSpawnPoint)
        {
            player.SetPositionAndRotation(playerSpawnPoint, Quaternion.Identity);
            return;
        }
        var spline = run.Count > 0 ? run[0].splineComputer : null;
        if (!spline.IsAlive()) return;
        spline.Rebuild(true);
        var start = spline.Evaluate(0f);
        player.position = start.position + start.up * playerGroundHeight;
    }

    /// <summary>Whether loading level index <paramref name="requestedIndex"/> restores the player's health.</summary>
    public bool ShouldRestoreHealth(int requestedIndex)
    {
        var h = Gameplay?.healthSettings;
        if (h is null) return true;
        int every = h.restoreEveryXLevels;
        if (every == 0) return requestedIndex == 0;
        return requestedIndex % every == 0;
    }

    /// <summary>The enemies' hit chance on level index <paramref name="levelIndex"/> after <paramref name="retries"/> failed attempts.</summary>
    public float CalculateEnemyAccuracy(int levelIndex, int retries)
    {
        var e = Gameplay?.enemySettings;
        if (e is null) return 0.5f;
        float accuracy = e.globalEnemyAccuracy;
        for (int i = 0; i < retries; i++) accuracy *= e.failAccuracyDrop;
        var table = e.enemyAccuracyLevelMultiplier;
        for (int i = table.Length - 1; i >= 0; i--)
        {
            if (table[i] is null || table[i].fromLevel > levelIndex) continue;
            accuracy *= table[i].multiplier;
            break;
        }
        return accuracy;
    }

    /// <summary>Whether this level's intermission may hold a hostage.</summary>
    public bool IsHostageLevel()
    {
        if (!hostagesEnabled) return false;
        int n = levelIndex + 1;
        bool due = hostageLevelInterval switch
        {
            0 => false,
            -1 => true,
            _ => n % hostageLevelInterval == 0,
        };
        return due && GameData.GetLevelData(levelIndex).stars == 0;
    }

    /// <summary>On to the next level (or a bonus level): walking through the intermission when there is one.</summary>
    public void NextLevel(bool loadBonusLevel, int bonusLevelIndex)
    {
        playerInvincible = false;
        if (UseBonusLevelSystem) CalculateLevelIndex(loadBonusLevel);
        else levelIndex++;
        var loader = LevelLoadManager.instance;
        if (loader.IsAlive() && loader.currentIntermission && !loadBonusLevel)
        {
            StartCoroutine(LoadLevel(levelIndex, false, false, 0));
            return;
        }
        FadeOutToWhite(() => StartCoroutine(LoadLevel(levelIndex, false, loadBonusLevel, bonusLevelIndex)));
    }

    /// <summary>Advances <see cref="levelIndex"/> (unless a bonus level comes next) and decides whether the bonus offer is due.</summary>
    public void CalculateLevelIndex(bool loadBonusLevel)
    {
        if (!loadBonusLevel)
        {
            levelIndex++;
            playingBonusLevel = false;
        }
        else playingBonusLevel = true;
        nextLevelIsBonusLevel = false;

        int n = levelIndex + 1;
        int first = BonusLevelFirstLevel;
        int interval = BonusLevelInterval;
        bool due = n == first || (n > first && interval switch
        {
            0 => false,
            -1 => true,
            _ => (n - first) % interval == 0,
        });
        if (due && !playingBonusLevel)
        {
            nextLevelIsBonusLevel = true;
            var db = LevelDatabase.instance;
            int bonusCount = db?.bonusLevels.Length ?? 0;
            if (!LoopBonusLevel && GameData.GetCurrentBonusLeveIndex() >= bonusCount)
            {
                Debug.Log("Not looping offer!");
                nextLevelIsBonusLevel = false;
            }
        }
    }

    /// <summary>Restarts the current level from the spawn point.</summary>
    public void RepeatLevel()
    {
        FadeOutToWhite(() =>
        {
            if (LevelLoadManager.instance is { } loader) loader.ClearLightingOverride();
            StartCoroutine(LoadLevel(levelIndex, true, false, 0));
        });
    }

    /// <summary>Covers the view in white (no sound fade), then runs <paramref name="then"/>; at once without a fader.</summary>
    static void FadeOutToWhite(Action then)
    {
        if (Fader.instance is { } fader && fader) fader.FadeOut(LEVEL_FADE_SECONDS, false, true, then);
        else then();
    }

    static void FadeInFromWhite(bool fadeSound)
    {
        if (Fader.instance is { } fader && fader) fader.FadeIn(LEVEL_FADE_SECONDS, fadeSound, true, null);
    }

    /// <summary>The run's last segment is done: the win follows after <see cref="lastKillEndDelay"/>.</summary>
    public void LevelComplete()
    {
        if (PlayerHealth.instance.IsAlive() && PlayerHealth.instance.isDead) return;
        StartCoroutine(DelayEndGame());
        GameData.AddGame();
    }

    IEnumerator DelayLevelClear()
    {
        int load = levelLoads;
        yield return new WaitForSeconds(LEVEL_CLEAR_DELAY);   // game time: a slow-motion dip stretches it
        if (Superseded(load)) yield break;
        HapticFeedback(HapticsManager.HapticType.NOTIFICATION);
        AudioManager.instance?.SetStemIndex(1);
        // The enemy counter slides back out.
        if (GameScreen.instance?.enemyTracker?.enemyCountPosTween is { } slide && slide.IsAlive()) slide.ReverseAndPlay();
        if (ControlTips.instance is { } tips && tips) tips.DisplayClearTip(true);
        levelClear = true;
    }

    IEnumerator DelayEndGame()
    {
        int load = levelLoads;
        yield return new WaitForSeconds(lastKillEndDelay);   // game time
        if (Superseded(load)) yield break;
        Raise(onLevelWon);
        if (HasTarvoLib)
        {
            Umbrella.UseStats.RecordANewPlay();
            Umbrella.Rating.TryShowRatingPopUp();
        }
    }

    /// <summary>Waits 3 s of game time, then goes on to the next level.</summary>
    public IEnumerator DelayNextLevel()
    {
        int load = levelLoads;
        yield return new WaitForSeconds(NEXT_LEVEL_DELAY);   // game time
        if (Superseded(load)) yield break;   // restarted meanwhile: the player stays in the level
        NextLevel(false, 0);
    }

    /// <summary>Leaves for the level list behind a quick white fade.</summary>
    public void ShowLevelSelect() => WhiteFade.Through(UIScreenManager.Open<LevelSelectScreen>);

    /// <summary>Leaves for the weapon select screen, after the armory interstitial, with the title's set behind it.</summary>
    public void ShowWeaponSelect()
    {
        MuteGame();
        Umbrella.Ads.ShowInterstitialAd("interstitial_armory", static () =>
        {
            UnmuteGame();
            WhiteFade.Through(static () =>
            {
                UIScreenManager.Open<WeaponSelectScreen>();
                if (TitleScreen.instance is { } title && title && title.sceneObjects) title.sceneObjects!.SetActive(true);
            });
        });
    }

    /// <summary>An enemy round reached the player (<paramref name="projectile"/> is the round).</summary>
    public void PlayerHit(Component? projectile)
    {
        if (levelIndex < MinimumHealthSystemLevel) return;
        Raise(onPlayerHit);
        if (Characters.PlayerHealth.instance is { } health && health && health.isDead
            && projectile is Shooting.Projectile bullet && bullet.AIGunController_ is { } shooter && shooter && shooter.owner is { } owner && owner
            && CameraController.instance is { } rig && rig)
            rig.LookAtTarget(owner.headBone, false, true);
    }
}
