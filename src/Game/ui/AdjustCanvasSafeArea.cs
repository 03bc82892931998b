using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Keeps its rectangle (a full-stretch child of a canvas) inside the screen's safe area, clear of notches and
/// rounded corners, and above the banner ad. Re-fits whenever the safe area changes, which on the desktop is
/// every window resize. The safe area is in pixels from the bottom-left corner; the banner sits at the bottom.
/// </summary>
public sealed class AdjustCanvasSafeArea : Behaviour
{
    [NonSerialized] public Rect lastSafeArea;

    protected override void Update()
    {
        var safe = Screen.safeArea;
        if (safe == lastSafeArea) return;
        Fit(safe);
        lastSafeArea = safe;
    }

    void Fit(Rect safe)
    {
        var rt = RectTransform.Of(gameObject);
        var enclosing = transform.parent as RectTransform;
        float screenW = Screen.width, screenH = Screen.height;
        // Canvas units per screen pixel; the banner reserve uses it too, so it is the banner's own height in any aspect.
        float s = enclosing is not null ? enclosing.rect.height / screenH : 1f;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(s * safe.xMin, s * safe.yMin + s * BannerReservePixels());
        rt.offsetMax = new Vector2(-s * (screenW - safe.xMax), -s * (screenH - safe.yMax));
    }

    /// <summary>Pixels kept free at the bottom for the banner ad: its top edge rounded up, plus one; none when banners are off.</summary>
    public static float BannerReservePixels()
    {
        bool banners = GameManager.instance is not { } gm || gm.BannerAdsEnabled;
        if (!banners) return 0f;
        // The publisher's banner fills the bottom of the screen up to its height; before the library starts, a pixel.
        return GameManager.HasTarvoLib ? MathF.Ceiling(AdsManager.BannerHeight) + 1f : 1f;
    }
}
