/*
 * Runs GameData.SetupUnlockOrder against a catalogue of four weapons and checks how a list of
 * names becomes game state. Names are stripped of spaces and matched to catalogue indices; the
 * first match becomes the current, unlocked weapon and the rest are queued for unlocking. The list
 * comes from the catalogue or, when the publisher library is present and has settings, from those.
 * Each test installs its catalogue, and any remote order, before calling setup.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Save.Fixtures;

namespace ZentryStrike.Game.Tests.Save;

public sealed class UnlockOrderTests : IDisposable
{
    readonly SaveFixture fx = new();
    /// <summary>
    /// Null means that setup never called the hook, which is what the tests with the publisher
    /// present assert.
    /// </summary>
    bool? switchSetTo;

    public UnlockOrderTests() => GameDataLinks.setUseNewWeaponUnlockSystem = v => switchSetTo = v;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Position here is the weapon index used in the assertions: Pistol 0, AssaultRifle 1, Shotgun
    /// 2, SniperRifle 3.
    /// </summary>
    static WeaponCatalogFixture Database() =>
        WeaponCatalogFixture.With("Pistol", "AssaultRifle", "Shotgun", "SniperRifle").Install();

    /// <summary>
    /// A null argument arrives as a null array, not as an array holding null, and stands for a
    /// publisher that has no settings record.
    /// </summary>
    static void WithRemoteOrder(params string[]? order)
    {
        var settings = new ProjectGameSettings();
        if (order is not null) settings.rewardAdSettings.progressRewardSettings.gunsAwarded = order;
        GameDataLinks.hasTarvoLib = () => true;
        GameDataLinks.tarvoGameSettings = () => order is null ? null : settings;
    }

    [Fact]
    public void SpacesInTheOrder_AreRemovedBeforeMatching()
    {
        var db = Database().InOrder(" Assault Rifle ", "Sniper Rifle", "Pis tol");

        GameData.SetupUnlockOrder();

        Assert.Equal(new[] { "AssaultRifle", "SniperRifle", "Pistol" }, db.unlockOrderPrefabs);
        Assert.Equal(1, GameData.GetCurrentWeapon());
        Assert.Equal(new[] { 1 }, GameData.GetUnlockedWeaponIndices());
        Assert.Equal(new[] { 3, 0 }, GameData.GetCurrentUnlockData().unlockOrderIndices);
        Assert.Empty(fx.log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Matching is case-sensitive, so pistol is refused where Pistol is found, and a skipped name
    /// takes no place in the queue.
    /// </summary>
    [Fact]
    public void UnknownNames_AreWarnedAboutAndSkipped()
    {
        Database().InOrder("Shotgun", "Rail Gun", "pistol", "Pistol");

        GameData.SetupUnlockOrder();

        Assert.Equal(new[]
        {
            "WARNING: Could not find weapon with RailGun as its prefab name!",
            "WARNING: Could not find weapon with pistol as its prefab name!",
        }, fx.log.Messages(LogLevel.Warning));
        Assert.Equal(2, GameData.GetCurrentWeapon());
        Assert.Equal(new[] { 0 }, GameData.GetCurrentUnlockData().unlockOrderIndices);
    }

    [Fact]
    public void WithThePublisher_TheRemoteOrderReplacesTheDatabasesCopy()
    {
        var db = Database().InOrder("Pistol", "Shotgun");
        var remote = new[] { "Sniper Rifle", "Pistol" };
        WithRemoteOrder(remote);

        GameData.SetupUnlockOrder();

        Assert.Equal(new[] { "SniperRifle", "Pistol" }, db.unlockOrderPrefabs);
        Assert.Equal("Sniper Rifle", remote[0]); // the settings keep their own text
        Assert.Equal(3, GameData.GetCurrentWeapon());
        Assert.Equal(new[] { 0 }, GameData.GetCurrentUnlockData().unlockOrderIndices);
        Assert.Null(switchSetTo);
    }

    [Fact]
    public void WithThePublisherButNoSettingsRecord_TheDatabasesOrderStands()
    {
        Database().InOrder("Shotgun", "Pistol");
        WithRemoteOrder(null);

        GameData.SetupUnlockOrder();

        Assert.Equal(2, GameData.GetCurrentWeapon());
        Assert.Null(switchSetTo);
    }

    [Fact]
    public void WithoutThePublisher_TheDatabasesOrderIsUsed_AndTheOrderSystemIsSwitchedOff()
    {
        Database().InOrder("Shotgun", "Pistol");

        GameData.SetupUnlockOrder();

        // This assertion fails on null too, so it proves that the hook was called, and with false.
        Assert.False(switchSetTo);
        Assert.Equal(2, GameData.GetCurrentWeapon());
        Assert.Equal(new[] { 0 }, GameData.GetCurrentUnlockData().unlockOrderIndices);
    }

    /// <summary>
    /// Pistol becomes the current weapon, so only Shotgun, index 2, is queued; the 3 put in
    /// beforehand must be gone.
    /// </summary>
    [Fact]
    public void SetupReplacesAnyEarlierQueue()
    {
        Database().InOrder("Pistol", "Shotgun");
        GameData.GetCurrentUnlockData().unlockOrderIndices.Enqueue(3);

        GameData.SetupUnlockOrder();

        Assert.Equal(new[] { 2 }, GameData.GetCurrentUnlockData().unlockOrderIndices);
    }

    /// <summary>
    /// With nothing matched there is no first weapon to switch to, so weapon 0 stays current and is
    /// unlocked, and a second warning says so.
    /// </summary>
    [Fact]
    public void NoKnownWeaponInTheOrder_KeepsAndUnlocksTheCurrentWeapon()
    {
        Database().InOrder("Bow");

        GameData.SetupUnlockOrder();

        Assert.Equal(new[]
        {
            "WARNING: Could not find weapon with Bow as its prefab name!",
            "WARNING: The weapon unlock order names no known weapon; starting with weapon 0.",
        }, fx.log.Messages(LogLevel.Warning));
        Assert.Equal(0, GameData.GetCurrentWeapon());
        Assert.Equal(new[] { 0 }, GameData.GetUnlockedWeaponIndices());
    }
}
