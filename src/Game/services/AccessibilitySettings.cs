using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Services;

/// <summary>
/// The player's accessibility choices, kept in the settings store with the other switches and read from it on
/// first use: the interface size (75-150 %, every canvas that follows the interface scale), reduced camera
/// motion (no looks at kills, softer slow-motion dips; any camera shake added later reads it too), colour-blind
/// safe colours (markers and health, through <see cref="UI.ColorBlindSafe"/>) and captions for the sounds that
/// tell something (through <see cref="UI.Captions"/>). A stored value out of range or of the wrong kind reads
/// as the nearest allowed one. Setting a value stores it at once and raises <see cref="onChanged"/>. Main thread.
/// </summary>
public static class AccessibilitySettings
{
    public const string INTERFACE_SCALE = "interface_scale", REDUCED_MOTION = "reduced_motion",
        COLOR_BLIND_SAFE = "color_blind_safe", CAPTIONS = "captions";
    public const int MIN_SCALE_PERCENT = 75, MAX_SCALE_PERCENT = 150, DEFAULT_SCALE_PERCENT = 100;
    /// <summary>How far a slow-motion dip goes with reduced motion: this share of its authored depth.</summary>
    public const float REDUCED_DIP_DEPTH = 0.5f;

    static bool loaded;
    static int scalePercent = DEFAULT_SCALE_PERCENT;
    static bool reduced, safeColours, captionsOn;

    static AccessibilitySettings() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Raised after any setting changes (also after <see cref="Load"/>).</summary>
    public static event Action? onChanged;

    /// <summary>Interface size in percent, 75..150.</summary>
    public static int interfaceScalePercent
    {
        get { EnsureLoaded(); return scalePercent; }
        set { EnsureLoaded(); scalePercent = ClampScale(value); Store(); }
    }

    public static bool reducedMotion
    {
        get { EnsureLoaded(); return reduced; }
        set { EnsureLoaded(); reduced = value; Store(); }
    }

    public static bool colorBlindSafe
    {
        get { EnsureLoaded(); return safeColours; }
        set { EnsureLoaded(); safeColours = value; Store(); }
    }

    public static bool captions
    {
        get { EnsureLoaded(); return captionsOn; }
        set { EnsureLoaded(); captionsOn = value; Store(); }
    }

    /// <summary>Reads the store again (a new data directory, the game starting) and applies the interface size.</summary>
    public static void Load()
    {
        loaded = true;
        scalePercent = ClampScale(PlayerPrefs.GetInt(INTERFACE_SCALE, DEFAULT_SCALE_PERCENT));
        reduced = PlayerPrefs.GetInt(REDUCED_MOTION, 0) != 0;
        safeColours = PlayerPrefs.GetInt(COLOR_BLIND_SAFE, 0) != 0;
        captionsOn = PlayerPrefs.GetInt(CAPTIONS, 0) != 0;
        Apply();
    }

    static void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    static int ClampScale(int percent) => System.Math.Clamp(percent, MIN_SCALE_PERCENT, MAX_SCALE_PERCENT);

    static void Store()
    {
        PlayerPrefs.SetInt(INTERFACE_SCALE, scalePercent);
        PlayerPrefs.SetInt(REDUCED_MOTION, reduced ? 1 : 0);
        PlayerPrefs.SetInt(COLOR_BLIND_SAFE, safeColours ? 1 : 0);
        PlayerPrefs.SetInt(CAPTIONS, captionsOn ? 1 : 0);
        PlayerPrefs.Save();
        Apply();
    }

    static void Apply()
    {
        CanvasScaler.interfaceScale = scalePercent / 100f;
        onChanged?.Invoke();
    }

    /// <summary>Forgets what was read (a new host reads the store again).</summary>
    public static void ResetStatics()
    {
        loaded = false;
        scalePercent = DEFAULT_SCALE_PERCENT;
        reduced = safeColours = captionsOn = false;
        onChanged = null;
    }
}
