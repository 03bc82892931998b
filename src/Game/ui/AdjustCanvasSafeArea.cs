using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Keeps its rectangle (a full-stretch child of a canvas) inside the screen's safe area, clear of notches and
/// rounded corners, and above the banner ad. Re-fits whenever the safe area changes, which on the desktop is
/// every window resize, and whenever the banner's reserve changes (the banner placeholder settles, banners are
/// switched off). The safe area is in pixels from the bottom-left corner; the banner sits at the bottom.
/// </summary>
public sealed class AdjustCanvasSafeArea : Behaviour
{
    [NonSerialized] public Rect lastSafeArea;
    [NonSerialized] float lastReserve = -1f;

    protected override void Update()
    {
        var safe = Screen.safeArea;
        float reserve = BannerReservePixels();
        if (safe == lastSafeArea && reserve == lastReserve) return;
        Fit(safe, reserve);
        lastSafeArea = safe;
        lastReserve = reserve;
    }

    void Fit(Rect safe, float reserve)
    {
        var rt = RectTransform.Of(gameObject);
        var enclosing = transform.parent as RectTransform;
        float screenW = Screen.width, screenH = Screen.height;
        // Canvas units per screen pixel; the banner reserve uses it too, so it is the banner's own height in any aspect.
        float s = enclosing is not null ? enclosing.rect.height / screenH : 1f;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(s * safe.xMin, s * safe.yMin + s * reserve);
        rt.offsetMax = new Vector2(-s * (screenW - safe.xMax), -s * (screenH - safe.yMax));
    }

    /// <summary>
    /// Pixels kept free at the bottom for the banner ad: the height of its placeholder's top edge
    /// (<see cref="TarvoCanvasObject"/>; the publisher's banner height without one) rounded up, plus one; a pixel
    /// before the library starts; none when banners are off.
    /// </summary>
    public static float BannerReservePixels()
    {
        bool banners = GameManager.instance is not { } gm || gm.BannerAdsEnabled;
        if (!banners) return 0f;
        if (!GameManager.HasTarvoLib) return 1f;
        float top = TarvoCanvasObject.instance is { } marker && marker ? marker.GetAdBannerPositon().Y : AdsManager.BannerHeight;
        // A hair of rounding in the placeholder's position must not add a pixel.
        return MathF.Ceiling(MathF.Max(0f, top - 1e-3f)) + 1f;
    }
}
