using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// The menu rig that shows one weapon model (or the body armour) to the weapon unlock, trial and armour panels:
/// its own camera draws the rig's layer into a square texture that every <see cref="GunPreview"/> image shows.
/// The texture is made again only when the quality level changes (smaller below High, smoother at Ultra).
/// Switched off at creation; <see cref="Display"/> shows and hides it. One per scene (<see cref="instance"/>).
/// </summary>
public sealed class GunPreviewSystem : Behaviour
{
    public static GunPreviewSystem? instance;
    /// <summary>The quality level the shared texture was made for; <see cref="QualityManager.Level.Invalid"/> before the first.</summary>
    public static QualityManager.Level level = QualityManager.Level.Invalid;
    /// <summary>A new shared texture; the preview images show it from then on.</summary>
    public static event Action<RenderTexture?>? onRefreshTexture;

    const string WEAPON_FOLDER = "Weapons/";

    public Camera? renderCamera;
    [NonSerialized] public RenderTexture? renderTexture;
    /// <summary>The node a shown weapon is placed under; its parent turns the model side-on.</summary>
    public Transform? previewPosition;
    public GameObject? unlockFX;
    public SetMaterialOutlineWidth? gunMaterialWidthController;
    public float defaultWidthFactor = 2.5f;
    public float outlineWidthFactor = 1.5f;
    /// <summary>Sways the shown model to and fro.</summary>
    public TweenRotation? objectLeaner;
    [NonSerialized] public GameObject? currentWeaponPreview;
    public GameObject? bodyArmor;
    [NonSerialized] public bool init;
    /// <summary>
    /// Metres the longest side of a shown weapon is scaled to, its middle put on <see cref="previewPosition"/>: a
    /// pistol and a long rifle both fill the view (0: shown as modelled).
    /// </summary>
    public float frameSize;

    /// <summary>The texture the rig draws into (null until it has first been shown).</summary>
    public static RenderTexture? currentTexture => instance.IsAlive() ? instance.renderTexture : null;

    protected override void Awake()
    {
        instance = this;
        SetOutlineFactor(defaultWidthFactor);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        QualityManager.onRefresh += RefreshTexture;
        RefreshTexture();
        if (init)
        {
            SetOutlineFactor(outlineWidthFactor);
            if (unlockFX.IsAlive()) unlockFX.SetActive(false);
        }
        init = true;
    }

    protected override void OnDisable() => QualityManager.onRefresh -= RefreshTexture;

    protected override void OnDestroy()
    {
        if (renderTexture.IsAlive()) renderTexture.Release();
    }

    static GunPreviewSystem() => EngineHost.RegisterStaticReset(static () =>
    {
        instance = null;
        level = QualityManager.Level.Invalid;
        onRefreshTexture = null;
    });

    // A new texture only when the quality level moved since the last one.
    void RefreshTexture()
    {
        var now = QualityManager.instance.IsAlive() ? QualityManager.instance.level : QualityManager.Level.Ultra;
        if (now == level && renderTexture.IsAlive()) return;
        int size = now < QualityManager.Level.High ? 512 : 1024;
        var texture = new RenderTexture(size, size, 24, RenderTextureFormat.ARGB32)
        {
            name = "GunPreview",
            antiAliasing = now < QualityManager.Level.Ultra ? 1 : 2,
        };
        texture.Create();
        if (renderTexture.IsAlive()) renderTexture.Release();
        renderTexture = texture;
        if (renderCamera.IsAlive()) renderCamera.targetTexture = texture;
        level = now;
        onRefreshTexture?.Invoke(texture);
    }

    /// <summary>
    /// Shows or hides the rig. Shown, the model sways when <paramref name="useLeaner"/>, stands side-on and takes
    /// the preview's thinner outlines; hidden, the outlines go back to the game's.
    /// </summary>
    public void Display(bool display, bool useLeaner)
    {
        gameObject.SetActive(display);
        if (!useLeaner && objectLeaner.IsAlive()) objectLeaner.transform.localRotation = Quaternion.Identity;
        if (!display)
        {
            SetOutlineFactor(defaultWidthFactor);
            return;
        }
        if (objectLeaner.IsAlive()) objectLeaner.enabled = useLeaner;
        if (previewPosition.IsAlive() && previewPosition.parent is { } turn) turn.localRotation = Quaternion.Euler(0f, 90f, 0f);
        SetOutlineFactor(outlineWidthFactor);
    }

    public void DisplayOff() => Display(false, true);

    /// <summary>Shows weapon <paramref name="weaponIndex"/>'s model in place of what was shown; a bad entry logs an error and shows nothing.</summary>
    public void DisplayWeapon(int weaponIndex)
    {
        ClearModel();
        if (bodyArmor.IsAlive()) bodyArmor.SetActive(false);
        var entry = WeaponDatabase.instance?.TryGetData(weaponIndex);
        if (entry is null) return;
        var template = Resources.Load<GameObject>(WEAPON_FOLDER + entry.prefabName);
        if (!template.IsAlive())
        {
            Debug.LogError($"GunPreviewSystem: weapon {weaponIndex} (\"{entry.basePrefabName}\") has no model at \"{WEAPON_FOLDER}{entry.prefabName}\".");
            return;
        }
        currentWeaponPreview = Instantiate(template, previewPosition.IsAlive() ? previewPosition : transform);
        FrameModel(currentWeaponPreview);
        // The rig's camera draws only its own layer; everything below the rig goes on it.
        transform.SetLayerDeep(GameLayers.GunPreview);
    }

    /// <summary>Shows the body armour in place of a weapon.</summary>
    public void DisplayArmor()
    {
        ClearModel();
        if (bodyArmor.IsAlive()) bodyArmor.SetActive(true);
    }

    // Scales the model so its longest side is frameSize and moves its middle onto the preview position.
    void FrameModel(GameObject model)
    {
        if (!(frameSize > 0f) || ModelBounds(model) is not { } before) return;
        float longest = Math.Max(before.size.X, Math.Max(before.size.Y, before.size.Z));
        if (!(longest > 1e-4f)) return;
        model.transform.localScale *= frameSize / longest;
        if (ModelBounds(model) is not { } after) return;
        var anchor = previewPosition.IsAlive() ? previewPosition.position : transform.position;
        model.transform.position += anchor - after.center;
    }

    static Bounds? ModelBounds(GameObject model)
    {
        Bounds? all = null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = r.bounds;
            if (all is { } sum)
            {
                sum.Encapsulate(b);
                all = sum;
            }
            else all = b;
        }
        return all;
    }

    void ClearModel()
    {
        if (currentWeaponPreview.IsAlive()) Destroy(currentWeaponPreview);
        currentWeaponPreview = null;
    }

    void SetOutlineFactor(float factor)
    {
        if (!gunMaterialWidthController.IsAlive()) return;
        gunMaterialWidthController.factor = factor;
        gunMaterialWidthController.UpdateMaterials(false);
    }
}
