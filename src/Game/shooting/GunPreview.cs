using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// An interface image showing the weapon preview rig's texture (<see cref="GunPreviewSystem"/>): empty while
/// off, the rig's current texture while on, and each new one the rig makes. Needs a raw image on its object.
/// </summary>
public sealed class GunPreview : Behaviour
{
    [NonSerialized] public RawImage? image;

    protected override void Awake()
    {
        image = GetComponent<RawImage>();
        if (image is null) Debug.LogWarning($"WARNING: GunPreview on \"{name}\" has no RawImage to show the weapon in.");
        Show(null);
    }

    protected override void OnEnable()
    {
        Show(GunPreviewSystem.currentTexture);
        GunPreviewSystem.onRefreshTexture += Show;
    }

    protected override void OnDisable()
    {
        GunPreviewSystem.onRefreshTexture -= Show;
        Show(null);
    }

    void Show(RenderTexture? texture)
    {
        if (image.IsAlive()) image.texture = texture;
    }
}
