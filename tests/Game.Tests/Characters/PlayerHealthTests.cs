/*
 * Checks how PlayerHealth spends armour before health, ignores hits that come too close together,
 * decides whether an enemy shot should land, and picks the sound and splash of a hit. The tests
 * start from World, which hands back a running world and a freshly reset PlayerHealth. Time is the
 * settable w.Now, so a test moves the clock itself between hits and the interval results do not
 * depend on real time. Armour is kept in the static GameData and not in the health object, so a
 * test whose result depends on it sets it before the first hit.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Characters;

public class PlayerHealthTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which is why the tests bind it with
    /// "using var _". The damage interval reaches the game through the camera set-up and not
    /// through PlayerHealth.
    /// </summary>
    static (CharacterWorld w, PlayerHealth health) World(int damageIntervalMs = 500)
    {
        var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakeCamera(Vector3.Zero, Vector3.UnitZ, damageInterval: damageIntervalMs);
        w.Step(1);
        // Reset brings health to 3, the starting value that the expected numbers below count down
        // from.
        w.health!.Reset();
        return (w, w.health);
    }

    /// <summary>
    /// Without armour the hits run 3 to 2 at 0 ms, ignored at 499 ms, 2 to 1 at 500 ms. With one
    /// armour the first hit takes only the armour, so health is still 3 until the hit at 500 ms
    /// makes it 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 1)]
    [InlineData(1, 3, 0, 2)]
    public void Damage_TwoHitsWithinTheInterval_TakeOnePoint(int armour, int healthLeft, int armourLeft, int healthAfterInterval)
    {
        var (w, health) = World();
        using var _ = w;
        GameData.SetArmour(armour);

        health.Damage();
        w.Now = w.Now.AddMilliseconds(499);
        health.Damage();

        Assert.Equal(healthLeft, health.currentHealth);
        Assert.Equal(armourLeft, GameData.GetArmour());

        // This brings the clock to exactly 500 ms after the first hit, so the boundary itself
        // already counts as a new interval.
        w.Now = w.Now.AddMilliseconds(1);
        health.Damage();
        Assert.Equal(healthAfterInterval, health.currentHealth);
    }

    [Fact]
    public void Damage_ArmourTwoHealthThree_ThreeHitsLeaveArmourZeroAndHealthTwo()
    {
        var (w, health) = World();
        using var _ = w;
        // Armour goes 2, 1, 0 over the first two hits and the third takes health from 3 to 2. The
        // one-second steps outlast the 500 ms interval, so no hit is swallowed.
        GameData.SetArmour(2);
        for (int i = 0; i < 3; i++)
        {
            health.Damage();
            w.Now = w.Now.AddSeconds(1);
        }
        Assert.Equal(0, GameData.GetArmour());
        Assert.Equal(2, health.currentHealth);
        Assert.False(health.isDead);
    }

    [Fact]
    public void Damage_AtHealthOneWithoutArmour_KillsRaisesOnDeadAndGoesNoLower()
    {
        var (w, health) = World();
        using var _ = w;
        GameData.SetArmour(0);
        int deaths = 0;
        // A named local function gives the finally block the same handler to remove. The event is
        // static, so a handler left on it would outlive this test.
        void Died() => deaths++;
        PlayerHealth.onDead += Died;
        try
        {
            for (int i = 0; i < 2; i++)
            {
                health.Damage();
                w.Now = w.Now.AddSeconds(1);
            }
            Assert.Equal(1, health.currentHealth);
            Assert.Equal(0, deaths);

            health.Damage();
            Assert.Equal(0, health.currentHealth);
            Assert.True(health.isDead);
            Assert.Equal(1, deaths);

            // The interval has passed again, so it cannot be what stops this hit: health stays at
            // 0 because it has no room to fall.
            w.Now = w.Now.AddSeconds(1);
            health.Damage();
            Assert.Equal(0, health.currentHealth);

            health.Reset();
            Assert.Equal(3, health.currentHealth);
            Assert.False(health.isDead);
        }
        finally { PlayerHealth.onDead -= Died; }
    }

    /// <summary>
    /// Each value names the single condition that AccuracyCheck_AimsToHitOnlyWhenNothingForbidsIt
    /// changes from an otherwise hittable player.
    /// </summary>
    public enum Case { Plain, HealthOff, Grace, Moving, WithinInterval, InvincibleAtOneHealth, InvincibleAtOneArmour, InvincibleWithRoom, Miss }

    [Theory]
    [InlineData(Case.Plain, true)]
    [InlineData(Case.HealthOff, false)]
    [InlineData(Case.Grace, false)]
    [InlineData(Case.Moving, false)]
    [InlineData(Case.WithinInterval, false)]
    [InlineData(Case.InvincibleAtOneHealth, false)]
    [InlineData(Case.InvincibleAtOneArmour, false)]
    [InlineData(Case.InvincibleWithRoom, true)]
    [InlineData(Case.Miss, false)]
    public void AccuracyCheck_AimsToHitOnlyWhenNothingForbidsIt(Case c, bool expected)
    {
        var (w, health) = World();
        using var _ = w;
        var gm = w.gm!;
        // Accuracy 0 or 1 takes chance out of the answer, so a false result can only come from the
        // case under test.
        gm.enemyAccuracy = c == Case.Miss ? 0f : 1f;
        gm.currentGracePeriod = 0f;
        GameData.SetArmour(0);
        switch (c)
        {
            case Case.HealthOff: w.game.WithSettings(s => s.gameplaySettings.healthSettings.healthOnOff = false); break;
            case Case.Grace: gm.currentGracePeriod = 0.5f; break;
            case Case.Moving: gm.movingInSegment = true; break;
            case Case.WithinInterval:
                health.Damage();
                w.Now = w.Now.AddMilliseconds(100);
                break;
            // Invincibility refuses the hit that would take the last point. Health 1 without
            // armour is refused, armour 1 is refused even though health is 3, and armour 2 lets
            // the shot through.
            case Case.InvincibleAtOneHealth:
                gm.playerInvincible = true;
                health.currentHealth = 1;
                break;
            case Case.InvincibleAtOneArmour:
                gm.playerInvincible = true;
                GameData.SetArmour(1);
                break;
            case Case.InvincibleWithRoom:
                gm.playerInvincible = true;
                GameData.SetArmour(2);
                break;
        }
        Assert.Equal(expected, health.AccuracyCheck());
    }

    [Fact]
    public void AccuracyCheck_FullAccuracy_StillAtMostOneDamagePerInterval()
    {
        var (w, health) = World(1000);
        using var _ = w;
        w.gm!.enemyAccuracy = 1f;
        GameData.SetArmour(0);
        int hits = 0;
        // Ten shots 250 ms apart span 0 to 2250 ms, so a 1000 ms interval admits three of them,
        // just enough to bring health from 3 to 0.
        for (int shot = 0; shot < 10; shot++)
        {
            if (health.AccuracyCheck())
            {
                hits++;
                health.Damage();
            }
            w.Now = w.Now.AddMilliseconds(250);
        }
        Assert.Equal(3, hits); // at 0, 1000 and 2000 ms
        Assert.Equal(0, health.currentHealth);
    }

    [Fact]
    public void AccuracyCheck_HitsAboutAsOftenAsTheEnemyAccuracySays()
    {
        var (w, health) = World(0);
        using var _ = w;
        w.gm!.enemyAccuracy = 0.3f;
        Random.InitState(11);
        // Damage is not called here, so health and interval stay out of the way and only the roll
        // counts. 2000 rolls at 0.3 give about 600 hits, and the range allows 120 either side; the
        // seed makes the run repeatable.
        int hits = Enumerable.Range(0, 2000).Count(_ => health.AccuracyCheck());
        Assert.InRange(hits, 480, 720);
    }

    [Theory]
    [InlineData(0, AudioManager.SoundType.PlayerHit)]
    [InlineData(1, AudioManager.SoundType.Impact)]
    public void Damage_SoundsThePlayerHit_OrTheImpactOnArmour(int armour, AudioManager.SoundType expected)
    {
        var (w, health) = World();
        using var _ = w;
        var audio = EngineObject.Instantiate(Resources.Load<GameObject>("Sounds/AudioManager")!).GetComponentInChildren<AudioManager>()!;
        w.Step(1);
        GameData.SetArmour(armour);
        health.Damage();
        var playing = AudioSourcePool.instance!.sourceObjects.Where(o => o.source.isPlaying).Select(o => o.source.clip).ToList();
        var clip = Assert.Single(playing);
        // An effect may hold several clips, so the test asks only that the one playing belongs to
        // the expected effect.
        Assert.Contains(clip, audio.GetEffect(expected)!.clips);
    }

    /// <summary>
    /// An expected id of -1 matches neither effect, so with blood off both must be unused.
    /// </summary>
    [Theory]
    [InlineData(0, true, PlayerHealth.HEALTH_HIT_FX)]
    [InlineData(1, true, PlayerHealth.ARMOUR_HIT_FX)]
    [InlineData(0, false, -1)]
    [InlineData(1, false, -1)]
    public void Damage_WithBloodOn_SplashesTheHealthOrArmourHitJustBelowTheEye(int armour, bool blood, int expectedFx)
    {
        var (w, health) = World();
        using var _ = w;
        // The eye looks along +X from (1, 2, 3): the splash sits 0.3 below it and flies on along +X.
        var eye = w.camera!.transform;
        eye.position = new Vector3(1f, 2f, 3f);
        eye.LookAt(new Vector3(5f, 2f, 3f));
        var fx = new GameObject("FX").AddComponent<FXManager>();
        w.Step(1);
        w.gm!.bloodEnabled = blood;
        GameData.SetArmour(armour);

        health.Damage();

        foreach (int id in new[] { PlayerHealth.HEALTH_HIT_FX, PlayerHealth.ARMOUR_HIT_FX })
        {
            var effect = fx.effectLookupByID[id];
            var ps = effect.pool[0];
            Assert.Equal(id == expectedFx, ps.gameObject.activeSelf);
            // The first splash uses pool slot 0 and moves the index on to 1; an effect that was
            // not played stays at 0.
            Assert.Equal(id == expectedFx ? 1 : 0, effect.poolIndex);
            if (id != expectedFx) continue;
            Assert.True(Vector3.Distance(new Vector3(1f, 1.7f, 3f), ps.transform.position) < 1e-4f);
            Assert.True(Vector3.Dot(ps.transform.forward, Vector3.UnitX) > 0.9999f);
            var v = ps.velocityOverLifetime;
            // The hit adds 1.5 to both ends of the effect's own X velocity range, while the lower
            // Z bound keeps its starting value.
            Assert.Equal(effect.startVelocityXCmin + 1.5f, v.x.constantMin, 4);
            Assert.Equal(effect.startVelocityXCmax + 1.5f, v.x.constantMax, 4);
            Assert.Equal(effect.startVelocityZCmin, v.z.constantMin, 4);
        }
    }
}
