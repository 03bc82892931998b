using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// A second placement for its rectangle while the window is wider than tall: the anchors, pivot, position and
/// scale given here replace the authored ones, which come back when the window is tall again. Lets a menu keep
/// the middle of a landscape window free for the 3D view behind it. Checks the window each frame after layout
/// settles (a comparison, nothing more while nothing changes). Main thread only.
/// </summary>
public sealed class WideLayout : Behaviour
{
    public Vector2 anchorMin, anchorMax = Vector2.One, pivot = new(0.5f, 0.5f), anchoredPosition;
    public float scale = 1f;

    [NonSerialized] Vector2 tallMin, tallMax, tallPivot, tallPosition;
    [NonSerialized] Vector3 tallScale;
    [NonSerialized] bool? wide;

    protected override void Awake()
    {
        var rt = RectTransform.Of(gameObject);
        tallMin = rt.anchorMin;
        tallMax = rt.anchorMax;
        tallPivot = rt.pivot;
        tallPosition = rt.anchoredPosition;
        tallScale = rt.localScale;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        bool now = Screen.width > Screen.height;
        if (wide == now) return;
        wide = now;
        var rt = RectTransform.Of(gameObject);
        rt.anchorMin = now ? anchorMin : tallMin;
        rt.anchorMax = now ? anchorMax : tallMax;
        rt.pivot = now ? pivot : tallPivot;
        rt.anchoredPosition = now ? anchoredPosition : tallPosition;
        rt.localScale = now ? new Vector3(scale, scale, 1f) : tallScale;
    }
}
