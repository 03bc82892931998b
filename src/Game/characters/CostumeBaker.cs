using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// Gives the one shared character template its look: merges the skinned meshes of a costume template into
/// one mesh on the body renderer ("MESH_Body") and binds the costume's bones to this character's skeleton by
/// name; a bone this skeleton lacks binds to <see cref="nullBone"/>. The skeleton is collected on the first
/// bake and reused.
/// </summary>
public sealed class CostumeBaker : Behaviour
{
    /// <summary>The skeleton's bones, in order.</summary>
    public static readonly string[] BoneNames =
    {
        "ROOT", "Pelvis", "Spine_M", "Spine_T", "Neck", "Head",
        "Clavicle_L", "UpperArmTwistT_L", "UpperArmTwistB_L", "LowerArm_L", "Hand_L",
        "Clavicle_R", "UpperArmTwistT_R", "UpperArmTwistB_R", "LowerArm_R", "Hand_R",
        "UpperLeg_L", "LowerLeg_L", "Foot_L", "UpperLeg_R", "LowerLeg_R", "Foot_R",
        "Face_Shock", "Face_Relief", "Face_Wince", "Face_Happy",
    };

    static readonly HashSet<string> boneNameSet = new(BoneNames, StringComparer.Ordinal);

    [NonSerialized] public SkinnedMeshRenderer? bodyRenderer;
    [NonSerialized] public Dictionary<string, Transform>? bones;
    [NonSerialized] public List<Transform> boneList = new();
    /// <summary>Where costume bones this skeleton lacks are bound.</summary>
    public Transform? nullBone;
    [NonSerialized] public GameObject? prefab;
    public CostumeType costumeType;
    public CostumeSet? selectedCostumeData;
    /// <summary>For characters placed directly in a scene: bake a random costume of <see cref="costumeType"/> at start.</summary>
    public bool bakeOnStart;

