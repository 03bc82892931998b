/*
 * Exercises costume baking: a costume template's skinned meshes are merged into one mesh on a
 * character's body renderer, and the bones they name are looked up among that character's own
 * transforms. Most tests use a Bench, which holds a game fixture, a content folder and a small
 * hand-built skeleton. Its Mesh and Costume helpers write JSON assets, which BakeCostume then
 * loads by path, so a costume has to be written before the bake that names it. The last test runs
 * the shipped character through the shipped costumes instead.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Characters;

public class CostumeBakerTests
{
    // Transforms enumerate their children, so the collection asserts would compare them as lists; compare identities.
    static void Same(Transform[] expected, Transform?[] actual)
    {
        // Lengths are compared first, so extra entries in actual fail here and a short list cannot
        // be indexed past its end.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Same(expected[i], actual[i]);
    }

    /// <summary>A small character (Model with MESH_Body, a few bones, a null bone) and a content folder of costumes.</summary>
    sealed class Bench : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order and before the constructor body, so both
        /// fixtures exist by the time the first GameObject is created.
        /// </summary>
        public readonly GameFixture game = new();
        public readonly LevelFixture content = new();
        public readonly CostumeBaker baker;
        public readonly Transform nullBone, pelvis, head;

        public Bench()
        {
            var model = new GameObject("Model");
            // The model stays inactive until its hierarchy is complete and nullBone is set, so the
            // baker first becomes active fully wired.
            model.SetActive(false);
            var body = new GameObject("MESH_Body");
            body.transform.SetParent(model.transform, false);
            body.AddComponent<SkinnedMeshRenderer>();
            nullBone = new GameObject("NullBone").transform;
            nullBone.SetParent(model.transform, false);
            pelvis = new GameObject("Pelvis").transform;
            pelvis.SetParent(model.transform, false);
            pelvis.localPosition = new Vector3(0, 1, 0);
            head = new GameObject("Head").transform;
            head.SetParent(pelvis, false);
            head.localPosition = new Vector3(0, 0.5f, 0);
            head.gameObject.SetActive(false); // inactive bones count too
            baker = model.AddComponent<CostumeBaker>();
            baker.nullBone = nullBone;
            model.SetActive(true);

            // The skeleton above has no Tail, which makes the torso the mesh with a missing bone;
            // the hat needs only Head.
            Mesh("Meshes/Torso", ("Pelvis", 1f), ("Tail", 0.6f));
            Mesh("Meshes/Hat", ("Head", 1.5f));
        }

        public void Mesh(string path, params (string bone, float y)[] bones)
        {
            // Each bone gives one entry in the bones list and one box riding on it, so the torso
            // with two bones comes out as two boxes.
            var list = string.Join(", ", bones.Select(b => $$"""{ "name": "{{b.bone}}", "position": [0, {{b.y}}, 0] }"""));
            var parts = string.Join(", ", bones.Select(b => $$"""{ "bone": "{{b.bone}}", "shape": "box", "size": [0.2, 0.2, 0.2], "color": "#FF0000" }"""));
            content.Write(path + ".json", $$"""{ "$kind": "partsmesh", "bones": [ {{list}} ], "parts": [ {{parts}} ] }""");
        }

        /// <summary>
        /// Nodes are spliced in straight after the Skeleton child without a separator, so both
        /// extraNodes and renderers must bring their own leading comma. An empty string leaves a
        /// costume with only its Skeleton.
        /// </summary>
        public void Costume(string name, string renderers, string extraNodes = "")
        {
            content.Write($"Costumes/{name}.json", $$"""
                { "name": "{{name}}", "children": [
                    { "name": "Skeleton", "children": [ { "name": "Pelvis" }, { "name": "Tail" }, { "name": "Head" } ] }
                    {{extraNodes}}
                    {{renderers}} ] }
                """);
        }

        /// <summary>
        /// The result starts with a comma, so several can be concatenated for Costume. An empty
        /// mesh leaves out sharedMesh; an empty material leaves out both the material list and the
        /// quality. Bones is a comma-separated list: "Pelvis, Tail" becomes references to
        /// Skeleton/Pelvis and Skeleton/Tail, so only names that Costume puts under Skeleton will
        /// resolve.
        /// </summary>
        public static string Renderer(string node, string mesh, string bones, string material = "") => $$"""
            , { "name": "{{node}}", "components": [ { "$type": "SkinnedMeshRenderer",
                  {{(mesh.Length > 0 ? $"\"sharedMesh\": \"{mesh}\"," : "")}}
                  {{(material.Length > 0 ? $"\"sharedMaterials\": [\"{material}\"], \"quality\": \"Bone2\"," : "")}}
                  "bones": [ {{string.Join(", ", bones.Split(',').Select(b => $$"""{ "$node": "Skeleton/{{b.Trim()}}" }"""))}} ] } ] }
            """;

        /// <summary>
        /// Bench does not assign bodyRenderer; the baker has to have found MESH_Body itself before
        /// this is read.
        /// </summary>
        public SkinnedMeshRenderer Body => baker.bodyRenderer!;

        public void Dispose()
        {
            // Released in the reverse of the order they were created.
            content.Dispose();
            game.Dispose();
        }
    }

    [Fact]
    public void Bake_MergesTheCostumesMeshesAndBindsItsBonesByName_AMissingOneToTheNullBone()
    {
        using var b = new Bench();
        b.content.Write("Materials/Cloth.json", """{ "$kind": "material", "color": "#FFFFFF" }""");
        // Only the torso carries a material and a quality, so the Cloth and Bone2 checked below
        // can only have come from the first renderer.
        b.Costume("Test", Bench.Renderer("MESH_Torso", "Meshes/Torso", "Pelvis, Tail", "Materials/Cloth") + Bench.Renderer("MESH_Hat", "Meshes/Hat", "Head"));

        b.baker.BakeCostume("Costumes/Test", null);

        Assert.Equal("CostumeBake", b.Body.sharedMesh!.name);
        // The merged list follows the renderers and, within each, its bones: Pelvis, Tail, Head.
        // Tail keeps its slot but points at the null bone, so the indices of later bones do not
        // shift.
        Same(new[] { b.pelvis, b.nullBone, b.head }, b.Body.bones);
        Assert.Equal(3, b.Body.sharedMesh.bindposes.Length);
        // One box per bone entry at 24 vertices each, 72 in total.
        Assert.Equal(3 * 24, b.Body.sharedMesh.vertexCount);
        Assert.Equal("Cloth", b.Body.sharedMaterial!.name);
        Assert.Equal(SkinQuality.Bone2, b.Body.quality);
        Assert.Equal("Test", b.baker.prefab!.name);
        // The lookup itself answers null for an unknown name, although the baked list holds the
        // null bone in that slot.
        Assert.Null(b.baker.ProcessBone("Tail"));
        // Head was deactivated by Bench, so this also covers the search through inactive objects.
        Assert.Same(b.head, b.baker.ProcessBone("Head"));
        // The bone the skeleton lacks is told once, however many characters are baked alike.
        b.baker.BakeCostume("Costumes/Test", null);
        var warning = Assert.Single(b.game.Warnings, w => w.Contains("is not in the skeleton"));
        Assert.Contains("costume \"Test\", mesh \"MESH_Torso\": bone \"Tail\"", warning);
    }

    [Fact]
    public void Bake_TheSkeletonIsCollectedOnce_LaterBakesReuseIt()
    {
        using var b = new Bench();
        b.Costume("Test", Bench.Renderer("MESH_Torso", "Meshes/Torso", "Pelvis, Tail"));
        b.baker.BakeCostume("Costumes/Test", null);
        var collected = b.baker.bones;

        // This Tail appears only after the first bake. A second search of the skeleton would find
        // it and bind it in slot 1, where the null bone is still expected.
        var late = new GameObject("Tail").transform;
        late.SetParent(b.baker.transform, false);
        b.baker.BakeCostume("Costumes/Test", null);

        Assert.Same(collected, b.baker.bones);
        Assert.Same(b.nullBone, b.Body.bones[1]);
        // Two stands for Pelvis and Head; the late Tail is not added.
        Assert.Equal(2, b.baker.boneList.Count);
    }

    [Fact]
    public void Bake_ACostumeIsMergedOnce_EveryCharacterWearingItSharesTheMesh_WithItsOwnBones()
    {
        using var b = new Bench();
        b.Costume("Test", Bench.Renderer("MESH_Torso", "Meshes/Torso", "Pelvis, Tail") + Bench.Renderer("MESH_Hat", "Meshes/Hat", "Head"));
        b.Costume("Other", Bench.Renderer("MESH_Hat", "Meshes/Hat", "Head"));
        // Cloned before any bake, so the twin starts without a merged mesh or a bone list from the
        // first character.
        var twin = EngineObject.Instantiate(b.baker.gameObject).GetComponent<CostumeBaker>()!;

        b.baker.BakeCostume("Costumes/Test", null);
        var merged = b.Body.sharedMesh;
        var bones = b.Body.bones;
        twin.BakeCostume("Costumes/Test", null);
        // Changing to another costume and back shows that the merged mesh outlives being taken
        // off, and is not merely left in place because nothing changed.
        b.baker.BakeCostume("Costumes/Other", null);
        b.baker.BakeCostume("Costumes/Test", null);

        Assert.Same(merged, twin.bodyRenderer!.sharedMesh);
        Assert.Same(merged, b.Body.sharedMesh);
        Assert.Same(bones, b.Body.bones); // worn again: this character's bone list of before
        Assert.Equal("Pelvis", twin.bodyRenderer.bones[0]!.name);
        // Same bone name but a different transform: the mesh is shared, while each character's
        // bones must be its own or both would move together.
        Assert.NotSame(b.pelvis, twin.bodyRenderer.bones[0]);
    }

    [Fact]
    public void Bake_ATemplateWithoutSkinnedMeshes_LogsAnErrorAndLeavesTheBody()
    {
        using var b = new Bench();
        b.Costume("Bare", "");
        b.baker.BakeCostume("Costumes/Bare", null);
        Assert.Contains(b.game.log.Messages(LogLevel.Error), m => m.StartsWith("ERROR: ") && m.Contains("\"Bare\" has no skinned mesh renderers"));
        // Bench gives the body no mesh, so null here means the failed bake did not touch it.
        Assert.Null(b.Body.sharedMesh);
    }

    [Fact]
    public void Bake_ARendererWithoutAMesh_IsLeftOutWhole()
    {
        using var b = new Bench();
        b.Costume("Holey", Bench.Renderer("MESH_Empty", "", "Tail") + Bench.Renderer("MESH_Hat", "Meshes/Hat", "Head"));
        b.baker.BakeCostume("Costumes/Holey", null);
        Assert.Contains("Attempting to set a costume with null mesh on Holey", b.game.log.Messages(LogLevel.Error));
        // MESH_Empty names Tail. Had its bones been kept without its mesh, a null bone slot would
        // come before Head and the hat's weights would point at the wrong entry.
        Same(new[] { b.head }, b.Body.bones);
    }

    [Fact]
    public void Bake_AMissingTemplate_LogsItsPath()
    {
        using var b = new Bench();
        b.baker.BakeCostume("Costumes/Nowhere", null);
        Assert.Contains(b.game.log.Messages(LogLevel.Error), m => m.Contains("\"Costumes/Nowhere\" could not be loaded"));
    }

    [Fact]
    public void Bake_OnTheRealTemplate_EveryCostumeBindsEveryBoneToTheSkeleton()
    {
        using var game = new GameFixture();
        var template = Resources.Load<GameObject>("Characters/Humanoid")!;
        var doll = EngineObject.Instantiate(template).GetComponentInChildren<Ragdoll>()!;
        var baker = doll.costumeBaker!;
        // Distinct, because more than one set may list the same costume.
        var names = Resources.LoadAll<CostumeSet>("Data/Costumes").SelectMany(s => s.costumePrefabNames).Distinct().ToList();
        // Guards against a failed or partial load, with which the loop below would pass after
        // checking little or nothing.
        Assert.True(names.Count >= 16);
        foreach (var costume in names)
        {
            baker.BakeCostume("Costumes/" + costume, null);
            Assert.Equal(52, baker.bodyRenderer!.bones.Length);
            // The null bone in the list would mean that a costume names a bone the shipped
            // skeleton lacks.
            Assert.DoesNotContain(baker.bodyRenderer.bones, bone => ReferenceEquals(bone, baker.nullBone));
            Assert.All(baker.bodyRenderer.bones, bone => Assert.Contains(bone!.name, CostumeBaker.BoneNames));
        }
        Assert.Equal(CostumeBaker.BoneNames.Length, baker.boneList.Count);
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }
}
