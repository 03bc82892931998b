using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// The root of a user-interface tree, drawn over the 3D view (screen-space overlay). A root canvas makes its
/// rectangle the whole screen divided by <see cref="scaleFactor"/> and scales itself by that factor, so its
/// world space is screen pixels (origin bottom-left, y up) and its children work in canvas units.
/// Canvases draw in rising <see cref="sortingOrder"/>; the highest takes the pointer first.
/// A canvas below another canvas is part of that one's tree. Main thread only.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit; sliced borders use it.</summary>
    public float referencePixelsPerUnit = 100f;

    [SerializeField] float m_ScaleFactor = 1f;
    [NonSerialized] internal int registrationIndex;

    /// <summary>
    /// Screen pixels per canvas unit. A <see cref="CanvasScaler"/> on the same object sets it each frame;
    /// a canvas inside another reports its root's.
    /// </summary>
    public float scaleFactor
    {
        get => isRootCanvas ? m_ScaleFactor : rootCanvas.m_ScaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A canvas scale factor must be a finite number above 0.");
            if (m_ScaleFactor == value) return;
            m_ScaleFactor = value;
            if (isActiveAndEnabled) UpdateRootRect();
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most canvas this one belongs to (itself for a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The screen area this canvas covers, in pixels.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>Fits the canvases and runs layout now, so positions read next are this frame's.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.Refresh();

    Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        UISystem.Current.Register(this);
        UpdateRootRect();
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.Unregister(this);
    }

    /// <summary>Applies the scaler and fits a root canvas to the screen. Cheap when nothing changed.</summary>
    internal void UpdateRootRect()
    {
        if (!isRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) scaler.Apply(this);
        float s = m_ScaleFactor;
        var rt = rectTransform;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var center = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (rt.position != center) rt.position = center;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var wanted = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (rt.localScale != wanted) rt.localScale = wanted;
    }

    static float NonZero(float v) => v == 0f ? 1f : v;
}
