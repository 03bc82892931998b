using ZentryStrike.Game.Economy;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Autoplay;

// The economy's panels, tapped as a person would: the weapon progress offers, the upgrades bought whenever the bank
// allows, the trial weapon and bonus level offers, and the offline earnings' pop-up. Each video offer is taken or
// declined by the same seeded draw as the coin offers, once per showing of its button.
public sealed partial class AutoPlayer
{
    /// <summary>At the tap to continue, buy every upgrade the bank can pay for (the cheapest first) before going on.</summary>
    public bool buyUpgrades = true;

    /// <summary>Upgrades bought with coins, and with a video.</summary>
    [NonSerialized] public int upgradesBought, upgradesForVideo;

    /// <summary>The button of the progress, trial or bonus panel to press now, or null when none of them is up.</summary>
    Selectable? OfferPanelButton(GameScreen screen)
    {
        if (screen.progressSection is { } progress && progress && progress.rewardPopup is { } card && card && card.activeInHierarchy
            && !screen.onEndState)
        {
            if (Shown(progress.unlockRewardButton) is { } unlock)
                return Offer(unlock.gameObject, unlock) is { } take ? Considered(take) : Shown(progress.declineRewardButton);
            if (Shown(progress.addProgressButton) is { } more)
                return Offer(more.gameObject, more) is { } take ? Considered(take) : Shown(progress.declineProgressButton);
            return null;
        }
        if (screen.trialWeaponPopupSection is { } trial && trial && trial.gameObject.activeInHierarchy)
            return TakeOrDecline(trial.gameObject, trial.trialWeaponButton, trial.declineTrialButton);
        if (screen.bonusLevelPopupSection is { } bonus && bonus && bonus.gameObject.activeInHierarchy)
            return TakeOrDecline(bonus.gameObject, bonus.bonusLevelButton, bonus.declineBonusLevelButton);
        return null;
    }

    // The offer when the draw says take it, else its decline once that is up (null while it is not).
    Selectable? TakeOrDecline(GameObject panel, Selectable? offer, Selectable? decline) =>
        Offer(panel, offer) is { } take ? Considered(take) : Shown(decline);

    /// <summary>
    /// At the tap to continue: the cheapest upgrade the bank pays for; failing that, an upgrade offered for a video
    /// when the draw says take it. Null when there is nothing (more) to buy.
    /// </summary>
    Selectable? UpgradeButton(GameScreen screen)
    {
        if (!buyUpgrades || screen.upgradeManager is not { } panel || !panel || !panel.gameObject.activeInHierarchy) return null;
        Selectable? cheapest = null;
        int lowest = int.MaxValue;
        foreach (var upgrade in Enum.GetValues<Upgrade>())
        {
            if (Shown(panel.ButtonOf(upgrade)) is not { } button || panel.AdOffered(upgrade)) continue;
            int cost = panel.CostOf(upgrade);
            if (cost >= lowest) continue;
            lowest = cost;
            cheapest = button;
        }
        if (cheapest is not null) return cheapest;
        foreach (var upgrade in Enum.GetValues<Upgrade>())
            if (panel.AdOffered(upgrade) && Shown(panel.ButtonOf(upgrade)) is { } button && Offer(button.gameObject, button) is { } take)
                return Considered(take);
        return null;
    }

    /// <summary>Counts a tap on an upgrade button, by how it pays.</summary>
    void CountUpgradeTap(Selectable button)
    {
        if (GameScreen.instance?.upgradeManager is not { } panel || !panel) return;
        foreach (var upgrade in Enum.GetValues<Upgrade>())
        {
            if (!ReferenceEquals(panel.ButtonOf(upgrade), button)) continue;
            if (panel.AdOffered(upgrade)) upgradesForVideo++;
            else upgradesBought++;
        }
    }

    /// <summary>
    /// The offline earnings' pop-up covers the game: read, then ×2 / ×3 for a video when the draw says so, else the
    /// claim. True while it is up.
    /// </summary>
    bool OfflinePopup(float now)
    {
        if (!InvestmentPopup.displayed) return false;
        Lift();
        if (now < nextPanelLook || FindObjectOfType<InvestmentPopup>() is not { } popup || popup.completed) return true;
        var multiply = Shown(popup.tripplerButton) ?? Shown(popup.doublerButton);
        var button = multiply is not null && Offer(popup.gameObject, multiply) is { } take ? Considered(take) : Shown(popup.claimButton);
        if (button is not null) TapWhenRead(button, now);
        return true;
    }
}
