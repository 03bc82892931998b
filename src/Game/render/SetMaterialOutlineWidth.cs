using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Keeps the outline of a list of outlined materials the same on-screen thickness whatever the render height:
/// width 1 up to 1200 pixels, growing linearly to 1 + <see cref="factor"/> at 3100. Recomputed at creation and
/// after every quality change and screen aspect change while enabled; the gun preview changes <see cref="factor"/> and calls
/// <see cref="UpdateMaterials"/>. Main thread only.
/// </summary>
public sealed class SetMaterialOutlineWidth : Behaviour
{
    public const string OUTLINE_WIDTH = "_OutlineWidth";

    public OutlineMaterialList? materialList;
    public float width = 1f;
    public float factor = 2.5f;
    [NonSerialized] public float scale;

    protected override void Awake() => AspectChanged();

    protected override void OnEnable()
    {
        QualityManager.onRefresh += AspectChanged;
        AspectRatio.OnAspectChanged += AspectChanged;
    }

    protected override void OnDisable()
    {
        QualityManager.onRefresh -= AspectChanged;
        AspectRatio.OnAspectChanged -= AspectChanged;
    }

    /// <summary>The render height changed (a new aspect or quality level): rescale the outlines.</summary>
    public void AspectChanged()
    {
        float height = Mathf.Clamp(SceneRT.height, 1200f, 3100f);
        scale = Mathf.InverseLerp(1200f, 3100f, height);
        UpdateMaterials(false);
    }

    /// <summary>Sets every listed material's outline width: 1 with <paramref name="reset"/>, else scale × factor + 1.</summary>
    public void UpdateMaterials(bool reset)
    {
        width = reset ? 1f : scale * factor + 1f;
        if (materialList is null) return;
        foreach (var m in materialList.materials)
            if (m) m.SetFloat(OUTLINE_WIDTH, width);
    }
}
