/*
 * Checks what a spawn point does between Spawn and the death or clean-up of its character: the
 * delay, taking a character from the pool, costume, face, attachments, gun and path. World builds
 * the game manager and an enemy pool, and each test adds its own points. Spawn marks the point as
 * in use at once, but the character appears only after later steps, so tests must step the world
 * before they read currentEnemyRagdoll. Hostages are kept in a list apart from the enemies and
 * follow rules of their own.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Characters;

public class SpawnTests
{
    /// <summary>
    /// A missing node counts as carrying nothing, so characters without that attachment point need
    /// no special case.
    /// </summary>
    static int Carried(Transform? node) => node is null ? 0 : node.childCount;

    /// <summary>
    /// The configure callback goes to MakeGameManager, so a test can set up the manager there
    /// before the pool is built.
    /// </summary>
    static CharacterWorld World(int poolSize = 4, Action<GameManager>? configure = null)
    {
        var w = new CharacterWorld();
        w.MakeGameManager(configure);
        w.MakePool(poolSize);
        return w;
    }

    [Fact]
    public void Spawn_IndicesZeroAndThreeOfABatch_AppearOneAndFourFramesLater()
    {
        using var w = World();
        var first = w.MakePoint(new Vector3(-2, 0, 10));
        var fourth = w.MakePoint(new Vector3(2, 0, 10));
        w.Step(1);

        first.Spawn(0);
        fourth.Spawn(3);
        // The points are taken before any character exists, which keeps them from being used twice
        // during the delay.
        Assert.True(first.isActive && fourth.isActive);
        Assert.Equal((0, 3), (first.lastIndex, fourth.lastIndex));

        var appeared = new List<(EnemySpawnPoint, int)>();
        for (int frame = 1; frame <= 5; frame++)
        {
            w.Step(1);
            // Records only the first frame in which each point has a character. An index of n
            // shows up n + 1 frames after Spawn: 0 in frame 1, 3 in frame 4.
            foreach (var p in new[] { first, fourth })
                if (p.currentEnemyRagdoll && !appeared.Exists(a => a.Item1 == p)) appeared.Add((p, frame));
        }
        Assert.Equal(new[] { (first, 1), (fourth, 4) }, appeared);
        Assert.Equal(2, w.gm!.numberOfEnemiesSpawned);
    }

    [Fact]
    public void Spawn_PlacesACharacterOfThePoolAtThePointInUse()
    {
        using var w = World(2);
        var point = w.MakePoint(new Vector3(3, 0, 8));
        point.transform.rotation = Quaternion.Euler(0, 180, 0);
        point.Spawn(0);
        w.Step(2);

        var doll = point.currentEnemyRagdoll!;
        var top = doll.transform.parent!;
        // The character's top object moves under the point with no local offset, so it takes the
        // point's position.
        Assert.Same(point.transform, top.parent);
        Assert.Equal(Vector3.Zero, top.localPosition);
        Assert.True(doll.isActive && top.gameObject.activeInHierarchy);
        Assert.Same(point, doll.spawnPoint);
        Assert.Same(point, doll.IKRig!.spawnpoint);
        Assert.Same(doll, doll.IKRig.ragdoll);
        Assert.Contains(doll, point.enemyRagdolls);
        Assert.Equal("Idle", doll.IKRig.animTriggerName);
        Assert.False(doll.invincible);
        Assert.NotNull(doll.voiceSet);
        Assert.All(doll.faceRenderers, Assert.NotNull);
        Assert.Equal("CostumeBake", doll.costumeBaker!.bodyRenderer!.sharedMesh!.name);
    }

    [Fact]
    public void Spawn_APoolWithNoFreeCharacter_GrowsByOneWithAWarning()
    {
        using var w = World(1);
        // The pool holds one character, so the second point finds none free and the pool must grow
        // to two.
        var a = w.MakePoint(new Vector3(-2, 0, 10));
        var b = w.MakePoint(new Vector3(2, 0, 10));
        a.Spawn(0);
        b.Spawn(1);
        w.Step(3);

        Assert.Equal(2, w.pool!.enemies.Count);
        Assert.Single(w.Warnings, "Enemy pool was full. Creating a new enemy!");
        Assert.NotSame(a.currentEnemyRagdoll, b.currentEnemyRagdoll);
    }

    public static TheoryData<bool, bool> BossCases => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [Theory]
    [MemberData(nameof(BossCases))]
    public void Spawn_TheLastEnemyOfALevelThatSpawnedAHostage_WearsABossCostume(bool overrideCostume, bool levelForces)
    {
        using var w = World(3, g =>
        {
            g.overrideCostume = overrideCostume;
            g.costumeOverrideType = CostumeType.NormalZombie;
        });
        var gm = w.gm!;
        if (levelForces)
        {
            var level = new GameObject("Level").AddComponent<Level>();
            level.forceCostumeType = true;
            level.costumeType = CostumeType.BadGuy;
            LevelLoadManager.instance!.currentLevel = level;
        }
        // The boss needs both settings: the count of 2 makes the second spawn the last enemy, and
        // hostageSpawned allows the costume.
        gm.numberOfEnemies = 2;
        gm.hostageSpawned = true;
        var first = w.MakePoint(new Vector3(-2, 0, 10), costume: CostumeType.Agent);
        var last = w.MakePoint(new Vector3(2, 0, 10), costume: CostumeType.Agent);

        first.Spawn(0);
        // The first character must have appeared and been counted before the second is spawned, or
        // the second would not be known as the last.
        w.Step(2);
        last.Spawn(0);
        w.Step(2);

        var expectedFirst = levelForces ? CostumeType.BadGuy : overrideCostume ? CostumeType.NormalZombie : CostumeType.Agent;
        Assert.Equal(expectedFirst, first.costumeType);
        Assert.Equal(CostumeType.BadGuyBoss, last.costumeType);
        Assert.StartsWith("Boss_", last.currentEnemyRagdoll!.costumeBaker!.prefab!.name);
    }

    [Fact]
    public void Spawn_WithoutAHostageInTheLevel_TheLastEnemyKeepsItsCostume()
    {
        using var w = World(2);
        // A count of 1 makes this enemy the last one, so the missing hostage is the only thing
        // that keeps the boss costume away.
        w.gm!.numberOfEnemies = 1;
        var point = w.MakePoint(new Vector3(0, 0, 10), costume: CostumeType.BadGuy);
        point.Spawn(0);
        w.Step(2);
        Assert.Equal(CostumeType.BadGuy, point.costumeType);
        Assert.StartsWith("BadGuy_", point.currentEnemyRagdoll!.costumeBaker!.prefab!.name);
    }

    [Theory]
    [InlineData(AnimationState.STEPLEFTSHOOT, true)]
    [InlineData(AnimationState.STEPRIGHTSHOOT, true)]
    [InlineData(AnimationState.CROUCHEDSHOOT, true)]
    [InlineData(AnimationState.IDLE, false)]
    [InlineData(AnimationState.WALK, false)]
    [InlineData(AnimationState.HOSTAGEIDLE, false)]
    public void Spawn_ArmedCharactersGetAGunAndNeverAKnife_OthersNeverAGun(AnimationState state, bool armed)
    {
        using var w = World(12);
        var points = Enumerable.Range(0, 12).Select(i => w.MakePoint(new Vector3(i * 1.5f - 8, 0, 12), state, CostumeType.BadGuy)).ToList();
        // The indices spread the spawns over frames 1 to 12, and the 14 steps below cover them
        // all.
        for (int i = 0; i < points.Count; i++) points[i].Spawn(i);
        w.Step(14);

        int knives = 0;
        foreach (var p in points)
        {
            var doll = p.currentEnemyRagdoll!;
            Assert.Equal(armed, doll.gunController is not null);
            Assert.Equal(armed ? 1 : 0, Carried(doll.gunAttachmentXForm));
            // The knife is ruled out only for armed characters; for the others it is left to
            // chance and counted over the whole group.
            if (armed) Assert.Equal(0, Carried(doll.knifeAttachmentXForm));
            knives += Carried(doll.knifeAttachmentXForm);
        }
        if (!armed) Assert.InRange(knives, 1, 11); // the knife set's chance leaves some empty-handed
    }

    [Fact]
    public void Spawn_AnArmedCharactersGunIsWiredToItsRigWithAPoolBesideIt()
    {
        using var w = World(1);
        var point = w.MakePoint(new Vector3(0, 0, 10), AnimationState.CROUCHEDSHOOT);
        point.Spawn(0);
        w.Step(2);
        var doll = point.currentEnemyRagdoll!;
        var gun = doll.gunController!;
        Assert.Same(doll, gun.owner);
        Assert.Same(gun, doll.IKRig!.gunController);
        Assert.True(doll.gunCreated);
        // The bullets' root sits beside the character under the same parent, so it is not a child
        // of the gun or of the body.
        var poolRoot = doll.transform.parent!.Find("ProjectilePoolRoot")!;
        Assert.Same(poolRoot, gun.projectilePoolRoot);
        Assert.Equal(gun.projectilePoolSize, poolRoot.childCount);
        Assert.All(gun.projectilePool, b => Assert.False(b.gameObject.activeSelf));
        // The gun's rigid body is listed with the worn attachments.
        Assert.Contains(gun.GetComponent<ZentryStrike.Platform.Physics.Rigidbody>()!, doll.attachmentInstances);
    }

    [Theory]
    [InlineData(0f, 8)]
    [InlineData(1f, 0)]
    public void Spawn_ASetsNoEquipChance_FillsTheSlotAlwaysOrNever(float chance, int expectedHats)
    {
        using var w = World(8);
        // The set is changed in place, which works because the spawn reads the same loaded object.
        // At 0 all eight characters get a hat, at 1 none does.
        Resources.Load<AttachmentSet>("Data/Attachments/BadGuyHats")!.noEquipChance = chance;
        var points = Enumerable.Range(0, 8).Select(i => w.MakePoint(new Vector3(i * 1.5f - 6, 0, 12), costume: CostumeType.BadGuy)).ToList();
        for (int i = 0; i < points.Count; i++) points[i].Spawn(i);
        w.Step(10);

        int hats = 0;
        foreach (var p in points)
        {
            var doll = p.currentEnemyRagdoll!;
            hats += doll.attachmentInstances.Count(a => a.name.StartsWith("Beanie") || a.name.StartsWith("Cap"));
        }
        Assert.Equal(expectedHats, hats);
    }

    [Fact]
    public void Spawn_AFaceSetWithNoHairAndItsOwnEyewear_ReplacesTheCostumesChoices()
    {
        using var w = World(1);
        var costume = Resources.Load<CostumeSet>("Data/Costumes/Agents")!;
        // Leaving Bald as the only face set removes the random choice of face.
        costume.faceSets = new[] { "Bald" };
        var bald = Resources.Load<FaceSet>("Data/Costumes/Faces/Bald")!;
        bald.customEyewearSet = "Glasses";
        // With this chance at 0 the costume would always hand out hair, so its absence below can
        // only come from the face set.
        Resources.Load<AttachmentSet>("Data/Attachments/AgentHair")!.noEquipChance = 0f;
        var point = w.MakePoint(new Vector3(0, 0, 10));
        point.Spawn(0);
        w.Step(2);

        var names = point.currentEnemyRagdoll!.attachmentInstances.Select(a => a.name).ToList();
        Assert.DoesNotContain(names, n => n.Contains("Hair"));
        Assert.Contains(names, n => n.StartsWith("Glasses"));
    }

    [Fact]
    public void Spawn_WithPaths_PutsTheCharacterOnAFreeOne_AndWarnsWhenNoneIsFree()
    {
        using var w = World(2);
        // Both points share this one path, so the first spawn uses it up and the second must do
        // without.
        var path = w.MakePath(new Vector3(0, 0, 10), new Vector3(3, 0, 10));
        var a = w.MakePoint(new Vector3(0, 0, 10), paths: path);
        var b = w.MakePoint(new Vector3(1, 0, 10), paths: path);
        a.Spawn(0);
        w.Step(2);
        Assert.Same(path, a.currentAIPath);
        Assert.True(path.isActive);
        Assert.Same(a.currentEnemyRagdoll!.transform.parent, path.aiTransform);
        Assert.Same(a.currentEnemyRagdoll.IKRig, path.ikRig);

        b.Spawn(0);
        w.Step(2);
        Assert.Null(b.currentAIPath);
        Assert.Contains("WARNING: No free available AI Paths. This should never happen!", w.Warnings);
        // Having no path is not fatal: the character still appears, standing at its point.
        Assert.Equal(b.transform.position, b.currentEnemyRagdoll!.transform.parent!.position);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void RagdollDied_StopsThePathAndFreesThePoint_UnlessOneShot(bool oneShot, bool staysInUse)
    {
        using var w = World(1);
        var path = w.MakePath(new Vector3(0, 0, 10), new Vector3(3, 0, 10));
        var point = w.MakePoint(new Vector3(0, 0, 10), paths: path);
        point.oneShot = oneShot;
        point.Spawn(0);
        w.Step(2);

        // Killing the character is what tells the point. The path stops in both cases, but only a
        // point that is not one-shot becomes free again.
        point.currentEnemyRagdoll!.Kinematic(false);

        Assert.False(path.isActive);
        Assert.Equal(staysInUse, point.isActive);
    }

    [Fact]
    public void Spawn_FreezeOnDeathComesFromThePoint()
    {
        using var w = World(1);
        var point = w.MakePoint(new Vector3(0, 0, 10));
        // Set before Spawn, because the character receives the value while it is being spawned.
        point.freezeRagdollOnDeath = false;
        point.Spawn(0);
        w.Step(2);
        Assert.False(point.currentEnemyRagdoll!.freezeOnDeath);
    }

    [Fact]
    public void Spawn_AHostageIsInvincibleAndTheGameManagersCurrentHostage_ThePreviousOneLeavesUse()
    {
        // An enemy pool of zero shows that hostages do not draw on it: they spawn without the
        // pool-full warning and are not counted as enemies.
        using var w = World(0);
        var gm = w.gm!;
        var first = w.MakePoint(new Vector3(-1, 0, 10), AnimationState.HOSTAGEIDLE, CostumeType.OfficeHostages, SpawnPointType.Hostage);
        var second = w.MakePoint(new Vector3(1, 0, 10), AnimationState.HOSTAGEIDLE, CostumeType.SewerHostages, SpawnPointType.Hostage);
        first.Spawn(0);
        w.Step(2);
        var firstHostage = first.currentEnemyRagdoll!;
        Assert.Same(firstHostage, gm.currentHostage);
        Assert.True(firstHostage.invincible);
        Assert.Equal(0, gm.numberOfEnemiesSpawned);
        Assert.Null(first.enemyAlertObject);
        Assert.DoesNotContain("Enemy pool was full. Creating a new enemy!", w.Warnings); // hostages come as needed

        second.Spawn(0);
        w.Step(2);
        Assert.Same(second.currentEnemyRagdoll, gm.currentHostage);
        // The replaced hostage is only taken out of use. It stays in the list, which is why there
        // are two, until CleanUpInactiveHostages removes it.
        Assert.False(firstHostage.isActive);
        Assert.Equal(2, w.pool!.hostages.Count);

        w.pool.CleanUpInactiveHostages();
        w.Step(1);
        Assert.Single(w.pool.hostages);
        Assert.True(firstHostage.IsDestroyed);
        Assert.False(second.currentEnemyRagdoll!.IsDestroyed);
    }

    [Fact]
    public void CleanUpEnemies_DestroysEveryEnemyOfTheLevel()
    {
        using var w = World(2);
        var point = w.MakePoint(new Vector3(0, 0, 10));
        point.Spawn(0);
        w.Step(2);
        var dead = point.currentEnemyRagdoll!;
        // Death detaches the body from its parent, so the clean-up has to reach a loose corpse as
        // well as the spare that is still in the pool.
        dead.Kinematic(false);
        var spare = w.pool!.enemies[1];

        w.pool.CleanUpEnemies();
        w.Step(1);
        Assert.Empty(w.pool.enemies);
        Assert.True(dead.IsDestroyed);
        Assert.True(spare.gameObject.IsDestroyed);
    }

    [Fact]
    public void Spawn_AMissingCostumeSet_LogsTheFamilyAndLeavesTheCharacterUndressed()
    {
        using var w = World(1);
        // Points the costume family at a path with nothing behind it. The spawn must log the path
        // and still deliver a character instead of failing halfway.
        w.gm!.costumeTypeDictionary[CostumeType.Agent] = "Data/Costumes/Missing";
        var point = w.MakePoint(new Vector3(0, 0, 10));
        point.Spawn(0);
        w.Step(2);
        Assert.NotNull(point.currentEnemyRagdoll);
        Assert.Contains(w.Errors, e => e.Contains("\"Data/Costumes/Missing\" could not be loaded"));
    }
}
