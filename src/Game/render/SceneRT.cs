using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Draws the 3D scene at the quality manager's render size: the game camera draws into a texture that a
/// full-screen raw image (this object's) shows behind the UI, which stays at full resolution. Everything that
/// turns screen positions into the scene asks <see cref="width"/>, <see cref="height"/> and <see cref="scale"/>.
/// One per main scene; main thread.
/// </summary>
public sealed class SceneRT : Behaviour
{
    public static SceneRT? instance;

    public RawImage? image;
    [NonSerialized] public RenderTexture? renderTarget;
    [NonSerialized] public bool starting, inited;
    [NonSerialized] Camera? drawn;
    [NonSerialized] int authoredMask = -1;
    [NonSerialized] Vector2 screenAtApply;

    /// <summary>The scene's render width in pixels: the render target's while one is in use, else the screen's.</summary>
    public static int width => InUse ? QualityManager.screenWidth : Screen.width;

    public static int height => InUse ? QualityManager.screenHeight : Screen.height;

    /// <summary>Render pixels per screen pixel: below 1 while the scene is drawn small, else 1.</summary>
    public static float scale => InUse ? QualityManager.screenScale : 1f;

    static bool InUse => instance is { } i && i && i.inited;

    protected override void Awake()
    {
        instance = this;
        if (!image) image = GetComponent<RawImage>();
        if (image) image!.enabled = false;
    }

    protected override void OnEnable()
    {
        QualityManager.onRefresh += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        QualityManager.onRefresh -= Refresh;
        StopAllCoroutines();
        starting = false;
        if (inited) RemoveRT();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>When the quality manager asks for a reduced render size, starts drawing the scene at it (again, at a new size).</summary>
    public void Refresh()
    {
        if (starting) return;
        if (QualityManager.screenWidth + QualityManager.screenHeight <= 0) return;
        starting = true;
        StartCoroutine(Startup());
    }

    IEnumerator Startup()
    {
        while (GameCamera() is null) yield return null; // next frame: the camera rig comes with the level's scene
        ApplyRT();
        starting = false;
    }

    static Camera? GameCamera() => CameraController.instance is { } rig && rig && rig.cam is { } cam && cam ? cam : null;

    protected override void Update()
    {
        // The picture shows only while the game camera draws it: the menus switch the camera off and draw their own
        // views (or none), which a stale picture would cover.
        if (inited && image && drawn) image!.enabled = drawn!.isActiveAndEnabled;
        // A resized window: the texture follows at the same scale.
        if (inited && (Screen.width != (int)screenAtApply.X || Screen.height != (int)screenAtApply.Y))
        {
            QualityManager.FitRenderTargetToScreen();
            ApplyRT();
        }
    }

    public void ApplyRT()
    {
        var cam = GameCamera();
        if (cam is null || QualityManager.screenWidth <= 0 || QualityManager.screenHeight <= 0) return;
        if (!inited) authoredMask = cam.cullingMask;
        ReleaseTarget();
        renderTarget = new RenderTexture(QualityManager.screenWidth, QualityManager.screenHeight, 24) { name = "Scene" };
        cam.targetTexture = renderTarget;
        cam.cullingMask = authoredMask & ~(1 << GameLayers.UI);
        drawn = cam;
        if (image)
        {
            image!.texture = renderTarget;
            image.enabled = true;
        }
        screenAtApply = new Vector2(Screen.width, Screen.height);
        inited = true;
    }

    /// <summary>The camera draws to the screen again, with the layers it had; the texture is freed.</summary>
    public void RemoveRT()
    {
        if (drawn)
        {
            if (drawn!.targetTexture == renderTarget) drawn.targetTexture = null;
            drawn.cullingMask = authoredMask;
        }
        drawn = null;
        if (image)
        {
            image!.texture = null;
            image.enabled = false;
        }
        ReleaseTarget();
        inited = false;
    }

    void ReleaseTarget()
    {
        if (renderTarget is null) return;
        if (drawn && drawn!.targetTexture == renderTarget) drawn.targetTexture = null;
        renderTarget.Release();
        Destroy(renderTarget);
        renderTarget = null;
    }
}
