using System.Globalization;
using QXCore;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// What the publisher stand-in puts over the game, drawn as an in-game card: a sponsor card for an ad (its
/// countdown, and a close button: closing a rewarded video early skips its reward, waiting it out finishes it),
/// or a notice (no connection, no video, the rating and privacy prompts) with its close button. Follows
/// <see cref="Umbrella.Overlay"/> each frame and costs nothing else while nothing covers the game.
/// </summary>
public sealed class SponsorCard : Behaviour
{
    /// <summary>The card and its dimmed backdrop, shown while something covers the game.</summary>
    public GameObject? card;
    public Text? titleText, bodyText, countdownText, closeLabel;
    /// <summary>The countdown with its ring, shown on ads only.</summary>
    public GameObject? countdownRoot;
    public Button? closeButton;
    /// <summary>Shown on ads only: the line that says what the card stands in for.</summary>
    public GameObject? sponsorBadge;
    /// <summary>Scene: the card's panel, drawn at its authored height for an ad.</summary>
    public RectTransform? panel;
    /// <summary>Scene: the panel's height for a notice, which has no countdown to make room for (0: as authored).</summary>
    public float noticeHeight;
    public string adTitleKey = LocalisationKeys.sponsor_title;
    public string rewardedBodyKey = LocalisationKeys.sponsor_rewarded;
    public string interstitialBodyKey = LocalisationKeys.sponsor_break;
    public string adCloseKey = LocalisationKeys.sponsor_close;
    public string noticeCloseKey = LocalisationKeys.sponsor_ok;

    [NonSerialized] PublisherOverlay? shown;
    [NonSerialized] int shownSeconds = -1;
    [NonSerialized] float adHeight;

    protected override void Awake()
    {
        if (panel) adHeight = panel!.sizeDelta.Y;
        closeButton?.onClick.AddListener(Close);
        if (card) card!.SetActive(false);
    }

    /// <summary>The close button: the stand-in closes what it shows (an ad closed before its end is skipped).</summary>
    public void Close() => Umbrella.CloseOverlay();

    protected override void LateUpdate()
    {
        var overlay = Umbrella.Overlay;
        if (!ReferenceEquals(overlay, shown)) Show(overlay);
        if (overlay is null || !IsAd(overlay)) return;
        int seconds = (int)MathF.Ceiling(overlay.remainingSeconds);
        if (seconds == shownSeconds || !countdownText) return;
        shownSeconds = seconds;
        countdownText!.text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    static bool IsAd(PublisherOverlay o) => o.kind is PublisherOverlay.Kind.RewardedAd or PublisherOverlay.Kind.InterstitialAd;

    void Show(PublisherOverlay? overlay)
    {
        shown = overlay;
        shownSeconds = -1;
        bool ad = overlay is not null && IsAd(overlay);
        // Sized before it shows: the panel fits itself to the window as it is enabled.
        if (panel && overlay is not null)
            panel!.sizeDelta = new Vector2(panel.sizeDelta.X, ad || !(noticeHeight > 0f) ? adHeight : noticeHeight);
        if (card) card!.SetActive(overlay is not null);
        if (overlay is null) return;
        if (sponsorBadge) sponsorBadge!.SetActive(ad);
        if (titleText) titleText!.text = ad ? Translation.Get(adTitleKey) : overlay.title;
        if (bodyText)
            bodyText!.text = overlay.kind switch
            {
                PublisherOverlay.Kind.RewardedAd => Translation.Get(rewardedBodyKey),
                PublisherOverlay.Kind.InterstitialAd => Translation.Get(interstitialBodyKey),
                _ => overlay.body,
            };
        if (countdownRoot) countdownRoot!.SetActive(ad);
        if (closeButton) closeButton!.gameObject.SetActive(overlay.closable);
        if (closeLabel) closeLabel!.text = Translation.Get(ad ? adCloseKey : noticeCloseKey);
    }
}
