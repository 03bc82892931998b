using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Renders one weapon model (or the body armour) with its own camera into a square texture that any number of
/// <see cref="GunPreview"/> images show in the menus. The rig sits apart from every level on the preview layer
/// (16), which only its camera draws; it is switched on only while a preview is wanted. The texture is made
/// again only when the quality level changes. One per main scene (<see cref="instance"/>); main thread only.
/// </summary>
public sealed class GunPreviewSystem : Behaviour
{
    const string WEAPON_FOLDER = "Weapons/";

    public static GunPreviewSystem? instance;
    /// <summary>The quality level the texture was made for; none yet.</summary>
    public static QualityManager.Level level = QualityManager.Level.Invalid;
    /// <summary>Raised with each new texture.</summary>
    public static event Action<RenderTexture>? onRefreshTexture;

    public Camera? renderCamera;
    [NonSerialized] public RenderTexture? renderTexture;
    /// <summary>The node the model is placed under.</summary>
    public Transform? previewPosition;
    public GameObject? unlockFX;
    public SetMaterialOutlineWidth? gunMaterialWidthController;
    public float defaultWidthFactor = 2.5f;
    public float outlineWidthFactor = 1.5f;
    /// <summary>The rotation tween that sways the model.</summary>
    public TweenRotation? objectLeaner;
    public GameObject? bodyArmor;
    [NonSerialized] public GameObject? currentWeaponPreview;
    [NonSerialized] public bool init;

    /// <summary>The texture made for the current quality level, or null before the rig was first shown.</summary>
    public static RenderTexture? texture => instance is { } i && i ? i.renderTexture : null;

    protected override void Awake()
    {
        instance = this;
        SetOutlineFactor(defaultWidthFactor);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (renderCamera && renderCamera!.targetTexture == renderTexture) renderCamera.targetTexture = null;
        renderTexture?.Release();
        // A new scene's rig makes its own texture.
        level = QualityManager.Level.Invalid;
    }

    protected override void OnEnable()
    {
        QualityManager.onRefresh += RefreshTexture;
        RefreshTexture();
        if (init)
        {
            SetOutlineFactor(outlineWidthFactor);
            if (unlockFX) unlockFX!.SetActive(false);
        }
        init = true;
    }

    protected override void OnDisable() => QualityManager.onRefresh -= RefreshTexture;

    /// <summary>A new texture when the quality level differs from the one it was made for: 512 texels below High, else 1024; two samples from Ultra.</summary>
    public void RefreshTexture()
    {
        var now = QualityManager.instance is { } q && q ? q.level : QualityManager.Level.Ultra;
        if (now == level && renderTexture is not null) return;
        int size = TextureSize(now);
        if (renderCamera && renderCamera!.targetTexture == renderTexture) renderCamera.targetTexture = null;
        renderTexture?.Release();
        renderTexture = new RenderTexture(size, size, 24, RenderTextureFormat.ARGB32)
        {
            name = "GunPreview",
            antiAliasing = now >= QualityManager.Level.Ultra ? 2 : 1,
        };
        if (renderCamera) renderCamera!.targetTexture = renderTexture;
        level = now;
        onRefreshTexture?.Invoke(renderTexture);
    }

    /// <summary>The texture's side for a quality level.</summary>
    public static int TextureSize(QualityManager.Level quality) => quality < QualityManager.Level.High ? 512 : 1024;

    /// <summary>Shows or hides the rig; <paramref name="useLeaner"/> lets the model sway.</summary>
    public void Display(bool display, bool useLeaner)
    {
        gameObject.SetActive(display);
        if (!useLeaner && objectLeaner) objectLeaner!.transform.localRotation = Quaternion.Identity;
        if (!display)
        {
            SetOutlineFactor(defaultWidthFactor);
            return;
        }
        if (objectLeaner) objectLeaner!.enabled = useLeaner;
        if (previewPosition && previewPosition!.parent is { } turn) turn.localEulerAngles = new Vector3(0f, 90f, 0f);
        SetOutlineFactor(outlineWidthFactor);
    }

    public void DisplayOff() => Display(false, true);

    /// <summary>Puts weapon <paramref name="weaponIndex"/>'s model in the rig (a bad entry logs an error and leaves the rig empty).</summary>
    public void DisplayWeapon(int weaponIndex)
    {
        if (currentWeaponPreview) Destroy(currentWeaponPreview!);
        currentWeaponPreview = null;
        if (bodyArmor) bodyArmor!.SetActive(false);
        var entry = WeaponDatabase.instance?.TryGetData(weaponIndex);
        if (entry is null) return;
        var model = Resources.Load<GameObject>(WEAPON_FOLDER + entry.prefabName);
        if (!model)
        {
            Debug.LogError($"GunPreviewSystem: weapon {weaponIndex} has no model at \"{WEAPON_FOLDER}{entry.prefabName}\".");
            return;
        }
        currentWeaponPreview = Instantiate(model!, previewPosition ? previewPosition : transform);
        // A preview shows the model only: no laser, no flash.
        foreach (var laser in currentWeaponPreview.GetComponentsInChildren<LaserPointer>(true)) laser.gameObject.SetActive(false);
        SetLayerDeep(transform, GameLayers.GunPreview);
    }

    public void DisplayArmor()
    {
        if (currentWeaponPreview) Destroy(currentWeaponPreview!);
        currentWeaponPreview = null;
        if (bodyArmor) bodyArmor!.SetActive(true);
    }

    void SetOutlineFactor(float factor)
    {
        if (!gunMaterialWidthController) return;
        gunMaterialWidthController!.factor = factor;
        gunMaterialWidthController.UpdateMaterials(false);
    }

    static void SetLayerDeep(Transform node, int layer)
    {
        node.gameObject.layer = layer;
        for (int i = 0; i < node.childCount; i++) SetLayerDeep(node.GetChild(i), layer);
    }

    static GunPreviewSystem() => EngineHost.RegisterStaticReset(static () =>
    {
        instance = null;
        level = QualityManager.Level.Invalid;
        onRefreshTexture = null;
    });
}
