/*
 * Loads the character content through the game's resource loader and checks the links between its
 * pieces: skeleton, animation clips, costumes, faces, voices, attachments and guns. A test starts
 * a fixture, loads by the same names and dictionaries the game uses, and follows the names found
 * in one asset to the next. Several end by requiring an empty error log, which catches faults the
 * loader reports without returning null. The last one writes a broken mesh on purpose and checks
 * the report it causes.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Characters;

/// <summary>The character content as the game loads it: every file there, whole, and what the code relies on.</summary>
public class CharacterContentTests
{
    [Fact]
    public void Humanoid_HasTheSkeletonBodyPartsAttachmentNodesAndCameraTarget()
    {
        using var game = new GameFixture();
        var top = Resources.Load<GameObject>("Characters/Humanoid")!;
        Assert.NotNull(top);
        var model = top.transform.Find("Model")!;
        // Exactly one match is required: a missing bone fails, and so does a duplicate, which
        // would make a lookup by name ambiguous.
        foreach (var bone in CostumeBaker.BoneNames)
            Assert.Single(model.GetComponentsInChildren<Transform>(true), t => t.name == bone);
        Assert.NotNull(model.Find("MESH_Body")!.GetComponent<SkinnedMeshRenderer>());
        var doll = model.GetComponent<Ragdoll>()!;
        var bodies = model.GetComponentsInChildren<Rigidbody>(true);
        Assert.Equal(11, bodies.Length);
        Assert.All(bodies, b => Assert.Equal(GameLayers.Ragdoll, b.gameObject.layer));
        Assert.Contains(bodies, b => b.name.Contains("Head") && b.GetComponent<SphereCollider>() is not null);
        // Ten joints for eleven bodies fit one connected tree, in which all bodies but the root
        // hang from another.
        Assert.Equal(10, model.GetComponentsInChildren<ZentryStrike.Platform.Physics.Joint>(true).Length);
        Assert.Equal(2, doll.torsoBones.Count);
        Assert.Equal("Head", doll.headBone!.name);
        // The attachment nodes must be direct children of their bones, so that hats, knives and
        // guns follow the head and hands as they move.
        Assert.Same(doll.headBone, doll.headAttachmentXForm!.parent);
        Assert.Equal("Hand_L", doll.knifeAttachmentXForm!.parent!.name);
        Assert.Equal("Hand_R", doll.gunAttachmentXForm!.parent!.name);
        Assert.Equal(4, doll.faceRenderers.Length);
        var rig = model.GetComponent<IKRig>()!;
        Assert.NotNull(rig.leftFootObj);
        Assert.NotNull(rig.rightFootObj);
        // The control must drive the rig on this very model, not another instance of it.
        Assert.Same(rig, model.GetComponent<IKControl>()!.rig);
        Assert.NotNull(model.GetComponent<Animator>()!.runtimeAnimatorController);
        var cameraTarget = top.transform.Find("CameraTarget")!;
        Assert.Equal(GameLayers.CameraTarget, cameraTarget.gameObject.layer);
        // As a trigger, the sphere can be found by physics queries without pushing anything.
        Assert.True(cameraTarget.GetComponent<SphereCollider>()!.isTrigger);
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Clips_EveryTriggerOfTheTableHasItsClip_TheArmedOnesFireTwiceALoop()
    {
        using var game = new GameFixture();
        var gm = game.MakeGameManager();
        var controller = Resources.Load<AnimatorController>("Animations/Characters/Humanoid")!;
        // The manager's own table drives the loop, so a newly added state is checked without a
        // change here. The trigger name doubles as the clip's file name.
        foreach (var (state, trigger) in gm.animStateDictionary)
        {
            var clip = Resources.Load<AnimationClip>("Animations/Characters/" + trigger);
            Assert.True(clip is not null, trigger);
            int fires = clip!.events.Count(e => e.functionName == "FireGun");
            // Fire events have to match the armed states both ways: two in an armed clip, none in
            // an unarmed one.
            Assert.Equal(GameManager.GetArmedState(state) ? 2 : 0, fires);
            if (fires == 2)
            {
                var times = clip.events.Where(e => e.functionName == "FireGun").Select(e => e.time).ToArray();
                // A gap of half the length makes the gap over the loop's end equal too. In a 0.8 s
                // clip with shots at 0.2 and 0.6, the next comes at 1.0, again 0.4 s later.
                Assert.Equal(clip.length / 2f, times[1] - times[0], 3); // steady across the loop too
            }
        }
        Assert.NotNull(controller);
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(CostumeType.Agent)]
    [InlineData(CostumeType.NormalZombie)]
    [InlineData(CostumeType.AlternateHumanoid)]
    [InlineData(CostumeType.BadGuy)]
    [InlineData(CostumeType.BadGuyBoss)]
    [InlineData(CostumeType.ShippingHostages)]
    [InlineData(CostumeType.OfficeHostages)]
    [InlineData(CostumeType.SewerHostages)]
    public void CostumeSets_EveryFamilyLoadsWhole(CostumeType type)
    {
        using var game = new GameFixture();
        var gm = game.MakeGameManager();
        var set = Resources.Load<CostumeSet>(gm.costumeTypeDictionary[type])!;
        Assert.NotNull(set);
        Assert.Equal(type, set.costumeType);
        Assert.True(set.costumePrefabNames.Count >= 2);
        foreach (var name in set.costumePrefabNames)
        {
            var costume = Resources.Load<GameObject>("Costumes/" + name)!;
            Assert.True(costume is not null, name);
            // Inactive children are included, so a part that is switched off in the prefab is
            // still checked for its mesh.
            Assert.All(costume!.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.NotNull(r.sharedMesh));
        }
        Assert.NotEmpty(set.faceSets);
        foreach (var face in set.faceSets)
        {
            var faces = Resources.Load<FaceSet>("Data/Costumes/Faces/" + face)!;
            // One mesh for each value of Expression: adding a value means adding a mesh to all
            // face sets.
            Assert.Equal(Enum.GetValues<Expression>().Length, faces.faceMeshes.Count);
            Assert.All(faces.faceMeshes, f => Assert.NotNull(f.GetComponentInChildren<MeshRenderer>(true)));
        }
        var voices = Resources.Load<VoiceSet>("Data/Voices/" + set.voiceSet)!;
        Assert.NotEmpty(voices.hurtClips);
        Assert.All(voices.hurtClips, c => Assert.True(c.samples > 0));
        bool hostage = type is CostumeType.ShippingHostages or CostumeType.OfficeHostages or CostumeType.SewerHostages;
        // Hostages must have no gun set and the other families must name one; the comparison fails
        // in both directions.
        Assert.Equal(hostage, set.gunAttachmentSet.Length == 0);
        foreach (var name in new[] { set.gunAttachmentSet, set.knifeAttachmentSet, set.eyewearAttachmentSet, set.hairAttachmentSet, set.hatAttachmentSet })
        {
            // An empty name means that the family has no attachments of that kind, so there is
            // nothing to load.
            if (name.Length == 0) continue;
            var attachments = Resources.Load<AttachmentSet>("Data/Attachments/" + name)!;
            Assert.True(attachments is not null, name);
            Assert.InRange(attachments!.noEquipChance, 0f, 1f);
            Assert.All(attachments.attachments, a => Assert.NotNull(a.prefab));
        }
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Faces_AtLeastFourSets()
    {
        using var game = new GameFixture();
        Assert.True(Resources.LoadAll<FaceSet>("Data/Costumes/Faces").Length >= 4);
    }

    [Fact]
    public void Guns_FireTheEnemyBullet()
    {
        using var game = new GameFixture();
        // The sets are named by hand here, so a new gun set has to be added to this list to be
        // covered.
        foreach (var set in new[] { "AgentGuns", "BadGuyGuns", "BossGuns", "ZombieGuns" })
            foreach (var a in Resources.Load<AttachmentSet>("Data/Attachments/" + set)!.attachments)
            {
                var gun = a.prefab!.GetComponent<AIGunController>()!;
                var bullet = gun.projectilePrefab!.GetComponent<Projectile>()!;
                Assert.True(bullet.AIProjectile);
                Assert.NotEmpty(gun.fx);
                Assert.NotNull(a.prefab.GetComponent<Rigidbody>());
                // The collider is off in the prefab, so a gun held in the hand does not collide.
                Assert.False(a.prefab.GetComponent<BoxCollider>()!.enabled);
                // A layer is one bit of the mask: layer 8, for instance, is 1 shifted by 8, or
                // 256. Bullets must be able to strike the hit volume but pass the player's own
                // layer and the camera targets.
                Assert.True((bullet.settings!.collisionMask & (1 << Fixtures.CharacterWorld.HitVolumeLayer)) != 0);
                Assert.True((bullet.settings.collisionMask & (1 << GameLayers.Player)) == 0);
                Assert.True((bullet.settings.collisionMask & (1 << GameLayers.CameraTarget)) == 0);
            }
    }

    [Fact]
    public void PartsMesh_ABadPartNamesTheFileAndField()
    {
        using var game = new GameFixture();
        using var content = new LevelFixture();
        // The file is valid JSON with a single bone, Pelvis, while its part asks for Tail. This
        // reaches the check of references rather than the parser.
        content.Write("Meshes/Bad.json", """{ "$kind": "partsmesh", "bones": [ { "name": "Pelvis" } ], "parts": [ { "bone": "Tail", "shape": "box" } ] }""");
        Assert.Null(Resources.Load<Mesh>("Meshes/Bad"));
        // The message must carry file, field path and bad value together, so that a content author
        // can find the mistake from the log alone.
        Assert.Contains(game.log.Messages(LogLevel.Error), m => m.Contains("Meshes/Bad.json") && m.Contains("parts[0].bone") && m.Contains("\"Tail\""));
    }
}
