/*
 * Loads the real weapon content and checks that its parts agree with one another: database
 * entries, unlock and trial orders, publisher settings, save record, weapon prefabs, sounds and
 * the arm controller. Db gives the tests the shared static database, and Weapons() turns its
 * entries into one theory case per weapon. The per-weapon theory goes through the game's own path,
 * from saved selection to gun update to built model. The other tests read the loaded data
 * directly.
 */
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Shooting;

/// <summary>The shipped weapons: the database, every weapon's templates, handling, clips and sounds.</summary>
public sealed class WeaponContentTests : IDisposable
{
    readonly ShootingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Read through the static on each use, so it follows a reset of the instance; a failed load
    /// ends in a named exception instead of a null reference further on.
    /// </summary>
    static WeaponDatabase Db => WeaponDatabase.instance ?? throw new InvalidOperationException("no weapon database");

    /// <summary>
    /// The test runner enumerates this static source without a test instance, so it can't lean on
    /// the ShootingWorld field and must bring the static state to a known point itself.
    /// </summary>
    public static IEnumerable<object[]> Weapons()
    {
        Resources.UnloadAll();
        // With the instance cleared, the next read loads the database afresh instead of returning
        // one left by earlier use.
        WeaponDatabase.instance = null;
        var db = WeaponDatabase.instance!;
        for (int i = 0; i < db.data.Length; i++) yield return new object[] { i, db.data[i].basePrefabName };
        // Being an iterator, the method gets here only once the caller has drawn the last weapon;
        // the database is then dropped so that later users load their own.
        WeaponDatabase.instance = null;
    }

    [Fact]
    public void Database_HasTheKindsOfWeaponTheGameNeeds()
    {
        // Firing data isn't in the database entry: it hangs on the GunInfo of the weapon's prefab,
        // so each prefab is loaded to reach it.
        var datas = Db.data.Select(d => Resources.Load<GameObject>("Weapons/" + d.prefabName)!.GetComponent<GunInfo>()!.gunData!).ToArray();
        Assert.True(Db.data.Length >= 8);
        Assert.True(Db.data.Count(d => d.premium) >= 2);
        Assert.True(datas.Count(d => d.burstMode && d.burstCount > 1) >= 2, "fewer than two burst weapons");
        Assert.Contains(datas, d => !d.burstMode && d.clipSize == 6 && !d.ejectCasings);          // the revolver
        Assert.Contains(datas, d => !d.burstMode && d.impactVelocity >= 20f);                       // the scatter gun
        Assert.Contains(datas, d => d.velocityMagnitude >= 100f && d.roundsPerSecond <= 1f);       // the rifle
        // An entry's index must equal its place in the array, because the cases from Weapons()
        // pass the array position on as the weapon index.
        for (int i = 0; i < Db.data.Length; i++) Assert.Equal(i, Db.data[i].index);
        // Base names serve as keys: the unlock and trial lists refer to weapons by them, and the
        // dictionary in the next test would throw on a duplicate.
        Assert.Equal(Db.data.Length, Db.data.Select(d => d.basePrefabName).Distinct().Count());
    }

    [Fact]
    public void UnlockAndTrialOrders_NameKnownWeapons_TrialsOnlyPremiumOnes_UnlocksNone()
    {
        var byName = Db.data.ToDictionary(d => d.basePrefabName);
        Assert.NotEmpty(Db.unlockOrderPrefabs);
        // The lookup is itself the check for known weapons, since the dictionary throws on a name
        // that has no entry.
        Assert.All(Db.unlockOrderPrefabs, n => Assert.False(byName[n].premium));
        Assert.NotEmpty(Db.trialWeaponOrderPrefabs);
        Assert.All(Db.trialWeaponOrderPrefabs, n => Assert.True(byName[n].premium));
        // The first unlock has to be entry 0, the weapon a fresh account is expected to hold in
        // the save record test below.
        Assert.Equal(Db.data[0].basePrefabName, Db.unlockOrderPrefabs[0]);
    }

