using QXCore;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Autoplay;

// After a level ends: the end panels, tapped through as a person would, on the buttons they show. An offer (a
// coin multiplier, a revive) is taken or declined by a draw from the game's seeded random source.
public sealed partial class AutoPlayer
{
    /// <summary>Chance that an offer for a video (×2 / ×3 coins, the revive) is taken rather than declined.</summary>
    public float takeOfferChance = 0.5f;
    /// <summary>Real seconds a button must have been in view before it is tapped (a person reads it first).</summary>
    public float readSeconds = 0.35f;
    /// <summary>Real seconds an offer (its panel's cards coming in) is looked at before it is taken or declined.</summary>
    public float offerReadSeconds = 1.2f;
    /// <summary>Real seconds between one tap and the next look at the panels.</summary>
    public float pauseBetweenTaps = 0.3f;

    /// <summary>Offers taken and declined, and the taps made on the end panels.</summary>
    [NonSerialized] public int offersTaken, offersDeclined, panelTaps;

    [NonSerialized] Selectable? seen;
    [NonSerialized] float seenSince, nextPanelLook;
    [NonSerialized] bool tapping;
    // The draw for the offer now on show, made once per showing; cleared when its panel goes.
    [NonSerialized] bool? takeThisOffer;
    [NonSerialized] GameObject? offerPanel;
    [NonSerialized] Selectable? considering;

    /// <summary>The level ended (won or lost): from here the panels are tapped through.</summary>
    void EnterPanels()
    {
        Lift();
        state = State.Panels;
        seen = null;
        takeThisOffer = null;
        offerPanel = null;
        nextPanelLook = Time.unscaledTime + pauseBetweenTaps;
    }

    /// <summary>
    /// True while something of the publisher's covers the game: an ad runs its course, a notice (a privacy or
    /// rating prompt, no connection) is read and closed with its button, as a person would before going on.
    /// </summary>
    bool Covered(float now)
    {
        if (FinishTap(now)) return true;
        if (Umbrella.Overlay is not { } overlay) return OfflinePopup(now);
        Lift();
        bool ad = overlay.kind is PublisherOverlay.Kind.RewardedAd or PublisherOverlay.Kind.InterstitialAd;
        if (!ad && now >= nextPanelLook && FindObjectOfType<SponsorCard>() is { closeButton: { } close } && Shown(close) is not null)
            TapWhenRead(close, now);
        return true;
    }

    /// <summary>
    /// True while the title screen is up: the player reads it a moment and presses play, as a person would. The
    /// wait for a level to play starts again from here.
    /// </summary>
    bool OnTitle(float now)
    {
        if (!UIScreenManager.IsOnScreen<TitleScreen>() || TitleScreen.instance is not { } title || !title) return false;
        lastPlayableTime = now;
        Lift();
        if (now >= nextPanelLook && Shown(title.playButton) is { } play) TapWhenRead(play, now);
        return true;
    }

    // A tap's finger comes up on the frame after it went down.
    bool FinishTap(float now)
    {
        if (!tapping) return false;
        device!.TouchUp(FINGER);
        tapping = false;
        nextPanelLook = now + pauseBetweenTaps;
        return true;
    }

    // One look at what the end of the level shows, and at most one tap.
    void Panels(float now)
    {
        if (Covered(now) || now < nextPanelLook) return;

        var screen = GameScreen.instance;
        var gm = GameManager.instance;
        if (screen is null || gm is null)
        {
            // A scene without the game screen: go on as its buttons would.
            if (!continuing) StartCoroutine(Continue(won: !(PlayerHealth.instance is { } dead && dead && dead.isDead)));
            return;
        }
        // A revive puts the player back in the fight.
        if (gm.inGame && !screen.intermissionActive && !(PlayerHealth.instance is { } h && h && h.isDead))
        {
            state = State.Waiting;
            return;
        }

        if (GameScreen.PendingAd) return;

        if (NextButton(screen, gm) is { } button) TapWhenRead(button, now);
        else seen = null;
    }

    // The button a person would press now, or null while the panels are still coming in.
    Selectable? NextButton(GameScreen screen, GameManager gm)
    {
        if (screen.retrySection is { } retry && retry && retry.gameObject.activeInHierarchy)
        {
            if (Offer(retry.gameObject, retry.reviveButton) is { } revive) return Considered(revive);
            return Shown(retry.retryButton);
        }
        if (screen.hostageSection is { } hostage && hostage && hostage.gameObject.activeInHierarchy)
            return Shown(hostage.hostageRescueContinueButton);
        if (screen.currencyRewards is { } coins && coins && coins.gameObject.activeInHierarchy && !coins.completed)
        {
            var multiply = Shown(coins.tripplerButton) ?? Shown(coins.doublerButton);
            if (multiply is not null && Offer(coins.gameObject, multiply) is { } take) return Considered(take);
            if (Shown(coins.declineButton) is { } decline) return decline;
            if (Shown(screen.accoladeSection?.continueButton) is { } cont) return cont;
            return null;
        }
        if (Shown(screen.accoladeSection?.continueButton) is { } next) return next;
        if (OfferPanelButton(screen) is { } offer) return offer;

        if (screen.onEndState && screen.timeSinceEndState > screen.endStateDelay)
        {
            if (UpgradeButton(screen) is { } upgrade) return upgrade;
            if (levelsToPlay > 0 && levelsWon >= levelsToPlay && screen.levelWon)
            {
                // The last level asked for is won, its coins banked and saved: done.
                state = State.Finished;
                onFinished?.Invoke();
                return null;
            }
            return Shown(screen.tapToPlayButton);
        }
        return null;
    }

    // An offer's button when the draw for this showing says take it; null when declined (drawn once per showing).
    Selectable? Offer(GameObject panel, Selectable? button)
    {
        if (Shown(button) is not { } offer) return null;
        if (offerPanel != panel || takeThisOffer is null)
        {
            offerPanel = panel;
            takeThisOffer = Random.value < takeOfferChance;
            if (takeThisOffer == true) offersTaken++;
            else offersDeclined++;
        }
        return takeThisOffer == true ? offer : null;
    }

    // An offer taken is tapped only after the longer look an offer gets.
    Selectable? Considered(Selectable offer)
    {
        considering = offer;
        return offer;
    }

    static Selectable? Shown(Selectable? s) =>
        s is not null && s && s.gameObject.activeInHierarchy && s.IsInteractable() ? s : null;

    // Taps the button's middle once it has been in view for a moment.
    void TapWhenRead(Selectable button, float now)
    {
        if (!ReferenceEquals(seen, button))
        {
            seen = button;
            seenSince = now;
            return;
        }
        if (now - seenSince < (ReferenceEquals(button, considering) ? offerReadSeconds : readSeconds)) return;
        var rt = button.rectTransform;
        var r = rt.rect;
        var p = rt.TransformPoint(new Vector3(r.center.X, r.center.Y, 0f));
        device!.TouchDown(FINGER, new Vector2(p.X, p.Y));
        tapping = true;
        panelTaps++;
        CountUpgradeTap(button);
        seen = null;
        // An offer that was tapped and did not pay (no video) is declined next time round.
        if (takeThisOffer == true && offerPanel is not null) takeThisOffer = false;
    }
}
