using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Characters.Fixtures;

namespace ZentryStrike.Game.Tests.Regression;

/// <summary>One test per fault found in the characters and fixed.</summary>
public class CharacterRegressionTests
{
    // A character placed straight in a scene had no rig link, so the rig switched its animator back on
    // every frame and the corpse stood up again in its pose.
    [Fact]
    public void ACharacterWithoutASpawnPoint_StaysARagdollWhenItDies()
    {
        using var w = new CharacterWorld();
        var doll = w.MakeCharacter(Vector3.Zero);
        w.Step(2);
        doll.Kinematic(false);
        w.Step(90);
        Assert.False(doll.animator!.enabled);
        Assert.True(doll.headBone!.position.Y < 1f);
    }

    // A path enabled before its walker was given kept its waiting routine, so it counted as free for the
    // rest of that frame and a second spawn point could take it too.
    [Fact]
    public void APathGivenItsWalker_IsInUseAtOnce()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        var path = w.MakePath(new Vector3(0, 0, 10), new Vector3(2, 0, 10));
        var doll = w.MakeCharacter(new Vector3(0, 0, 10));
        w.Step(1);
        path.aiTransform = doll.transform.parent;
        path.ikRig = doll.IKRig;
        path.Restart();
        Assert.True(path.isActive);
    }

    // Counting hostages among the enemies spawned put the boss costume on the second-to-last enemy.
    [Fact]
    public void AHostageSpawnedFirst_LeavesTheBossCostumeToTheLastEnemy()
    {
        using var w = new CharacterWorld();
        var gm = w.MakeGameManager();
        w.MakePool(2);
        gm.numberOfEnemies = 2;
        gm.hostageSpawned = true;
        var hostage = w.MakePoint(new Vector3(0, 0, 5), AnimationState.HOSTAGEIDLE, CostumeType.OfficeHostages, SpawnPointType.Hostage);
        var first = w.MakePoint(new Vector3(-1, 0, 10));
        var last = w.MakePoint(new Vector3(1, 0, 10));
        hostage.Spawn(0);
        w.Step(2);
        first.Spawn(0);
        w.Step(2);
        last.Spawn(0);
        w.Step(2);
        Assert.Equal(CostumeType.OfficeHostages, hostage.costumeType);
        Assert.Equal(CostumeType.Agent, first.costumeType);
        Assert.Equal(CostumeType.BadGuyBoss, last.costumeType);
    }
}
