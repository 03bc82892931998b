using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Zooms its camera so a target fills a fixed height of the view: the game camera frames the enemy under the
/// crosshair, the title camera frames its subject. Runs after animation, only while it has a target.
/// </summary>
public sealed class DynamicFOV : Behaviour
{
    /// <summary>World height framed around the target.</summary>
    public float fovHeight = 2f;
    /// <summary>World width that must fit too (0: none), so a tall narrow window does not cut the subject's sides.</summary>
    public float fovMinWidth;
    /// <summary>Height framed by the game camera while no level runs (the hostage rescue).</summary>
    public float hostagefovHeight = 5f;
    public float changeRateIn = 1f;
    public float changeRateOut = 1f;
    /// <summary>This is the game camera (its rates come from the rig's settings).</summary>
    public bool gameCamera;
    public Transform? target;

    /// <summary>The camera zoomed (scene; the camera on this object when left out).</summary>
    public Camera? cam;
    [NonSerialized] public Transform? xForm;

    // Nearer than this the framing angle runs away; a target level with or behind the lens is not framed.
    const float MIN_DEPTH = 0.05f;

    protected override void Awake()
    {
        if (!cam.IsAlive()) cam = GetComponent<Camera>();
        xForm = cam.IsAlive() ? cam.transform : transform;
    }

    protected override void Start()
    {
        if (!gameCamera) return;
        var rig = CameraController.instance;
        var s = rig.IsAlive() && rig.settings ? rig.settings : null;
        if (s is null) return;
        var aim = GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings;
        fovHeight = s.dFovheight;
        changeRateIn = s.dFovRateIn * (aim?.zoomInTime ?? 1f);
        changeRateOut = s.dFovRateOut * (aim?.zoomOutTime ?? 1f);
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive() || !cam.IsAlive()) return;
        float depth = Vector3.Dot(target!.position - xForm!.position, xForm.forward);
        if (depth < MIN_DEPTH) return;
        bool levelRunning = GameManager.instance is { } gm && gm.inGame;
        float h = gameCamera && !levelRunning ? hostagefovHeight : fovHeight;
        if (fovMinWidth > 0f && cam!.aspect > 0f) h = MathF.Max(h, fovMinWidth / cam.aspect);
        float goal = 2f * MathF.Atan(h * 0.5f / depth) * Mathf.Rad2Deg;
        float rate = cam.fieldOfView > goal ? changeRateIn : changeRateOut;
        cam.fieldOfView = Mathf.Lerp(cam.fieldOfView, goal, rate * Time.unscaledDeltaTime);
    }
}
