/*
 * Tests props against characters and a game manager in one CharacterWorld: barrel blasts, a
 * falling load and water. The constructor puts the manager into a started game, and tests read
 * kills by type from its current level statistics. Each test steps the world a few times before
 * acting on the character, then steps again before judging the outcome. Where deaths matter they
 * are also counted through OnDeath, because a character has many limbs to be hit by and must still
 * die only once.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tests.Props;

/// <summary>Props against the real character template and game manager: blasts, falling loads and water.</summary>
public sealed class PropCharacterTests : IDisposable
{
    readonly CharacterWorld world = new();
    readonly GameManager gm;

    public PropCharacterTests()
    {
        gm = world.MakeGameManager();
        gm.gameStarted = true;
        gm.inGame = true;
        // With ten enemies left, the one or two kills a test makes cannot bring the count to zero.
        gm.numberOfEnemies = gm.remainingEnemies = 10;
    }

    public void Dispose() => world.Dispose();

    int Kills(KillType type) => gm.currentLevelStatistics.KillTypes[(int)type];

    /// <summary>The body parts' mean speed horizontally away from <paramref name="origin"/>.</summary>
    static float SpeedAway(Ragdoll doll, Vector3 origin) =>
        doll.limbs.Average(l =>
        {
            // Height is dropped so that being thrown upwards does not count. A limb exactly above
            // or below the origin would leave a zero vector, which cannot be normalised, so the
            // origin has to lie to the side of the character.
            var away = l.worldCenterOfMass - origin;
            away.Y = 0f;
            return Vector3.Dot(l.velocity, Vector3.Normalize(away));
        });

    [Fact]
    public void Blast_LivingCharacters_DieOnceEachAsBarrelKills_AndAreThrown()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        var near = world.MakeCharacter(new Vector3(1.5f, 0, 0));
        var other = world.MakeCharacter(new Vector3(-1.5f, 0, 1f));
        int deaths = 0;
        near.OnDeath += () => deaths++;
        other.OnDeath += () => deaths++;
        world.Step(3);

        barrel.Explode();
        world.Step(2);

        Assert.Equal(2, Kills(KillType.Barrel));
        Assert.Equal(2, gm.currentLevelStatistics.NumberOfKills);
        Assert.Equal(2, deaths);
        Assert.All(new[] { near, other }, d => Assert.True(d.dead && !d.isKinematic));
        Assert.True(SpeedAway(near, Vector3.Zero) > 1f, "the near character is thrown away from the blast");
        // A chain of two kills within the multi-kill time: the second is a double.
        Assert.Equal(2, gm.currentMultiKill);
    }

    [Fact]
    public void Blast_DeadCharacter_TakesTheForceButNoNewKill()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        var corpse = world.MakeCharacter(new Vector3(1.5f, 0, 0));
        int deaths = 0;
        corpse.OnDeath += () => deaths++;
        world.Step(3);
        // Handing the ragdoll to physics already counts as a death, so OnDeath fires here, but no
        // kill is recorded for it.
        corpse.Kinematic(false);
        world.Step(40);
        Assert.Equal(1, deaths);
        // The corpse may still be moving from its collapse, so the blast is judged by the speed
        // gained over this value.
        float before = SpeedAway(corpse, Vector3.Zero);

        barrel.Explode();
        world.Step(2);

        Assert.Equal(0, Kills(KillType.Barrel));
        Assert.Equal(0, gm.currentLevelStatistics.NumberOfKills);
        Assert.Equal(1, deaths);
        Assert.True(SpeedAway(corpse, Vector3.Zero) > before + 1f, "the corpse is thrown by the blast");
    }

    [Fact]
    public void Blast_OutOfReach_LeavesTheCharacterStanding()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        var far = world.MakeCharacter(new Vector3(9f, 0, 0));
        world.Step(3);

        barrel.Explode();
        world.Step(2);

        Assert.False(far.dead);
        Assert.True(far.isKinematic);
        Assert.Equal(0, gm.currentLevelStatistics.NumberOfKills);
    }

    [Fact]
    public void FallingLoad_OnALivingCharacter_KillsItOnceAsAnEnvironmentKill_AndKeepsFalling()
    {
        var doll = world.MakeCharacter(new Vector3(0, 0, 0));
        world.Step(3);
        var load = PropScene.ShootableCrate(new Vector3(0, 4f, 0), 0.8f, "Load");
        // ShootableCrate sets a mass of only 5; the load has to be heavy to keep falling after it
        // hits the character.
        load.GetComponent<Rigidbody>()!.mass = 200f;
        var heavy = load.gameObject.AddComponent<DynamicObject>();
        world.Step(2);

        load.Invoke();
        float lastHeight = load.transform.position.Y;
        var falling = Vector3.Zero;
        // The condition samples the load's velocity at each check while the character lives, so
        // falling ends up as the last speed seen before the death.
        Assert.True(world.StepUntil(() => { if (!doll.dead) falling = heavy.velocity; return doll.dead; }, 120),
            "the load never reached the character");
        // The body bounces back against the fall, three times the load's speed.
        float rise = doll.limbs.Average(l => l.velocity.Y);
        Assert.True(falling.Y < -3f, $"the load fell at {falling}");
        // For a load falling at 5, the limbs must rise at 12.5 to 17.5 on average.
        Assert.InRange(rise, -falling.Y * 2.5f, -falling.Y * 3.5f);
        world.Step(1);

        Assert.Equal(1, Kills(KillType.Environment));
        Assert.False(doll.isKinematic);
        // It does not stop on the character.
        Assert.True(load.GetComponent<Rigidbody>()!.velocity.Y < -1f, $"load slowed to {load.GetComponent<Rigidbody>()!.velocity} from {falling}");
        Assert.True(load.transform.position.Y < lastHeight);
        // The load and the body may go on touching during these steps, which must not add another
        // kill.
        world.Step(30);
        Assert.Equal(1, Kills(KillType.Environment));
    }

    [Fact]
    public void Water_CorpseFallingIn_IsMarkedInWater()
    {
        world.floor.SetActive(false);
        // The new floor is the bottom of the pool: the water box is 3 high around -1.5, so it
        // reaches from -3 up to 0.
        PropScene.Floor(-3f);
        PropScene.Water(new Vector3(0, -1.5f, 0), new Vector3(10, 3, 10));
        var doll = world.MakeCharacter(new Vector3(0, 0.5f, 0));
        // Bouyancy is the component that keeps track of a water zone, so the limbs need it for the
        // ragdoll to learn that it is in water.
        foreach (var limb in doll.limbs) limb.gameObject.AddComponent<Bouyancy>();
        world.Step(3);

        doll.Kinematic(false);
        world.Step(90);

        Assert.True(doll.inWater);
    }
}
