using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Rendering;

/// <summary>Base of things that draw: an enabled switch and materials (one per sub-mesh).</summary>
public abstract class Renderer : Component
{
    [SerializeField] bool enabledSelf = true;

    public Material[] sharedMaterials = Array.Empty<Material>();
    public bool castShadows = true;
    public bool receiveShadows = true;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            RefreshEnabled();
        }
    }

    public bool isVisible => enabledSelf && owner is not null && owner.activeInHierarchy;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copy of its first material, made on first use so edits touch only it.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0) return null;
            if (!ownsMaterial)
            {
                sharedMaterials = (Material[])sharedMaterials.Clone();
                sharedMaterials[0] = new Material(sharedMaterials[0]);
                ownsMaterial = true;
            }
            return sharedMaterials[0];
        }
        set => sharedMaterial = value;
    }

    [NonSerialized] bool ownsMaterial;

    internal override bool WantsEnabled => enabledSelf;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer { }
