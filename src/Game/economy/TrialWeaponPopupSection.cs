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
/// The trial weapon offer of the tap to continue, on its cadence: the next premium weapon of the trial order is
/// lent for the next level in exchange for a rewarded video (the game screen gives the player's own weapon back
/// when that level is won). Declined, play goes on at once. Owned and reset by the game screen. Main thread only.
/// </summary>
public sealed class TrialWeaponPopupSection : Behaviour
{
    /// <summary>The card; its parent carries the slide tween that plays it away.</summary>
    public GameObject? trialWeaponPopup;
    public Text? weaponNameText;
    public Button? trialWeaponButton, declineTrialButton;

    [NonSerialized] bool setUp;

    static TryNewGunSettings? Settings => GameManager.HasTarvoLib ? GameManager.TarvoGameSettings?.rewardAdSettings.tryNewGunSettings : null;

    BaseTween? Slide => OfferCard.Slide(trialWeaponPopup);

    public void Setup()
    {
        if (setUp) return;
        setUp = true;
        trialWeaponButton?.onClick.AddListener(TryWeapon);
        declineTrialButton?.onClick.AddListener(Decline);
        GiveBackLentWeapon();
    }

    /// <summary>
    /// A run that ended during a trial level (a save made then, the armour's or the offline coins') left the lent
    /// weapon as the stored current one; the game never gives it back then, so a new game screen does: the first
    /// weapon the player owns.
    /// </summary>
    public static void GiveBackLentWeapon()
    {
        if (!GameData.IsLoaded()) return;
        int current = GameData.GetCurrentWeapon();
        if (!GameData.IsWeaponLocked(current)) return;
        var owned = GameData.GetUnlockedWeaponIndices();
        if (owned.Count == 0) return;
        Debug.Log($"The weapon in hand ({current}) is not the player's own (a trial that never ended); back to weapon {owned[0]}.");
        GameData.SetCurrentWeapon(owned[0]);
    }

    public void ResetState() => gameObject.SetActive(false);

    /// <summary>
    /// The position in the trial order to offer now, advancing the stored index past it; null when the offers have
    /// run out ("loopOffer" off) or there are none. A position past the end starts the order again when looping.
    /// </summary>
    public static int? NextTrialPosition(int orderLength)
    {
        int index = GameData.GetCurrentTrialWeaponIndex();
        bool loop = Settings?.loopOffer ?? true;
        if (index >= orderLength || index < 0)
        {
            if (!loop || orderLength == 0) return null;
            index = 0;
        }
        GameData.SetCurrentTrialWeaponIndex(index + 1);
        return index;
    }

    /// <summary>The first weapon whose base model name is <paramref name="name"/> (exactly, or ignoring case when asked); -1 when none.</summary>
    public static int FindWeapon(string? name, bool ignoreCase)
    {
        var db = WeaponDatabase.instance;
        if (db is null || string.IsNullOrEmpty(name)) return -1;
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        for (int i = 0; i < db.data.Length; i++)
            if (db.data[i] is { } w && string.Equals(w.basePrefabName, name, comparison)) return i;
        return -1;
    }

    /// <summary>The offer's routine, started on the game manager by the tap to continue.</summary>
    public IEnumerator ShowTrialWeaponPopup()
    {
        var gm = GameManager.instance;
        var screen = GameScreen.instance;
        if (gm is null || screen is null) yield break;
        var order = WeaponDatabase.instance?.trialWeaponOrderPrefabs ?? new List<string>();
        if (NextTrialPosition(order.Count) is not int position)
        {
            gm.NextLevel(false, 0);
            yield break;
        }
        int weapon = FindWeapon(order[position], ignoreCase: false);
        if (weapon < 0)
        {
            Debug.LogWarning("WARNING: No premium weapons found!");
            gm.NextLevel(false, 0);
            yield break;
        }
        screen.premiumWeaponIndex = weapon;
        Debug.Log($"Trial weapon offered: {weapon} ({order[position]}).");

        if (screen.tapToPlayParent) screen.tapToPlayParent!.SetActive(false);
        OfferCard.PreviewWeapon(weapon, weaponNameText);
        if (screen.progressSection) screen.progressSection!.gameObject.SetActive(false);
        gameObject.SetActive(true);
        OfferCard.Show(trialWeaponPopup);
        if (trialWeaponButton) trialWeaponButton!.gameObject.SetActive(true);
        if (declineTrialButton) declineTrialButton!.gameObject.SetActive(false);
        yield return new WaitForSecondsRealtime(Settings?.noThanksTimer ?? 1f);   // real time
        if (declineTrialButton) declineTrialButton!.gameObject.SetActive(true);
    }

    /// <summary>A video for the trial weapon: a finished one puts it in hand for the next level.</summary>
    public void TryWeapon()
    {
        GameScreen.instance?.ShowRewardAd("powerup_reward_ad", result =>
        {
            if (result != VideoResult.Finished || GameScreen.instance is not { } screen || GameManager.instance is not { } gm) return;
            screen.adWatched = true;
            HideButtons();
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.RewardClaimed);
            Slide?.Play();
            OfferCard.LendWeapon(screen, screen.premiumWeaponIndex);
            Debug.Log($"Trial weapon taken: {screen.premiumWeaponIndex} for the next level.");
            Analytics.RV("trial_gun", true);
            gm.StartCoroutine(NextLevelAfter(2.5f));
        });
    }

    /// <summary>No trial: the card slides away and play goes on.</summary>
    public void Decline()
    {
        HideButtons();
        Slide?.Play();
        if (GameManager.instance is { } gm) gm.StartCoroutine(NextLevelAfter(0.5f));
    }

    void HideButtons()
    {
        if (trialWeaponButton) trialWeaponButton!.gameObject.SetActive(false);
        if (declineTrialButton) declineTrialButton!.gameObject.SetActive(false);
    }

    /// <summary>Goes on to the next level after <paramref name="seconds"/> of real time (an offer's card sliding away).</summary>
    internal static IEnumerator NextLevelAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);   // real time
        GameManager.instance?.NextLevel(false, 0);
    }
}
