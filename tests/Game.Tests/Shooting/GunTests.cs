/*
 * Tests the Gun component: building arm and model, shots, bursts, reloads, upgrades and the bullet
 * pool. A ShootingWorld supplies the gun, input, camera and game manager, and most tests play a
 * touch through it (press, wait, release) and then read the gun's state and the level statistics.
 * Listeners on the gun's static events count shots and reload starts and ends. Two ideas recur: a
 * shot is counted when requested, even if nothing is fired, and a hit on a character is decided at
 * once, without a bullet in flight.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class GunTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rebuild swaps the world for one with another weapon.
    /// </summary>
    ShootingWorld w = new();
    int fires, reloadStarts, reloadEnds;

    public GunTests() => Listen();

    /// <summary>
    /// Must run once per world. With two subscriptions on the same event a three-round burst would
    /// count as six shots.
    /// </summary>
    void Listen()
    {
        Gun.OnFire += () => fires++;
        Gun.OnReload += started => { if (started) reloadStarts++; else reloadEnds++; };
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Disposes the old world before making the new one, then clears the counts and subscribes
    /// again. Tests must reach objects through w afterwards, since anything taken from the earlier
    /// world is no longer valid.
    /// </summary>
    void Rebuild(int weapon = 0, Action<ShootingWorld>? before = null)
    {
        w.Dispose();
        w = new ShootingWorld(before, weapon);
        fires = reloadStarts = reloadEnds = 0;
        Listen();
    }

    /// <summary>
    /// One full shot: 12 frames of aiming, the release that fires, and 30 frames of waiting. The
    /// wait outlasts the first weapon's fire interval, so repeated calls fire each time.
    /// </summary>
    void Shoot()
    {
        w.Press();
        w.Step(12);
        w.Release();
        w.Step(30);
    }

    [Fact]
    public void UpdateGun_BuildsTheArmAndModelWithTheirNamedNodes()
    {
        Assert.Equal(0, w.gun.currentIndex);
        Assert.NotNull(w.gun.hand);
        Assert.Equal("Forearm", w.gun.handAnimator!.gameObject.name);
        Assert.Equal("GunRoot", w.gun.weaponTransform!.name);
        Assert.Same(w.gun.weaponTransform, w.gun.weaponModel!.transform.parent);
        Assert.Equal("ShellEjectionPoint", w.gun.casingEmitPoint!.name);
        // The input controller aims with the gun's own laser, so building a weapon must also hand
        // over the laser and its transform.
        Assert.Same(w.gun.laser, w.input.aimlaser);
        Assert.Same(w.gun.laser!.transform, w.input.aimXForm);
        Assert.Equal(w.gun.gunData!.clipSize, w.gun.ammoLeft);
        Assert.All(w.gun.fireFX, fx => Assert.Equal(GameLayers.TransparentFX, fx.gameObject.layer));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void UpdateGun_OnTheSameWeapon_OnlyRefillsTheClip()
    {
        var model = w.gun.weaponModel;
        // Lowering the count first makes the refill visible, while the unchanged model object
        // shows that nothing was rebuilt.
        w.gun.ammoLeft = 1;
        w.gun.UpdateGun();
        Assert.Same(model, w.gun.weaponModel);
        Assert.Equal(w.gun.GetClipSize(), w.gun.ammoLeft);
    }

    [Fact]
    public void UpdateGun_OnAnotherWeapon_RebuildsAndPlaysTheUnlock_KeepingTheArmsPlace()
    {
        // An unusual position is set so that the new arm can only match it by taking it over from
        // the old one.
        w.gun.hand!.transform.localPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var oldModel = w.gun.weaponModel;
        GameData.SetCurrentWeapon(3);
        w.gun.UpdateGun();
        // Two frames let the old model's destruction take effect and the animator enter the unlock
        // state.
        w.Step(2);
        Assert.True(oldModel!.IsDestroyed);
        Assert.Equal(3, w.gun.currentIndex);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), w.gun.hand!.transform.localPosition);
        Assert.True(w.gun.handAnimator!.GetCurrentAnimatorStateInfo(0).IsName("ArmUnlock"));
        Assert.StartsWith(WeaponDatabase.instance!.GetData(3).basePrefabName, w.gun.weaponModel!.name);
        Assert.True(w.gun.burstMode);
    }

    [Fact]
    public void UpdateGun_WithAMissingModel_LogsWhatIsMissingAndKeepsTheOldWeapon()
    {
        var db = WeaponDatabase.instance!;
        var model = w.gun.weaponModel;
        // Only the path is broken, so the failure comes from loading the model. The load has to be
        // checked before the old weapon is taken down, or the player would be left with no gun.
        db.data[1].prefabName = "Models/NoSuchGun";
        GameData.SetCurrentWeapon(1);
        w.gun.UpdateGun();
        Assert.Contains(w.Errors, e => e.Contains("Models/NoSuchGun") && e.Contains("prefabName"));
        Assert.Same(model, w.gun.weaponModel);
        Assert.Equal(0, w.gun.currentIndex);
    }

    [Fact]
    public void ArmController_PlaysTheWeaponsOwnClipsInPlaceOfTheDefaults()
    {
        // The override controller is indexed by the default clip's name and returns the weapon's
        // replacement. ArmUnlock has none here, so it gives null.
        var controller = (Platform.Animation.AnimatorOverrideController)w.gun.handAnimator!.runtimeAnimatorController!;
        var data = w.gun.gunData!;
        Assert.Same(data.fireAnimation, controller["ArmFire"]);
        Assert.Same(data.reloadAnimation, controller["ArmReload"]);
        Assert.Same(data.idleAnimation, controller["ArmIdle"]);
        Assert.Same(data.aimAnimation, controller["ArmAim"]);
        Assert.Null(controller["ArmUnlock"]);
    }

    [Fact]
    public void ShotAtAWall_LaunchesABullet_AndCountsAShotWithoutAHit()
    {
        w.Wall(15f);
        Shoot();
        Assert.Equal(1, fires);
        // Shots and hits are separate statistics: the wall raises the first and leaves the second
        // at zero.
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfTimesFired);
        Assert.Equal(0, w.gm.currentLevelStatistics.NumberOfObjectsHit);
        Assert.Equal(w.gun.gunData!.clipSize - 1, w.gun.ammoLeft);
        // The pool index moves on by one for each bullet launched, so the next shot takes another
        // pooled object.
        Assert.Equal(1, w.gun.poolIndex);
    }

    /// <summary>
    /// The match is a case-sensitive search anywhere in the name: "NeckHead" and "HeadTop_End"
    /// count, "head" does not.
    /// </summary>
    [Theory]
    [InlineData("Head", true)]
    [InlineData("HeadTop_End", true)]
    [InlineData("NeckHead", true)]
    [InlineData("Spine_T", false)]
    [InlineData("head", false)]
    public void InstantHit_IsAHeadShotExactlyWhenThePartsNameContainsHead(string partName, bool headshot)
    {
        var (doll, _) = w.Dummy(new Vector3(0f, 0f, 12f), partName);
        Shoot();
        Assert.True(doll.dead);
        // Kills are stored in an array indexed by the KillType value, so each case checks that one
        // slot rose and the other stayed at zero.
        var kills = w.gm.currentLevelStatistics.KillTypes;
        Assert.Equal(headshot ? 1 : 0, kills[(int)KillType.Headshot]);
        Assert.Equal(headshot ? 0 : 1, kills[(int)KillType.Normal]);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfObjectsHit);
        // A character in the line of fire is struck at once, so no pooled bullet is launched.
        Assert.Equal(0, w.BulletsInFlight);
    }

    [Fact]
    public void InstantHit_KillsOnce_SwitchesToPhysics_AndTheCameraLooksAtTheHead()
    {
        var (doll, part) = w.Dummy(new Vector3(0f, 0f, 12f));
        int deaths = 0;
        doll.OnDeath += () => deaths++;
        w.Press();
        w.Step(12);
        w.Release();
        Assert.Equal(1, deaths);
        // The doll and its body part both leave kinematic mode, which lets physics take the body
        // over at the moment of death.
        Assert.False(doll.isKinematic);
        Assert.False(part.isKinematic);
        Assert.True(w.rig.lookingAtTarget);
        Assert.Same(doll.headBone, w.rig.lookTarget);
        Assert.True(w.gm.timeScaling);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfKills);
    }

    [Fact]
    public void ShotAtAFreshCorpse_RetargetsTheCameraAndRestartsTheDip_ButAnOldOneGivesNoHit()
    {
        var (doll, part) = w.Dummy(new Vector3(0f, 0f, 12f));
        Shoot();
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfObjectsHit);

        // Within a second of its death: the camera looks at the part and the dip starts over.
        doll.timeSinceDeath = 0.5f;
        // These values imitate a slow-motion dip that is well advanced and a camera that has
        // looked away, so a restart can be told apart from leftovers of the first shot.
        w.gm.timeLerp = 0.7f;
        w.gm.timeScaling = false;
        w.rig.lookingAtTarget = false;
        part.isKinematic = true; // held where the laser finds it
        // Clears the fire-rate limit, so the next release is not dropped as too early.
        w.gun.nextShotTime = 0f;
        w.Press();
        w.Step(12);
        w.Release();
        Assert.Same(part.transform, w.rig.lookTarget);
        Assert.True(w.gm.timeScaling);
        // Precision 1 compares to one decimal, which leaves room for the little the dip has
        // advanced since it restarted.
        Assert.Equal(0f, w.gm.timeLerp, 1);
        Assert.Equal(2, w.gm.currentLevelStatistics.NumberOfObjectsHit);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfKills);

        // Past 1.5 s the corpse still takes the shot but it is no longer a hit.
        doll.timeSinceDeath = 2f;
        w.Step(60);
        w.Press();
        w.Step(12);
        w.Release();
        Assert.Equal(2, w.gm.currentLevelStatistics.NumberOfObjectsHit);
        // The late shot still adds to the shots fired, so it lowers accuracy without adding a hit.
        Assert.Equal(3, w.gm.currentLevelStatistics.NumberOfTimesFired);
    }

    [Fact]
    public void InvincibleCharacter_TakesNothing()
    {
        var (doll, part) = w.Dummy(new Vector3(0f, 0f, 12f));
        doll.invincible = true;
        Shoot();
        Assert.False(doll.dead);
        // The part staying kinematic shows that the body was never handed to physics.
        Assert.True(part.isKinematic);
        Assert.Equal(0, w.gm.currentLevelStatistics.NumberOfKills);
        Assert.Equal(0, w.gm.currentLevelStatistics.NumberOfObjectsHit);
    }

    [Fact]
    public void LastBulletOfTheClip_Fires_WithoutAFireTrigger_AndTheReloadStartsAtOnce()
    {
        w.Wall(15f);
        w.gun.ammoLeft = 1;
        w.Step(30);
        var arm = w.gun.handAnimator!;
        w.Press();
        w.Step(12);
        // The finger is lifted and one frame stepped by hand, so the checks see the very frame of
        // the shot: bullet in flight, clip empty, reload already under way.
        w.finger.TouchUp(0);
        w.Step(); // the frame the release fires in
        Assert.Equal(1, fires);
        Assert.Equal(0, w.gun.ammoLeft);
        Assert.True(w.gun.reloading);
        Assert.Equal(1, w.BulletsInFlight);
        Assert.False(arm.GetCurrentAnimatorStateInfo(0).IsName("ArmFire"));

        // 600 frames is only an upper limit; StepUntil returns false if the reload never ends,
        // which fails the test instead of hanging it.
        Assert.True(w.StepUntil(() => !w.gun.reloading, 600));
        Assert.Equal(w.gun.GetClipSize(), w.gun.ammoLeft);
        Assert.Equal(1, reloadStarts);
        Assert.Equal(1, reloadEnds);
    }

    [Fact]
    public void TimedReload_TakesTheLeadInPlusTheReloadTime_WithItsClipAndEvents()
    {
        float duration = w.gun.GetReloadDuration();
        Assert.Equal(w.gun.gunData!.reloadTime, duration, 3);
        w.gun.ammoLeft = 0;
        w.gun.StartCoroutine(w.gun.Reload());
        // The 0.35 s lead-in is turned into frames, with two more to be sure it has passed. Only
        // then do the start event and the arm's clip begin.
        w.Step((int)(0.35f / ShootingWorld.DT) + 2);
        Assert.Equal(1, reloadStarts);
        Assert.True(w.gun.handAnimator!.GetCurrentAnimatorStateInfo(0).IsName("ArmReload"));
        // The speed is the inverse of the duration: 1.2 s gives about 0.83, which stretches a
        // one-second clip over the whole reload. It must return to 1 afterwards, or later clips
        // would play at the wrong pace.
        Assert.Equal(1f / duration, w.gun.handAnimator.speed, 3);
        Assert.True(w.gun.reloading);
        Assert.True(w.StepUntil(() => !w.gun.reloading, 600));
        Assert.Equal(1, reloadEnds);
        Assert.Equal(1f, w.gun.handAnimator.speed);
    }

    [Fact]
    public void ZeroLengthReload_RefillsAfterTheLeadIn_WithNoClipNoEventsNoSightChanges()
    {
        // The level is high enough to push the duration below zero, where it is held at 0.
        GameData.current.upgradeSaveData.reloadSpeedLevel = 100;
        Assert.Equal(0f, w.gun.GetReloadDuration());
        w.Press(); // the laser shows while aiming
        w.Step(20);
        bool laserBefore = w.gun.laser!.lineVisible;
        w.gun.ammoLeft = 0;
        w.gun.StartCoroutine(w.gun.Reload());
        // Ten frames fall inside the lead-in, so the clip is still empty; twenty more go past it.
        // An instant reload therefore still has a short delay.
        w.Step(10);
        Assert.True(w.gun.reloading);
        Assert.Equal(0, w.gun.ammoLeft);
        w.Step(20);
        Assert.False(w.gun.reloading);
        Assert.Equal(w.gun.GetClipSize(), w.gun.ammoLeft);
        Assert.Equal(0, reloadStarts + reloadEnds);
        Assert.False(w.gun.handAnimator!.GetCurrentAnimatorStateInfo(0).IsName("ArmReload"));
        Assert.Equal(laserBefore, w.gun.laser.lineVisible);
    }

    [Fact]
    public void WithTheReloadSystemOff_TheClipNeverEmpties()
    {
        w.game.WithSettings(s => s.gameplaySettings.aimAndShootSettings.reloadOnOff = false);
        w.Wall(15f);
        int clip = w.gun.ammoLeft;
        // Two shots more than the clip holds would run into a reload if rounds were being used up.
        for (int i = 0; i < clip + 2; i++) Shoot();
        Assert.Equal(clip + 2, fires);
        Assert.Equal(clip, w.gun.ammoLeft);
        Assert.False(w.gun.reloading);
    }

    [Fact]
    public void ShotsWhileReloadingOrPaused_AreCountedButFireNothing()
    {
        w.gun.reloading = true;
        Shoot();
        w.gun.reloading = false;
        w.gm.paused = true;
        // Fire is called directly, without a touch. The counter reaches 2 because a shot is
        // counted before the reloading and paused checks turn it away.
        w.gun.Fire();
        Assert.Equal(0, fires);
        Assert.Equal(2, w.gm.currentLevelStatistics.NumberOfTimesFired);
    }

    [Fact]
    public void BurstMode_FiresTheBurstAtTheWeaponsRate_CountsOneShot_AndEndsTheAimWhenDone()
    {
        Rebuild(weapon: 3); // Quill: a three-round burst
        w.Wall(15f);
        Assert.True(w.gun.burstMode);
        w.Press();
        w.Step(12);
        w.Release();
        Assert.True(w.gun.bursting);
        // Releasing the finger does not end the aim while rounds remain in the burst; touching
        // stays true until the last one is out.
        Assert.True(w.input.touching);
        Assert.True(w.StepUntil(() => !w.gun.bursting, 120));
        Assert.False(w.input.touching);
        Assert.Equal(w.gun.burstCount, fires);
        Assert.Equal(1, w.gm.currentLevelStatistics.NumberOfTimesFired);
        Assert.Equal(w.gun.gunData!.clipSize - w.gun.burstCount, w.gun.ammoLeft);
    }

    [Fact]
    public void BurstThatEmptiesTheClip_StopsThere_AndReloads()
    {
        Rebuild(weapon: 3);
        w.Wall(15f);
        // Two rounds for a three-round burst: the burst ends after the second and the reload takes
        // over, so the clip cannot go below zero.
        w.gun.ammoLeft = 2;
        w.Press();
        w.Step(12);
        w.Release();
        Assert.True(w.StepUntil(() => w.gun.reloading, 120));
        Assert.False(w.gun.bursting);
        Assert.Equal(2, fires);
        Assert.Equal(0, w.gun.ammoLeft);
    }

    [Fact]
    public void FireRate_DropsAReleaseThatComesTooSoon()
    {
        w.Wall(15f);
        w.Press();
        w.Step(12);
        w.Release();
        // The second press and release fall within the weapon's fire interval: the request is
        // counted, but no shot follows and it is not saved for later.
        w.Press();
        w.Release();
        Assert.Equal(1, fires);
        Assert.Equal(2, w.gm.currentLevelStatistics.NumberOfTimesFired);
    }

    /// <summary>
    /// The result is the weapon's clip of 8 plus level times increase, held between 0 and
    /// int.MaxValue. Level 3 gives 8 + 3 * 1 = 11 with the default increase and 8 + 3 * 2 = 14 with
    /// 2, while -5 would give -7 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8)]
    [InlineData(3, 0, 11)]
    [InlineData(3, 2, 14)]
    [InlineData(int.MaxValue, 0, int.MaxValue)] // a damaged or edited level saturates instead of wrapping negative
    [InlineData(int.MaxValue, 3, int.MaxValue)]
    [InlineData(3, -5, 0)]
    public void GetClipSize_AddsTheUpgradeLevelTimesTheIncrease(int level, int extraIncrease, int expected)
    {
        // An extraIncrease of 0 means that the settings are left alone and the default increase
        // applies.
        if (extraIncrease != 0) w.game.WithSettings(s => s.gameplaySettings.upgradeSettings.clipSize.clipIncrease = extraIncrease);
        GameData.current.upgradeSaveData.clipSizeLevel = level;
        Assert.Equal(expected, w.gun.GetClipSize());
    }

    /// <summary>
    /// Each level takes 0.1 s off. The weapon's own 1.2 s falls to 0.7 at level 5 and is held at 0
    /// by level 20; with remote settings the base is 1 s, so level 4 gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1.2f)]
    [InlineData(false, 5, 0.7f)]
    [InlineData(false, 20, 0f)]
    [InlineData(true, 0, 1f)]
    [InlineData(true, 4, 0.6f)]
    public void GetReloadDuration_FallsWithTheUpgrade_FromTheWeaponsTimeOrTheRemoteBase(bool publisher, int level, float expected)
    {
        if (publisher) w.game.WithSettings();
        GameData.current.upgradeSaveData.reloadSpeedLevel = level;
        Assert.Equal(expected, w.gun.GetReloadDuration(), 3);
    }

    [Fact]
    public void ResetPools_ReplacesEveryBullet()
    {
        var first = w.gun.projectilePool[0];
        w.gun.ResetPools();
        // The old bullets are destroyed by the next frame, while the new ones wait inactive under
        // the pool root.
        w.Step();
        Assert.True(first!.IsDestroyed);
        Assert.All(w.gun.projectilePool, p => Assert.False(p!.activeSelf));
        Assert.Equal(w.gun.projectilePoolSize, w.gun.projectilePool.Length);
        Assert.Equal("ProjectilePoolRoot", w.gun.projectilePool[0]!.transform.parent!.name);
    }
}
