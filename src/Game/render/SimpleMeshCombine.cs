using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Merges the static meshes below its node into one mesh per material (more where a material's parts pass
/// the 16-bit vertex limit), to cut draw calls: the parts' renderers are switched off (their colliders stay)
/// and children "Combined mesh: &lt;material&gt;" draw them instead. Parts with several materials, or with the
/// material "OfficeDividerGlass", stay as they are. Bakes at its start unless the level loader baked it first
/// with its theme's colour filters; at low quality the merged meshes take the quality manager's fallback materials.
/// </summary>
public sealed class SimpleMeshCombine : Behaviour
{
    public const string COMBINED_PREFIX = "Combined mesh: ";
    public const string SEPARATE_MATERIAL = "OfficeDividerGlass";

    public bool ignoreRoot;
    public bool destroyRenderer;
    public bool receiveShadows = true;
    public bool castShadows = true;
    public bool disableParents;
    public bool destroyObjects;
    /// <summary>Switch the animator above off and on again after the bake, so it binds to the changed tree.</summary>
    public bool toggleAnimatorState;

    [NonSerialized] public List<MeshRenderer> combinedRenderers = new();
    [NonSerialized] public bool baked;
    bool listening;

    /// <summary>One placed part of a material's list: where it goes, and the renderer it replaces.</summary>
    readonly record struct Part(MeshFilter filter, MeshRenderer renderer, Mesh mesh, Matrix4x4 transform);

    protected override void Start()
    {
        if (!baked) Bake();
        QualityManager.onRefresh += RefreshMaterials;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) QualityManager.onRefresh -= RefreshMaterials;
        listening = false;
    }

    public void Bake() => Bake(0);

    /// <summary>Merges the parts, their colours filtered under the vertex filter rules' state <paramref name="flags"/> (0: as authored). Once.</summary>
    public void Bake(int flags)
    {
        if (baked) return;
        baked = true;
        var toLocal = transform.worldToLocalMatrix;

        var table = new List<(Material material, List<Part> parts)>();
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        bool skip = ignoreRoot;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (skip)
            {
                skip = false;
                continue;
            }
            foreach (var m in r.sharedMaterials)
                if (m is not null && byName.TryAdd(m.name, table.Count)) table.Add((m, new List<Part>()));
        }

        foreach (var f in GetComponentsInChildren<MeshFilter>())
        {
            if (f.sharedMesh is not { } mesh || f.GetComponent<MeshRenderer>() is not { } r || !r.enabled) continue;
            var materials = r.sharedMaterials;
            if (materials.Length != 1 || materials[0] is not { } material || material.name == SEPARATE_MATERIAL) continue;
            // With ignoreRoot the first renderer's material has no list; such a part keeps drawing itself.
            if (!byName.TryGetValue(material.name, out int entry)) continue;
            table[entry].parts.Add(new Part(f, r, mesh, f.transform.localToWorldMatrix * toLocal));
        }

        foreach (var (material, parts) in table)
        {
            int piece = 0;
            foreach (var chunk in Chunks(parts))
            {
                var merged = Merge(chunk, flags);
                if (merged is null) continue;
                merged.name = COMBINED_PREFIX + material.name + (piece++ == 0 ? "" : $" ({piece})");
                AddCombined(merged, material);
                foreach (var p in chunk) Retire(p);
            }
        }

        if (toggleAnimatorState && GetComponentInParent<Animator>() is { } animator) Rebind(animator.gameObject);
        RefreshMaterials();
    }

    /// <summary>Runs of parts that fit one mesh; a part too big on its own is left drawing itself.</summary>
    IEnumerable<List<Part>> Chunks(List<Part> parts)
    {
        var chunk = new List<Part>();
        int vertices = 0;
        foreach (var p in parts)
        {
            int n = p.mesh.vertexCount;
            if (n > VertexFilter.MAX_BAKE_VERTICES)
            {
                Debug.LogWarning($"WARNING: {name}: \"{p.filter.name}\" has {n} vertices, more than one merged mesh holds; it is drawn on its own.");
                continue;
            }
            if (vertices + n > VertexFilter.MAX_BAKE_VERTICES)
            {
                yield return chunk;
                chunk = new List<Part>();
                vertices = 0;
            }
            chunk.Add(p);
            vertices += n;
        }
        if (chunk.Count > 0) yield return chunk;
    }

    static Mesh? Merge(List<Part> chunk, int flags)
    {
        var channels = VertexChannels.Colors | VertexChannels.Normals;
        if (chunk.Exists(p => p.mesh.UvSpan.Length > 0)) channels |= VertexChannels.UVs;
        var instances = chunk.ConvertAll(p => new CombineInstance { mesh = p.mesh, transform = p.transform });
        return VertexFilter.BakeMesh(instances, null, channels, flags, null)?.ToMesh();
    }

    void AddCombined(Mesh mesh, Material material)
    {
        var go = new GameObject(mesh.name) { layer = gameObject.layer };
        go.transform.SetParent(transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = castShadows;
        r.receiveShadows = receiveShadows;
        combinedRenderers.Add(r);
    }

    /// <summary>A part drawn by a merged mesh stops drawing itself; its object (and collider) stays unless asked otherwise.</summary>
    void Retire(Part p)
    {
        if (destroyRenderer) Destroy(p.renderer);
        if (disableParents) p.filter.gameObject.SetActive(false);
        else p.renderer.enabled = false;
        if (destroyObjects) Destroy(p.filter.gameObject);
    }

    void Rebind(GameObject animated)
    {
        if (GameManager.instance is { } gm && gm) gm.StartCoroutine(ToggleActive(animated));
        else
        {
            animated.SetActive(false);
            animated.SetActive(true);
        }
    }

    static IEnumerator ToggleActive(GameObject animated)
    {
        animated.SetActive(false);
        yield return null; // next frame
        animated.SetActive(true);
    }

    /// <summary>At quality Medium and below the merged meshes draw with the registered fallback of their material, when it has one.</summary>
    public void RefreshMaterials()
    {
        if (QualityManager.instance is not { } q || !q || q.level > QualityManager.Level.Medium) return;
        foreach (var r in combinedRenderers)
        {
            // The merged renderers hold the shared material itself, so its plain name is the key.
            if (r && r.sharedMaterial is { } m && QualityManager.materialFallbacks.TryGetValue(m.name, out var fallback))
                r.sharedMaterial = fallback;
        }
    }
}
