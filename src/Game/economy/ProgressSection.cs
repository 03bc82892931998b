using System.Globalization;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.UI;
using QXCore;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The weapon progress panel of a won level: the bar towards the next weapon of the unlock order fills by the
/// level's share, a rewarded video adds extra progress, and a full bar unlocks the weapon for a video (declined,
/// the weapon goes to the back of the order and the next one starts from nothing). A declined reward is followed
/// by an interstitial. When the panel is done it slides away and the game screen goes into its end state.
/// Started by the accolade panel while weapons remain; owned and reset by the game screen. Main thread only.
/// </summary>
public sealed class ProgressSection : Behaviour
{
    const float FALLBACK_PROGRESS_PER_LEVEL = 0.15f;
    const int FALLBACK_EXTRA_PROGRESS_PERCENT = 15;
    const float FILL_SECONDS = 1f;

    /// <summary>The card; its parent carries the slide tween that plays it away.</summary>
    public GameObject? rewardPopup;
    public Image? progressBarForeground;
    public Text? progressBarText, rewardNameText, progressAdRewardAmountText;
    public AnimationCurve progressBarCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AudioSource? progressSound;
    public Button? unlockRewardButton, addProgressButton, declineRewardButton, declineProgressButton;

    [NonSerialized] public float currentProgress, targetProgress;
    /// <summary>Real seconds before a decline button shows; from the settings when the panel is set up (fallback 1).</summary>
    public float declineDelay = 1f;

    [NonSerialized] bool setUp;

    static ProgressRewardSettings? Settings => GameManager.HasTarvoLib ? GameManager.TarvoGameSettings?.rewardAdSettings.progressRewardSettings : null;

    BaseTween? Slide => OfferCard.Slide(rewardPopup);

    public void Setup()
    {
        if (setUp) return;
        setUp = true;
        declineDelay = GameManager.TarvoGameSettings?.rewardAdSettings.progressRewardSettings.noThanksTimer ?? 1f;
        addProgressButton?.onClick.AddListener(AddProgress);
        declineProgressButton?.onClick.AddListener(DeclineProgress);
        unlockRewardButton?.onClick.AddListener(UnlockReward);
        declineRewardButton?.onClick.AddListener(DeclineReward);
    }