    [Fact]
    public void BuiltInSettings_AwardTheDatabasesUnlockOrder()
    {
        // With the publisher library present the settings' award order replaces the database's; an empty or
        // unknown one would start a fresh account on whatever weapon it happened to hold.
        var settings = Resources.Load<ProjectGameSettingsScriptable>("Data/GameSettings");
        // Compares the two as sequences, so a different order fails just as a missing name does.
        Assert.Equal(Db.unlockOrderPrefabs, settings!.gameSettings.rewardAdSettings.progressRewardSettings.gunsAwarded);
    }

    [Fact]
    public void SaveRecord_SeesTheDatabase_AndAFreshAccountStartsWithTheFirstUnlock()
    {
        var catalog = GameDataLinks.weaponDatabase();
        // The save code must reach the very same object, not an equal one, or changes made through
        // the link would not show in the database.
        Assert.Same(Db, catalog);
        Assert.Equal(Db.data.Length, catalog!.weaponCount);
        Assert.Equal(0, GameData.GetCurrentWeapon());
        Assert.Contains(0, GameData.GetUnlockedWeaponIndices());
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void EveryWeapon_Builds_WithItsClipsAndSounds(int index, string name)
    {
        // The selection is saved first because UpdateGun takes its weapon from there; the frames
        // that follow give errors from the new model a chance to be logged.
        GameData.SetCurrentWeapon(index);
        w.gun.UpdateGun();
        w.Step(2);
        Assert.Empty(w.Errors);
        Assert.Equal(index, w.gun.currentIndex);
        // A prefix is enough, so the built object's name may carry more after the weapon's base
        // name.
        Assert.StartsWith(name, w.gun.weaponModel!.name);
        var data = w.gun.gunData!;
        Assert.All(new[] { data.aimAnimation, data.fireAnimation, data.reloadAnimation, data.idleAnimation }, c => Assert.NotNull(c));
        Assert.True(data.reloadAnimation!.length > 0f);
        foreach (var clip in new[] { data.gunShotSound!, data.reloadSound! })
        {
            Assert.True(clip.length > 0.05f, $"{clip.name} is too short");
            // The buffer has room for samples times channels, so a stereo clip needs two values
            // per sample.
            var samples = new float[clip.samples * clip.channels];
            clip.GetData(samples, 0);
            // Taking the absolute value first lets a peak of -0.5 count as much as one of 0.5.
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{clip.name} is silent");
        }
        Assert.NotEmpty(w.gun.fireFX);
        Assert.NotNull(w.gun.laser!.GetComponent<Platform.Rendering.LineRenderer>());
    }

    [Fact]
    public void ShotSounds_DifferFromWeaponToWeapon()
    {
        var shots = Db.data.Select(d => Resources.Load<GameObject>("Weapons/" + d.prefabName)!.GetComponent<GunInfo>()!.gunData!.gunShotSound!).ToArray();
        // Ensures that no two weapons share one clip; the next line then guards against separate
        // clips that are nearly the same length.
        Assert.Equal(shots.Length, shots.Distinct().Count());
        // Lengths are rounded to hundredths, so 0.501 s and 0.504 s count as one; at least three
        // different lengths must remain.
        Assert.True(shots.Select(s => MathF.Round(s.length, 2)).Distinct().Count() >= 3, "the reports all sound alike");
    }

    [Fact]
    public void ArmController_HasEveryArmState()
    {
        var controller = Resources.Load<AnimatorController>("Arms/ArmController")!;
        var states = controller.layers[0].states.Select(s => s.name).ToArray();
        // The comparison covers order as well as names, so adding, removing or moving a state
        // fails here.
        Assert.Equal(new[] { "ArmIdle", "ArmAim", "ArmFire", "ArmReload", "ArmUnlock", "ArmTitle" }, states);
        // Clips carry the same names as the states. Clip overrides are looked up by these names,
        // so a renamed clip would no longer be found under its old key.
        Assert.Equal(new[] { "ArmIdle", "ArmAim", "ArmFire", "ArmReload", "ArmUnlock", "ArmTitle" },
            controller.animationClips.Select(c => c.name).ToArray());
    }
}
