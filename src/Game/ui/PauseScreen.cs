using System.Globalization;
using QXCore;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The settings panel, over the title or over a paused level: the sound, music, blood, vibration and statistics
/// switches with their stored preferences, the accessibility card, the aim sensitivity, the privacy policy and the
/// publisher's page, and the ways on: back to the game (or the title it was opened on), the level again, the level list, the title.
/// Main thread only; one per main scene.
/// </summary>
public sealed class PauseScreen : UIScreen
{
    public const string HAPTICS_ENABLED = "HapticsEnabled";
    /// <summary>The aim sensitivities the slider offers (the camera settings keep any stored value within their own bounds).</summary>
    public const float SENSITIVITY_MIN = CameraSettings.INPUT_MULTIPLIER_MIN, SENSITIVITY_MAX = 2f;

    public static PauseScreen? instance;

    // Scene references.
    public Button? resumeButton, soundButton, musicButton, bloodButton, hapticsButton, privacyButton, tarvoPromoButton, resetSensitivityButton;
    public Button? retryButton, homeButton, levelSelectButton, analyticsButton;
    public Text? soundText, musicText, bloodText, hapticsText, privacyText, analyticsText;
    public GameObject? soundOnObject, soundOffObject, musicOnObject, musicOffObject, bloodOnObject, bloodOffObject,
        hapticsOnObject, hapticsOffObject, analyticsOnObject, analyticsOffObject;
    public Slider? sensitivitySlider;
    public Text? aimSensitivityText;
    /// <summary>Development buttons; always hidden in this build.</summary>
    public GameObject? editorOnlyButtons;
    public LevelSelectScreen? levelSelect;
    /// <summary>The accessibility card over the settings, and the buttons that open and close it.</summary>
    public GameObject? accessibilityCover;
    /// <summary>The settings card, put away while the accessibility card covers it (its edges showed around it).</summary>
    public GameObject? settingsCard;
    public Button? accessibilityButton, accessibilityDoneButton;

    /// <summary>-1 until read from the settings store, then 0 or 1; kept for the process.</summary>
    static int hapticsEnabledValue = -1;

    /// <summary>Vibration on: "HapticsEnabled" (1 when never stored), read once; setting it stores it.</summary>
    public static bool hapticsEnabled
    {
        get
        {
            if (hapticsEnabledValue < 0) hapticsEnabledValue = PlayerPrefs.GetInt(HAPTICS_ENABLED, 1) == 1 ? 1 : 0;
            return hapticsEnabledValue == 1;
        }
        set
        {
            hapticsEnabledValue = value ? 1 : 0;
            PlayerPrefs.SetInt(HAPTICS_ENABLED, hapticsEnabledValue);
            PlayerPrefs.Save();
        }
    }

    protected override void Awake()
    {
        instance = this;
        resumeButton?.onClick.AddListener(Resume);
        soundButton?.onClick.AddListener(ToggleSound);
        musicButton?.onClick.AddListener(ToggleMusic);
        bloodButton?.onClick.AddListener(ToggleBlood);
        hapticsButton?.onClick.AddListener(ToggleHaptics);
        privacyButton?.onClick.AddListener(OpenPrivacyPolicy);
        tarvoPromoButton?.onClick.AddListener(OpenTarvoPromo);
        resetSensitivityButton?.onClick.AddListener(ResetSensitivity);
        retryButton?.onClick.AddListener(Retry);
        homeButton?.onClick.AddListener(Home);
        levelSelectButton?.onClick.AddListener(OpenLevelSelect);
        analyticsButton?.onClick.AddListener(ToggleAnalytics);
        accessibilityButton?.onClick.AddListener(() => ShowAccessibility(true));
        accessibilityDoneButton?.onClick.AddListener(() => ShowAccessibility(false));
        if (sensitivitySlider)
        {
            sensitivitySlider!.minValue = SENSITIVITY_MIN;
            sensitivitySlider.maxValue = SENSITIVITY_MAX;
            sensitivitySlider.onValueChanged.AddListener(OnSensitivtyChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (ControlTips.instance is { } tips && tips) tips.Hide();
        TitleScreen.SetGameCamera(true);
        foreach (var b in new[] { soundButton, musicButton, bloodButton, analyticsButton })
            if (b) b!.gameObject.SetActive(true);
        ShowHapticsButton();
        // Back into a level, or the level again, only when one is under way; over the title they would lead nowhere.
        bool inLevel = GameManager.instance is { gameStarted: true };
        if (retryButton) retryButton!.gameObject.SetActive(inLevel);
        if (homeButton) homeButton!.gameObject.SetActive(inLevel);
        UpdateSoundElemets();
        UpdateMusicElements();
        UpdateBloodElements();
        UpdateHapticsElements();
        UpdateAnalyticsElements();
        // Shown, not stored: a stored sensitivity beyond the slider's ends stays as it is until the player moves it.
        float sensitivity = Settings()?.inputRotationMultiplier ?? 1f;
        if (sensitivitySlider) sensitivitySlider!.SetValueWithoutNotify(sensitivity);
        ShowSensitivity(sensitivity);
        if (editorOnlyButtons) editorOnlyButtons!.SetActive(false);
        ShowAccessibility(false);
    }

    /// <summary>Shows or hides the accessibility card (its own panel keeps and stores the settings).</summary>
    public void ShowAccessibility(bool on)
    {
        if (accessibilityCover) accessibilityCover!.SetActive(on);
        if (settingsCard) settingsCard!.SetActive(!on);
    }

    protected override void OnDisable()
    {
        if (ControlTips.instance is { } tips && tips) tips.EvaluateState();
        foreach (var b in new[] { soundButton, bloodButton, hapticsButton })
            if (b) b!.gameObject.SetActive(false);
    }

    static CameraSettings? Settings() =>
        CameraController.instance is { } rig && rig && rig.settings ? rig.settings : Resources.Load<CameraSettings>("Weapons/CameraSettings");

    public void ToggleSound()
    {
        if (AudioManager.instance is { } audio && audio) audio.ToggleSound();
        UpdateSoundElemets();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }

    public void ToggleMusic()
    {
        if (AudioManager.instance is { } audio && audio) audio.ToggleMusic();
        UpdateMusicElements();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }

    /// <summary>Blood on or off; "blood_off" stores 1 when it is now off, else 0.</summary>
    public void ToggleBlood()
    {
        if (GameManager.instance is { } gm)
        {
            gm.bloodEnabled = !gm.bloodEnabled;
            PlayerPrefs.SetInt(GameManager.BLOOD_OFF, gm.bloodEnabled ? 0 : 1);
            PlayerPrefs.Save();
        }
        UpdateBloodElements();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }

    public void ToggleHaptics()
    {
        hapticsEnabled = !hapticsEnabled;
        if (GameManager.HasTarvoLib)
        {
            Umbrella.Haptics.SetEnabled(hapticsEnabled);
            GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        }
        UpdateHapticsElements();
    }

    /// <summary>Whether play statistics are recorded to the local file (the statistics panel reads them).</summary>
    public void ToggleAnalytics()
    {
        Umbrella.Analytics.recording = !Umbrella.Analytics.recording;
        UpdateAnalyticsElements();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }

    /// <summary>The vibration switch shows only where the device can vibrate.</summary>
    public void ShowHapticsButton()
    {
        if (GameManager.HasTarvoLib && hapticsButton) hapticsButton!.gameObject.SetActive(Umbrella.Haptics.GetSupported());
    }

    public void EnableBloodButton()
    {
        if (bloodButton) bloodButton!.gameObject.SetActive(false);
    }

    public void OpenPrivacyPolicy() => Links.Open(Links.PRIVACY_POLICY, Links.PRIVACY_POLICY);

    public void OpenTarvoPromo() => Links.Open(Links.PUBLISHER_PAGE, Links.PUBLISHER_PAGE);

    /// <summary>The slider moved: the new sensitivity is stored and shown as a percentage with one decimal.</summary>
    public void OnSensitivtyChanged(float value)
    {
        if (Settings() is { } settings) settings.inputRotationMultiplier = value;
        ShowSensitivity(value);
    }

    void ShowSensitivity(float value)
    {
        if (aimSensitivityText) aimSensitivityText!.text = SensitivityText(value);
    }

    /// <summary>The sensitivity line: "pause.sensitivity" with the value as a percentage, to one decimal (0.85 shows 85.0).</summary>
    public static string SensitivityText(float value) =>
        Translation.Format(LocalisationKeys.pause_sensitivity, MathF.Round(value * 100f, 1));

    public void ResetSensitivity()
    {
        if (sensitivitySlider) sensitivitySlider!.value = 1f;
        else OnSensitivtyChanged(1f);
    }

    /// <summary>Back to the game when a level is under way, else to the title the pause was opened on.</summary>
    public void Resume()
    {
        var gm = GameManager.instance;
        if (gm is { gameStarted: true }) UIScreenManager.Open<GameScreen>();
        else UIScreenManager.Open<TitleScreen>();
        gm?.Unpause();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }

    public void Retry() => GameManager.instance?.RepeatLevel();

    /// <summary>To the title: the main scene again, behind a white fade.</summary>
    public void Home()
    {
        GameManager.instance?.Unpause();
        WhiteFade.Out(false, static () => SceneManager.LoadScene(Splash.MAIN_SCENE));
    }

    public void OpenLevelSelect() => WhiteFade.Through(UIScreenManager.Open<LevelSelectScreen>);

    public void UpdateSoundElemets() =>
        ShowSwitch(AudioManager.instance is not { } audio || !audio || audio.soundEnabled, soundOnObject, soundOffObject, soundText,
            LocalisationKeys.pause_sound_on, LocalisationKeys.pause_sound_off);

    public void UpdateMusicElements() =>
        ShowSwitch(AudioManager.instance is not { } audio || !audio || audio.musicEnabled, musicOnObject, musicOffObject, musicText,
            LocalisationKeys.pause_music_on, LocalisationKeys.pause_music_off);

    public void UpdateBloodElements() =>
        ShowSwitch(GameManager.instance is not { } gm || gm.bloodEnabled, bloodOnObject, bloodOffObject, bloodText,
            LocalisationKeys.pause_blood_on, LocalisationKeys.pause_blood_off);

    public void UpdateHapticsElements() =>
        ShowSwitch(hapticsEnabled, hapticsOnObject, hapticsOffObject, hapticsText,
            LocalisationKeys.pause_vibration_on, LocalisationKeys.pause_vibration_off);

    public void UpdateAnalyticsElements() =>
        ShowSwitch(Umbrella.Analytics.recording, analyticsOnObject, analyticsOffObject, analyticsText,
            LocalisationKeys.pause_analytics_on, LocalisationKeys.pause_analytics_off);

    // A switch's "on" picture shows exactly when it is on, its "off" picture otherwise, and its label says which.
    static void ShowSwitch(bool on, GameObject? onObject, GameObject? offObject, Text? label, string onKey, string offKey)
    {
        if (onObject) onObject!.SetActive(on);
        if (offObject) offObject!.SetActive(!on);
        if (label) label!.text = Translation.Get(on ? onKey : offKey);
    }

    static PauseScreen() => EngineHost.RegisterStaticReset(static () =>
    {
        instance = null;
        hapticsEnabledValue = -1;
    });
}
