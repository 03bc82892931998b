using System.Globalization;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The bonus level offer of the tap to continue, when the game manager has marked one due: the next entry of the
/// settings' "levelsOffered" (a bonus level and the premium weapon it is played with), for a rewarded video.
/// Declined, play goes on and the same bonus level is offered next time; an entry naming no level or weapon is
/// skipped with a warning. Owned and reset by the game screen. Main thread only.
/// </summary>
public sealed class BonusLevelPopupSection : Behaviour
{
    /// <summary>The card; its parent carries the slide tween that plays it away.</summary>
    public GameObject? bonusLevelParent;
    public Text? weaponNameText;
    public Button? bonusLevelButton, declineBonusLevelButton;
    /// <summary>The offered level's place among the level database's bonus levels, and the weapon's; -1 while unset.</summary>
    [NonSerialized] public int bonusLevelIndex = -1, premiumWeaponIndex = -1;

    [NonSerialized] bool setUp;

    static BonusLevelSettings? Settings => GameManager.TarvoGameSettings?.rewardAdSettings.bonusLevelSettings;

    BaseTween? Slide => OfferCard.Slide(bonusLevelParent);

    public void Setup()
    {
        if (setUp) return;
        setUp = true;
        bonusLevelButton?.onClick.AddListener(PlayBonusLevel);
        declineBonusLevelButton?.onClick.AddListener(Decline);
    }

    public void ResetState() => gameObject.SetActive(false);

    /// <summary>
    /// The bonus level and weapon the stored bonus index offers (the index starts over past the end of the list),
    /// as positions in the level database's bonus levels and the weapon database; false with the reason when the
    /// entry, the level or the weapon is missing.
    /// </summary>
    public static bool TryFindOffer(out int level, out int weapon, out string failure)
    {
        level = weapon = -1;
        var offers = Settings?.levelsOffered;
        if (offers is null || offers.Length == 0)
        {
            failure = "no bonus levels are offered in the settings";
            return false;
        }
        if (GameData.GetCurrentBonusLeveIndex() >= offers.Length) GameData.SetCurrentBonusLevelIndex(0);
        var entry = offers[GameData.GetCurrentBonusLeveIndex()];
        if (entry is null)
        {
            failure = "the offer is empty";
            return false;
        }
        var bonusLevels = LevelDatabase.instance?.bonusLevels ?? Array.Empty<LevelData>();
        level = Array.FindIndex(bonusLevels, l => l is not null && string.Equals(l.id, entry.levelId, StringComparison.OrdinalIgnoreCase));
        weapon = TrialWeaponPopupSection.FindWeapon(entry.weaponId, ignoreCase: true);
        if (level < 0 || weapon < 0)
        {
            failure = "Could not find bonus level and/or weapon ID! Bonus Level ID: " + entry.levelId + ", Premium Weapon ID: " + entry.weaponId;
            return false;
        }
        failure = "";
        return true;
    }

    /// <summary>The offer's routine, started on the game manager by the tap to continue.</summary>
    public IEnumerator ShowBonusLevelPopup()
    {
        var gm = GameManager.instance;
        var screen = GameScreen.instance;
        if (gm is null || screen is null) yield break;
        if (screen.tapToPlayParent) screen.tapToPlayParent!.SetActive(false);
        if (screen.progressSection) screen.progressSection!.gameObject.SetActive(false);
        gameObject.SetActive(true);
        OfferCard.Show(bonusLevelParent);
        if (declineBonusLevelButton) declineBonusLevelButton!.gameObject.SetActive(false);
        if (bonusLevelButton) bonusLevelButton!.gameObject.SetActive(true);
        bonusLevelIndex = premiumWeaponIndex = -1;

        bool found = TryFindOffer(out int level, out int weapon, out string failure);
        bonusLevelIndex = level;
        premiumWeaponIndex = weapon;
        if (!found)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "WARNING: Could not find bonus level and/or bonus weapon was invalid. Bonus Level Index: {0}, Premium Weapon Index: {1}", bonusLevelIndex, premiumWeaponIndex));
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Exception is {0}", failure));
            gameObject.SetActive(false);
            gm.NextLevel(false, 0);
            yield break;
        }

        Debug.Log($"Bonus level offered: bonus level {bonusLevelIndex} with weapon {premiumWeaponIndex}.");
        OfferCard.PreviewWeapon(premiumWeaponIndex, weaponNameText);
        yield return new WaitForSecondsRealtime(Settings?.noThanksTimer ?? 1f);   // real time
        if (declineBonusLevelButton) declineBonusLevelButton!.gameObject.SetActive(true);
    }

    /// <summary>A video for the bonus level: a finished one lends the premium weapon and goes to the bonus level.</summary>
    public void PlayBonusLevel()
    {
        GameScreen.instance?.ShowRewardAd("start_bonus_level", result =>
        {
            if (result != VideoResult.Finished || GameScreen.instance is not { } screen || GameManager.instance is not { } gm) return;
            screen.adWatched = true;
            HideButtons();
            Slide?.Play();
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.RewardClaimed);
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Bonus Level Index: {0}, Premium Weapon Index: {1}", bonusLevelIndex, premiumWeaponIndex));
            OfferCard.LendWeapon(screen, premiumWeaponIndex);
            Analytics.RV("bonus_level", true);
            gm.StartCoroutine(StartBonusLevel(bonusLevelIndex));
        });
    }

    IEnumerator StartBonusLevel(int level)
    {
        yield return new WaitForSecondsRealtime(2.5f);   // real time: the weapon is shown a moment
        if (GunPreviewSystem.instance.IsAlive()) GunPreviewSystem.instance.Display(false, true);
        GameData.SetCurrentBonusLevelIndex(GameData.GetCurrentBonusLeveIndex() + 1);
        GameManager.instance?.NextLevel(true, level);
    }

    /// <summary>No bonus level: play goes on; the same one is offered next time.</summary>
    public void Decline()
    {
        HideButtons();
        Slide?.Play();
        if (GameManager.instance is { } gm) gm.StartCoroutine(TrialWeaponPopupSection.NextLevelAfter(0.5f));
    }

    void HideButtons()
    {
        if (bonusLevelButton) bonusLevelButton!.gameObject.SetActive(false);
        if (declineBonusLevelButton) declineBonusLevelButton!.gameObject.SetActive(false);
    }
}