    protected override void Start()
    {
        if (!bakeOnStart) return;
        var set = selectedCostumeData;
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.costumeTypeDictionary.TryGetValue(costumeType, out var path)) set = Resources.Load<CostumeSet>(path);
        if (!set.IsAlive() || set.costumePrefabNames.Count == 0)
        {
            Debug.LogError($"ERROR: CostumeBaker on \"{name}\" has no costume set with costumes for {costumeType}.");
            return;
        }
        BakeCostume("Costumes/" + set.costumePrefabNames[Random.Range(0, set.costumePrefabNames.Count)], set);
    }

    /// <summary>Builds the body from the costume template at <paramref name="prefabPath"/>.</summary>
    public void BakeCostume(string prefabPath, CostumeSet? costumeSet)
    {
        ArgumentNullException.ThrowIfNull(prefabPath);
        selectedCostumeData = costumeSet;
        prefab = Resources.Load<GameObject>(prefabPath);
        if (bones is null) CollectSkeleton();
        if (!prefab.IsAlive())
        {
            Debug.LogError($"ERROR: the costume template \"{prefabPath}\" could not be loaded.");
            return;
        }
        if (!bodyRenderer.IsAlive())
        {
            Debug.LogError($"ERROR: \"{name}\" has no \"MESH_Body\" skinned mesh renderer to bake \"{prefabPath}\" onto.");
            return;
        }

        var bake = BakeOf(prefab!);
        if (bake is null) return;
        boneMaps ??= new Dictionary<GameObject, Transform?[]>();
        if (!boneMaps.TryGetValue(prefab!, out var mapped))
        {
            mapped = new Transform?[bake.boneCount];
            int k = 0;
            foreach (var source in bake.used)
                foreach (var bone in source.bones)
                {
                    mapped[k++] = ProcessBone(bone);
                    if (mapped[k - 1] == nullBone) WarnUnbound(bone, source);
                }
            boneMaps[prefab!] = mapped;
        }

        bodyRenderer.sharedMesh = bake.mesh;
        bodyRenderer.bones = mapped;
        bodyRenderer.sharedMaterial = bake.used[0].sharedMaterial;
        bodyRenderer.quality = bake.used[0].quality;
    }

    /// <summary>One costume template merged into one mesh, shared by every character that wears it (read only).</summary>
    sealed class Bake(Mesh mesh, SkinnedMeshRenderer[] used, int boneCount)
    {
        public readonly Mesh mesh = mesh;
        public readonly SkinnedMeshRenderer[] used = used;
        public readonly int boneCount = boneCount;
    }

    // Costumes baked so far, by template: a costume is merged once per run, whoever wears it next.
    static readonly Dictionary<GameObject, Bake> bakes = new();
    /// <summary>This character's bones for each costume it has worn, in the baked mesh's bone order.</summary>
    [NonSerialized] Dictionary<GameObject, Transform?[]>? boneMaps;

    /// <summary>The costume's merged mesh, made on its first bake; null (logged) when the template has nothing to merge.</summary>
    static Bake? BakeOf(GameObject costume)
    {
        if (bakes.TryGetValue(costume, out var known)) return known;
        var sources = costume.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        if (sources.Length == 0)
        {
            Debug.LogError($"ERROR: the target costume template \"{costume.name}\" has no skinned mesh renderers.");
            return null;
        }

        var meshes = new List<Mesh>(sources.Length);
        var used = new List<SkinnedMeshRenderer>(sources.Length);
        foreach (var source in sources)
        {
            if (!source.sharedMesh)
            {
                // Left out whole, bones too, so the other parts keep their bone numbers.
                Debug.LogError("Attempting to set a costume with null mesh on " + costume.name);
                continue;
            }
            meshes.Add(source.sharedMesh!);
            used.Add(source);
        }
        if (meshes.Count == 0) return null;

        var baked = VertexFilter.CombineSkinnedMeshes(meshes, 0, VertexChannels.Colors | VertexChannels.Normals | VertexChannels.UVs);
        baked.name = "CostumeBake";
        int boneCount = 0;
        foreach (var source in used) boneCount += source.bones.Length;
        var bake = new Bake(baked, used.ToArray(), boneCount);
        bakes[costume] = bake;
        return bake;
    }

    void CollectSkeleton()
    {
        bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        boneList.Clear();
        var body = transform.Find("MESH_Body");
        bodyRenderer = body.IsAlive() ? body.GetComponent<SkinnedMeshRenderer>() : null;
        Collect(transform);
    }

    void Collect(Transform node)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (boneNameSet.Contains(child.name) && bones!.TryAdd(child.name, child)) boneList.Add(child);
            Collect(child);
        }
    }

    // Costume bones the skeleton lacks, each reported once a run (every character of a kind is baked alike).
    static readonly HashSet<string> reportedBones = new(StringComparer.Ordinal);

    static CostumeBaker() => EngineHost.RegisterStaticReset(static () =>
    {
        reportedBones.Clear();
        bakes.Clear();
    });

    void WarnUnbound(Transform? bone, SkinnedMeshRenderer source)
    {
        string boneName = bone.IsAlive() ? bone!.name : "(missing)";
        if (reportedBones.Add(prefab!.name + "/" + source.name + "/" + boneName))
            Debug.LogWarning($"WARNING: costume \"{prefab.name}\", mesh \"{source.name}\": bone \"{boneName}\" is not in the skeleton of \"{name}\"; it follows the null bone.");
    }

    /// <summary>This character's bone of the same name as <paramref name="bone"/>, or <see cref="nullBone"/>.</summary>
    public Transform? ProcessBone(Transform? bone)
    {
        if (bone.IsAlive() && bones is not null && bones.TryGetValue(bone.name, out var own)) return own;
        return nullBone;
    }

    /// <summary>This character's bone called <paramref name="boneName"/>, or null.</summary>
    public Transform? ProcessBone(string boneName)
    {
        if (bones is null) CollectSkeleton();
        return bones!.TryGetValue(boneName, out var own) ? own : null;
    }
}
