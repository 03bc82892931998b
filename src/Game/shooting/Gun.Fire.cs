using QXCore;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Shooting;

// Releasing the trigger: single shots, bursts, instant hits and bullets.
public sealed partial class Gun
{
    /// <summary>The effect every bullet strike on a character shows.</summary>
    const int CHARACTER_HIT_FX = 2;
    const float RECENT_DEATH_SECONDS = 1f;

    /// <summary>On release (subscribed to <see cref="InputController.onFireEnd"/>): counts the shot and fires a bullet or a burst.</summary>
    public void Fire()
    {
        var gm = GameManager.instance;
        if (gm is not null) gm.currentLevelStatistics.NumberOfTimesFired++;
        if (!burstMode) EmitRound();
        else if (!bursting) StartCoroutine(BurstFire(burstCount));
        lastShotTime = Time.time;
    }

    IEnumerator BurstFire(int rounds)
    {
        bursting = true;
        var spacing = burstSpacing ??= new WaitForSecondsRealtime(1f / RoundsPerSecond); // real time: slow motion keeps the cadence
        while (true)
        {
            if (rounds <= 0 || ammoLeft <= 0 || reloading)
            {
                // The burst's end is also the aim's end.
                if (InputController.instance is { } input && input.IsAlive()) input.touching = false;
                bursting = false;
                yield break;
            }
            EmitRound();
            rounds--;
            yield return spacing;
        }
    }

    float RoundsPerSecond => gunData.IsAlive() && gunData.roundsPerSecond > 0f ? gunData.roundsPerSecond : 1f;

    /// <summary>One bullet: an instant hit on the character or barrel under the laser, else a pooled bullet.</summary>
    public void EmitRound()
    {
        var gm = GameManager.instance;
        if (Time.unscaledTime < nextShotTime) return;
        if (gm is null || !gm.inGame || gm.paused || ammoLeft <= 0 || reloading) return;
        if (!laser.IsAlive()) return;

        SpendRound(gm);
        if (GameScreen.instance is { } screen) screen.UpdateShotsFiredText();
        if (gunData!.ejectCasings && CasingEjector.instance is { } ejector && ejector && casingEmitPoint)
            ejector.EjectCasing(casingEmitPoint!, gunData.casingEjectDelay, gunData.emitForce);

        var projectile = projectilePool.Length > 0 ? projectilePool[poolIndex] : null;
        contactDistance = laser.targetBodyDistance;
        contactPoint = laser.targetBodyContactPoint;
        var origin = laser.transform.position;
        var input = InputController.instance;
        var dir = input.IsAlive() ? input.targetDir : laser.transform.forward;

        var body = laser.targetBody;
        bool onBody = body;
        bool instantHit = onBody && StrikeUnderLaser(body!, dir, origin, gm);
        if (projectile.IsAlive()) projectile.transform.position = onBody ? contactPoint : origin;

        GameManager.HapticFeedback(HapticsManager.HapticType.LIGHT);
        PlaySound(AudioManager.SoundType.Shoot, origin);
        if (!instantHit && projectile.IsAlive() && projectile.GetComponent<Projectile>() is { } bullet)
            bullet.Fire(dir, gunData.velocityMagnitude);
        AfterRound();
    }

    // With reloads on, a round leaves the clip; the last one ends a running burst (and the laser delay) and reloads.
    void SpendRound(GameManager gm)
    {
        if (!gm.ReloadSystemEnabled)
        {
            SetFireTriggers();
            return;
        }
        ammoLeft--;
        if (ammoLeft <= 0 && !reloading)
        {
            StopAllCoroutines();
            bursting = false;
            StartCoroutine(Reload());
        }
        else if (!reloading) SetFireTriggers();
    }

    /// <summary>
    /// What the laser rests on takes the shot at once: a character (the view turns to it), a barrel, a shootable
    /// trigger or a pushable prop. True when no bullet needs to fly.
    /// </summary>
    bool StrikeUnderLaser(Rigidbody body, Vector3 dir, Vector3 origin, GameManager gm)
    {
        target = body;
        var doll = body.GetComponentInParent<Ragdoll>(true);
        if (doll)
        {
            StrikeCharacter(doll!, body, dir, origin, gm);
            return true;
        }
        if (body.gameObject.layer == GameLayers.Trigger && body.GetComponent<GenericTrigger>() is { } trigger) trigger.InvokeEvents();
        if (body.GetComponent<KinematicRigidbody>() is { } kinematic)
        {
            kinematic.Invoke(dir * gunData!.impactVelocity, contactPoint);
            if (SparkEmitter.instance is { } sparks && sparks) sparks.Emit(contactPoint, Quaternion.LookRotation(-dir), -dir * gunData.impactVelocity * 0.1f);
            PlaySound(AudioManager.SoundType.Ricochet, contactPoint);
        }
        if (body.GetComponentInParent<ExplodingBarrel>(true) is { } barrel && barrel)
        {
            CountBarrelHit(barrel);
            barrel.Explode();
            return true;
        }
        return false;
    }

