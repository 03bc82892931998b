using System.Globalization;
using QXCore;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The end-of-level accolade panel of a won level: the stars, up to two accolade cards (accuracy and
/// headshots) and the coin panel; its continue banks the level's coins (once) and moves on to the weapon
/// progress panel or the tap to continue. Owned and reset by the game screen. Main thread only.
/// </summary>
public sealed class AccoladeSection : Behaviour
{
    const int COINS_PER_LEVEL_FALLBACK = 5;
    const float CARD_DELAY_SECONDS = 0.25f;
    /// <summary>Canvas units between two stacked cards.</summary>
    const float CARD_SPACING = 20f;

    public GameObject? accoladeRoot;
    public Transform? accoladeParent;
    public GameObject? accoladeTemplate;
    public GameObject? mainArea, starArea, starsParent;
    public Button? continueButton, retryButton;
    /// <summary>The star images, first to third; the level's stars light up in order.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Color starOnColor = Color.white, starOffColor = new(1f, 1f, 1f, 0.25f);

    [NonSerialized] public bool accoladesShown;
    [NonSerialized] public List<AccoladeAward> accolades = new();
    [NonSerialized] bool setUp;
    [NonSerialized] float? coinsRestY;

    static CoinSystemSettings? CoinSettings => GameManager.TarvoGameSettings?.gameplaySettings.coinSystemSettings;

    public void Setup()
    {
        if (setUp) return;
        setUp = true;
        continueButton?.onClick.AddListener(Continue);
    }

    public void Continue() => AddCurrencyAndContinueToNextSection();

    public void Hide() => UIPanel.SetShown(gameObject, false);

    public void ResetState()
    {
        Hide();
        if (accoladeRoot) accoladeRoot!.SetActive(false);
        if (retryButton) retryButton!.gameObject.SetActive(false);
        if (GameScreen.instance is { } screen && screen.currencyRewards) screen.currencyRewards!.gameObject.SetActive(false);
        accoladesShown = false;
        foreach (var card in accolades)
            if (card) Destroy(card.gameObject);
        accolades.Clear();
    }

    /// <summary>The panel's routine after a won level (real-time waits); a second start only banks and shows continue.</summary>
    public IEnumerator DelayShowAccoladePopup(bool levelLost)
    {
        var gm = GameManager.instance;
        var screen = GameScreen.instance;
        if (gm is null || screen is null) yield break;
        if (accoladesShown)
        {
            AddCurrencyAndContinueToNextSection();
            if (continueButton) continueButton!.gameObject.SetActive(true);
            yield break;
        }
        accoladesShown = true;
        screen.SetPauseInteractable(false);
        ControlTips.instance?.DisplayClearTip(false);
        ShowStars(gm.displayStars, screen.numberOfStars);
        bool hasIntermission = LevelLoadManager.instance is { currentLevel: { } level } && level && level.hasIntermission;
        yield return new WaitForSecondsRealtime(hasIntermission ? 0f : 2f);   // real time: the win sinks in

        ControlTips.instance?.Hide();
        var audio = AudioManager.instance;
        if (audio) audio!.PlaySoundEffect(AudioManager.SoundType.AccoladeDisplay);
        if (audio) audio!.SetStemIndex(2);
        bool currency = gm.CurrencySystemEnabled;
        if (screen.currencyRewards) screen.currencyRewards!.gameObject.SetActive(currency);
        if (continueButton) continueButton!.gameObject.SetActive(ContinueShownAtOnce(currency));
        FitCard(CardsToShow(gm));
        if (accoladeRoot) accoladeRoot!.SetActive(true);
        UIPanel.SetShown(gameObject, true);
        if (GameManager.HasTarvoLib && CoinSettings is { showAccolades: false })
        {
            screen.SetPauseInteractable(true);
            yield break;
        }
        var stats = gm.currentLevelStatistics;
        yield return new WaitForSecondsRealtime(0.5f);   // real time

        float accuracy = stats.Accuracy;
        if (accuracy >= gm.oneStarAccuracy)
        {
            int tier = accuracy >= gm.threeStarAccuracy ? 2 : accuracy >= gm.twoStarAccuracy ? 1 : 0;
            string value = (accuracy * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
            AwardAccolade(LocalisationKeys.game_over_sharp, LocalisationKeys.game_over_accuracy, value, tier, false);
            yield return new WaitForSecondsRealtime(CARD_DELAY_SECONDS);   // real time
        }

        int headshots = stats.KillTypes[(int)KillType.Headshot];
        if (headshots > 0)
        {
            AwardAccolade(LocalisationKeys.game_over_headshot, LocalisationKeys.game_over_oneshot,
                headshots.ToString(CultureInfo.InvariantCulture), HeadshotTier(headshots, gm.numberOfEnemies), false);
            yield return new WaitForSecondsRealtime(CARD_DELAY_SECONDS);   // real time
        }
        screen.SetPauseInteractable(true);
    }

    // The cards the routine will add: accuracy (every scored win reaches one star) and headshots when there were any.
    static int CardsToShow(GameManager gm)
    {
        if (GameManager.HasTarvoLib && CoinSettings is { showAccolades: false }) return 0;
        var stats = gm.currentLevelStatistics;
        int n = stats.Accuracy >= gm.oneStarAccuracy ? 1 : 0;
        return stats.KillTypes[(int)KillType.Headshot] > 0 ? n + 1 : n;
    }

    // Sizes the cards' area for the cards to come and the panel to what it will show, before it appears, so the
    // panel does not grow while the cards pop in.
    void FitCard(int cards)
    {
        if (accoladeParent is RectTransform area)
        {
            float cardHeight = accoladeTemplate?.transform is RectTransform t ? t.sizeDelta.Y : 0f;
            area.sizeDelta = area.sizeDelta with { Y = cards > 0 ? cards * cardHeight + (cards - 1) * CARD_SPACING : 0f };
        }
        // The coins sit above continue when it shows, else they take its place at the bottom.
        var coins = GameScreen.instance is { currencyRewards: { } c } && c ? c.transform as RectTransform : null;
        if (coins is not null && continueButton)
        {
            if (coinsRestY is null) coinsRestY = coins.anchoredPosition.Y;
            coins.anchoredPosition = coins.anchoredPosition with { Y = continueButton!.gameObject.activeSelf ? coinsRestY.Value : 0f };
        }
        if (accoladeRoot && accoladeRoot!.GetComponent<FitHeightToContent>() is { } fit && fit) fit.Fit();
    }

    // Whether the panel offers continue straight away: with no coins to multiply, or no offer due.
    static bool ContinueShownAtOnce(bool currency)
    {
        if (!currency) return true;
        if (!GameManager.HasTarvoLib) return false;
        var offer = GameManager.TarvoGameSettings?.rewardAdSettings.doubleCoinsAdSettings;
        return offer is not null && !offer.offerDoubleCoins && CurrenyReward.GetGamesSinceTriplerOffered() < offer.tripleAfterXGames;
    }

    void ShowStars(bool shown, int count)
    {
        if (starsParent) starsParent!.SetActive(shown);
        if (mainArea) mainArea!.SetActive(shown);
        if (starArea) starArea!.SetActive(shown);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i]) stars[i].color = i < count ? starOnColor : starOffColor;
    }

    /// <summary>
    /// The headshot card's tier: 2 when every enemy fell to a head shot, 1 for at least half of them (half
    /// rounded to the nearest whole number, a tie to the even one), else 0.
    /// </summary>
    public static int HeadshotTier(int headshots, int enemies)
    {
        int half = (int)Math.Round(enemies * 0.5, MidpointRounding.ToEven);
        if (headshots == enemies) return 2;
        return half <= headshots ? 1 : 0;
    }

    /// <summary>Adds a card for an accolade: its label and description keys, the value shown, its tier from 0.</summary>
    public AccoladeAward? AwardAccolade(string awardName, string description, string value, int tier, bool isCoins)
    {
        if (!accoladeTemplate || !accoladeParent) return null;
        var copy = Instantiate(accoladeTemplate!, accoladeParent!);
        var card = copy.GetComponent<AccoladeAward>();
        if (card is null)
        {
            Debug.LogError($"AccoladeSection: the card template \"{accoladeTemplate!.name}\" has no AccoladeAward.");
            Destroy(copy);
            return null;
        }
        int cardTier = AccoladeAward.CardTier(tier, card.tierColors.Length);
        int points = isCoins && CoinEjector.instance is { } ejector && ejector
            ? ejector.coinsCollected
            : cardTier * (CoinSettings?.coinsPerLevel ?? COINS_PER_LEVEL_FALLBACK);
        card.Set(Translation.Get(awardName), Translation.Get(description), value, cardTier, points);
        // Cards stack down from the top of their area in the order they are earned.
        if (copy.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0f, -accolades.Count * (rt.sizeDelta.Y + CARD_SPACING));
        copy.SetActive(true);
        accolades.Add(card);
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.Pop);
        return card;
    }

    /// <summary>
    /// Banks the level's coins unless the coin panel already did, then hides the panel and moves on: the weapon
    /// progress panel while weapons remain to unlock, else the tap to continue.
    /// </summary>
    public void AddCurrencyAndContinueToNextSection()
    {
        var gm = GameManager.instance;
        var screen = GameScreen.instance;
        if (gm is null || screen is null) return;
        if (gm.CurrencySystemEnabled && !screen.coinsCollected)
        {
            int points = CurrenyReward.LevelCoins(gm);
            GameData.AddPoints(points);
            // Banked once: a second continue (or a second start of the routine) must not pay again.
            screen.coinsCollected = true;
            GameData.Save(false);
            if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.CoinCollected);
            if (screen.currencyBar) screen.currencyBar!.UpdateBankLabel();
            if (CoinBlinger.instance is { } blinger && blinger && continueButton)
                blinger.SpawnBling(continueButton!.transform.position, Math.Clamp(points / 10, 0, blinger.MAX_COINS));
        }
        Hide();
        if (GameData.GetNumberOfUnlockableWeapons() > 0 && screen.progressSection) screen.progressSection!.DisplayProgress();
        else
        {
            if (screen.progressSection) screen.progressSection!.gameObject.SetActive(true);
            screen.SetEndState(true);
        }
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }
}
