using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Util;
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
    /// <summary>The parts' own renderers that the merged meshes draw for.</summary>
    [NonSerialized] public List<MeshRenderer> replacedRenderers = new();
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

    public void Bake() => Bake(0, null, null, null);

    /// <summary>
    /// Merges the parts once, their colours filtered under the vertex filter rules' state <paramref name="flags"/>
    /// (0: as authored). With a <paramref name="config"/>, the merged meshes are looked up in its cache under
    /// <paramref name="themeName"/> and <paramref name="bakeName"/> (with a fingerprint of everything that goes
    /// into them, so a changed level is baked afresh) and stored there when they had to be made.
    /// </summary>
    public void Bake(int flags, VertexBakeConfig? config, string? themeName, string? bakeName)
    {
        if (baked) return;
        baked = true;
        var plan = Plan();

        Mesh?[]? meshes = null;
        string? key = null;
        if (config is not null && bakeName is not null)
        {
            key = bakeName + "@" + Fingerprint(plan, flags, config).ToString("x16");
            if (config.TryGetMeshes(themeName, key, out var cached) && cached?.Length == plan.Count) meshes = cached;
        }
        if (meshes is null)
        {
            var infos = plan.ConvertAll(p => Merge(p.material, p.parts, flags, config, p.name)).ToArray();
            meshes = Array.ConvertAll(infos, i => i?.ToMesh());
            if (key is not null) config!.AddMeshes(themeName, key, infos, meshes);
        }

        for (int k = 0; k < plan.Count; k++)
        {
            if (meshes[k] is not { } mesh) continue;
            AddCombined(mesh, Target(plan[k].material, config));
            foreach (var p in plan[k].parts) Retire(p);
        }

        if (toggleAnimatorState && GetComponentInParent<Animator>() is { } animator) Rebind(animator.gameObject);
        RefreshMaterials();
    }

    /// <summary>The merged meshes to make, in order: per material (by name, as renderers below list them), runs of parts that fit one mesh.</summary>
    List<(string name, Material material, List<Part> parts)> Plan()
    {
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
            table[entry].parts.Add(new Part(f, r, mesh, Below(f.transform)));
        }

        var plan = new List<(string, Material, List<Part>)>();
        foreach (var (material, parts) in table)
        {
            int piece = 0;
            foreach (var chunk in Chunks(parts))
                plan.Add((COMBINED_PREFIX + material.name + (piece++ == 0 ? "" : $" ({piece})"), material, chunk));
        }
        return plan;
    }

    /// <summary>
    /// Where a part sits in this node's frame, composed from the local placements in between: the same sub-tree
    /// gives the same matrix to the bit wherever the node stands, so its bake is found again in the cache.
    /// </summary>
    Matrix4x4 Below(Transform part)
    {
        var m = Matrix4x4.Identity;
        for (var t = part; t is not null && t != transform; t = t.parent)
            m *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return m;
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

    /// <summary>A material that is a bake source draws merged with its bake's target material; any other with itself.</summary>
    static Material Target(Material material, VertexBakeConfig? config)
    {
        if (config is null) return material;
        config.GetBakeSource(material, out int group, out _);
        return group >= 0 && config.bakeGroups[group].target.material is { } target ? target : material;
    }

    static VertexFilteredMeshInfo? Merge(Material material, List<Part> parts, int flags, VertexBakeConfig? config, string name)
    {
        int group = -1, source = -1;
        config?.GetBakeSource(material, out group, out source);
        VertexChannels channels;
        BakeSource[]? sources = null;
        if (group >= 0)
        {
            sources = config!.bakeGroups[group].sources;
            channels = config.bakeGroups[group].GetOutputChannels();
        }
        else
        {
            channels = VertexChannels.Colors | VertexChannels.Normals;
            if (parts.Exists(p => p.mesh.UvSpan.Length > 0)) channels |= VertexChannels.UVs;
        }
        var instances = parts.ConvertAll(p => new CombineInstance { mesh = p.mesh, subMeshIndex = source, transform = p.transform });
        var info = VertexFilter.BakeMesh(instances, sources, channels, flags, null);
        if (info is not null) info.name = name;
        return info;
    }

    /// <summary>Everything the merged meshes depend on: the look (rules and filters), the state, each part's mesh, place and material.</summary>
    static ulong Fingerprint(List<(string name, Material material, List<Part> parts)> plan, int flags, VertexBakeConfig config)
    {
        var h = new Fnv64();
        VertexFilter.LoadFilters();
        h.Add(VertexFilter.lookHash);
        h.Add(flags);
        foreach (var (name, material, parts) in plan)
        {
            h.Add(name);
            config.GetBakeSource(material, out int group, out int source);
            h.Add(group);
            h.Add(source);
            foreach (var p in parts)
            {
                h.Add(MeshHash(p.mesh));
                var m = p.transform;
                h.Add<Matrix4x4>(MemoryMarshal.CreateReadOnlySpan(ref m, 1));
            }
        }
        return h.value;
    }

    sealed class MeshStamp
    {
        public int version;
        public ulong hash;
    }

    static readonly ConditionalWeakTable<Mesh, MeshStamp> meshHashes = new();

    /// <summary>A hash of a mesh's geometry and colours, worked out once per mesh version (level parts share their primitives).</summary>
    static ulong MeshHash(Mesh mesh)
    {
        var stamp = meshHashes.GetOrCreateValue(mesh);
        if (stamp.hash != 0 && stamp.version == mesh.version) return stamp.hash;
        var h = new Fnv64();
        h.Add(mesh.name ?? "");
        h.Add(mesh.VertexSpan);
        h.Add(mesh.NormalSpan);
        h.Add(mesh.ColorSpan);
        h.Add(mesh.UvSpan);
        for (int s = 0; s < mesh.subMeshCount; s++) h.Add(mesh.TriangleSpan(s));
        stamp.version = mesh.version;
        stamp.hash = h.value == 0 ? 1 : h.value;
        return stamp.hash;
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
        replacedRenderers.Add(p.renderer);
        if (destroyRenderer) Destroy(p.renderer);
        if (disableParents) p.filter.gameObject.SetActive(false);
        else p.renderer.enabled = false;
        if (destroyObjects) Destroy(p.filter.gameObject);
    }

    /// <summary>Draws the merged meshes (true) or the parts themselves again (false): for comparing the two.</summary>
    public void UseCombined(bool combined)
    {
        foreach (var r in combinedRenderers)
            if (r) r.enabled = combined;
        foreach (var r in replacedRenderers)
            if (r) r.enabled = !combined;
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
