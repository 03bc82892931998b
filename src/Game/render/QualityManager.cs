using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Adaptive quality: starts at <see cref="Level.Ultra"/> and steps down one level per 10-second window of play
/// whose average frame rate stays under the level's threshold; low-memory devices run at <see cref="Level.Poor"/>.
/// Each level switches engine settings and may shrink the scene's render target. Lives on the persistent
/// service object; main thread only.
/// </summary>
public sealed class QualityManager : Behaviour
{
    public enum Level { Poor = 0, Low = 1, Medium = 2, High = 3, Ultra = 4, Invalid = 5 }

    const float WINDOW_SECONDS = 10f;
    const float MAX_FRAME_SECONDS = 0.2f;
    const int MAX_RENDER_WIDTH = 720;

    public static QualityManager? instance;

    public Level level { get; private set; } = Level.Ultra;
    public Level levelLastProcessed = Level.Ultra;
    /// <summary>Frame-rate sampling; on while a level is played.</summary>
    public bool processFramerate;
    public int fpsSampledFrames;
    public float fpsSampledTime;
    public int lastAverageFramerate;

    /// <summary>Render-target size asked for by the level; 0 means the full screen.</summary>
    public static int screenWidth, screenHeight;
    public static float screenScale = 1f;
    public static event Action? onRefresh;
    public static List<OutlineMaterialList> materialLists = new();
    public static Dictionary<string, Material> materialFallbacks = new();

    /// <summary>Scene: shader names of the outline pass and its fallback.</summary>
    public string outlineShader = "", outlineShaderFallback = "";

    /// <summary>Adds the manager to the persistent service object (once, from the bootstrap).</summary>
    public static QualityManager? Create()
    {
        if (instance) return instance;
        var host = Global.instance;
        if (!host.IsAlive())
        {
            Debug.LogError("QualityManager.Create: the persistent service object does not exist yet.");
            return null;
        }
        instance = host.gameObject.AddComponent<QualityManager>();
        return instance;
    }

    protected override void Awake()
    {
        instance = this;
        ResetFPS();
        level = Level.Ultra;
        Process();
        Refresh();
    }

    protected override void Update()
    {
        UpdateFPS();
        Process();
        Refresh();
    }

    /// <summary>The frame rate below which a level steps down.</summary>
    public int GetTargetAverageFPS() => level switch
    {
        Level.Poor or Level.Low => 20,
        _ => 45,
    };

    public void ResetFPS()
    {
        fpsSampledFrames = 0;
        fpsSampledTime = 0f;
        lastAverageFramerate = 0;
    }

    void UpdateFPS()
    {
        if (!processFramerate)
        {
            ResetFPS();
            return;
        }
        if (fpsSampledTime < WINDOW_SECONDS)
        {
            fpsSampledTime += MathF.Min(Time.unscaledDeltaTime, MAX_FRAME_SECONDS);
            fpsSampledFrames++;
        }
        else
        {
            lastAverageFramerate = (int)(fpsSampledFrames / fpsSampledTime);
            fpsSampledFrames = 0;
            fpsSampledTime = 0f;
        }
    }

    void Process()
    {
        if (Global.lowMemoryDevice)
        {
            level = Level.Poor;
            return;
        }
        if (level < Level.Low || fpsSampledFrames != 0 || lastAverageFramerate < 1) return;
        if (lastAverageFramerate < GetTargetAverageFPS())
        {
            level--;
            ResetFPS();
        }
    }

