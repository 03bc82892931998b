using System.Globalization;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The screen shown while a level is played and while its end panels are up: the in-level display (level
/// number, ammunition, health and armour, reload bar, one marker per enemy, the hurt flash, the coin bar), the
/// answers to the game manager's level events, the stars of a won level, the end-of-level panels and the tap to
/// continue. Every rewarded video and interstitial of the game goes through <see cref="ShowRewardAd"/> and
/// <see cref="ShowInterstitialAd"/>. Split by phase: the display and level events (here), winning and losing
/// (GameScreen.Level.cs), the end state and the gun cycle (GameScreen.EndState.cs), ads (GameScreen.Ads.cs).
/// Main thread only; one per main scene, on the object "GameScreen" among the interface's screens.
/// </summary>
public sealed partial class GameScreen : UIScreen
{
    public const string OBJECT_NAME = "GameScreen";
    /// <summary>Width and height of one enemy marker, canvas units.</summary>
    const float SHOT_MARKER_SIZE = 40f;
    /// <summary>Canvas units kept free between the enemy markers' row and the pause button beside it.</summary>
    const float SHOT_ROW_PAUSE_GAP = 30f;

    // Scene references.
    public Text? levelText, statusText, ammoLeftText, healthLeftText, armourLeftText;
    public Button? gunCycleButton, nextButton, pauseButton, homeButton, tapToPlayButton;
    public GameObject? tapToPlayParent, rewardAdBlocker, ammoBG, healthBG, armorRoot, reloadingBar, hurtEffect;
    public Transform? shotImageParent;
    public GameObject? shotImage;
    public RectTransform? shotsRect;
    public Image? reloadingBarForeground;
    public AccoladeSection? accoladeSection;
    public ProgressSection? progressSection;
    public CurrencyBar? currencyBar;
    public EnemyTracker? enemyTracker;
    public TrialWeaponPopupSection? trialWeaponPopupSection;
    public HostageSection? hostageSection;
    public AwardSection? awardSection;
    public UpgradeManager? upgradeManager;
    public CurrenyReward? currencyRewards;
    public BonusLevelPopupSection? bonusLevelPopupSection;
    public RetrySection? retrySection;

    // State.
    [NonSerialized] public List<Image> shots = new();
    [NonSerialized] bool endPanelsUp;
    [NonSerialized] float shotsRowScale;
    [NonSerialized] public bool adWatched;
    [NonSerialized] public bool coinsCollected;
    [NonSerialized] public int numberOfStars;
    [NonSerialized] public bool intermissionActive;
    [NonSerialized] public bool levelWon;
    [NonSerialized] public int premiumWeaponIndex, previousWeaponIndex;
    [NonSerialized] public bool usingTrialGun;
    [NonSerialized] public bool onEndState;
    public float endStateDelay = 0.5f;
    [NonSerialized] public float timeSinceEndState;
    [NonSerialized] public List<WeaponSaveData> unlockedWeapons = new();
    [NonSerialized] public int currentWeaponIndex;

    /// <summary>The buttons a touch must not start an aim on (the input controller reads it).</summary>
    [NonSerialized] public readonly List<RectTransform?> uiElementsForChecking = new();

    [NonSerialized] static GameScreen? found;
    [NonSerialized] bool setUp;

    /// <summary>The game screen of the main scene: the one named "GameScreen", found on first use (hidden or shown).</summary>
    public static GameScreen? instance
    {
        get
        {
            if (found) return found;
            found = null;
            foreach (var s in FindObjectsOfType<GameScreen>(includeInactive: true))
            {
                if (s.name != OBJECT_NAME) continue;
                found = s;
                break;
            }
            return found;
        }
    }

    static GameScreen() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Forgets the screen found and any ad request (a new host starts afresh).</summary>
    public static void ResetStatics()
    {
        found = null;
        pendingAd = false;
        nextStateCheck = DateTime.UtcNow;
        CurrenyReward.multiplierTmp = 1;
    }

    protected override void Awake()
    {
        found ??= this;
        Setup();
    }

    protected override void OnDestroy()
    {
        if (found == this) found = null;
        InputController.uiElementsForChecking = InputController.NoButtons;
        InputController.intermissionShowing = InputController.Never;
    }

    // At creation: the panels set themselves up, the bars follow the game's switches, the buttons are wired.
    void Setup()
    {
        if (setUp) return;
        setUp = true;
        if (accoladeSection) accoladeSection!.Setup();
        if (progressSection) progressSection!.Setup();
        if (trialWeaponPopupSection) trialWeaponPopupSection!.Setup();
        if (hostageSection) hostageSection!.Setup();
        if (awardSection) awardSection!.Setup();
        if (bonusLevelPopupSection) bonusLevelPopupSection!.Setup();
        if (retrySection) retrySection!.Setup();
        var gm = GameManager.instance;
        if (currencyBar) currencyBar!.gameObject.SetActive(gm is null || gm.CurrencySystemEnabled);
        if (ammoBG) ammoBG!.SetActive(gm is null || gm.ReloadSystemEnabled);
        nextButton?.onClick.AddListener(NextButton);
        pauseButton?.onClick.AddListener(Pause);
        gunCycleButton?.onClick.AddListener(CycleGun);
        tapToPlayButton?.onClick.AddListener(TapToPlay);
        uiElementsForChecking.Clear();
        foreach (var b in new[] { pauseButton, gunCycleButton, homeButton })
            if (b) uiElementsForChecking.Add(b!.rectTransform);
        // What covers the whole view takes the touch too: a tap on an ad's or a notice's card, or while an ad is
        // on its way, is no shot.
        if (rewardAdBlocker && rewardAdBlocker!.transform is RectTransform blocker) uiElementsForChecking.Add(blocker);
        foreach (var card in FindObjectsOfType<SponsorCard>(includeInactive: true))
            if (card.card && card.card!.transform is RectTransform cover) uiElementsForChecking.Add(cover);
        InputController.uiElementsForChecking = () => uiElementsForChecking;
        InputController.intermissionShowing = () => instance is { } s && s.intermissionActive;
    }

    protected override void OnEnable()
    {
        GameManager.onLevelStart += LevelStart;
        GameManager.onLevelWon += LevelWon;
        GameManager.onLevelLost += LevelLost;
        GameManager.onReset += ResetState;
        GameManager.onKill += UpdateShots;
        GameManager.onPlayerHit += OnPlayerHit;
        Gun.OnReload += DisplayReload;
        if (CameraController.instance is { } rig && rig && rig.cam) rig.cam!.enabled = true;
    }

    protected override void OnDisable()
    {
        GameManager.onLevelStart -= LevelStart;
        GameManager.onLevelWon -= LevelWon;
        GameManager.onLevelLost -= LevelLost;
        GameManager.onReset -= ResetState;
        GameManager.onKill -= UpdateShots;
        GameManager.onPlayerHit -= OnPlayerHit;
        Gun.OnReload -= DisplayReload;
    }

    void NextButton()
    {
        if (!GameManager.HasTarvoLib || !GameManager.CheckForConnectionToPlay()) return;
        GameManager.instance?.NextLevel(false, 0);
    }

    /// <summary>The level has started: its number, one marker per enemy, the bank.</summary>
    public void LevelStart()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        if (accoladeSection) accoladeSection!.Hide();
        // A bonus level has no place in the level order: its banner names it instead of a number.
        if (levelText) levelText!.text = gm.playingBonusLevel ? Translation.Get(LocalisationKeys.game_level_bonus)
            : Translation.Format(LocalisationKeys.game_level, gm.levelIndex + 1);
        MakeShotMarkers(gm.numberOfEnemies);
        if (enemyTracker.IsAlive()) enemyTracker.InitialiseEnemyCount();
        if (currencyBar) currencyBar!.ShowBank();
        UpdateShotsFiredText();
        UpdateHealth();
    }

    void MakeShotMarkers(int enemies)
    {
        foreach (var s in shots)
            if (s) Destroy(s.gameObject);
        shots.Clear();
        if (shotsRect) shotsRect!.sizeDelta = new Vector2(SHOT_MARKER_SIZE * enemies, SHOT_MARKER_SIZE);
        if (!shotImage || !shotImageParent) return;
        for (int i = 0; i < enemies; i++)
        {
            var marker = Instantiate(shotImage!, shotImageParent!);
            // Side by side from the row's left edge, each in its own 40-unit slot.
            if (marker.transform is RectTransform rt) rt.anchoredPosition = new Vector2(SHOT_MARKER_SIZE * (i + 0.5f), 0f);
            marker.SetActive(true);
            if (marker.GetComponent<Image>() is { } image) shots.Add(image);
        }
    }

    /// <summary>Between levels: every panel back to its start, the end flags cleared.</summary>
    public void ResetState()
    {
        if (currencyRewards) currencyRewards!.ResetState();
        coinsCollected = false;
        if (accoladeSection) accoladeSection!.ResetState();
        if (progressSection) progressSection!.ResetState();
        if (enemyTracker.IsAlive()) enemyTracker.ResetState();
        if (hostageSection) hostageSection!.ResetState();
        if (awardSection) awardSection!.ResetState();
        if (retrySection) retrySection!.ResetState();
        if (bonusLevelPopupSection) bonusLevelPopupSection!.ResetState();
        if (GunPreviewSystem.instance.IsAlive()) GunPreviewSystem.instance.Display(false, true);
        if (tapToPlayParent) tapToPlayParent!.SetActive(false);
        // The flash's tween starts over full when the screen is shown again: it waits hidden for the next hit.
        if (hurtEffect) hurtEffect!.SetActive(false);
        if (trialWeaponPopupSection) trialWeaponPopupSection!.ResetState();
        adWatched = false;
        TurnAdButtonsOff();
        SetUpgradeButtonState(false);
        levelWon = false;
        // Back for the next level even when its panels were left early (home from a panel).
        if (pauseButton) pauseButton!.gameObject.SetActive(true);
        if (healthBG) healthBG!.SetActive(GameManager.instance is not { } gm || gm.HealthSystemEnabled);
        UpdateShots();
        UpdateHealth();
        intermissionActive = false;
        onEndState = false;
        SetGunCycleState(false);
    }

    /// <summary>Each counted kill: the enemy markers and the ammunition.</summary>
    public void UpdateShots()
    {
        if (enemyTracker.IsAlive()) enemyTracker.UpdateEnemyCount();
        MarkFallenEnemies();
        UpdateShotsFiredText();
    }

    // One marker per enemy; the fallen ones dim, so the row counts down the level.
    void MarkFallenEnemies()
    {
        int kills = GameManager.instance is { } gm ? gm.currentLevelStatistics.NumberOfKills : 0;
        for (int i = 0; i < shots.Count; i++)
            if (shots[i]) shots[i].color = shots[i].color with { a = i < kills ? 0.3f : 1f };
    }

    public void UpdateShotsFiredText()
    {
        if (ammoLeftText && Gun.instance is { } gun && gun) ammoLeftText!.text = gun.ammoLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayReload(bool state)
    {
        if (reloadingBar) reloadingBar!.SetActive(state);
    }

    /// <summary>An enemy round reached the player: the hurt flash (without armour), the damage, and the loss at 0 health.</summary>
    public void OnPlayerHit()
    {
        var health = PlayerHealth.instance;
        if (health is null || !health) return;
        // An invincible player cannot die: enemies never aim at the last point, and a round aimed past that strays
        // into the player (stepping out of cover) takes nothing then either.
        if (GameManager.instance is { playerInvincible: true } && GameData.GetArmour() <= 0 && health.currentHealth <= 1) return;
        if (GameData.GetArmour() <= 0 && hurtEffect) FlashHurt();
        health.Damage();
        UpdateHealth();
        if (health.currentHealth == 0 && !intermissionActive)
        {
            intermissionActive = true;
            LevelLost();
        }
    }

    void FlashHurt()
    {
        hurtEffect!.SetActive(true);
        UIPanel.ReplayTweens(hurtEffect);
    }

    public void UpdateHealth()
    {
        var health = PlayerHealth.instance;
        if (healthLeftText && health) healthLeftText!.text = health!.currentHealth.ToString(CultureInfo.InvariantCulture);
        int armour = GameData.IsLoaded() ? GameData.GetArmour() : 0;
        if (armorRoot) armorRoot!.SetActive(armour != 0);
        if (armourLeftText) armourLeftText!.text = armour.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (onEndState)
        {
            timeSinceEndState += Time.deltaTime;
            var now = DateTime.UtcNow;
            if (now > nextStateCheck)
            {
                SetEndState(true);
                nextStateCheck = now.AddSeconds(5);
            }
        }
        else if (tapToPlayParent && tapToPlayParent!.activeSelf) SetEndState(true);

        HideMarkersUnderEndPanels();
        KeepShotRowClearOfPause();

        var gm = GameManager.instance;
        if (gm is not null && gm.inGame && !levelWon && pauseButton) pauseButton!.interactable = !gm.movingInSegment;
        var gun = Gun.instance;
        if (gun && gun!.reloading && reloadingBarForeground)
        {
            float duration = gun.GetReloadDuration();
            reloadingBarForeground!.fillAmount = duration > 0f ? Mathf.Clamp01(gun.currentReloadTime / duration) : 1f;
        }
    }

    // The end panels cover the middle of the top row in a wide window and its ends peek out beside them: the
    // markers go from the first end panel until play goes on (the next level, or a revive).
    void HideMarkersUnderEndPanels()
    {
        if (!intermissionActive) endPanelsUp = false;
        else if (!endPanelsUp) endPanelsUp = IsUp(accoladeSection) || IsUp(retrySection) || IsUp(hostageSection);
        if (shotImageParent && shotImageParent!.gameObject.activeSelf == endPanelsUp) shotImageParent.gameObject.SetActive(!endPanelsUp);

        static bool IsUp(Behaviour? panel) => panel && panel!.gameObject.activeSelf;
    }

    // A level with many enemies makes a row wider than the room beside the pause button in a tall window: the
    // markers are drawn smaller then (never larger than authored), centred as before.
    void KeepShotRowClearOfPause()
    {
        if (!shotsRect || shotsRect!.parent is not RectTransform row || !pauseButton || pauseButton!.transform is not RectTransform pause) return;
        if (shotsRowScale == 0f) shotsRowScale = shotsRect.localScale.X;
        float pauseRight = pause.anchorMin.X * row.rect.width + pause.anchoredPosition.X + (1f - pause.pivot.X) * pause.sizeDelta.X;
        float room = row.rect.width - 2f * (pauseRight + SHOT_ROW_PAUSE_GAP);
        float width = shotsRect.sizeDelta.X;
        float scale = width > 0f && room > 0f ? Math.Min(shotsRowScale, room / width) : shotsRowScale;
        if (shotsRect.localScale.X != scale) shotsRect.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Sets whether the pause button takes taps. The end panels switch it off while they run, and it goes out of
    /// sight with them: left up over a panel it looked like a button that should work.
    /// </summary>
    public void SetPauseInteractable(bool on)
    {
        if (!pauseButton) return;
        pauseButton!.interactable = on;
        pauseButton.gameObject.SetActive(on);
    }
}