    // A living character is looked at and shocked; one that died a moment ago is shown again in a time dip.
    void StrikeCharacter(Ragdoll doll, Rigidbody body, Vector3 dir, Vector3 origin, GameManager gm)
    {
        var rig = CameraController.instance;
        if (!doll.dead)
        {
            if (rig.IsAlive() && doll.headBone) rig.LookAtKill(doll.headBone, true, true);
            doll.ChangeExpression(Expression.Shock);
        }
        else if (doll.timeSinceDeath < RECENT_DEATH_SECONDS)
        {
            if (rig.IsAlive()) rig.LookAtKill(body.transform, true, true);
            gm.TimeDip(0f);
        }
        bool wasDead = doll.dead;
        HitRagdoll(dir * gunData!.impactVelocity, doll, contactPoint, body, null);
        if (wasDead) contactPoint = origin;
    }

    // The next pooled bullet, the muzzle effects, and the fire-rate wait.
    void AfterRound()
    {
        if (projectilePool.Length > 0) poolIndex = (poolIndex + 1) % projectilePool.Length;
        foreach (var fx in fireFX)
            if (fx) fx.Play();
        OnFire?.Invoke();
        nextShotTime = Time.unscaledTime + 1f / RoundsPerSecond;
    }

    void SetFireTriggers()
    {
        if (handAnimator.IsAlive()) handAnimator.SetTrigger(fireHash);
        if (gunAnimator.IsAlive()) gunAnimator.SetTrigger(fireHash);
    }

    static void PlaySound(AudioManager.SoundType type, Vector3 at)
    {
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(type, at, 1f, 1f, true);
    }

    /// <summary>A shot or any bullet striking a barrel counts as an object hit.</summary>
    public static void CountBarrelHit(ExplodingBarrel barrel)
    {
        OnBarrelHit?.Invoke(barrel);
        if (GameManager.instance is { } gm && gm) gm.currentLevelStatistics.NumberOfObjectsHit++;
    }

    /// <summary>
    /// The one way a character takes a hit, from an instant shot (<paramref name="projectile"/> null) or a bullet.
    /// A hit part whose name contains "Head" is a head shot; a bullet that bounced before makes a ricochet kill.
    /// </summary>
    public void HitRagdoll(Vector3 velocity, Ragdoll doll, Vector3 point, Rigidbody rBody, Projectile? projectile)
    {
        if (!doll) return;
        OnRagdollHit?.Invoke(doll, projectile);
        if (doll.invincible) return;
        var gm = GameManager.instance;
        bool headshot = rBody.gameObject.name.Contains("Head", StringComparison.Ordinal);

        if (!doll.dead)
        {
            bool ricochet = projectile is not null && projectile.reflections > 0;
            doll.ChangeExpression(headshot ? Expression.Wince : Expression.Relief);
            if (gm is not null) gm.AddKill(headshot ? KillType.Headshot : KillType.Normal, ricochet, headshot);
        }

        if (doll.isKinematic)
        {
            doll.Kinematic(false);
            if (rBody.mass >= 10f) doll.CheckTorsoSpin(rBody, point);
            if (gm is not null) gm.TimeDip(0f);
        }

        PlaySound(AudioManager.SoundType.Impact, point);
        rBody.AddForceAtPosition(velocity, point, ForceMode.VelocityChange);

        var facing = Quaternion.LookRotation(-velocity);
        if (FXManager.instance is { } fx && fx)
        {
            if (gm is not null && gm.bloodEnabled && BloodEffectOf(doll) is int blood) fx.CreateFX(blood, point, facing, -velocity * 0.09f);
            fx.CreateFX(CHARACTER_HIT_FX, point, facing, -velocity * 0.1f);
        }

        float sinceDeath = doll.dead ? doll.timeSinceDeath : 0f;
        if (sinceDeath < doll.maxTimeSinceDeathForAccuracy && gm is not null)
        {
            gm.currentLevelStatistics.NumberOfObjectsHit++;
            if (gm.CurrencySystemEnabled && CoinEjector.instance is { } coins && coins) coins.EjectCoin(point, facing, 0f, 1f);
        }
    }

    /// <summary>The blood effect of the character's costume family (its costume set names it).</summary>
    static int? BloodEffectOf(Ragdoll doll)
    {
        var gm = GameManager.instance;
        if (gm is null || doll.spawnPoint is not { } spawn || !spawn) return null;
        if (!gm.costumeTypeDictionary.TryGetValue(spawn.costumeType, out var path)) return null;
        return Resources.Load<CostumeSet>(path) is { } set ? set.bloodParticleID : null;
    }

    /// <summary>A bullet hole at <paramref name="point"/>, lifted 0.01 off the surface along <paramref name="normal"/>.</summary>
    public void CreateBulletDecal(Vector3 point, Vector3 normal)
    {
        if (BulletDecalEmitter.instance is { } decals && decals) decals.Emit(point + normal * 0.01f, normal);
    }
}
