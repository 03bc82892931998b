using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Shooting;

/// <summary>An image in the menus showing the weapon preview rig's texture, and each new one the rig makes, while it is on.</summary>
public sealed class GunPreview : Behaviour
{
    [NonSerialized] RawImage? image;

    protected override void Awake()
    {
        image = GetComponent<RawImage>();
        if (image is null) Debug.LogWarning($"WARNING: GunPreview on \"{name}\" has no RawImage to show the preview in.");
        else image.texture = null;
    }

    protected override void OnEnable()
    {
        Show(GunPreviewSystem.texture);
        GunPreviewSystem.onRefreshTexture += Show;
    }

    protected override void OnDisable()
    {
        GunPreviewSystem.onRefreshTexture -= Show;
        Show(null);
    }

    void Show(RenderTexture? texture)
    {
        if (image is null) return;
        image.texture = texture;
        // An empty frame draws nothing rather than a white square.
        image.enabled = texture is not null;
    }
}
