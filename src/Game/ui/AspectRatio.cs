using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Sorts the screen into one of eight aspect classes, from tall phones (9:19) to wide ones (19:9), and
/// announces it with <see cref="OnAspectChanged"/>. The check runs each time the component is enabled, then
/// it switches itself off; a window resize enables it again, so a resized desktop window is announced too.
/// Sits on a camera's object (or names one in <see cref="cam"/>). Main thread only.
/// </summary>
public sealed class AspectRatio : Behaviour
{
    public enum CurrentAspect
    {
        None = 0, Aspect_4_3 = 1, Aspect_3_4 = 2, Aspect_16_9 = 3, Aspect_9_16 = 4,
        Aspect_18_9 = 5, Aspect_9_18 = 6, Aspect_19_9 = 7, Aspect_9_19 = 8,
    }

    /// <summary>Width ÷ height of the camera at the last check.</summary>
    public static float aspect;
    public static CurrentAspect currentAspect = CurrentAspect.None;
    public static event Action? OnAspectChanged;

    /// <summary>Scene: the camera to measure; left out, the camera on this object.</summary>
    public Camera? cam;

    [NonSerialized] EngineHost? host;

    // Upper bounds, tallest first: the first that holds names the class.
    static readonly (float bound, CurrentAspect aspect)[] classes =
    {
        (0.475f, CurrentAspect.Aspect_9_19), (0.51f, CurrentAspect.Aspect_9_18), (0.57f, CurrentAspect.Aspect_9_16),
        (0.76f, CurrentAspect.Aspect_3_4), (1.335f, CurrentAspect.Aspect_4_3), (1.78f, CurrentAspect.Aspect_16_9),
        (2.0f, CurrentAspect.Aspect_18_9), (2.15f, CurrentAspect.Aspect_19_9),
    };

    /// <summary>The class of <paramref name="a"/> (width ÷ height), or null above the widest bound.</summary>
    public static CurrentAspect? Classify(float a)
    {
        foreach (var (bound, cls) in classes)
            if (a <= bound) return cls;
        return null;
    }

    // The resize subscription lives as long as the component, not its enabled span: it is what enables it again.
    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        host = EngineHost.Current;
        Screen.resized += OnScreenResized;
    }

    protected override void OnDestroy() => Screen.resized -= OnScreenResized;

    protected override void OnEnable()
    {
        aspect = cam ? cam!.aspect : (float)Screen.width / Screen.height;
        if (Classify(aspect) is { } cls)
        {
            Debug.Log(cls.ToString());
            currentAspect = cls;
        }
        OnAspectChanged?.Invoke();
        enabled = false;
    }

    void OnScreenResized()
    {
        // The screen outlives hosts; a component of a host that has gone lets go instead.
        if (!this || EngineHost.Current != host)
        {
            Screen.resized -= OnScreenResized;
            return;
        }
        if (gameObject.activeInHierarchy) enabled = true;
    }

    static AspectRatio() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Back to no class and no listeners (a new host).</summary>
    public static void ResetStatics()
    {
        aspect = 0f;
        currentAspect = CurrentAspect.None;
        OnAspectChanged = null;
    }
}
