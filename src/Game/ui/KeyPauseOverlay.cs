using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The cover shown while the game stands paused by Escape or the controller's Start (see
/// <see cref="GameManager.pausedByKey"/>): the title, the accessibility controls and a resume button that the
/// same keys press. Lives on an always-active node of the main canvas; <see cref="overlay"/> is what shows.
/// </summary>
public sealed class KeyPauseOverlay : Behaviour
{
    public static KeyPauseOverlay? instance;

    /// <summary>Scene: the cover, hidden until a key pause.</summary>
    public GameObject? overlay;
    public Button? resumeButton;

    protected override void Awake()
    {
        instance = this;
        if (overlay.IsAlive()) overlay.SetActive(false);
        resumeButton?.onClick.AddListener(Resume);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static bool showing => instance.IsAlive() && instance.overlay.IsAlive() && instance.overlay.activeSelf;

    /// <summary>Shows or hides the cover (the control tips hide under it, as under the pause screen); does nothing while the scene has none.</summary>
    public static void Show(bool on)
    {
        if (!instance.IsAlive() || !instance.overlay.IsAlive() || instance.overlay.activeSelf == on) return;
        instance.overlay.SetActive(on);
        if (ControlTips.instance is { } tips && tips)
        {
            if (on) tips.Hide();
            else tips.EvaluateState();
        }
    }

    /// <summary>The resume button: the level goes on.</summary>
    public void Resume()
    {
        Show(false);
        if (GameManager.instance is { } gm && gm && gm.pausedByKey)
        {
            gm.pausedByKey = false;
            gm.Unpause();
        }
    }
}
