/*
 * Checks that the ten level templates hold props placed so that they work: barrels near enough to
 * chain, breakables, and floaters that stay up in their water. Build instantiates a template and
 * steps it twice, so errors logged at start-up fail a test before its own assertions run. Levels
 * feeds the barrel test, while the water test lists the levels in which it demands a water zone.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tests.Props;

/// <summary>The props and water placed in the game's levels.</summary>
public sealed class LevelPropTests : IDisposable
{
    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Levels => new()
    {
        "Level_Alley_01", "Level_Alley_02", "Level_Office_01", "Level_Office_02", "Level_Sewer_01", "Level_Sewer_02",
        "Level_Shipping_01", "Level_Shipping_02", "Bonus_Alley_01", "Bonus_Shipping_01",
    };

    GameObject Build(string name)
    {
        var template = Resources.Load<GameObject>("Levels/" + name);
        Assert.NotNull(template);
        var level = EngineObject.Instantiate(template!);
        game.Step(2, PropScene.Step);
        Assert.Empty(game.log.Messages(LogLevel.Error));
        return level;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_EverySegmentHasAPairOfBarrelsThatChain(string name)
    {
        var level = Build(name);
        var barrels = level.GetComponentsInChildren<ExplodingBarrel>();
        Assert.True(barrels.Length >= 4, $"{name} has {barrels.Length} barrels");
        foreach (var barrel in barrels)
        {
            // The barrel itself is left out, since its distance of 0 would always win.
            var nearest = barrels.Where(b => b != barrel).Min(b => Vector3.Distance(b.transform.position, barrel.transform.position));
            // The lower bound keeps barrels from standing in one another; the upper one puts the
            // neighbour at least 0.5 inside the blast radius.
            Assert.InRange(nearest, 0.8f, barrel.blastRadius - 0.5f);
        }
        // A barrel can carry this component too, so a plain shootable prop is asked for besides.
        Assert.Contains(level.GetComponentsInChildren<KinematicRigidbody>(), k => !k.GetComponent<ExplodingBarrel>());
        Assert.NotEmpty(level.GetComponentsInChildren<DestructibleObject>());
    }

    [Theory]
    [InlineData("Level_Sewer_01")]
    [InlineData("Level_Sewer_02")]
    [InlineData("Level_Shipping_01")]
    [InlineData("Level_Shipping_02")]
    [InlineData("Bonus_Shipping_01")]
    public void Level_WaterCarriesFloatingObjects(string name)
    {
        var level = Build(name);
        var zones = level.GetComponentsInChildren<WaterZone>();
        var floaters = level.GetComponentsInChildren<Bouyancy>();
        Assert.NotEmpty(zones);
        Assert.True(floaters.Length >= 2 * zones.Length, $"{floaters.Length} floaters in {zones.Length} zones");

        // At 1/50 s a step this is 3 s for the floaters to drop in and settle.
        game.Step(150, PropScene.Step);

        foreach (var f in floaters)
        {
            Assert.True(f.myZone is not null, $"{f.name} at {f.transform.position} is not in the water");
            Assert.True(f.transform.position.Y > f.myZone!.surfaceY - 0.8f, $"{f.name} sank to {f.transform.position}");
        }
    }
}