    public void ResetState()
    {
        if (progressSound) progressSound!.Stop();
        if (rewardPopup) rewardPopup!.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>Hides the panel's four offer buttons (the end state does this).</summary>
    public void TurnAdButtonsOff()
    {
        foreach (var b in new[] { addProgressButton, declineProgressButton, unlockRewardButton, declineRewardButton })
            if (b) b!.gameObject.SetActive(false);
    }

    /// <summary>
    /// The bar's share for completing level index <paramref name="levelIndex"/>: the settings' "progressOverride" for
    /// that level while it has one, else "progressPerLevel" (percent); 0.15 without the publisher library.
    /// </summary>
    public static float ProgressForLevel(int levelIndex)
    {
        var s = Settings;
        if (s is null) return FALLBACK_PROGRESS_PER_LEVEL;
        int percent = levelIndex >= 0 && levelIndex < s.progressOverride.Length ? s.progressOverride[levelIndex] : s.progressPerLevel;
        return percent / 100f;
    }

    static int ExtraProgressPercent => Settings?.offerExtraProgressValue ?? FALLBACK_EXTRA_PROGRESS_PERCENT;

    /// <summary>
    /// Makes the weapon being earned one the player does not have yet: a fresh save's starting weapon is also the
    /// first of the unlock order, and a weapon may have been won some other way since. Owned ones are passed over
    /// (not sent to the back of the order).
    /// </summary>
    public static void SkipOwnedUnlock()
    {
        var unlock = GameData.GetCurrentUnlockData();
        for (int guard = unlock.unlockOrderIndices.Count + 1; guard > 0 && !GameData.IsWeaponLocked(unlock.index); guard--)
        {
            int before = unlock.index;
            GameData.SetToNewUnlock(false);
            if (unlock.index == before && unlock.unlockOrderIndices.Count == 0) break;
        }
    }

    /// <summary>Shows the bar where it stood and fills it by the share of the level just completed.</summary>
    public void DisplayProgress()
    {
        var screen = GameScreen.instance;
        if (screen is not null && screen.accoladeSection) screen.accoladeSection!.Hide();
        SkipOwnedUnlock();
        gameObject.SetActive(true);
        OfferCard.Show(rewardPopup);
        TurnAdButtonsOff();
        OfferCard.PreviewWeapon(GameData.GetCurrentUnlockData().index, rewardNameText);
        PlaySound(AudioManager.SoundType.UI_WooshOut);
        currentProgress = GameData.GetCurrentUnlockProgress();
        ShowProgress(currentProgress);
        int level = GameManager.instance is { } gm ? gm.levelIndex : 0;
        StartCoroutine(FillProgress(ProgressForLevel(level)));
    }

    // The bar and its figure for a progress of p (0..1): the percentage, or "ready" once full.
    void ShowProgress(float p)
    {
        if (progressBarForeground) progressBarForeground!.fillAmount = Mathf.Clamp01(p);
        if (progressBarText)
            progressBarText!.text = p >= 1f ? Translation.Get(LocalisationKeys.common_ready) : (p * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The fill: the saved progress grows by <paramref name="amount"/> (up to full), the bar runs to it, then the offer that fits.</summary>
    IEnumerator FillProgress(float amount)
    {
        var screen = GameScreen.instance;
        screen?.SetPauseInteractable(false);
        float start = currentProgress;
        GameData.AddProgressToUnlock(Math.Min(amount, 1f - start));
        GameData.Save(false);
        yield return new WaitForSecondsRealtime(0.33f);   // real time: the panel settles first

        ShowProgress(start);
        targetProgress = GameData.GetCurrentUnlockProgress();
        if (progressSound) progressSound!.Play();
        for (float elapsed = 0f; elapsed < FILL_SECONDS; elapsed += Time.deltaTime)
        {
            float a = progressBarCurve.Evaluate(elapsed / FILL_SECONDS);
            currentProgress = start + a * (targetProgress - start);
            ShowProgress(currentProgress);
            if (progressSound) progressSound!.pitch = 1f + 0.5f * Mathf.Clamp01(a);
            yield return null;   // game time: one frame
        }
        currentProgress = targetProgress;
        ShowProgress(currentProgress);
        if (progressSound) progressSound!.Stop();
        PlaySound(AudioManager.SoundType.UI_WooshOut);

        if (targetProgress >= 1f)
        {
            Show(addProgressButton, false);
            Show(declineProgressButton, false);
            Show(unlockRewardButton, true);
            PlaySound(AudioManager.SoundType.RewardUnlocked);
            if (GunPreviewSystem.instance.IsAlive() && GunPreviewSystem.instance.unlockFX.IsAlive()) GunPreviewSystem.instance.unlockFX.SetActive(true);
            yield return new WaitForSecondsRealtime(declineDelay);   // real time
            Show(declineRewardButton, true);
            screen?.SetPauseInteractable(true);
            yield break;
        }

        int level = GameManager.instance is { } gm ? gm.levelIndex : 0;
        if (Settings is { offerExtraProgressAd: false } s && level < s.progressOverride.Length)
        {
            DeclineProgress();
            screen?.SetPauseInteractable(true);
            yield break;
        }

        if (progressAdRewardAmountText) progressAdRewardAmountText!.text = string.Format(CultureInfo.InvariantCulture, "+{0}%", ExtraProgressPercent);
        if (screen is not null && screen.adWatched)
        {
            yield return new WaitForSeconds(0.5f);   // game time
            screen.SetEndState(true);
            Slide?.Play();
            screen.SetPauseInteractable(true);
            yield break;
        }
        Show(addProgressButton, true);
        yield return new WaitForSecondsRealtime(declineDelay);   // real time
        if (!(screen is not null && screen.adWatched)) Show(declineProgressButton, true);
        screen?.SetPauseInteractable(true);
    }

    /// <summary>A video for extra progress; a finished one fills the bar again by the extra share.</summary>
    public void AddProgress()
    {
        GameScreen.instance?.ShowRewardAd("increase_cosmetic_earning", result =>
        {
            if (result != VideoResult.Finished) return;
            if (GameScreen.instance is { } screen) screen.adWatched = true;
            TurnAdButtonsOff();
            if (isActiveAndEnabled) StartCoroutine(FillProgress(ExtraProgressPercent / 100f));
            Analytics.RV("progress", true);
        });
    }

    /// <summary>No extra progress: an interstitial, then the panel slides away into the end state.</summary>
    public void DeclineProgress()
    {
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        // The buttons go at once: a second press must not ask for a second interstitial.
        TurnAdButtonsOff();
        Analytics.RV("progress", false);
        ShowInterstitial(() => { });
    }

    /// <summary>A video for the weapon: a finished one unlocks it, makes it the gun in hand and sets up the next.</summary>
    public void UnlockReward()
    {
        GameScreen.instance?.ShowRewardAd("unlock_cosmetic", result =>
        {
            if (result != VideoResult.Finished) return;
            Slide?.Play();
            var screen = GameScreen.instance;
            if (screen is not null) screen.adWatched = true;
            TurnAdButtonsOff();
            var unlock = GameData.GetCurrentUnlockData();
            int weapon = unlock.index;
            unlock.Unlock();
            GameData.SetToNewUnlock(false);
            if (Gun.instance is { } gun && gun) gun.UpdateGun();
            GameData.Save(false);
            screen?.SetEndState(true);
            PlaySound(AudioManager.SoundType.RewardClaimed);
            Debug.Log($"Weapon unlocked: {weapon} ({WeaponDatabase.instance?.TryGetData(weapon)?.basePrefabName}).");
            Analytics.Reward(weapon, true);
            Analytics.RV("cosmetic", true);
        });
    }

    /// <summary>No weapon: an interstitial, then the weapon goes to the back of the order and the next starts from nothing.</summary>
    public void DeclineReward()
    {
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        TurnAdButtonsOff();
        Analytics.Reward(GameData.GetCurrentUnlockData().index, false);
        Analytics.RV("cosmetic", false);
        ShowInterstitial(() =>
        {
            GameData.SetToNewUnlock(true);
            GameData.Save(false);
        });
    }

    // The interstitial after a declined reward; then the change, the slide and the end state.
    void ShowInterstitial(Action then)
    {
        void Over()
        {
            Slide?.Play();
            then();
            GameScreen.instance?.SetEndState(true);
        }
        if (GameScreen.instance is { } screen) screen.ShowInterstitialAd("interstitial_reward_nothanks", Over);
        else Over();
    }

    static void Show(Button? button, bool shown)
    {
        if (button) button!.gameObject.SetActive(shown);
    }

    static void PlaySound(AudioManager.SoundType type)
    {
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(type);
    }
}
