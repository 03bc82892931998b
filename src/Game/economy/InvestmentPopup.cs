using System.Globalization;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;
using VideoResult = QXCore.AdsManager.VideoResult;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The offline earnings' pop-up: the coins earned while away (from <see cref="InvestmentEarningsMonitor"/>), banked
/// as they are with the claim button or multiplied by a rewarded video (×2, or ×3 after enough declined coin
/// offers, the counter the coin panel keeps). Once paid it plays <see cref="exitTween"/> and hides. While it is
/// shown (<see cref="displayed"/>) the touch input starts no aim. Main thread only.
/// </summary>
public sealed class InvestmentPopup : Behaviour
{
    public Text? collected;
    public Button? doublerButton, tripplerButton, claimButton;
    /// <summary>Plays the pop-up out once the coins are paid; when it has played out the pop-up hides.</summary>
    public BaseTween? exitTween;

    [NonSerialized] public int collectedCoins;
    [NonSerialized] public bool completed;
    /// <summary>The multiplier of the video being watched; 1 when none is.</summary>
    [NonSerialized] public int multiplier = 1;
    /// <summary>True while the pop-up is shown.</summary>
    public static bool displayed;

    [NonSerialized] bool wired;

    static InvestmentPopup() => EngineHost.RegisterStaticReset(static () => displayed = false);

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        doublerButton?.onClick.AddListener(DoubleCoins);
        tripplerButton?.onClick.AddListener(TrippleCoins);
        claimButton?.onClick.AddListener(Claim);
    }

    protected override void OnEnable()
    {
        Wire();
        ShowCoins();
        SetButtonsInteractable(true);
        displayed = true;
        completed = false;
        multiplier = 1;

        var (doubleOffered, tripleOffered) = CurrenyReward.MultiplierOffers();
        if (doublerButton && doublerButton!.transform.parent is { } doubleParent) doubleParent.gameObject.SetActive(doubleOffered && !tripleOffered);
        if (tripplerButton && tripplerButton!.transform.parent is { } tripleParent) tripleParent.gameObject.SetActive(tripleOffered);
        if (tripleOffered) CurrenyReward.SetGamesSinceTriplerOffered(0);
    }

    protected override void OnDisable() => displayed = false;

    /// <summary>Takes the monitor's last measurement as the coins on offer.</summary>
    public void ShowCoins()
    {
        double earned = InvestmentEarningsMonitor.instance is { } monitor ? monitor.investmentEarnings : 0d;
        collectedCoins = (int)Math.Clamp(Math.Truncate(earned), 0d, int.MaxValue);
        if (collected) collected!.text = collectedCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>×2 for a rewarded video.</summary>
    public void DoubleCoins() => OfferVideo(2, "double_earnings");

    /// <summary>×3 for a rewarded video (the placement keeps its old name).</summary>
    public void TrippleCoins() => OfferVideo(3, "quadruple_earnings");

    void OfferVideo(int times, string placement)
    {
        if (completed) return;
        multiplier = times;
        if (GameScreen.instance is { } screen && screen.ShowRewardAd(placement, VideoWatched)) SetButtonsInteractable(false);
        else multiplier = 1;
    }

    void VideoWatched(VideoResult result)
    {
        if (result == VideoResult.Finished && !completed)
        {
            CollectCoins(multiplier);
            CurrenyReward.SetGamesSinceTriplerOffered(0);
            Analytics.RV("progress", true);
        }
        SetButtonsInteractable(true);
        multiplier = 1;
    }

    /// <summary>No video: the coins as they are, one more declined coin offer counted.</summary>
    public void Claim()
    {
        if (completed) return;
        SetButtonsInteractable(false);
        CollectCoins(1);
        CurrenyReward.SetGamesSinceTriplerOffered(CurrenyReward.GetGamesSinceTriplerOffered() + 1);
    }

    /// <summary>Banks <paramref name="times"/> × the coins on offer, saves, and plays the pop-up out.</summary>
    public void CollectCoins(int times)
    {
        long coins = Math.Clamp((long)times * collectedCoins, 0L, int.MaxValue);
        GameData.AddPoints((int)coins);
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.CoinCollected);
        if (GameScreen.instance is { currencyBar: { } bar } && bar) bar.UpdateBankLabel();
        GameData.Save(false);
        if (exitTween) exitTween!.ResetAndPlay(true);
        completed = true;
        Debug.Log($"Offline earnings banked {coins} coins ({collectedCoins} x{times}).");
    }

    void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { doublerButton, tripplerButton, claimButton })
            if (b) b!.interactable = on;
    }

    // Once paid: the exit plays to its end, then the pop-up hides; a stopped exit starts again.
    protected override void Update()
    {
        if (!completed) return;
        if (!exitTween)
        {
            gameObject.SetActive(false);
            return;
        }
        if (exitTween!.isPlaying) return;
        if (exitTween.isForward && exitTween.isAtEnd) gameObject.SetActive(false);
        else exitTween.ResetAndPlay(true);
    }
}
