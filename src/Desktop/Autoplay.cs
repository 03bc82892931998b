using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--autoplay N": the automatic player takes the input (the window's mouse is then ignored) and plays until it
/// has won N levels, when the program ends. With "--screenshot PATH" in the window it also keeps pictures of
/// its moments: PATH-aiming-K.png while the laser holds on an enemy, PATH-headshot-K.png just after a head shot,
/// PATH-barrel-K.png just after a barrel kill, PATH-splash-K.png just after a splash in water; and of the game
/// screen's end of a level: PATH-panels-K.png (the accolade and coin panels), PATH-sponsor-K.png (the sponsor card
/// of an ad), PATH-coins-K.png (screen coins flying into the coin bar) and PATH-retry-K.png (the retry panel); and of the
/// economy: PATH-progress-K.png (the weapon bar filling), PATH-unlock-K.png (a full bar's weapon offer),
/// PATH-upgrades-K.png (the upgrades with the tap to continue), PATH-trial-K.png and PATH-bonus-K.png (the trial weapon
/// and bonus level offers) and PATH-offline-K.png (the offline earnings' pop-up).
/// </summary>
internal sealed class Autoplay
{
    const int SHOTS_OF_EACH = 2;
    const int FRAMES_AFTER_HEADSHOT = 8;

    readonly AutoPlayer player;
    readonly string? screenshotBase;
    const int FRAMES_AFTER_BLAST = 22;
    const int FRAMES_AFTER_SPLASH = 4;

    int aimingShots;
    readonly Moment headshot = new("headshot", FRAMES_AFTER_HEADSHOT), barrel = new("barrel", FRAMES_AFTER_BLAST),
        splash = new("splash", FRAMES_AFTER_SPLASH);
    // The end panels: a picture once each has been in view a moment (the cards in, the card's countdown running, the
    // coins on their way, the retry button up).
    readonly Sight panels = new("panels", 1.0f), sponsor = new("sponsor", 0.6f), coins = new("coins", 0.55f), retry = new("retry", 0.3f);
    // The economy's panels: the bar part-way through its fill, a full bar's unlock offer, the upgrades with the tap to
    // continue once their cards are in, the trial and bonus offers with their declines up, the offline earnings.
    readonly Sight progress = new("progress", 0.75f), unlock = new("unlock", 0.4f), upgrades = new("upgrades", 0.8f),
        trial = new("trial", 0.3f), bonus = new("bonus", 0.3f), offline = new("offline", 0.6f);
    bool aimingSeenThisTouch;

    Autoplay(AutoPlayer player, string? screenshot)
    {
        this.player = player;
        if (screenshot is not null)
        {
            string ext = Path.GetExtension(screenshot);
            screenshotBase = screenshot[..^ext.Length];
        }
    }

    public static Autoplay Start(int levels, string? screenshot) => new(AutoPlayer.Create(levels), screenshot);

    public bool finished => player.finished;

    public int levelsWon => player.levelsWon;

    /// <summary>Once a frame in the window, before the frame ends: the picture to keep now, if any.</summary>
    public string? ScreenshotDue()
    {
        if (screenshotBase is null) return null;
        if (!player.fingerDown) aimingSeenThisTouch = false;
        if (player.aimingOnTarget && !aimingSeenThisTouch && aimingShots < SHOTS_OF_EACH)
        {
            aimingSeenThisTouch = true;
            return $"{screenshotBase}-aiming-{++aimingShots}.png";
        }

        var kills = GameManager.instance is { } gm ? gm.currentLevelStatistics.KillTypes : null;
        var screen = ZentryStrike.Game.UI.GameScreen.instance;
        var moment = headshot.Due(kills?[(int)KillType.Headshot] ?? 0)
                     ?? barrel.Due(kills?[(int)KillType.Barrel] ?? 0)
                     ?? splash.Due(WaterRipplePool.instance is { } water && water ? water.splashCount : 0)
                     ?? panels.Due(screen?.currencyRewards is { } c && c && c.doublerButtonObject is { } offer && offer.activeInHierarchy
                                   && QXCore.Umbrella.Overlay is null)
                     ?? sponsor.Due(QXCore.Umbrella.Ads.IsAdShowing())
                     ?? coins.Due(ZentryStrike.Game.Economy.CoinBlinger.instance is { activeCoins: > 0 })
                     ?? retry.Due(screen?.retrySection is { } r && r && r.retryButton is { } b && b.gameObject.activeInHierarchy)
                     ?? EconomyMoment(screen);
        return moment is null ? null : $"{screenshotBase}-{moment}";
    }

    string? EconomyMoment(ZentryStrike.Game.UI.GameScreen? screen)
    {
        static bool Up(ZentryStrike.Platform.UI.Selectable? b) => b is not null && b && b.gameObject.activeInHierarchy;
        bool noAd = QXCore.Umbrella.Overlay is null;
        var p = screen?.progressSection;
        return progress.Due(noAd && p is not null && p && p.rewardPopup is { } card && card.activeInHierarchy && p.currentProgress > 0f
                            && screen is { onEndState: false }
                            && !Up(p.unlockRewardButton) && !Up(p.addProgressButton))
               ?? unlock.Due(noAd && p is not null && p && Up(p.declineRewardButton))
               ?? upgrades.Due(noAd && screen?.upgradeManager is { } u && u && u.gameObject.activeInHierarchy && screen.onEndState)
               ?? trial.Due(noAd && screen?.trialWeaponPopupSection is { } t && t && Up(t.declineTrialButton))
               ?? bonus.Due(noAd && screen?.bonusLevelPopupSection is { } o && o && Up(o.declineBonusLevelButton))
               ?? offline.Due(noAd && ZentryStrike.Game.Economy.InvestmentPopup.displayed);
    }

    /// <summary>
    /// A condition to watch: a picture once it has held for <paramref name="seconds"/> of real time (the window's
    /// frame rate varies), once per time it comes true, twice at most.
    /// </summary>
    sealed class Sight(string name, float seconds)
    {
        float since = -1f;
        bool takenThisTime;
        int taken;

        public string? Due(bool now)
        {
            if (!now)
            {
                since = -1f;
                takenThisTime = false;
                return null;
            }
            float t = Time.unscaledTime;
            if (since < 0f) since = t;
            if (takenThisTime || taken >= SHOTS_OF_EACH || t - since < seconds) return null;
            takenThisTime = true;
            return $"{name}-{++taken}.png";
        }
    }

    /// <summary>A counter to watch: a picture a few frames after it rises, twice at most.</summary>
    sealed class Moment(string name, int delay)
    {
        int last, countdown = -1, taken;

        public string? Due(int count)
        {
            bool rose = count > last;
            last = count;
            if (rose && countdown < 0 && taken < SHOTS_OF_EACH) countdown = delay;
            if (countdown < 0) return null;
            if (countdown-- > 0) return null;
            return $"{name}-{++taken}.png";
        }
    }
}
