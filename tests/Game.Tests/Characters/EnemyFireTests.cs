/*
 * Tests enemy gunfire: whether pooled bullets reach or pass the player, what a shot sets off, and
 * how regularly an animated enemy shoots. Most tests take a world and a lone pistol from Range and
 * call Fire directly; CountHits repeats that and counts the player-hit event. The cadence test
 * spawns a whole enemy instead and lets its animation do the firing. Range hands its world to the
 * caller, who must dispose it, hence the "using var _ = w" after each call.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Characters;

public class EnemyFireTests
{
    /// <summary>
    /// Position of the camera, and so of the player's hit volume that MakeCamera attaches to it.
    /// </summary>
    static readonly Vector3 Eye = new(0, 1.5f, 0);

    /// <summary>
    /// Puts the gun about 12 units in front of the camera, which looks along +Z. A yaw of 180
    /// points the gun back at the player; other values turn it away without moving it.
    /// </summary>
    static (CharacterWorld w, AIGunController gun) Range(float accuracy, float gunYaw = 180f)
    {
        var w = new CharacterWorld();
        w.MakeGameManager(g => g.enemyAccuracy = accuracy);
        w.MakeCamera(Eye, new Vector3(0, 1.5f, 10));
        // Assigned again once the manager exists, so the tested accuracy holds whatever start-up
        // has written.
        w.gm!.enemyAccuracy = accuracy;
        w.gm.currentGracePeriod = 0f;
        var gunObject = EngineObject.Instantiate(Resources.Load<GameObject>("Characters/Attachments/Pistol")!);
        gunObject.transform.position = new Vector3(0.5f, 1.3f, 12f);
        gunObject.transform.rotation = Quaternion.Euler(0, gunYaw, 0);
        var gun = gunObject.GetComponent<AIGunController>()!;
        // An empty object's transform is enough here, so the gun is tested without a character.
        gun.Init(new GameObject("EnemyTop").transform);
        w.Step(1);
        return (w, gun);
    }

    static int CountHits(CharacterWorld w, AIGunController gun, int shots)
    {
        int hits = 0;
        void Hit() => hits++;
        // The event is static and would outlive this test, so the handler is removed in a finally
        // block even when a shot throws.
        GameManager.onPlayerHit += Hit;
        try
        {
            for (int i = 0; i < shots; i++)
            {
                // Stepping frames does not move this clock. Without the jump, all shots would land
                // at the same instant for the player's health.
                w.Now = w.Now.AddSeconds(5); // past every damage interval
                gun.Fire();
                // 90 frames are 1.5 seconds, time for the bullet to cover the range before the
                // next shot.
                w.Step(90);
            }
        }
        finally { GameManager.onPlayerHit -= Hit; }
        return hits;
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(135f)]
    public void Fire_ShotsAimedToHitReachThePlayer_HoweverTheGunIsTurned(float gunYaw)
    {
        var (w, gun) = Range(1f, gunYaw);
        using var _ = w;
        // At accuracy 1 all six must hit, even with the gun turned 90 degrees from facing the
        // player, so aim cannot simply follow the barrel.
        Assert.Equal(6, CountHits(w, gun, 6));
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(135f)]
    public void Fire_ShotsAimedToMissPassThePlayerBy_HoweverTheGunIsTurned(float gunYaw)
    {
        var (w, gun) = Range(0f, gunYaw);
        using var _ = w;
        Assert.Equal(0, CountHits(w, gun, 6));
    }

    [Fact]
    public void Fire_LaunchesTheNextPooledBulletFromTheGunWithTheMuzzleFlash()
    {
        var (w, gun) = Range(1f);
        using var _ = w;
        Assert.Equal(2, gun.projectilePool.Length);
        gun.Fire();
        var first = gun.projectilePool[0];
        Assert.True(first.gameObject.activeSelf);
        Assert.True(first.AIProjectile);
        Assert.Same(gun, first.AIGunController_);
        Assert.Equal(gun.velocityMagnitude, first.startMag);
        // No frame is stepped between Fire and these checks, so the bullet has not yet left the
        // gun's position.
        Assert.Equal(gun.transform.position, first.transform.position);
        // A dot product of unit vectors above 0.99 allows about 8 degrees off the line to the eye.
        Assert.True(Vector3.Dot(Vector3.Normalize(first.velocity), Vector3.Normalize(Eye - gun.transform.position)) > 0.99f);
        Assert.All(gun.fx, fx => Assert.True(fx.isPlaying));
        Assert.Equal(1, gun.poolIndex);
        gun.Fire();
        gun.Fire();
        // With two bullets the index wraps: three shots take it from 0 to 1, 0 and 1 again.
        Assert.Equal(1, gun.poolIndex);
    }

    [Fact]
    public void Fire_NothingOnceThePlayerIsDead()
    {
        var (w, gun) = Range(1f);
        using var _ = w;
        w.health!.isDead = true;
        gun.Fire();
        Assert.All(gun.projectilePool, b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void FireGun_AnArmedEnemyFiresOnItsClipsEventsAtASteadyCadence()
    {
        using var w = new CharacterWorld();
        w.MakeGameManager();
        w.MakePool(1);
        w.MakeCamera(Eye, new Vector3(0, 1.5f, 10));
        // The test never calls Fire; the shots come from this pose's animation.
        var point = w.MakePoint(new Vector3(0, 0, 12), AnimationState.CROUCHEDSHOOT);
        point.transform.rotation = Quaternion.Euler(0, 180, 0);
        point.Spawn(0);
        w.Step(2);
        var gun = point.currentEnemyRagdoll!.gunController!;

        var launches = new List<float>();
        var last = new float[gun.projectilePool.Length];
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            w.Step(1);
            for (int i = 0; i < gun.projectilePool.Length; i++)
            {
                float life = gun.projectilePool[i].lifeTime;
                // A lifetime more than half a second above the previous frame's value marks a
                // bullet launched anew. This also catches a pooled bullet that is reused.
                if (life > last[i] + 0.5f) launches.Add(Time.time);
                last[i] = life;
            }
        }
        Assert.InRange(launches.Count, 5, 7);
        // Each launch is paired with the next to give the gaps, and the first gap is dropped so
        // that only the settled rhythm is judged: six launches leave four gaps.
        var gaps = launches.Zip(launches.Skip(1), (a, b) => b - a).Skip(1).ToList();
        // 1.2 seconds, give or take three frames at 60 per second.
        Assert.All(gaps, g => Assert.InRange(g, 1.15f, 1.25f));
    }

    [Fact]
    public void Fire_SoundsTheEnemyShotAtTheGun()
    {
        var (w, gun) = Range(1f);
        using var _ = w;
        var audio = EngineObject.Instantiate(Resources.Load<GameObject>("Sounds/AudioManager")!).GetComponentInChildren<AudioManager>()!;
        // One frame for the audio manager to start before a sound is asked of it.
        w.Step(1);
        gun.Fire();
        // Single also proves that one shot occupies just one source of the pool.
        var source = Assert.Single(AudioSourcePool.instance!.sourceObjects, o => o.source.isPlaying).source;
        Assert.Contains(source.clip!, audio.GetEffect(AudioManager.SoundType.AIShoot)!.clips);
        Assert.Equal(gun.transform.position, source.transform.position);
        Assert.Equal(1f, source.spatialBlend);
    }
}
