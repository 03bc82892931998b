/*
 * Flies single bullets through a small physics world and checks bouncing, speed, lifetime, slow
 * motion, relaunching and what a bullet does to triggers, targets, characters, props and the
 * player. Range builds the world with two side walls, and its Launch method builds a bullet,
 * places it and fires it. Tests change settings or add obstacles before launching, then step until
 * the bullet turns back, retires or is switched off. Bullets fired along X meet the side walls,
 * while those along Z pass between them. Time.timeScale and GameManager.onPlayerHit are static, so
 * tests that touch them put them back.
 */
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Characters.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Shooting;

public class ProjectileTests
{
    /// <summary>Two walls facing each other across x = ±2 at head height, and a bullet launcher.</summary>
    sealed class Range : IDisposable
    {
        public readonly CharacterWorld w = new();
        /// <summary>
        /// Bullets of one range share this object, so a test can change a value before it launches.
        /// energyLoss is the share of speed kept at a bounce: 1 keeps it all, 0.5 turns 8 into 4.
        /// </summary>
        public readonly ProjectileSettings settings = new()
        {
            collisionMask = LayerMask.GetMask(GameLayers.Wall, GameLayers.Trigger, GameLayers.Ragdoll, GameLayers.Mover, CharacterWorld.HitVolumeLayer),
            energyLoss = 1f,
            lifeDuration = 3f,
        };

        public Range(bool withGameManager = true)
        {
            if (withGameManager) w.MakeGameManager();
            // The box is 1 wide, so a centre at -2.5 puts the inner face at -2. It is 3 tall, so
            // it spans heights 0 to 3.
            Wall(new Vector3(-2.5f, 1.5f, 0f));
            Wall(new Vector3(2.5f, 1.5f, 0f));
        }

        /// <summary>The player's gun: what a player bullet strikes with (its impact velocity), and the decal emitter.</summary>
        public Gun MakeGun()
        {
            var go = new GameObject("Gun");
            // Kept inactive until its fields are set, so that the gun wakes with these values and
            // not with its defaults.
            go.SetActive(false);
            var gun = go.AddComponent<Gun>();
            // The tests build their own bullets, so the gun needs no pool.
            gun.projectilePoolSize = 0;
            gun.gunData = new GunData { impactVelocity = 10f };
            go.SetActive(true);
            var decals = new GameObject("Decals");
            decals.SetActive(false);
            var holes = decals.AddComponent<ParticleSystem>();
            holes.main.playOnAwake = false;
            holes.emission.enabled = false; // decals come only from Emit
            decals.AddComponent<BulletDecalEmitter>().activeParticleSystem = holes;
            decals.SetActive(true);
            return gun;
        }

        /// <summary>
        /// The layer decides how a bullet treats the box, so tests reuse this for movers and
        /// shootable triggers. The default size can be changed on the returned object.
        /// </summary>
        public GameObject Wall(Vector3 at, int layer = GameLayers.Wall)
        {
            var go = new GameObject("Wall") { layer = layer };
            go.transform.position = at;
            go.AddComponent<BoxCollider>().size = new Vector3(1f, 3f, 10f);
            return go;
        }

        /// <summary>
        /// Returns a bullet that has woken once and is switched off again, ready for Fire. The
        /// limit given here can be replaced by the remote ricochet settings, as the test with a
        /// count of zero shows.
        /// </summary>
        public Projectile Bullet(bool enemy = false, int maxReflections = 10)
        {
            var go = new GameObject("Bullet") { layer = GameLayers.Projectile };
            go.SetActive(false); // built whole before it wakes, as a template copy is
            // Kinematic, so physics forces do not push it; its own flight code moves it.
            go.AddComponent<Rigidbody>().isKinematic = true;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.05f;
            sphere.isTrigger = true;
            var p = go.AddComponent<Projectile>();
            p.settings = settings;
            p.AIProjectile = enemy;
            p.maxReflections = maxReflections;
            var mesh = new GameObject("Mesh");
            mesh.transform.SetParent(go.transform, false);
            mesh.AddComponent<MeshFilter>();
            mesh.AddComponent<MeshRenderer>();
            var trail = new GameObject("Trail");
            trail.transform.SetParent(go.transform, false);
            trail.AddComponent<TrailRenderer>().time = 0.1f;
            go.SetActive(true);
            go.SetActive(false); // the pool's first switch-off
            return p;
        }

