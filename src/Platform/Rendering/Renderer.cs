using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Base of things that draw: an enabled switch, materials (one per sub-mesh) and shadow flags. While active
/// and enabled a renderer is listed with the host's <see cref="RenderSystem"/>, which puts it into the draw
/// list of every camera whose culling mask holds the object's layer. Main thread only.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] bool enabledSelf = true;

    public Material[] sharedMaterials = Array.Empty<Material>();
    public bool castShadows = true;
    public bool receiveShadows = true;

    [NonSerialized] bool ownsMaterial;
    [NonSerialized] internal RenderSystem? registeredWith;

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

    /// <summary>Enabled and on an active object, so it is listed for drawing (cameras still cull by layer and view).</summary>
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
                if (sharedMaterials[0] is not null)
                    sharedMaterials[0] = new Material(sharedMaterials[0]) { name = sharedMaterials[0].name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>World-space box around what this renderer draws (used for view culling).</summary>
    public virtual Bounds bounds => default;

    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    internal override bool WantsEnabled => enabledSelf;

    internal override void EngineEnable() => EngineHost.Current.System<RenderSystem>().Register(this);

    internal override void EngineDisable() => registeredWith?.Unregister(this);

    /// <summary>The box <paramref name="local"/> moved by <paramref name="m"/>, as a world-aligned box.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, (ax + ay + az) * 2f);
    }
}
