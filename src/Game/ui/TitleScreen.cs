using System.Globalization;
using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The main scene's first screen: a small 3D set (the player's character holding the current weapon, seen by the
/// title camera), the play button, and the way to the level list, the weapon list, the statistics, the feedback
/// mail and the settings (the pause screen). The level, weapon and statistics buttons wait until a second level is
/// unlocked. Main thread only; one per main scene.
/// </summary>
public sealed class TitleScreen : UIScreen
{
    public static TitleScreen? instance;

    // Scene references.
    public Button? levelsButton, playButton, play2Button, weaponButton, mailButton, pauseButton, statsButton;
    /// <summary>The title's 3D set (its camera included), shown only on this screen and the weapon select screen.</summary>
    public GameObject? sceneObjects;
    /// <summary>The character shown on the weapon select screen.</summary>
    public GameObject? characterRig;
    /// <summary>The title camera, with a <see cref="LookAt"/> and a <see cref="DynamicFOV"/> on it.</summary>
    public Camera? cam;
    /// <summary>The point the title camera frames here.</summary>
    public Transform? lookAt;
    /// <summary>World height the title camera frames around <see cref="lookAt"/>.</summary>
    public float fovSize = 1f;
    /// <summary>The play button's line under PLAY: the level it starts.</summary>
    public Text? levelText;

    /// <summary>A start is on its way (the fade-out runs): a second press must not start a second level.</summary>
    [NonSerialized] bool starting;

    protected override void Awake()
    {
        instance = this;
        levelsButton?.onClick.AddListener(OpenLevelSelect);
        playButton?.onClick.AddListener(Play);
        play2Button?.onClick.AddListener(Play);
        weaponButton?.onClick.AddListener(OpenWeaponSelect);
        mailButton?.onClick.AddListener(OpenMail);
        pauseButton?.onClick.AddListener(Pause);
        statsButton?.onClick.AddListener(OpenStatistics);
        Time.timeScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The scene starts on this screen: out of the white cover, with the sound.
    protected override void Start()
    {
        SetGameCamera(false);
        if (Fader.instance is { } fader && fader) fader.FadeIn(WhiteFade.SECONDS, true, true, FirstFadeDone);
        else FirstFadeDone();
    }

    // A first run: the weapon the first levels earn is chosen now.
    static void FirstFadeDone()
    {
        if (GameData.IsLoaded() && GameData.GetNumberOfUnlockedLevels() == 1) GameData.SetToNewUnlock(false);
    }

    protected override void OnEnable()
    {
        starting = false;
        SetGameCamera(false);
        Frame(lookAt, fovSize);
        if (sceneObjects) sceneObjects!.SetActive(true);
        bool more = GameData.IsLoaded() && GameData.GetNumberOfUnlockedLevels() > 1;
        foreach (var b in new[] { levelsButton, weaponButton, statsButton })
            if (b) b!.gameObject.SetActive(more);
        if (levelText && GameData.IsLoaded())
            levelText!.text = Translation.Format(LocalisationKeys.game_level, GameData.GetNumberOfCompletedLevels() + 1);
    }

    /// <summary>Switches the title camera on, framing <paramref name="target"/> at <paramref name="height"/> and at least <paramref name="minWidth"/> across (the weapon select screen frames its own point).</summary>
    public void Frame(Transform? target, float height, float minWidth = 0f)
    {
        if (!cam) return;
        cam!.enabled = true;
        if (cam.GetComponent<LookAt>() is { } look) look.target = target;
        if (cam.GetComponent<DynamicFOV>() is { } fov)
        {
            fov.target = target;
            fov.fovHeight = height;
            fov.fovMinWidth = minWidth;
        }
    }

    /// <summary>The game camera on or off (the title's and the menus' views have their own, or none).</summary>
    public static void SetGameCamera(bool on)
    {
        if (CameraController.instance is { } rig && rig && rig.cam is { } game && game) game.enabled = on;
    }

    /// <summary>The settings: the pause screen over the title.</summary>
    public void Pause()
    {
        UIScreenManager.Open<PauseScreen>();
        GameManager.instance?.Pause();
        GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
    }

    public void OpenLevelSelect() => WhiteFade.Through(UIScreenManager.Open<LevelSelectScreen>);

    public void OpenWeaponSelect()
    {
        Analytics.CosmeticsButton();
        WhiteFade.Through(() =>
        {
            if (characterRig) characterRig!.SetActive(true);
            UIScreenManager.Open<WeaponSelectScreen>();
        });
    }

    public void OpenStatistics() => WhiteFade.Through(UIScreenManager.Open<StatisticsScreen>);

    /// <summary>Starts the next level to win: a white fade-out with the sound, then the game screen and the level load.</summary>
    public void Play()
    {
        if (starting) return;
        if (GameManager.HasTarvoLib)
        {
            if (!GameManager.CheckForConnectionToPlay()) return;
            GameManager.HapticFeedback(HapticsManager.HapticType.SELECTION);
        }
        starting = true;
        WhiteFade.Out(true, () =>
        {
            var gm = GameManager.instance;
            var host = Global.instance;
            if (gm is null || host is null)
            {
                Debug.LogError("TitleScreen: there is no game manager or service object to start a level with.");
                starting = false;
                return;
            }
            StartLevel(gm, host, GameData.GetNumberOfCompletedLevels());
        });
    }

    /// <summary>Leaves the menus for level <paramref name="levelIndex"/>: the title set hidden, the game screen opened, the load started on the service object.</summary>
    public static void StartLevel(GameManager gm, Global host, int levelIndex)
    {
        if (instance is { } title && title && title.sceneObjects) title.sceneObjects!.SetActive(false);
        UIScreenManager.Open<GameScreen>();
        host.StartCoroutine(gm.LoadLevel(levelIndex, true, false, 0));
    }

    /// <summary>The feedback mail to the support address, its subject and body (with the player's id) escaped for the link.</summary>
    public void OpenMail()
    {
        string subject = Translation.Format(LocalisationKeys.Feedback_EmailSubject, "Zentry Strike");
        string body = Umbrella.Localisation.GetLocalisedString(LocalisationKeys.SettingsScreen_EmailBody) ?? "";
        body = Format(body, Umbrella.Server.GetPlayerID());
        Links.Open(MailLink(subject, body), Links.SUPPORT_MAIL);
    }

    /// <summary>The mail link to the fixed support address with <paramref name="subject"/> and <paramref name="body"/> escaped.</summary>
    public static string MailLink(string subject, string body) =>
        "mailto:" + Links.SUPPORT_MAIL + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL(body);

    static string Format(string text, string arg)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, arg); }
        catch (FormatException) { return text; }
    }

    /// <summary>
    /// Percent-encodes <paramref name="url"/> for a query (UTF-8; letters, digits and "-_.~*" kept; a space becoming
    /// "+"), then writes every "+" as "%20", which mail programs read as a space.
    /// </summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new System.Text.StringBuilder(url.Length * 3);
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (c == ' ') sb.Append('+');
            else if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~' or '*') sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.Replace("+", "%20").ToString();
    }

    static TitleScreen() => EngineHost.RegisterStaticReset(static () => instance = null);
}