        /// <summary>
        /// The position is set before Fire, which switches the bullet on and starts its flight. The
        /// direction is normalised here, so callers may pass any non-zero vector and speed alone
        /// sets the pace.
        /// </summary>
        public Projectile Launch(Vector3 from, Vector3 direction, float speed = 10f, bool enemy = false, int maxReflections = 10)
        {
            var p = Bullet(enemy, maxReflections);
            p.transform.position = from;
            p.Fire(Vector3.Normalize(direction), speed);
            return p;
        }

        public void Dispose()
        {
            w.Dispose();
        }
    }

    /// <summary>
    /// The limit is the number of bounces survived: with 0 the bullet retires at its first wall,
    /// with 3 at its fourth. The fourth comes after about 2 + 3 * 4 = 14 units, or 1.4 seconds at
    /// speed 10, well inside the life of 3 seconds, so the life is not what ends it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Bounces_ARicochetingBulletRetiresAfterOneMorePlainBounceThanItsMaximum(int maxReflections)
    {
        using var r = new Range();
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitX, maxReflections: maxReflections);
        Assert.True(r.w.StepUntil(() => p.disabling, 300));
        Assert.Equal(maxReflections + 1, p.reflections);
        // Retiring has two stages: the mesh is hidden at once, while the object stays active for
        // some frames before it is switched off.
        Assert.False(p.mesh!.enabled);
        Assert.True(r.w.StepUntil(() => !p.gameObject.activeSelf, 30));
    }

    [Fact]
    public void Bounces_WithRemoteRicochetCountZero_APlayerBulletRetiresAtItsFirstBounce()
    {
        using var r = new Range();
        // The settings must be in place before the launch, because the bullet has taken them over
        // by the time it flies.
        r.w.game.WithSettings(s =>
        {
            s.gameplaySettings.aimAndShootSettings.ricochetOnOff = true;
            s.gameplaySettings.aimAndShootSettings.ricochetCount = 0;
        });
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitX);
        // Launch asked for 10, and the remote count replaced it.
        Assert.Equal(0, p.maxReflections);
        Assert.True(r.w.StepUntil(() => p.disabling, 300));
        Assert.Equal(1, p.reflections);
    }

    [Fact]
    public void Bounces_WithRemoteRicochetOff_APlayerBulletBouncesUntilItsLifeEnds()
    {
        using var r = new Range();
        r.w.game.WithSettings(s => s.gameplaySettings.aimAndShootSettings.ricochetOnOff = false);
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitX);
        Assert.False(p.reflectionsOn);

        r.w.Step(120); // 2 s: several walls later
        Assert.False(p.disabling);
        // In 2 seconds the bullet covers about 20 units, with walls near 2, 6, 10, 14 and 18.
        // Asking for at least 4 leaves room for step rounding.
        Assert.True(p.reflections >= 4);
        // 120 + 90 frames make 3.5 seconds, which is past the life of 3.
        Assert.True(r.w.StepUntil(() => p.disabling, 90));
        // lifeTime counts down, and the bullet retires on the first update that finds it used up,
        // so it may end slightly below zero.
        Assert.InRange(p.lifeTime, -0.05f, 0f);
    }

    [Fact]
    public void Bounces_EveryHitLosesSpeedAndReflectsOffTheSurface()
    {
        using var r = new Range();
        r.settings.energyLoss = 0.5f;
        var p = r.Launch(new Vector3(0, 1.5f, 0), new Vector3(1, 0, 1), speed: 8f);
        Assert.True(r.w.StepUntil(() => p.reflections == 1, 120));
        Assert.Equal(4f, p.magnitude, 3);
        // The wall at +X faces along X, so only the X part of the velocity flips and Z keeps its
        // sign.
        Assert.True(p.velocity.X < 0f && p.velocity.Z > 0f);
        Assert.Equal(4f, p.velocity.Length(), 3);
        // The bullet is also turned to face its new course.
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.Normalize(p.velocity)) > 0.999f);
    }

    [Fact]
    public void Paused_TimeScaleZeroFreezesBulletsAndTheirLifetime()
    {
        using var r = new Range();
        // Flying along Z keeps the bullet clear of both side walls, so only time can change its
        // position and life.
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        r.w.Step(10);
        var at = p.transform.position;
        float life = p.lifeTime;
        Time.timeScale = 0f;
        r.w.Step(120);
        Assert.Equal(at, p.transform.position);
        Assert.Equal(life, p.lifeTime);
        // Time must run again for the second half, which proves the bullet was frozen and not
        // retired.
        Time.timeScale = 1f;
        r.w.Step(5);
        Assert.True(p.transform.position.Z > at.Z);
        Assert.True(p.lifeTime < life);
    }

    // Each frame below holds exactly one physics step of game time (0.02 s); the step is scaled again by the
    // time scale, so in slow motion a bullet covers less ground per step than the bodies around it.
    [Theory]
    [InlineData(1f, 0.02f, 0.2f)]
    [InlineData(0.5f, 0.04f, 0.1f)]
    [InlineData(0.25f, 0.08f, 0.05f)]
    public void Flight_EachPhysicsStepMovesSpeedTimesStepTimesTimeScale(float timeScale, float frame, float perStep)
    {
        // Worked for the second row: a frame of 0.04 at scale 0.5 is 0.02 of game time, and 10 *
        // 0.02 * 0.5 moves the bullet 0.1.
        using var r = new Range();
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ, speed: 10f);
        Time.timeScale = timeScale;
        try
        {
            // One frame passes before the start point is read, so launching does not affect the
            // measured distance.
            r.w.Step(1, frame);
            var from = p.transform.position;
            r.w.Step(3, frame);
            Assert.Equal(3 * perStep, p.transform.position.Z - from.Z, 4);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Flight_InSlowMotionTheSweepIsScaledToo_SoAWallBeyondTheScaledStepIsNotYetStruck()
    {
        using var r = new Range();
        // 0.3 ahead of the bullet's front: one unscaled step (0.4) would reach it, a quarter-speed step (0.1) does not.
        r.Wall(new Vector3(0, 1.5f, 0.85f)).GetComponent<BoxCollider>()!.size = new Vector3(3f, 3f, 1f);
        // The near face is at 0.85 - 0.5 = 0.35 and the bullet's radius is 0.05, which leaves the
        // gap of 0.3.
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ, speed: 20f);
        Time.timeScale = 0.25f;
        try
        {
            r.w.Step(1, 0.08f);
            Assert.Equal(0, p.reflections);
            Assert.True(p.velocity.Z > 0f);
            // At 0.1 per physics step the gap is used up after a few steps, and the wall is then
            // struck once.
            Assert.True(r.w.StepUntil(() => p.velocity.Z < 0f, 120));
            Assert.Equal(1, p.reflections);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Lifetime_ABulletThatHitsNothingRetiresAfterItsLifeDuration()
    {
        using var r = new Range();
        r.settings.lifeDuration = 0.5f;
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        // A life of 0.5 seconds is 30 frames: after 29 the bullet still flies, and after 31 it
        // must be retiring.
        r.w.Step(29);
        Assert.False(p.disabling);
        r.w.Step(2);
        Assert.True(p.disabling);
        Assert.True(r.w.StepUntil(() => !p.gameObject.activeSelf, 10));
    }

    [Fact]
    public void ShotActive_SetByAPlayerBulletAndClearedWhenItRetires_NotByThePoolFill()
    {
        using var r = new Range();
        var gm = r.w.gm!;
        // Building a bullet wakes it and switches it off, as filling a pool does. That sets init
        // but must not report a shot in progress.
        var p = r.Bullet();
        Assert.True(p.init);
        Assert.False(gm.shotActive);
        p.transform.position = new Vector3(0, 1.5f, 0);
        p.Fire(Vector3.UnitX, 10f);
        Assert.True(gm.shotActive);
        // The flag is read only once the object is off, since retiring starts some frames earlier.
        Assert.True(r.w.StepUntil(() => !p.gameObject.activeSelf, 400));
        Assert.False(gm.shotActive);
    }

    [Fact]
    public void Relaunch_AnEntryStillRetiringFliesAgain()
    {
        using var r = new Range();
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitX, maxReflections: 0);
        Assert.True(r.w.StepUntil(() => p.disabling, 120));
        p.transform.position = new Vector3(0, 1.5f, 0);
        // Fired again before the pending switch-off has happened. Fire has to cancel it and show
        // the mesh, or a reused bullet would vanish in flight.
        p.Fire(Vector3.UnitZ, 10f);
        // Twenty frames outlast the short wait between retiring and switching off, so a leftover
        // switch-off would show here.
        r.w.Step(20);
        Assert.True(p.gameObject.activeSelf);
        Assert.False(p.disabling);
        Assert.True(p.mesh!.enabled);
    }

    [Fact]
    public void Triggers_AShootableTriggerFiresItsEvents_AndItsBounceDoesNotCount()
    {
        using var r = new Range();
        var trigger = r.Wall(new Vector3(0, 1.5f, 3f), GameLayers.Trigger);
        trigger.GetComponent<BoxCollider>()!.size = new Vector3(10f, 3f, 1f);
        int fired = 0;
        trigger.AddComponent<GenericTrigger>().events.AddListener(() => fired++);
        // With a limit of 0, one counted bounce would retire the bullet, so its survival proves
        // that this bounce is left out.
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ, maxReflections: 0);
        Assert.True(r.w.StepUntil(() => p.velocity.Z < 0f, 60));
        Assert.Equal(1, fired);
        Assert.Equal(0, p.reflections);
        Assert.False(p.disabling);
    }

    [Fact]
    public void Targets_ABulletFlyingIntoATargetMakesItTheGameManagersAndTheBulletsTarget()
    {
        using var r = new Range();
        var goal = new GameObject("Goal").AddComponent<Target>();
        goal.goalTarget = true;
        var volume = new GameObject("Vault") { layer = GameLayers.Trigger };
        volume.transform.position = new Vector3(0, 1.5f, 6f);
        volume.AddComponent<Rigidbody>().isKinematic = true;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var vault = volume.AddComponent<Target>();
        // A step lets the game manager take up the goal target before the bullet asks for it.
        r.w.Step(1);
        Assert.Same(goal, r.w.gm!.target);

        // Only walls are swept now, so the bullet is not stopped by the volume and the change of
        // target must come from the trigger contact.
        r.settings.collisionMask = LayerMask.GetMask(GameLayers.Wall);
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        // At launch the bullet takes the game manager's current target; entering the vault then
        // changes both.
        Assert.Same(goal, p.target);
        Assert.True(r.w.StepUntil(() => r.w.gm.target == vault, 60));
        Assert.Same(vault, p.target);
    }

    [Fact]
    public void KillTrigger_ABulletFlyingIntoItIsPutAwayWithTheLostRoundSound_OtherBodiesPassThrough()
    {
        using var r = new Range();
        // The prefab supplies both the effect clips and the pool of sources that the sound is
        // looked for in.
        var audio = EngineObject.Instantiate(Resources.Load<GameObject>("Sounds/AudioManager")!).GetComponentInChildren<AudioManager>()!;
        // On a layer the sweep ignores: the volume works through its trigger, not by being struck.
        var volume = new GameObject("OutOfBounds") { layer = GameLayers.Default };
        volume.transform.position = new Vector3(0, 1.5f, 6f);
        volume.AddComponent<Rigidbody>().isKinematic = true;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 1f);
        volume.AddComponent<KillTrigger>();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 1.5f, 3f);
        crate.AddComponent<Rigidbody>().isKinematic = true;
        crate.AddComponent<SphereCollider>().radius = 0.2f;
        r.w.Step(1);

        // The crate is put inside the volume first, to show that a body which is not a bullet is
        // neither switched off nor heard.
        crate.transform.position = volume.transform.position;
        r.w.Step(3);
        Assert.True(crate.activeSelf);
        Assert.DoesNotContain(AudioSourcePool.instance!.sourceObjects, o => o.source.isPlaying);

        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        Assert.True(r.w.StepUntil(() => !p.gameObject.activeSelf, 60));
        Assert.True(p.transform.position.Z < 7f);   // put away on its way in, not at the end of its life
        Assert.False(r.w.gm!.shotActive);
        // Single demands that exactly one source is playing, so a doubled sound would fail as
        // well.
        var clip = Assert.Single(AudioSourcePool.instance!.sourceObjects.Where(o => o.source.isPlaying).Select(o => o.source.clip));
        Assert.Contains(clip, audio.GetEffect(AudioManager.SoundType.LostBall)!.clips);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Characters_APlayerBulletKillsACharacter_AsARicochetWhenItHadBounced_AndFliesOnOnlyThen(int bouncesBefore, bool ricochet)
    {
        using var r = new Range();
        r.MakeGun();
        var doll = r.w.MakeCharacter(new Vector3(0, 0, 4));
        r.w.Step(1);
        var p = r.Launch(new Vector3(0, 1.2f, 0), Vector3.UnitZ);
        // Setting the counter makes the bullet count as having bounced, without the need for a
        // real wall on its way.
        p.reflections = bouncesBefore;
        // Waits for either outcome: the bullet is put away on the hit, or it is thrown back.
        Assert.True(r.w.StepUntil(() => !p.gameObject.activeSelf || p.velocity.Z < 0f, 60));
        Assert.True(doll.dead);
        var stats = r.w.gm!.currentLevelStatistics;
        Assert.Equal(1, stats.NumberOfKills);
        Assert.Equal(ricochet ? 1 : 0, stats.RicochetKills);
        Assert.Equal(1, stats.NumberOfObjectsHit);
        // One that had bounced is reflected off the character and flies on; a bounce off a character does not count.
        Assert.Equal(ricochet, p.gameObject.activeSelf);
        Assert.Equal(bouncesBefore, p.reflections);
        Assert.Equal(0, BulletDecalEmitter.instance!.decalCount);
    }

    /// <summary>
    /// Picks the obstacle a row builds. Plain and Mover differ only in their layer; the others are
    /// walls with extra components.
    /// </summary>
    public enum Surface { Plain, Mover, Glass, ReflectingGlass, Pushable, Barrel }

    /// <summary>What one player or enemy bullet does to what it meets straight ahead at z = 3.</summary>
    [Theory]
    [InlineData(Surface.Plain, false, 1, 1, true)]
    [InlineData(Surface.Mover, false, 1, 0, true)]
    [InlineData(Surface.Glass, false, 0, 0, false)]
    [InlineData(Surface.ReflectingGlass, false, 0, 0, true)]
    [InlineData(Surface.Pushable, false, 0, 0, true)]
    [InlineData(Surface.Barrel, false, 0, 0, true)]
    [InlineData(Surface.Barrel, true, 0, 0, true)]
    public void Surfaces_DecalsBouncesAndWhatTheBulletSetsOff(Surface surface, bool enemy, int reflections, int decals, bool bounces)
    {
        using var r = new Range();
        r.MakeGun();
        var thing = r.Wall(new Vector3(0, 1.5f, 3.5f), surface == Surface.Mover ? GameLayers.Mover : GameLayers.Wall);
        // The box is 10 deep, so this scale makes it 1 deep, and its centre at 3.5 puts the front
        // face at 3.
        thing.transform.localScale = new Vector3(1f, 1f, 0.1f);
        DestructibleObject? glass = null;
        ExplodingBarrel? barrel = null;
        Rigidbody? pushed = null;
        switch (surface)
        {
            case Surface.Glass:
            case Surface.ReflectingGlass:
                glass = thing.AddComponent<DestructibleObject>();
                glass.reflectProjectiles = surface == Surface.ReflectingGlass;
                // Three stages give the damage states 0, 1 and 2, so a pane in state 2 has reached
                // its last.
                for (int i = 0; i < 3; i++) glass.meshStages.Add(thing.AddComponent<MeshRenderer>());
                break;
            case Surface.Pushable:
                pushed = thing.AddComponent<Rigidbody>();
                // Starts fixed in place, so that the hit can be seen to release it.
                pushed.isKinematic = true;
                thing.AddComponent<KinematicRigidbody>();
                break;
            case Surface.Barrel:
                barrel = thing.AddComponent<ExplodingBarrel>();
                // With no contacts allowed beyond the first, a single player hit sets the barrel
                // off.
                barrel.maxContacts = 0;
                break;
        }
        r.w.Step(1);
        var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ, enemy: enemy);
        // Ends on a bounce, or once the bullet is past the front face, which only the pane that
        // lets it through allows.
        Assert.True(r.w.StepUntil(() => p.velocity.Z < 0f || p.transform.position.Z > 3f, 60));

        Assert.Equal(bounces, p.velocity.Z < 0f);
        Assert.Equal(reflections, p.reflections);
        Assert.Equal(decals, BulletDecalEmitter.instance!.decalCount);
        // A pane that lets bullets through is struck again at every step until it breaks; one that reflects takes one hit.
        if (glass is not null) Assert.Equal(surface == Surface.Glass ? (true, 2) : (false, 1), (glass.destroyed, glass.currentDamagedState));
        if (pushed is not null) Assert.False(pushed.isKinematic, "a shot prop falls");
        if (barrel is not null)
        {
            Assert.Equal(!enemy, barrel.exploded);
            // The hit counts as an object hit in both barrel rows, although only the player's
            // bullet makes it explode.
            Assert.Equal(1, r.w.gm!.currentLevelStatistics.NumberOfObjectsHit);
        }
    }

    [Fact]
    public void Characters_AnEnemyBulletBouncesOffACharacterLikeAWall()
    {
        using var r = new Range();
        r.w.MakeCharacter(new Vector3(0, 0, 4));
        r.w.Step(1);
        var p = r.Launch(new Vector3(0, 1.2f, 0), Vector3.UnitZ, enemy: true);
        Assert.True(r.w.StepUntil(() => p.velocity.Z < 0f, 60));
        Assert.True(p.gameObject.activeSelf);
        // The bounce counts here, unlike that of a player bullet off a character.
        Assert.Equal(1, p.reflections);
    }

    [Fact]
    public void Player_AnEnemyBulletReachingTheHitVolumeRaisesOnPlayerHitAndRetires()
    {
        using var r = new Range();
        r.w.MakeCamera(new Vector3(0, 1.5f, 6), new Vector3(0, 1.5f, 0));
        int hits = 0;
        void Hit() => hits++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay subscribed after a failed check.
        GameManager.onPlayerHit += Hit;
        try
        {
            var p = r.Launch(new Vector3(0, 1.5f, 0), Vector3.UnitZ, enemy: true);
            Assert.True(r.w.StepUntil(() => p.disabling, 90));
            Assert.Equal(1, hits);
            Assert.True(p.transform.position.Z < 6f);
            // Further frames show that a retiring bullet does not report the same hit again.
            r.w.Step(30);
            Assert.Equal(1, hits);
        }
        finally { GameManager.onPlayerHit -= Hit; }
    }
}
