using QXCore;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

// The gate to the remote settings and the publisher library. Every tunable is read through an accessor
// here, each with the value the game uses before the library has started (or when it has no record).
public sealed partial class GameManager
{
    public static bool muted;
    public static int unmutedFrameRate;
    public static float unmutedVolume;
    public static ProjectGameSettings? gameSettings;
    /// <summary>False means the next read of <see cref="TarvoGameSettings"/> fetches the record and subscribes to updates.</summary>
    public static bool gameSettingsInitialised = true;

    /// <summary>The publisher library has started; most of its calls are made only while this is set.</summary>
    public static bool HasTarvoLib { get; private set; }

    /// <summary>The current settings record, or null before the publisher library has started. Readers never cache it.</summary>
    public static ProjectGameSettings? TarvoGameSettings
    {
        get
        {
            if (!gameSettingsInitialised)
            {
                RefreshGameSettings();
                GameSettingsEvents.GameSettingsUpdated -= RefreshGameSettings;
                GameSettingsEvents.GameSettingsUpdated += RefreshGameSettings;
                gameSettingsInitialised = true;
            }
            return gameSettings;
        }
    }

    public static void RefreshGameSettings() => gameSettings = Umbrella.GameSettings.GetGameSettings() as ProjectGameSettings;

    /// <summary>Called by the splash once the publisher library runs: from here on settings are read and its services called.</summary>
    public static void TarvoLibStarted()
    {
        Umbrella.Haptics.SetEnabled(PlayerPrefs.GetInt(HAPTICS_ENABLED, 1) == 1);
        gameSettingsInitialised = false;
        HasTarvoLib = true;
    }

    /// <summary>Every haptic pulse of the game goes through here; nothing happens before the library has started.</summary>
    public static void HapticFeedback(HapticsManager.HapticType type)
    {
        if (HasTarvoLib) Umbrella.Haptics.Trigger(type);
    }

    /// <summary>True lets play start; otherwise the library shows its no-connection pop-up.</summary>
    public static bool CheckForConnectionToPlay() => Umbrella.Core.CheckForConnectionToPlay(static () => { });

    static GameplaySettings? Gameplay => TarvoGameSettings?.gameplaySettings;
    static BonusLevelSettings? BonusSettings => TarvoGameSettings?.rewardAdSettings.bonusLevelSettings;

    static bool BloodDefaultOff => Gameplay?.aimAndShootSettings.bloodDefaultOnOff ?? true;

    public int LevelDatabaseIndex => Gameplay?.levelSettings.useLevelSet ?? 1;
    public bool ReloadSystemEnabled => Gameplay?.aimAndShootSettings.reloadOnOff ?? true;
    public bool CurrencySystemEnabled => Gameplay?.coinSystemSettings.coinSystemOnOff ?? true;
    public bool BannerAdsEnabled => TarvoGameSettings?.adSettings.regularBannersEnabled ?? true;
    public float MoveSpeed => moveSpeed * (Gameplay?.aimAndShootSettings.playerMoveSpeed ?? 1f);
    public float MaxMoveSpeed => maxMoveSpeed * (Gameplay?.aimAndShootSettings.playerMoveSpeed ?? 1f);
    public int PlayerMaxHealth => Gameplay?.healthSettings.playerHP ?? 3;
    /// <summary>Milliseconds after an arrival in which enemy rounds cannot hit.</summary>
    public int MovingInSegmentGracePeriod => Gameplay?.enemySettings.playerMovementGracePeriod ?? 2000;
    public int MinimumHealthSystemLevel => Gameplay?.healthSettings.startAtLevel ?? 0;

    /// <summary>On from level index startAtLevel − 1 (hits themselves count only from startAtLevel, see <see cref="PlayerHit"/>).</summary>
    public bool HealthSystemEnabled
    {
        get
        {
            var h = Gameplay?.healthSettings;
            if (h is null) return true;
            if (!h.healthOnOff) return false;
            return levelIndex >= h.startAtLevel - 1;
        }
    }

    public int ReboundValue => Gameplay?.coinSystemSettings.reboundKillValue ?? 150;
    public int BoomValue => Gameplay?.coinSystemSettings.boomValue ?? 125;
    public int HeadShotValue => Gameplay?.coinSystemSettings.headshotValue ?? 100;
    public int StandardKillValue => Gameplay?.coinSystemSettings.standardKillValue ?? 25;
    public int DoubleKillValue => Gameplay?.coinSystemSettings.doubleKillValue ?? 100;
    public int TripleKillValue => Gameplay?.coinSystemSettings.tripleKillValue ?? 150;
    public int QuadKillValue => Gameplay?.coinSystemSettings.quadKillValue ?? 200;
    public int MonsterKillValue => Gameplay?.coinSystemSettings.monsterKillValue ?? 250;
    public bool UseBonusLevelSystem => BonusSettings?.bonusLevelAdOnOff ?? true;
    public int BonusLevelInterval => BonusSettings?.showEveryXLevels ?? 5;
    public int BonusLevelFirstLevel => BonusSettings?.firstLevelToShow ?? 1;
    public bool LoopBonusLevel => BonusSettings?.loopOffer ?? true;
}