    // Each step switches off more; nothing switched off comes back on.
    void Refresh()
    {
        if (level == levelLastProcessed) return;
        screenWidth = screenHeight = 0;
        if (level <= Level.High)
        {
            QualitySettings.antiAliasing = 0;
            QualitySettings.anisotropicFiltering = AnisotropicFiltering.Disable;
            Application.targetFrameRate = 60;
            QualitySettings.skinWeights = SkinWeights.TwoBones;
        }
        if (level <= Level.Medium)
        {
            QualitySettings.shadows = ShadowQuality.Disable;
            QualitySettings.shadowResolution = ShadowResolution.Low;
            Time.fixedDeltaTime = 1f / 30f;
            if (Screen.width > MAX_RENDER_WIDTH)
            {
                screenWidth = MAX_RENDER_WIDTH;
                screenScale = (float)MAX_RENDER_WIDTH / Screen.width;
                screenHeight = (int)(screenScale * Screen.height);
            }
        }
        if (level <= Level.Low)
        {
            Application.targetFrameRate = 30;
            QualitySettings.skinWeights = SkinWeights.OneBone;
        }
        if (level == Level.Poor)
        {
            QualitySettings.globalTextureMipmapLimit = 2;
            if (screenScale > 0.5f)
            {
                screenScale = 0.5f;
                screenHeight = Screen.height / 2;
                screenWidth = Screen.width / 2;
            }
        }
        if (renderScaleOverride is > 0f and < 1f) ScaleRenderTarget(renderScaleOverride);
        onRefresh?.Invoke();
        levelLastProcessed = level;
    }

    /// <summary>A scene render scale asked for outside the quality levels (the desktop's "--render-scale"); 0: none.</summary>
    public static float renderScaleOverride;

    /// <summary>
    /// Draws the scene at <paramref name="scale"/> of the screen's size from now on, whatever the quality level
    /// (1 ends the override; the next level change sets the size again). Raises <see cref="onRefresh"/>.
    /// </summary>
    public static void SetRenderScale(float scale)
    {
        if (!(scale > 0f && scale <= 1f)) throw new ArgumentOutOfRangeException(nameof(scale), $"A render scale is above 0 and at most 1, not {scale}.");
        renderScaleOverride = scale < 1f ? scale : 0f;
        if (scale < 1f) ScaleRenderTarget(scale);
        onRefresh?.Invoke();
    }

    /// <summary>After the window changed size: the render target keeps its scale of the new screen.</summary>
    public static void FitRenderTargetToScreen()
    {
        if (screenWidth > 0 && screenHeight > 0 && screenScale > 0f) ScaleRenderTarget(screenScale);
    }

    static void ScaleRenderTarget(float scale)
    {
        screenScale = scale;
        screenWidth = Math.Max(1, (int)(Screen.width * scale));
        screenHeight = Math.Max(1, (int)(Screen.height * scale));
    }

    /// <summary>Registers a list of materials that get an outline variant.</summary>
    public static void AddOutlineMaterialList(OutlineMaterialList list)
    {
        if (list is not null) materialLists.Add(list);
    }

    /// <summary>For every registered material, the first of <paramref name="materials"/> with its name becomes its fallback.</summary>
    public static void GenerateFallbackMaterials(Material[] materials)
    {
        foreach (var list in materialLists)
            foreach (var m in list.materials)
            {
                if (m is null || materialFallbacks.ContainsKey(m.name)) continue;
                var match = materials.FirstOrDefault(x => x is not null && x.name == m.name);
                if (match is not null) materialFallbacks[m.name] = match;
            }
    }

    /// <summary>
    /// The fallback of <paramref name="key"/>, found by its name without the per-object copy's " (Instance)"
    /// suffix (cut by length), or <paramref name="key"/> itself when there is none.
    /// </summary>
    public static Material GetFallBackMaterial(Material key)
    {
        const int suffix = 11; // " (Instance)".Length
        if (key.name.Length < suffix)
            throw new ArgumentException($"Material name \"{key.name}\" is shorter than the per-object suffix it must carry.", nameof(key));
        var plain = key.name[..^suffix];
        return materialFallbacks.TryGetValue(plain, out var m) ? m : key;
    }

    static QualityManager() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Back to a fresh run's state (tests, a new host).</summary>
    public static void ResetStatics()
    {
        instance = null;
        screenWidth = screenHeight = 0;
        screenScale = 1f;
        renderScaleOverride = 0f;
        onRefresh = null;
        materialLists = new List<OutlineMaterialList>();
        materialFallbacks = new Dictionary<string, Material>();
    }
}
