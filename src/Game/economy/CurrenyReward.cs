using System.Globalization;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The coin panel of a won level: the level's kill coins, with an offer to double them (or triple them after
/// enough declined offers) for a rewarded video, and a decline that appears after a short wait. Whatever is
/// chosen, the coins are banked once and the game saved. Evaluates its offers each time it is shown.
/// </summary>
public sealed class CurrenyReward : Behaviour
{
    /// <summary>Stored count of coin offers declined since the ×3 offer last showed or a multiplied reward was taken.</summary>
    public const string GAMES_SINCE_COIN_DOUBLER_REWARD = "GAMES_SINCE_COIN_DOUBLER_REWARD";

    public Text? totalCoins, totalCoinsLarge;
    public GameObject? largeTotal;
    public GameObject? doublerButtonObject, tripplerButtonObject, declineButtonObject;
    public Button? doublerButton, tripplerButton, declineButton;

    [NonSerialized] public int coinsToAdd;
    [NonSerialized] public bool completed;
    [NonSerialized] public bool viewed;
    /// <summary>The multiplier of the video being watched; 1 when none is.</summary>
    public static int multiplierTmp = 1;

    [NonSerialized] bool wired;

    public static int GetGamesSinceTriplerOffered() => PlayerPrefs.GetInt(GAMES_SINCE_COIN_DOUBLER_REWARD, 0);

    public static void SetGamesSinceTriplerOffered(int value)
    {
        PlayerPrefs.SetInt(GAMES_SINCE_COIN_DOUBLER_REWARD, value);
        PlayerPrefs.Save();
    }

    static Services.DoubleCoinsAdSettings? OfferSettings =>
        GameManager.HasTarvoLib ? GameManager.TarvoGameSettings?.rewardAdSettings.doubleCoinsAdSettings : null;

    /// <summary>
    /// The coin multiplier offers due now (here and on the offline earnings' pop-up): ×3 once the stored count of
    /// declined offers reaches "tripleAfterXGames" (never without the publisher library), else ×2 while "offerDoubleCoins".
    /// </summary>
    public static (bool doubleOffered, bool tripleOffered) MultiplierOffers()
    {
        var offer = OfferSettings;
        return (offer?.offerDoubleCoins ?? true, offer is not null && GetGamesSinceTriplerOffered() >= offer.tripleAfterXGames);
    }

    /// <summary>The level's coins as the panels bank them: the kill points, or none when accolade coins are switched off.</summary>
    public static int LevelCoins(GameManager gm) =>
        GameManager.TarvoGameSettings is { } s && !s.gameplaySettings.coinSystemSettings.bonusForAccoladesOnOff ? 0 : gm.killPoints;

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        doublerButton?.onClick.AddListener(DoubleCoins);
        tripplerButton?.onClick.AddListener(TrippleCoins);
        declineButton?.onClick.AddListener(DeclineOffer);
    }

    protected override void OnEnable() => Evaluate();

    public void ResetState()
    {
        completed = false;
        viewed = false;
    }

    /// <summary>What the panel shows and offers now; run each time it is shown.</summary>
    public void Evaluate()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        coinsToAdd = LevelCoins(gm);
        string amount = coinsToAdd.ToString(CultureInfo.InvariantCulture);
        if (totalCoins) totalCoins!.text = amount;
        if (totalCoinsLarge) totalCoinsLarge!.text = "+" + amount;
        if (largeTotal) largeTotal!.SetActive(gm.CurrencySystemEnabled);

        var (doubleOffered, tripleOffered) = MultiplierOffers();
        if (doublerButtonObject) doublerButtonObject!.SetActive(doubleOffered && !tripleOffered);
        if (tripplerButtonObject) tripplerButtonObject!.SetActive(tripleOffered);
        if (tripleOffered) SetGamesSinceTriplerOffered(0);

        if (declineButtonObject) declineButtonObject!.SetActive(false);
        if (!doubleOffered && !tripleOffered) return;
        if (!viewed)
        {
            viewed = true;
            StartCoroutine(ShowDeclineLater(OfferSettings?.noThanksTimer ?? 1f));
        }
        else if (declineButtonObject) declineButtonObject!.SetActive(true);
    }

    IEnumerator ShowDeclineLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);   // game time
        if (declineButtonObject) declineButtonObject!.SetActive(true);
    }

    /// <summary>×2 for a rewarded video.</summary>
    public void DoubleCoins() => OfferVideo(2, "double_earnings");

    /// <summary>×3 for a rewarded video (the placement keeps its old name).</summary>
    public void TrippleCoins() => OfferVideo(3, "quadruple_earnings");

    void OfferVideo(int multiplier, string placement)
    {
        if (completed || GameScreen.instance is not { } screen) return;
        multiplierTmp = multiplier;
        if (!screen.ShowRewardAd(placement, VideoWatched)) multiplierTmp = 1;
    }

    void VideoWatched(VideoResult result)
    {
        // A panel already paid (the decline, before a late video) must not pay again.
        if (result == VideoResult.Finished && !completed)
        {
            CollectCoins(multiplierTmp);
            SetGamesSinceTriplerOffered(0);
        }
        multiplierTmp = 1;
    }

    /// <summary>No video: the coins ×1, one more declined offer counted. Once paid it only moves on.</summary>
    public void DeclineOffer()
    {
        if (completed)
        {
            if (GameScreen.instance is { accoladeSection: { } accolades } && accolades) accolades.AddCurrencyAndContinueToNextSection();
            return;
        }
        CollectCoins(1);
        SetGamesSinceTriplerOffered(GetGamesSinceTriplerOffered() + 1);
    }

    /// <summary>Banks <paramref name="multiplier"/> × the level's coins, saves, bursts coins into the bar and moves on.</summary>
    public void CollectCoins(int multiplier)
    {
        var screen = GameScreen.instance;
        int coins = multiplier * coinsToAdd;
        GameData.AddPoints(coins);
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.CoinCollected);
        if (screen is not null && screen.currencyBar) screen.currencyBar!.UpdateBankLabel();
        GameData.Save(false);
        if (screen is not null) screen.coinsCollected = true;
        if (CoinBlinger.instance is { } blinger && blinger && largeTotal) blinger.SpawnBling(largeTotal!.transform.position, coins / 10);
        if (screen is not null && screen.accoladeSection) screen.accoladeSection!.AddCurrencyAndContinueToNextSection();
        if (declineButtonObject) declineButtonObject!.SetActive(true);
        if (doublerButtonObject) doublerButtonObject!.SetActive(false);
        if (tripplerButtonObject) tripplerButtonObject!.SetActive(false);
        completed = true;
        // For the end-to-end check and a player's log: what the panel paid.
        Debug.Log($"Coin panel banked {coins} coins ({coinsToAdd} x{multiplier}).");
    }
}
