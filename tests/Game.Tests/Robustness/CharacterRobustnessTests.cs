/*
 * Breaks one piece of character data or setup per test inside a CharacterWorld, runs a few steps
 * and checks both the outcome and the error log. A missing bullet template, character template or
 * game manager must produce an error that names it, and must leave nothing fired, spawned or
 * occupied. A missing attachment set is the exception: the enemy still spawns and the log stays
 * empty.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Robustness;

/// <summary>Characters with bad or missing data: a log line naming what is wrong, and the game goes on.</summary>
public class CharacterRobustnessTests
{
    [Fact]
    public void AGunWithoutABulletTemplate_SaysSoAndNeverFires()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var gun = EngineObject.Instantiate(Resources.Load<GameObject>("Characters/Attachments/Pistol")!).GetComponent<AIGunController>()!;
        gun.projectilePrefab = null;
        gun.Init(new GameObject("Top").transform);
        gun.Fire();
        w.Step(1);
        Assert.Contains(w.Errors, e => e.Contains("has no projectilePrefab"));
        // Fire was called and a step has run, so an empty pool shows that no bullet was created.
        Assert.Empty(gun.projectilePool);
    }

    [Fact]
    public void APoolWithoutACharacterTemplate_SaysSoAndSpawnsNothing()
    {
        using var w = new CharacterWorld();
        w.game.MakeGameManager();
        var pool = new GameObject("Pool").AddComponent<EnemyPoolManager>();
        pool.poolSize = 2;
        pool.Initialise();
        var point = w.MakePoint(new Vector3(0, 0, 10));
        point.Spawn(0);
        w.Step(3);
        Assert.Empty(pool.enemies);
        Assert.Null(point.currentEnemyRagdoll);
        // The point must release itself after the failed spawn, otherwise it would stay marked as
        // occupied with no enemy on it.
        Assert.False(point.isActive);
        Assert.Contains(w.Errors, e => e.Contains("no character template (enemyRagdollPrefab)"));
    }

    [Fact]
    public void ASpawnPointWithoutAGameManager_SaysSoAndFreesItself()
    {
        using var w = new CharacterWorld();
        var point = w.MakePoint(new Vector3(0, 0, 10));
        // No MakeGameManager or pool call comes before this one, which is the condition under
        // test.
        point.Spawn(0);
        w.Step(2);
        Assert.False(point.isActive);
        Assert.Contains(w.Errors, e => e.Contains("no game manager or enemy pool"));
    }

    [Fact]
    public void AnAttachmentSetNameThatIsMissing_LeavesTheSlotEmpty()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakePool(1);
        // Changes the loaded costume set itself, before the point spawns, so the enemy is dressed
        // from the altered data.
        Resources.Load<CostumeSet>("Data/Costumes/Agents")!.hatAttachmentSet = "NoSuchHats";
        Resources.Load<CostumeSet>("Data/Costumes/Agents")!.eyewearAttachmentSet = "";
        var point = w.MakePoint(new Vector3(0, 0, 10));
        point.Spawn(0);
        w.Step(2);
        var doll = point.currentEnemyRagdoll!;
        Assert.DoesNotContain(doll.attachmentInstances, a => a.name.StartsWith("Fedora"));
        Assert.True(!w.Errors.Any(), string.Join("\n", w.Errors));
    }
}
