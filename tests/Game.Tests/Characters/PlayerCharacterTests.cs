/*
 * Tests the player's visible character: its skeleton and baked costume, the match between the
 * first-person arm's colours and that costume, and its poses during play. The asset tests load
 * templates and compare them with the help of CostumeColour. The last test boots the real game and
 * drives it through cover, aiming and walking with simulated touches and kills, so its steps
 * depend on their order.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Characters;

/// <summary>The player's own character: built like the enemies, dressed in its own costume, posed by the game.</summary>
public class PlayerCharacterTests
{
    [Fact]
    public void TheShippedPlayer_IsBuiltLikeTheEnemies_InACostumeNoEnemyWears_AndNothingOfItStopsAShot()
    {
        using var game = new GameFixture();
        var character = EngineObject.Instantiate(Resources.Load<GameObject>("Characters/PlayerCharacter")!).GetComponent<PlayerCharacter>()!;
        // The costume is baked once the character starts running, so a frame has to pass before
        // the body is inspected.
        game.Step(1);
        var bones = character.GetComponentsInChildren<Transform>(true).Select(t => t.name).ToHashSet();
        Assert.All(CostumeBaker.BoneNames, b => Assert.Contains(b, bones));
        // Without colliders or rigidbodies there is nothing for a shot to strike.
        Assert.Empty(character.GetComponentsInChildren<Collider>(true));
        Assert.Empty(character.GetComponentsInChildren<Rigidbody>(true));
        var body = character.costumeBaker!.bodyRenderer!;
        Assert.True(body.sharedMesh is { vertexCount: > 0 }, "the costume was not baked onto the body");
        Assert.True(body.bones.Length > 0 && body.bones.All(b => b is not null));
        // The sets list bare costume names, so the folder prefix is cut off before comparing.
        string costume = character.costume["Costumes/".Length..];
        var sets = Resources.LoadAll<CostumeSet>("Data/Costumes");
        // Without any sets, the check below would pass on nothing.
        Assert.NotEmpty(sets);
        Assert.All(sets, s => Assert.DoesNotContain(costume, s.costumePrefabNames));
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("Weapons/Arms/PlayerArm")]
    [InlineData("Weapons/Arms/PlayerArmLong")]
    public void TheGunHand_WearsThePlayerCostumesSleeve(string arm)
    {
        using var game = new GameFixture();
        var template = Resources.Load<GameObject>(arm)!;
        var sleeve = template.transform.Find("Forearm/Sleeve")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // The arm's first vertex stands for the whole sleeve, and is compared with the costume
        // part on the right lower arm.
        Assert.Equal(CostumeColour("Outfit", "LowerArm_R"), sleeve.colors[0]);
    }

    [Fact]
    public void TheBareGunHand_WearsThePlayersSkin()
    {
        using var game = new GameFixture();
        var hand = Resources.Load<GameObject>("Weapons/Arms/PlayerArm")!.transform.Find("Forearm/Wrist/Hand")!;
        Assert.Equal(CostumeColour("Skin", "Hand_R"), hand.GetComponent<MeshFilter>()!.sharedMesh!.colors[0]);
    }

    // The colour of the player costume's part that rides the bone (every vertex of a part has its bone's full weight).
    static Color CostumeColour(string mesh, string bone)
    {
        // Goes from the character to its costume path, then to the named mesh, and collects the
        // colours of the vertices bound to the bone.
        var character = Resources.Load<GameObject>("Characters/PlayerCharacter")!.GetComponent<PlayerCharacter>()!;
        var costume = Resources.Load<GameObject>(character.costume)!;
        var renderer = costume.transform.Find("MESH_" + mesh)!.GetComponent<SkinnedMeshRenderer>()!;
        // Bone weights refer to positions in this renderer's own bones array, so the name is
        // turned into such an index. A missing bone gives -1, which matches no vertex and makes
        // the Single check fail.
        int index = Array.FindIndex(renderer.bones, b => b is not null && b.name == bone);
        var m = renderer.sharedMesh!;
        var colours = m.boneWeights.Select((w, i) => (w, i)).Where(p => p.w.boneIndex0 == index).Select(p => m.colors[p.i]).Distinct().ToList();
        // A part in two colours has no single answer, so it fails here instead of returning
        // whichever came first.
        Assert.Single(colours);
        return colours[0];
    }

    [Fact]
    public void InTheGame_TheCharacterCrouchesBehindLowCover_AimsWithTheFinger_StepsOutWithTheBody_AndWalksTheTrack()
    {
        using var game = new GameFixture();
        GameBoot.Start(skipSplash: true, level: 0);
        // Waits up to 900 frames, 30 seconds of game time, until the player has stopped at a
        // segment; the cover and pose checks mean nothing while still moving.
        Assert.True(game.StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm && gm.currentActionSegment, 900, 1f / 30f));
        var gm = GameManager.instance!;
        var character = EngineObject.FindObjectOfType<PlayerCharacter>()!;
        var body = Gun.instance!.playerXForm!;
        Assert.Equal(CoverPosition.Up, gm.currentActionSegment!.coverPosition); // the first stop of the first level
        game.Step(20, 1f / 30f);
        Assert.Equal(PlayerCharacter.CROUCH, character.pose);
        // Feet on the ground below the player, wherever cover has moved the body sideways or forward.
        var feet = character.transform.localPosition;
        Assert.Equal(-gm.playerGroundHeight, feet.Y, 3);
        Assert.Equal(body.localPosition.X, feet.X, 3);
        Assert.Equal(body.localPosition.Z, feet.Z, 3);

        // The finger stays down until TouchUp below, since the aiming pose is checked while it is
        // held.
        game.input.TouchDown(0, new Vector2(Screen.width * 0.5f, Screen.height * 0.35f));
        game.Step(20, 1f / 30f);
        Assert.Equal(PlayerCharacter.AIM, character.pose);
        // It faces where the view looks.
        var view = CameraController.instance!.cameraTransform.forward;
        // The view's height is dropped before normalising, because the character turns only about
        // the vertical and would otherwise seem off whenever the camera tilts.
        var level = Vector3.Normalize(new Vector3(view.X, 0f, view.Z));
        Assert.True(Vector3.Dot(character.transform.forward, level) > 0.99f);
        game.input.TouchUp(0);

        // Cleared, the player walks on to the next stop, the character with it.
        while (gm.remainingEnemies > 0 && gm.killsInCurrentSegment < gm.currentActionSegment.TotalNumberOfEnemies())
            gm.AddKill(KillType.Normal, false, false);
        // Kills were added directly, without shooting; the game still needs frames to notice that
        // the stop is cleared and set off.
        Assert.True(game.StepUntil(() => gm.movingInSegment, 600, 1f / 30f));
        game.Step(5, 1f / 30f);
        // Checked a few frames into the move, to give the character time to change its pose.
        Assert.Equal(PlayerCharacter.WALK, character.pose);
        Assert.Empty(game.log.Messages(LogLevel.Error));
    }
}
