using ZentryStrike.Game.Audio;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The full-screen colour cover every scene and level change fades through, optionally taking the master
/// volume down with the picture. Sits on a full-screen image above every other canvas; there is one (a second
/// one destroys itself at creation). Fades run on real time, one step per frame of at most 1/30 s, so slow motion
/// does not slow them and a long loading frame does not swallow them. A new fade cuts the running one short;
/// the cut fade's callback still runs, before the new fade starts. Main thread only.
/// </summary>
public sealed class Fader : Behaviour
{
    const float MAX_STEP_SECONDS = 1f / 30f;
    const int HOLD_FRAMES = 3;
    const float START_FADE_SECONDS = 0.25f;

    public static Fader? instance;

    public Color whiteFadeColour = Color.white;
    /// <summary>Scene: fade in from black when the scene starts.</summary>
    public bool fadeInOnStart;

    [NonSerialized] public Image? image;
    /// <summary>The running fade uncovers (true) or covers (false) the view.</summary>
    [NonSerialized] public bool fadeIn;
    /// <summary>The fade also drives the master volume.</summary>
    [NonSerialized] public bool fadeVolume = true;
    /// <summary>Runs once when the running fade ends or is cut short.</summary>
    [NonSerialized] public Action? onCompleteCB;
    [NonSerialized] bool running;

    /// <summary>A fade routine is running.</summary>
    public bool fadeInProgress => running;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        image = GetComponent<Image>();
        if (image is null) Debug.LogWarning($"WARNING: Fader on \"{name}\" has no Image to cover the view with; fades only time their callbacks.");
        else image.enabled = true;
        instance = this;
    }

    protected override void Start()
    {
        if (instance == this && fadeInOnStart) FadeIn(START_FADE_SECONDS, false, false, null);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Uncovers the view over <paramref name="fadeTime"/> seconds, from white or black.</summary>
    public Coroutine FadeIn(float fadeTime, bool fadeSound, bool fromWhite, Action? onComplete)
    {
        fadeVolume = fadeSound;
        if (fadeSound && SoundFollowsFade) AudioListener.volume = 0f;
        CutRunningFade(fromWhite);
        SetFadeLevel(1f, FadeColour(fromWhite));
        onCompleteCB = onComplete;
        running = true;
        fadeIn = true;
        return StartCoroutine(FadeCo(fadeTime, fromWhite, false));
    }

    /// <summary>Covers the view over <paramref name="fadeTime"/> seconds, in white or black. <paramref name="showAd"/> has no effect.</summary>
    public Coroutine FadeOut(float fadeTime, bool fadeSound, bool toWhite, Action? onComplete, bool showAd = false)
    {
        fadeVolume = fadeSound;
        CutRunningFade(toWhite);
        SetFadeLevel(0f, FadeColour(toWhite));
        if (image) image!.enabled = true;
        onCompleteCB = onComplete;
        running = true;
        fadeIn = false;
        return StartCoroutine(FadeCo(fadeTime, toWhite, showAd));
    }

    // A cut fade's callback may itself start a fade; that one is cut too, so only the new fade runs.
    void CutRunningFade(bool white)
    {
        for (int guard = 0; running && guard < 16; guard++) AbortFadeInProgress(white);
    }

    /// <summary>Ends the running fade at once in its end state and runs its callback; nothing when no fade runs.</summary>
    public void AbortFadeInProgress(bool white)
    {
        if (!running) return;
        StopAllCoroutines();
        SetFadeLevel(fadeIn ? 0f : 1f, FadeColour(white));
        running = false;
        RunCallback();
    }

    /// <summary>Covers the view to <paramref name="value"/> (0 clear, 1 covered) in <paramref name="color"/>.</summary>
    public void SetFadeLevel(float value, Color color)
    {
        if (fadeVolume && SoundFollowsFade) AudioListener.volume = 1f - value;
        if (!image) return;
        image!.enabled = value > 0f;
        image.color = new Color(color.r, color.g, color.b, value);
    }

    IEnumerator FadeCo(float fadeTime, bool white, bool showAd)
    {
        float progress = 0f;
        running = true;
        if (fadeIn)
            for (int i = 0; i < HOLD_FRAMES; i++) yield return null;   // covered while the new view settles
        var colour = FadeColour(white);
        while (true)
        {
            progress = fadeTime > 0f ? progress + MathF.Min(Time.unscaledDeltaTime, MAX_STEP_SECONDS) / fadeTime : 1f;
            // Within rounding of the end is the end: 3 x (1/30) / 0.1 must not need a fourth step.
            if (!(progress < 1f - 1e-5f)) progress = 1f;
            float alpha = fadeIn ? 1f - progress : progress;
            if (fadeVolume && SoundFollowsFade) AudioListener.volume = 1f - alpha;
            if (image) image!.color = new Color(colour.r, colour.g, colour.b, alpha);
            if (progress >= 1f) break;
            yield return null;
        }
        if (fadeIn)
        {
            yield return null;
            if (EventSystem.current is { } events) events.enabled = true;
            if (image) image!.enabled = false;
        }
        else
        {
            for (int i = 0; i <= HOLD_FRAMES; i++) yield return null;   // held covered, done in the fourth frame
        }
        running = false;
        RunCallback();
    }

    void RunCallback()
    {
        var cb = onCompleteCB;
        onCompleteCB = null;
        cb?.Invoke();
    }

    Color FadeColour(bool white) => white ? whiteFadeColour : Color.black;

    // The volume follows the cover only where there is sound to fade: never unmutes a game with sound off.
    static bool SoundFollowsFade => AudioManager.instance is { soundEnabled: true } am && am;
}
