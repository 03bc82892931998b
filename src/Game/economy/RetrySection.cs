using System.Globalization;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The panel of a lost level: retry at once, or watch a rewarded video to revive on the spot with full health
/// or to retry with body armour. The retry button appears after <see cref="declineDelay"/> seconds of game time.
/// The offers follow the remote death-ad settings; without a record they keep the values set on the panel.
/// </summary>
public sealed class RetrySection : Behaviour
{
    public Button? retryButton, armorButton, reviveButton;
    public GameObject? armorRoot;
    public Text? armourText;
    public int bodyArmorStrength = 2;
    public bool offerRevive = true, offerArmor = true;
    public float declineDelay = 2.5f;

    [NonSerialized] bool setUp;

    public void Setup()
    {
        if (!setUp)
        {
            setUp = true;
            armorButton?.onClick.AddListener(ClaimArmour);
            retryButton?.onClick.AddListener(Retry);
            reviveButton?.onClick.AddListener(Revive);
        }
        ResetState();
    }

    static Services.DeathAdSettings? Settings => GameManager.TarvoGameSettings?.rewardAdSettings.deathAdSettings;

    /// <summary>The offers for the next loss: from the settings record when there is one; none below its first level.</summary>
    public void ResetState()
    {
        var s = Settings;
        if (s is not null)
        {
            offerArmor = s.armorAdOnOff;
            bodyArmorStrength = s.armorPerAd;
            declineDelay = s.noThanksTimer;
            offerRevive = s.reviveAdOnOff;
        }
        int first = s?.firstLevelToShow ?? 0;
        if (GameManager.instance is { } gm && gm.levelIndex < first)
        {
            offerRevive = false;
            offerArmor = false;
        }
        if (retryButton) retryButton!.gameObject.SetActive(false);
        if (reviveButton) reviveButton!.gameObject.SetActive(false);
        if (armourText) armourText!.text = "+" + bodyArmorStrength.ToString(CultureInfo.InvariantCulture);
        UIPanel.SetShown(gameObject, false);
    }

    /// <summary>The panel's routine when the level is lost: show it with its offers, the retry button after the delay.</summary>
    public IEnumerator DisplayRetrySection()
    {
        UIPanel.SetShown(gameObject, true);
        if (Settings is not null)
        {
            if (armorButton) armorButton!.gameObject.SetActive(offerArmor);
            if (armorRoot) armorRoot!.SetActive(offerArmor);
            if (reviveButton) reviveButton!.gameObject.SetActive(offerRevive);
        }
        FitCard();
        if (GameScreen.instance is { } screen) screen.SetPauseInteractable(false);
        ControlTips.instance?.DisplayClearTip(false);
        ControlTips.instance?.Hide();
        yield return new WaitForSeconds(declineDelay);   // game time
        if (retryButton) retryButton!.gameObject.SetActive(true);
    }

    // The card takes the height of what it shows.
    void FitCard()
    {
        var card = retryButton ? retryButton!.transform.parent : null;
        if (card && card!.GetComponent<FitHeightToContent>() is { } fit && fit) fit.Fit();
    }

    public void Retry()
    {
        UIPanel.SetShown(gameObject, false);
        GameManager.instance?.RepeatLevel();
    }

    /// <summary>A video for full health where the player fell; play goes on from there.</summary>
    public void Revive()
    {
        GameScreen.instance?.ShowRewardAd("claim_revive_reward", result =>
        {
            if (result != VideoResult.Finished) return;
            if (PlayerHealth.instance is { } health && health) health.Reset();
            UIPanel.SetShown(gameObject, false);
            if (GameScreen.instance is { } screen)
            {
                screen.intermissionActive = false;
                screen.SetPauseInteractable(true);
                screen.UpdateHealth();
            }
            if (CameraController.instance is { } rig && rig) rig.endLookTime = 0f;
            ResetState();
            Analytics.RV("claim_revive", true);
        });
    }

    /// <summary>A video for armour on the retried level; the player cannot die on that attempt.</summary>
    public void ClaimArmour()
    {
        GameScreen.instance?.ShowRewardAd("claim_armour_reward", result =>
        {
            if (result != VideoResult.Finished) return;
            GameData.SetArmour(bodyArmorStrength);
            if (GameManager.instance is { } gm) gm.playerInvincible = true;
            UIPanel.SetShown(gameObject, false);
            GameData.Save(false);
            GameManager.instance?.RepeatLevel();
            Analytics.RV("claim_armour", true);
        });
    }
}
