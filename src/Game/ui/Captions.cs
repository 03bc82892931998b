using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Captions for the sounds that tell the player something (an enemy firing, a reload, a rescued hostage, a
/// hit), shown while the player has captions on: each captioned effect the audio manager plays shows its text
/// on one of <see cref="lines"/> for <see cref="showSeconds"/> of real time, the newest at the first line. A
/// caption already showing is renewed rather than repeated; a sound in the world gets "&lt;" or "&gt;" when it
/// comes from the left or the right of the view (or from behind on that side). They clear when the level ends
/// (cleared, or the player down), for the end panels, and when the game pauses. Each line is a text whose parent
/// is its row (a backing pill), shown and hidden with it. Lives on its own canvas in the main scene.
/// </summary>
public sealed class Captions : Behaviour
{
    public static Captions? instance;

    /// <summary>Scene: the rows' texts, the newest caption's first.</summary>
    public Text[] lines = Array.Empty<Text>();
    /// <summary>Real seconds a caption stays.</summary>
    public float showSeconds = 2.5f;
    /// <summary>Viewport share from either edge within which a sound counts as coming from that side.</summary>
    public float sideShare = 0.35f;

    [NonSerialized] string?[] keys = Array.Empty<string?>();
    [NonSerialized] float[] until = Array.Empty<float>();

    protected override void Awake()
    {
        instance = this;
        keys = new string?[lines.Length];
        until = new float[lines.Length];
        foreach (var line in lines) Row(line)?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => AudioManager.onCaption += Show;

    protected override void OnDisable() => AudioManager.onCaption -= Show;

    static GameObject? Row(Text? line) => line.IsAlive() ? (line.transform.parent?.gameObject ?? line.gameObject) : null;

    /// <summary>Shows the caption <paramref name="key"/> (a localisation key) from <paramref name="from"/>, when captions are on.</summary>
    public void Show(string key, Vector3? from)
    {
        if (!AccessibilitySettings.captions || lines.Length == 0) return;
        int slot = Array.IndexOf(keys, key);
        // A new caption pushes the others one line on; the oldest falls off the end.
        if (slot < 0) slot = lines.Length - 1;
        for (int i = slot; i > 0; i--) Move(i - 1, i);
        keys[0] = key;
        until[0] = Time.unscaledTime + showSeconds;
        if (lines[0].IsAlive()) lines[0].text = WithSide(Translation.Get(key), from);
        Row(lines[0])?.SetActive(true);
    }

    void Move(int from, int to)
    {
        keys[to] = keys[from];
        until[to] = until[from];
        if (lines[to].IsAlive() && lines[from].IsAlive()) lines[to].text = lines[from].text;
        Row(lines[to])?.SetActive(keys[to] is not null);
    }

    string WithSide(string text, Vector3? from)
    {
        if (from is not { } at || Camera.main is not { } cam || !cam) return text;
        var v = cam.WorldToViewportPoint(at);
        float x = v.Z < 0f ? 1f - v.X : v.X;
        if (x < sideShare) return "< " + text;
        if (x > 1f - sideShare) return text + " >";
        return text;
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        // The end of a level brings its panels up in the middle of the screen, a pause its settings: the captions
        // make way (nothing sounds while paused, so a caption from before would only sit over the settings).
        bool over = GameManager.instance is { } gm && gm
            && (gm.levelClear || gm.paused || (PlayerHealth.instance is { } h && h && h.isDead));
        for (int i = 0; i < lines.Length; i++)
        {
            if (keys[i] is null || (now < until[i] && !over)) continue;
            keys[i] = null;
            Row(lines[i])?.SetActive(false);
        }
    }

    /// <summary>The caption keys showing, first line first (null for an empty line).</summary>
    public IReadOnlyList<string?> showing => keys;
}
