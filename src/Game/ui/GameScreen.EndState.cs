using QXCore;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.UI;

// The tap-to-continue end state, what the tap leads to (an offer or the next level), and the gun cycle button.
public sealed partial class GameScreen
{
    /// <summary>When the end state next refreshes its panels (UTC).</summary>
    static DateTime nextStateCheck = DateTime.UtcNow;

    /// <summary>Turns the tap to continue on (refreshing the offers shown with it) or off.</summary>
    public void SetEndState(bool state)
    {
        if (state)
        {
            if (!onEndState) timeSinceEndState = 0f;
            if (tapToPlayParent) tapToPlayParent!.SetActive(true);
            TurnAdButtonsOff();
            SetUpgradeButtonState(true);
            SetGunCycleState(true);
        }
        else if (tapToPlayParent) tapToPlayParent!.SetActive(false);
        onEndState = state;
    }

    public void TurnAdButtonsOff()
    {
        if (trialWeaponPopupSection && trialWeaponPopupSection!.declineTrialButton)
            trialWeaponPopupSection.declineTrialButton!.gameObject.SetActive(false);
        if (progressSection) progressSection!.TurnAdButtonsOff();
    }

    public void SetUpgradeButtonState(bool state)
    {
        if (!upgradeManager) return;
        bool shown = state && GameManager.instance is { } gm && gm.CurrencySystemEnabled;
        upgradeManager!.gameObject.SetActive(shown);
        if (shown) upgradeManager.UpdateUIState(true);
    }

    /// <summary>The tap to continue: ignored until the end state has been on a moment; then an offer or the next level.</summary>
    public void TapToPlay()
    {
        if (!onEndState || timeSinceEndState <= endStateDelay) return;
        SetEndState(false);
        if (GameManager.HasTarvoLib && !Umbrella.Core.CheckForConnectionToPlay(() => SetEndState(true))) return;
        if (upgradeManager) upgradeManager!.gameObject.SetActive(false);

        var gm = GameManager.instance;
        if (gm is null) return;
        var trial = GameManager.HasTarvoLib ? GameManager.TarvoGameSettings?.rewardAdSettings.tryNewGunSettings : null;
        int first = trial is null ? 1 : trial.firstLevelToShow - 1;
        int every = trial?.showEveryXLevels ?? 5;
        bool offerOn = trial?.tryNewGunPopup ?? true;

        bool dead = PlayerHealth.instance is { } health && health && health.isDead;
        if (gm.nextLevelIsBonusLevel && !dead && bonusLevelPopupSection)
        {
            gm.StartCoroutine(bonusLevelPopupSection!.ShowBonusLevelPopup());
            return;
        }
        if (offerOn && TrialOfferDue(gm.levelIndex, first, every) && trialWeaponPopupSection)
        {
            gm.StartCoroutine(trialWeaponPopupSection!.ShowTrialWeaponPopup());
            return;
        }
        gm.NextLevel(false, 0);
    }

    /// <summary>
    /// Whether the trial weapon is offered after level index <paramref name="levelIndex"/>: at the first index,
    /// then every <paramref name="every"/> levels counted from it (0: only the first; -1: every level after it).
    /// </summary>
    public static bool TrialOfferDue(int levelIndex, int first, int every)
    {
        if (levelIndex == first) return true;
        if (levelIndex < first) return false;
        return every switch
        {
            0 => false,
            -1 => true,
            _ => (levelIndex - first + 1) % every == 0,
        };
    }

    /// <summary>Hides the gun cycle button, or shows it when more than one weapon is unlocked.</summary>
    public void SetGunCycleState(bool enabled)
    {
        if (!enabled)
        {
            if (gunCycleButton) gunCycleButton!.gameObject.SetActive(false);
            return;
        }
        Debug.Log("Setting gun cycle state");
        currentWeaponIndex = GameData.GetCurrentWeapon();
        unlockedWeapons = GameData.GetUnlockedWeapons();
        if (gunCycleButton) gunCycleButton!.gameObject.SetActive(unlockedWeapons.Count > 1);
    }

    /// <summary>The gun cycle button: the next unlocked weapon after the current one, round to the first. Not saved here.</summary>
    public void CycleGun()
    {
        unlockedWeapons = GameData.GetUnlockedWeapons();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        if (NextWeaponInCycle(unlockedWeapons, currentWeaponIndex) is not int next) return;
        currentWeaponIndex = next;
        GameData.SetCurrentWeapon(next);
        if (Gun.instance is { } gun && gun) gun.UpdateGun();
        UpdateShotsFiredText();
    }

    /// <summary>The first unlocked weapon (in list order) numbered above <paramref name="current"/>, else the first unlocked one; null when none is.</summary>
    public static int? NextWeaponInCycle(IReadOnlyList<WeaponSaveData> unlocked, int current)
    {
        foreach (var w in unlocked)
            if (w.weaponIndex > current) return w.weaponIndex;
        return unlocked.Count > 0 ? unlocked[0].weaponIndex : null;
    }
}
