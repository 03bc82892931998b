using QXCore;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Marks where the publisher's banner ad sits on the interface: its placeholder <see cref="bannerAd"/> spans the
/// bottom of the screen, as tall as the banner (in screen pixels, whatever the canvas scale), with its pivot on the
/// banner's top edge. The safe-area fitting keeps the screens above that edge, and <see cref="bannerLook"/> fills
/// the band below it while banners are on. One per main scene.
/// </summary>
public sealed class TarvoCanvasObject : Behaviour
{
    public static TarvoCanvasObject? instance;

    /// <summary>Scene: the placeholder that marks the banner's place.</summary>
    public RectTransform? bannerAd;
    /// <summary>Scene: what fills the banner's place while banners are on (the stand-in draws no ad of its own).</summary>
    public GameObject? bannerLook;

    protected override void Awake()
    {
        instance = this;
        Place();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The canvas scale follows the window, so the placeholder is sized again whenever it may have changed.
    protected override void LateUpdate() => Place();

    void Place()
    {
        if (bannerAd is null || !bannerAd) return;
        float unitsPerPixel = bannerAd.parent is RectTransform parent && Screen.height > 0 ? parent.rect.height / Screen.height : 1f;
        bannerAd.anchorMin = Vector2.Zero;
        bannerAd.anchorMax = new Vector2(1f, 0f);
        bannerAd.pivot = new Vector2(0.5f, 1f);
        float height = AdsManager.BannerHeight * unitsPerPixel;
        bannerAd.sizeDelta = new Vector2(0f, height);
        bannerAd.anchoredPosition = new Vector2(0f, height);
        // Shown exactly while the screens keep the banner's room free, so the band never shows the bare game.
        bool shown = AdjustCanvasSafeArea.BannerReservePixels() > 1f;
        if (bannerLook.IsAlive() && bannerLook.activeSelf != shown) bannerLook.SetActive(shown);
    }

    /// <summary>The world position of the banner placeholder's pivot, its top edge (screen pixels on an overlay canvas); zero without one.</summary>
    public Vector3 GetAdBannerPositon() => bannerAd is not null && bannerAd ? bannerAd.position : Vector3.Zero;

    static TarvoCanvasObject() => EngineHost.RegisterStaticReset(static () => instance = null);
}
