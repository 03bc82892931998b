/*
 * Tests props that act on their surroundings: one that moves itself under the level root at start,
 * and two events that must start the game manager's slow-motion dip. The constructor gives the
 * manager a special curve rising from 0.1 to 1 and lays a floor at -3, below the water used later.
 * The dip tests compare currentTimeCurve with that very curve object, which tells this dip from
 * one run on another curve.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Props;

/// <summary>Props inside a level, with the game manager's slow-motion dips.</summary>
public sealed class PropGameTests : IDisposable
{
    readonly GameFixture game = new();
    readonly GameManager gm;

    public PropGameTests()
    {
        gm = game.MakeGameManager(g => g.specialCurve = AnimationCurve.Linear(0f, 0.1f, 1f, 1f));
        PropScene.Floor(-3f);
    }

    public void Dispose() => game.Dispose();

    /// <summary>A level switched on at once: Level root, a segment node holding a prop and a sibling after it.</summary>
    static GameObject LevelWithProp(bool deparent)
    {
        var root = new GameObject("Level_Test");
        // The root stays inactive while the tree is built, so start-up code first runs when the
        // hierarchy and deparentOnStart are already set.
        root.SetActive(false);
        root.AddComponent<Level>();
        var segment = new GameObject("Segment");
        segment.transform.SetParent(root.transform, false);
        var props = new GameObject("Props");
        props.transform.SetParent(segment.transform, false);
        var crate = PropScene.ShootableCrate(new Vector3(0, 0.25f, 3f));
        crate.deparentOnStart = deparent;
        crate.transform.SetParent(props.transform, true);
        // This node comes after the prop, so it would show if the prop's leaving its parent kept
        // later children from being switched on.
        new GameObject("Sibling").transform.SetParent(props.transform, false);
        root.SetActive(true);
        return root;
    }

    [Theory]
    [InlineData(true, "Level_Test")]
    [InlineData(false, "Props")]
    public void Start_DeparentOnStart_MovesThePropUnderTheLevelRoot(bool deparent, string parent)
    {
        var level = LevelWithProp(deparent);
        game.Step(2);

        var crate = level.GetComponentInChildren<KinematicRigidbody>()!;
        Assert.Equal(parent, crate.transform.parent!.name);
        Assert.Equal(new Vector3(0, 0.25f, 3f), crate.transform.position);
        Assert.True(level.transform.Find("Segment/Props/Sibling")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void DelayedExplosion_StartsTheSpecialDip()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        game.Step(1);

        barrel.StartCoroutine(barrel.DelayedExplosion(0.1f));
        // Three frames are too few for the 0.1 s wait and nine are enough, so both checks depend
        // on the default frame length.
        game.Step(3);
        Assert.False(gm.timeScaling);
        game.Step(6);

        Assert.True(barrel.exploded);
        Assert.True(gm.timeScaling);
        Assert.Same(gm.specialCurve, gm.currentTimeCurve);
        // The curve passes 0.5 at about 0.44 of its length (0.4 / 0.9), so this must be read early
        // in the dip.
        Assert.True(Time.timeScale < 0.5f);
    }

    [Fact]
    public void Floater_HittingABreakable_StartsTheSpecialDip()
    {
        // The water's surface lies at 0 and its current runs along +Z, carrying the floater from z
        // = 0 to the bottle at z = 2.5.
        PropScene.Water(new Vector3(0, -1f, 0), new Vector3(20, 2, 20));
        var bottle = new GameObject("Bottle");
        bottle.transform.position = new Vector3(0, 0.6f, 2.5f);
        bottle.AddComponent<ZentryStrike.Platform.Physics.BoxCollider>().size = new Vector3(0.4f, 1.2f, 0.4f);
        var target = bottle.AddComponent<DestructibleObject>();
        for (int i = 0; i < 3; i++)
        {
            var stage = new GameObject("Stage" + i);
            stage.transform.SetParent(bottle.transform, false);
            stage.AddComponent<MeshFilter>();
            target.meshStages.Add(stage.AddComponent<MeshRenderer>());
        }
        PropScene.Floater(new Vector3(0, 0.5f, 0));

        Assert.True(game.StepUntil(() => target.currentDamagedState > 0, 600, PropScene.Step), "the floater never reached the bottle");

        Assert.True(gm.timeScaling);
        Assert.Same(gm.specialCurve, gm.currentTimeCurve);
    }
}
