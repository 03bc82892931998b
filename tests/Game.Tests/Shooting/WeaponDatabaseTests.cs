/*
 * Covers the code around the weapon data: deriving base names, rebuilding a database from the
 * weapon folder, loading the shared instance on demand, serving the save record's catalog
 * interface, overriding arm clips and repairing bad gun values. Some tests work on a database of
 * their own, others on the static instance. ShootingWorld supplies the running game and collects
 * the logged errors that the failure cases look for.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class WeaponDatabaseTests : IDisposable
{
    readonly ShootingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Only the first folder is cut: "Models/Long/Ostrel" keeps its inner slash and gives
    /// "Long/Ostrel", while a name without a slash passes through whole.
    /// </summary>
    [Theory]
    [InlineData("Models/Zento", "Zento")]
    [InlineData("Zento", "Zento")]
    [InlineData("Models/Long/Ostrel", "Long/Ostrel")]
    [InlineData("", "")]
    public void PopulateWeaponNamesWithoutFolders_DropsThePartUpToTheFirstSlash(string prefabName, string expected)
    {
        var db = new WeaponDatabase { data = new[] { new WeaponData { prefabName = prefabName } } };
        db.PopulateWeaponNamesWithoutFolders();
        Assert.Equal(expected, db.data[0].basePrefabName);
    }

    [Fact]
    public void AuthoringOperations_RebuildTheEntriesFromTheWeaponFolder()
    {
        var db = new WeaponDatabase();
        db.ClearDatabase();
        db.PopulateLevelsFromResources();
        // Indices are numbered after the entries have been filled in, as there is nothing to
        // number before that.
        db.PopulateWeaponIndices();
        Assert.Equal(WeaponDatabase.instance!.data.Length, db.data.Length);
        Assert.All(db.data.Select((d, i) => (d, i)), p =>
        {
            Assert.Equal(p.i, p.d.index);
            // A rebuilt entry has only its prefab name to go by, so the display name starts out
            // equal to it.
            Assert.Equal(p.d.prefabName, p.d.displayName);
        });
        db.ClearDatabase();
        Assert.Empty(db.data);
    }

    [Fact]
    public void Instance_LoadsOnFirstUse_AndAMissingEntryIsAnErrorNotACrash()
    {
        WeaponDatabase.instance = null;
        var db = WeaponDatabase.instance!;
        Assert.Same(db, WeaponDatabase.instance);
        // The length is the first index past the end and -1 the last one below the start, so both
        // edges of the range are tried.
        Assert.Null(db.TryGetData(db.data.Length));
        Assert.Null(db.TryGetData(-1));
        Assert.Contains(w.Errors, e => e.Contains("no weapon " + db.data.Length));
    }

    [Fact]
    public void SaveRecord_ReadsBaseNamesAndPremiumFlagsThroughTheLink()
    {
        // Both variables hold the same object, once as the save code's interface and once as the
        // concrete class.
        IWeaponCatalog catalog = WeaponDatabase.instance!;
        var db = WeaponDatabase.instance!;
        for (int i = 0; i < db.data.Length; i++)
        {
            Assert.Equal(db.data[i].basePrefabName, catalog.GetBasePrefabName(i));
            Assert.Equal(db.data[i].premium, catalog.IsPremium(i));
        }
        // A list assigned through the interface must show up in the database itself, so the link
        // works for writing too.
        catalog.unlockOrderPrefabs = new List<string> { "Brask" };
        Assert.Equal(new[] { "Brask" }, db.unlockOrderPrefabs);
    }

    [Fact]
    public void ClipOverrides_ReplaceByOriginalName_AndIgnoreUnknownNames()
    {
        var controller = Resources.Load<AnimatorController>("Arms/ArmController")!;
        var over = new AnimatorOverrideController(controller);
        var pairs = new AnimationClipOverrides(over.overridesCount);
        // GetOverrides fills the list with one pair per clip of the controller, six here, keyed by
        // the clip's original name.
        over.GetOverrides(pairs);
        Assert.Equal(6, pairs.Count);
        var fire = new AnimationClip("QuickFire", 0.1f);
        pairs["ArmFire"] = fire;
        // Assigning to a name the controller doesn't have adds no pair, so reading it back gives
        // null.
        pairs["NotAClip"] = fire;
        Assert.Same(fire, pairs["ArmFire"]);
        Assert.Null(pairs["NotAClip"]);
        Assert.False(pairs.Contains("NotAClip"));
        // The edited pairs take effect on the controller through this call; ArmIdle was given no
        // replacement and so still reads null.
        over.ApplyOverrides(pairs);
        Assert.Same(fire, over["ArmFire"]);
        Assert.Null(over["ArmIdle"]);
    }

    [Fact]
    public void BadGunData_IsRepairedWithAnErrorNamingTheField()
    {
        var text = """{ "$class": "GunData", "roundsPerSecond": 0, "clipSize": 0, "burstCount": -2 }""";
        // The broken asset lives in temporary content that goes away with the using scope, so the
        // shipped weapons are untouched.
        using var content = ContentFixture.Throwaway("gundata").Write("Weapons/Data/Broken", text);
        var data = Resources.Load<GunData>("Weapons/Data/Broken")!;
        // All three unusable values, 0, 0 and -2, come out as 1, the smallest count that still
        // works.
        Assert.Equal(1f, data.roundsPerSecond);
        Assert.Equal(1, data.clipSize);
        Assert.Equal(1, data.burstCount);
        Assert.Contains(w.Errors, e => e.Contains("Broken") && e.Contains("'roundsPerSecond'"));
        Assert.Contains(w.Errors, e => e.Contains("Broken") && e.Contains("'clipSize'"));
    }
}
