using System.Globalization;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The upgrade panel of the tap to continue (shown with the game screen's end state while the coin system is on):
/// one button per upgrade with its level and the cost of the next, bought with coins, or for a rewarded video
/// when the player cannot afford it and an offer is due. The numbers come from <see cref="UpgradeManagerSettings"/>.
/// The video offers are paced across end screens by the statics below (kept for the run only). Each purchase is
/// saved at once. Main thread only.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    // One of each per upgrade, in the order reload speed, clip size, steady aim, offline earnings.
    public Button? upgradeReloadSpeedButton, upgradeClipSizeButton, upgradeWeaponSwayButton, upgradeInvestmentButton;
    public Text? reloadSpeedUpgradeCostText, clipSizeUpgradeCostText, weaponSwayUpgradeCostText, investmentUpgradeCostText;
    public Text? reloadSpeedLevelText, clipSizeLevelText, weaponSwayLevelText, investmentLevelText;
    public GameObject? reloadAffordable, clipSizeAffordable, swayAffordable, investmentAffordable;
    public GameObject? reloadPrice, clipSizePrice, swayPrice, investmentPrice;
    public GameObject? reloadAd, clipSizeAd, swayAd, investmentAd;
    [NonSerialized] public int reloadLevel, cliplevel, swayLevel, investmentLevel;
    [NonSerialized] public bool reloadAdOffered, clipSizeAdOffered, swayAdOffered, investmentAdOffered;

    /// <summary>Game seconds between one button coming in and the next.</summary>
    public float buttonSequenceDelay = 0.1f;
    public Color affordableCostColor = Color.white, unaffordableCostColor = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>A video paid for an upgrade on this showing: no further video offers until the next.</summary>
    [NonSerialized] public bool adConsumed;
    /// <summary>Coins were spent on an upgrade on this showing.</summary>
    [NonSerialized] public bool paid;

    /// <summary>Showings since the last one that made a video offer.</summary>
    public static int gamesSinceLastRV;
    /// <summary>Showings that made a video offer since the game started.</summary>
    public static int numberRVOffers;
    /// <summary>This showing made a video offer.</summary>
    public static bool RVOffered;

    [NonSerialized] bool wired;

    static UpgradeManager() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Back to a fresh run's pacing of the video offers.</summary>
    public static void ResetStatics()
    {
        gamesSinceLastRV = 0;
        numberRVOffers = 0;
        RVOffered = false;
    }

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        upgradeReloadSpeedButton?.onClick.AddListener(UpgradeReloadSpeed);
        upgradeClipSizeButton?.onClick.AddListener(UpgradeClipSize);
        upgradeWeaponSwayButton?.onClick.AddListener(UpgradeWeaponStability);
        upgradeInvestmentButton?.onClick.AddListener(UpgradeInvestmentCost);
    }

    // Shown with the end state: the saved levels, a fresh showing, the buttons coming in one by one.
    protected override void OnEnable()
    {
        Wire();
        CopyLevels();
        adConsumed = false;
        paid = false;
        reloadAdOffered = clipSizeAdOffered = swayAdOffered = investmentAdOffered = false;
        gamesSinceLastRV++;
        RVOffered = false;
        UpdateUIState(true);
        StartCoroutine(ShowButtonsInTurn());
    }

    protected override void OnDisable()
    {
        if (!RVOffered) return;
        gamesSinceLastRV = 0;
        numberRVOffers++;
        RVOffered = false;
    }

    void CopyLevels()
    {
        reloadLevel = UpgradeManagerSettings.SavedLevel(Upgrade.ReloadSpeed);
        cliplevel = UpgradeManagerSettings.SavedLevel(Upgrade.ClipSize);
        swayLevel = UpgradeManagerSettings.SavedLevel(Upgrade.SteadyAim);
        investmentLevel = UpgradeManagerSettings.SavedLevel(Upgrade.OfflineEarnings);
    }

    IEnumerator ShowButtonsInTurn()
    {
        foreach (var upgrade in Enum.GetValues<Upgrade>())
            if (ButtonOf(upgrade) is { } b && b.transform.parent is { } slot) slot.gameObject.SetActive(false);
        foreach (var name in UpgradeManagerSettings.ShownUpgrades)
        {
            if (UpgradeNamed(name) is { } upgrade && ButtonOf(upgrade) is { } b && b.transform.parent is { } slot) slot.gameObject.SetActive(true);
            yield return new WaitForSeconds(buttonSequenceDelay);   // game time
        }
    }

    /// <summary>The upgrade a name of the settings' "upgrades" list stands for; null for a name that is none.</summary>
    public static Upgrade? UpgradeNamed(string? name) => name switch
    {
        "reloadSpeed" => Upgrade.ReloadSpeed,
        "clipSize" => Upgrade.ClipSize,
        "steadyAim" => Upgrade.SteadyAim,
        "offlineEarnings" => Upgrade.OfflineEarnings,
        _ => null,
    };

    // The four buttons' handlers.
    public void UpgradeReloadSpeed() => Purchase(Upgrade.ReloadSpeed);
    public void UpgradeClipSize() => Purchase(Upgrade.ClipSize);
    public void UpgradeWeaponStability() => Purchase(Upgrade.SteadyAim);
    public void UpgradeInvestmentCost() => Purchase(Upgrade.OfflineEarnings);

    public int GetReloadUpgradeCost() => UpgradeManagerSettings.Cost(Upgrade.ReloadSpeed, reloadLevel);
    public int GetClipSizeUpgradeCost() => UpgradeManagerSettings.Cost(Upgrade.ClipSize, cliplevel);
    public int GetSwayUpgradeCost() => UpgradeManagerSettings.Cost(Upgrade.SteadyAim, swayLevel);
    public int GetInvestmentUpgradeCost() => UpgradeManagerSettings.Cost(Upgrade.OfflineEarnings, investmentLevel);

    /// <summary>The panel's copy of an upgrade's level.</summary>
    public int LevelOf(Upgrade upgrade) => upgrade switch
    {
        Upgrade.ReloadSpeed => reloadLevel,
        Upgrade.ClipSize => cliplevel,
        Upgrade.SteadyAim => swayLevel,
        _ => investmentLevel,
    };

    public int CostOf(Upgrade upgrade) => UpgradeManagerSettings.Cost(upgrade, LevelOf(upgrade));

    public bool AdOffered(Upgrade upgrade) => upgrade switch
    {
        Upgrade.ReloadSpeed => reloadAdOffered,
        Upgrade.ClipSize => clipSizeAdOffered,
        Upgrade.SteadyAim => swayAdOffered,
        _ => investmentAdOffered,
    };

    void SetAdOffered(Upgrade upgrade, bool offered)
    {
        switch (upgrade)
        {
            case Upgrade.ReloadSpeed: reloadAdOffered = offered; break;
            case Upgrade.ClipSize: clipSizeAdOffered = offered; break;
            case Upgrade.SteadyAim: swayAdOffered = offered; break;
            default: investmentAdOffered = offered; break;
        }
    }

    public Button? ButtonOf(Upgrade upgrade) => upgrade switch
    {
        Upgrade.ReloadSpeed => upgradeReloadSpeedButton,
        Upgrade.ClipSize => upgradeClipSizeButton,
        Upgrade.SteadyAim => upgradeWeaponSwayButton,
        _ => upgradeInvestmentButton,
    };

    (Text? cost, Text? level, GameObject? affordable, GameObject? price, GameObject? ad) PartsOf(Upgrade upgrade) => upgrade switch
    {
        Upgrade.ReloadSpeed => (reloadSpeedUpgradeCostText, reloadSpeedLevelText, reloadAffordable, reloadPrice, reloadAd),
        Upgrade.ClipSize => (clipSizeUpgradeCostText, clipSizeLevelText, clipSizeAffordable, clipSizePrice, clipSizeAd),
        Upgrade.SteadyAim => (weaponSwayUpgradeCostText, weaponSwayLevelText, swayAffordable, swayPrice, swayAd),
        _ => (investmentUpgradeCostText, investmentLevelText, investmentAffordable, investmentPrice, investmentAd),
    };

    /// <summary>Whether the video offers may be made on this showing (before the bank is compared with each cost).</summary>
    bool VideoOffersDue()
    {
        if (adConsumed || !GameManager.HasTarvoLib) return false;
        var rules = GameManager.TarvoGameSettings?.rewardAdSettings.upgradeButtonRewardSettings;
        if (rules is null || !rules.adForUpgradeOnOff) return false;
        int threshold = numberRVOffers == 0 ? rules.showAfterXGames : rules.reOfferAfterXGames;
        bool allowed = paid || rules.offerWithoutSpend;
        return allowed && gamesSinceLastRV >= threshold;
    }

    /// <summary>
    /// Works out the video offers, then every button, level, price and badge; refreshes the coin bar's bank when
    /// <paramref name="updateBankLabel"/>. Run on showing, after each purchase, and by the end state's refreshes.
    /// </summary>
    public void UpdateUIState(bool updateBankLabel)
    {
        int bank = GameData.IsLoaded() ? GameData.GetPoints() : 0;
        bool due = VideoOffersDue();
        foreach (var upgrade in Enum.GetValues<Upgrade>()) SetAdOffered(upgrade, due && bank < CostOf(upgrade));
        if (reloadAdOffered || clipSizeAdOffered || swayAdOffered || investmentAdOffered) RVOffered = true;

        var screen = GameScreen.instance;
        if (screen is not null && screen.ammoLeftText && Gun.instance is { } gun && gun)
            screen.ammoLeftText!.text = gun.GetClipSize().ToString(CultureInfo.InvariantCulture);

        foreach (var upgrade in Enum.GetValues<Upgrade>()) ShowUpgrade(upgrade, bank);
        if (updateBankLabel && screen is not null && screen.currencyBar) screen.currencyBar!.UpdateBankLabel();
    }

    void ShowUpgrade(Upgrade upgrade, int bank)
    {
        var record = UpgradeManagerSettings.Record(upgrade);
        int level = LevelOf(upgrade), cost = CostOf(upgrade);
        bool atMax = UpgradeManagerSettings.AtMax(record, level);
        bool offer = AdOffered(upgrade);
        var (costText, levelText, affordable, price, ad) = PartsOf(upgrade);
        if (levelText) levelText!.text = atMax ? Translation.Get(LocalisationKeys.common_max) : Translation.Format(LocalisationKeys.game_level, level + 1);
        if (costText)
        {
            costText!.text = cost.ToString(CultureInfo.InvariantCulture);
            costText.color = bank < cost ? unaffordableCostColor : affordableCostColor;
        }
        bool usable = !atMax && (bank >= cost || offer);
        if (ButtonOf(upgrade) is { } button && button) button.interactable = usable;
        if (affordable) affordable!.SetActive(usable);
        if (price) price!.SetActive(!atMax && !offer);
        if (ad) ad!.SetActive(!atMax && offer);
    }

    /// <summary>
    /// A press of <paramref name="upgrade"/>'s button: with its video offer up, a rewarded video for the next level;
    /// otherwise the next level for coins. Either way within the cap, and saved.
    /// </summary>
    public void Purchase(Upgrade upgrade)
    {
        var record = UpgradeManagerSettings.Record(upgrade);
        if (AdOffered(upgrade))
        {
            GameScreen.instance?.ShowRewardAd("increase_cosmetic_earning", result =>
            {
                if (result != VideoResult.Finished || !UpgradeManagerSettings.CanApply(record, LevelOf(upgrade))) return;
                adConsumed = true;
                RaiseLevel(upgrade);
                UpdateUIState(false);
                // The video's level is saved as soon as it is earned, not only with the next purchase or level.
                GameData.Save(false);
                Debug.Log($"Upgrade {upgrade} to level {LevelOf(upgrade)} for a video.");
            });
        }
        else if (UpgradeManagerSettings.CanApply(record, LevelOf(upgrade)))
        {
            int cost = CostOf(upgrade);
            GameData.AddPoints(-cost);
            paid = true;
            RaiseLevel(upgrade);
            UpdateUIState(true);
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.CoinCollected);
            Debug.Log($"Upgrade {upgrade} to level {LevelOf(upgrade)} for {cost} coins.");
        }
        GameData.Save(false);
    }

    // Raises the saved level and takes the panel's copy from it, so both stop at the largest level together.
    void RaiseLevel(Upgrade upgrade)
    {
        switch (upgrade)
        {
            case Upgrade.ReloadSpeed:
                GameData.UpgradeReloadLevel();
                reloadLevel = GameData.GetReloadLevel();
                break;
            case Upgrade.ClipSize:
                GameData.UpgradeGunClipSize();
                cliplevel = GameData.GetClipSizeLevel();
                break;
            case Upgrade.SteadyAim:
                GameData.UpgradeWeaponSway();
                swayLevel = GameData.GetSwayLevel();
                break;
            default:
                GameData.UpgradeInvestment();
                investmentLevel = GameData.GetInvestmentLevel();
                break;
        }
    }
}
