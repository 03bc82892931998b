/*
 * Drops floating crates into box-shaped water zones and checks, by stepping the physics, how they
 * enter, float, drift and leave. The constructor lays a floor and a ripple pool before each test;
 * the test adds zones and crates and steps the host until something has happened or a fixed number
 * of steps has passed. The link between crate and zone is held on both sides, as the crate's zone
 * and index and as the zone's ordered list, and the two must agree. Ripples and droplets are
 * counted in the pool's two emitters.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Props;

public sealed class WaterTests : IDisposable
{
    readonly EngineHost host = new();
    readonly WaterRipplePool pool;

    public WaterTests()
    {
        // The zones here are centred at y = -1 and 2 high, so this floor lies level with their
        // bottom and a crate that sinks comes to rest near -2.
        PropScene.Floor(-2f);
        pool = PropScene.RipplePool();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Enabled_SurfaceIsTheTopOfTheBox()
    {
        // The top is the centre plus half the height: -1 + 2/2 = 0.
        var zone = PropScene.Water(new Vector3(0, -1f, 0), new Vector3(10, 2, 10));
        host.StepPhysics(1);

        Assert.Equal(0f, zone.surfaceY, 4);
        Assert.Empty(zone.containedObjects);
    }

    [Fact]
    public void Floater_DroppedIn_RisesToTheSurfaceAndDriftsWithTheCurrent()
    {
        var zone = PropScene.Water(new Vector3(0, -1f, 0), new Vector3(40, 2, 40), yaw: 90f);
        var crate = PropScene.Floater(new Vector3(0, 1.5f, 0));
        host.StepPhysics(250);

        var p = crate.transform.position;
        Assert.Same(zone, crate.myZone);
        Assert.InRange(p.Y, -0.6f, 0.3f);
        // The zone faces +X, so the current carries the crate that way.
        Assert.True(p.X > 1f, $"crate at {p}");
        Assert.Equal(2f, crate.rBody!.drag);
        Assert.Equal(2f, crate.rBody.angularDrag);
    }

    [Fact]
    public void Floater_InWater_NeverMovesVerticallyFasterThanTheLimit()
    {
        var zone = PropScene.Water(new Vector3(0, -1f, 0), new Vector3(40, 2, 40));
        var crate = PropScene.Floater(new Vector3(0, 6f, 0));
        bool entered = false;
        for (int i = 0; i < 200; i++)
        {
            host.StepPhysics(1);
            // Steps in the air don't count. Once the crate is held, its vertical speed may exceed
            // the zone's limit by what gravity adds in one step, 9.81 × Step, plus a small
            // rounding allowance.
            if (crate.myZone is null) continue;
            // The step the crate enters still carries its falling speed; from the next on the zone holds it.
            if (entered) Assert.InRange(MathF.Abs(crate.rBody!.velocity.Y), 0f, zone.maxYMag + 9.81f * PropScene.Step + 1e-3f);
            entered = true;
        }
        // Without this a crate that never reached the water would pass, as the range check would
        // never have run.
        Assert.True(entered);
    }

    /// <summary>
    /// The crate dropped from 0.5 enters below 3 m/s and leaves a ripple without droplets. From 1.2
    /// and 4 it enters faster than that and throws 5 droplets, the same for both heights; the 500
    /// mass raises the count to 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1, 0)]
    [InlineData(1f, 1.2f, 1, 5)]
    [InlineData(1f, 4f, 1, 5)]
    [InlineData(500f, 4f, 1, 50)]
    public void Floater_Entering_LeavesARippleAndSplashesByItsSpeed(float mass, float height, int ripples, int splash)
    {
        PropScene.Water(new Vector3(0, -1f, 0), new Vector3(40, 2, 40));
        var crate = PropScene.Floater(new Vector3(0, height, 0), mass);
        crate.emitSound = true;
        while (crate.myZone is null) host.StepPhysics(1);

        // Read right after the step in which the zone took the crate, before a further step can
        // slow it.
        float speed = crate.rBody!.velocity.Length();
        Assert.Equal(ripples, pool.rippleEmitter!.particleCount);
        Assert.Equal(splash, pool.splashEmitter!.particleCount);
        Assert.True(splash == 0 ? speed < 3f : speed > 3f, $"entered at {speed} m/s");
    }

    /// <summary>
    /// The change from 5 to 50 droplets lies just above a mass of 100: 100 itself still gives 5.
    /// </summary>
    [Theory]
    [InlineData(50f, 5)]
    [InlineData(100f, 5)]
    [InlineData(100.5f, 50)]
    public void CreateSplash_HeavyBodiesThrowMoreDroplets(float mass, int count)
    {
        var at = new Vector3(1, 0.03f, 2);
        var fall = new Vector3(0, -8f, 0);
        pool.CreateSplash(at, 6f, mass, fall);

        // Larger than the 50 droplets expected at most, so a surplus would show in the count
        // instead of being cut off.
        var droplets = new Particle[64];
        int n = pool.splashEmitter!.GetParticles(droplets);
        Assert.Equal(count, n);
        foreach (var d in droplets[..n])
        {
            Assert.Equal(at, d.position);
            // Spread × 6 plus a quarter of the fall: y in 0.25·6 − 2 .. 1·6 − 2.
            Assert.InRange(d.velocity.Y, -0.5f - 1e-4f, 4f + 1e-4f);
            // The fall has no sideways part, so X is the spread alone: at speed 6, ±3 means a
            // spread within ±0.5.
            Assert.InRange(d.velocity.X, -3f, 3f);
        }
    }

    [Fact]
    public void CreateRipple_OneRingAtRestOnThePoint()
    {
        pool.CreateRipple(new Vector3(3, 0.03f, -1));

        // Room for more than one ring, so a second one would be noticed.
        var rings = new Particle[4];
        Assert.Equal(1, pool.rippleEmitter!.GetParticles(rings));
        Assert.Equal(new Vector3(3, 0.03f, -1), rings[0].position);
        Assert.Equal(Vector3.Zero, rings[0].velocity);
    }

    [Fact]
    public void Floaters_AreListedInOrder_AndLeaveTheListWhenTheyLeave()
    {
        var zone = PropScene.Water(new Vector3(0, -1f, 0), new Vector3(6, 2, 6));
        var a = PropScene.Floater(new Vector3(-1, 0.5f, 0), name: "A");
        var b = PropScene.Floater(new Vector3(1, 0.5f, 0), name: "B");
        host.StepPhysics(30);
        // Sorting by index and comparing with the list shows that a crate's index is its place in
        // the list, whichever of the two entered first.
        Assert.Equal(new[] { a, b }.OrderBy(f => f.waterZoneIndex), zone.containedObjects);
        Assert.Equal(new[] { 0, 1 }, zone.containedObjects.Select(f => f.waterZoneIndex));

        // Lifted out of the water by hand.
        zone.containedObjects[0].rBody!.isKinematic = true;
        // Far outside the 6 wide box. Being kinematic, the crate stays where it is put.
        zone.containedObjects[0].transform.position = new Vector3(20, 5, 0);
        // Taken before stepping, because the first place in the list belongs to the other crate
        // afterwards.
        var left = zone.containedObjects[0];
        host.StepPhysics(2);

        Assert.Null(left.myZone);
        var stayed = Assert.Single(zone.containedObjects);
        Assert.NotSame(left, stayed);
        // The crate that stayed had index 1 and must move down to 0, or its index would point past
        // the end of the list.
        Assert.Equal(0, stayed.waterZoneIndex);
    }

    [Fact]
    public void Floater_MovingToAnotherZone_LeavesTheFirstList()
    {
        // The zones span x from -2 to 2 and from 8 to 12, so the crate can't be in both at once.
        var first = PropScene.Water(new Vector3(0, -1f, 0), new Vector3(4, 2, 4));
        var second = PropScene.Water(new Vector3(10, -1f, 0), new Vector3(4, 2, 4));
        var crate = PropScene.Floater(new Vector3(0, 0.5f, 0));
        host.StepPhysics(20);
        Assert.Same(first, crate.myZone);

        // Placed straight below the second zone's surface, with no steps in the air between, so
        // the change of zone has to clear the first list by itself.
        crate.transform.position = new Vector3(10, -0.3f, 0);
        host.StepPhysics(2);

        Assert.Same(second, crate.myZone);
        Assert.Empty(first.containedObjects);
        Assert.Equal(new[] { crate }, second.containedObjects);
    }

    [Fact]
    public void Floater_DestroyedAfloat_IsDroppedAndTheOthersKeepFloating()
    {
        var zone = PropScene.Water(new Vector3(0, -1f, 0), new Vector3(20, 2, 20));
        var doomed = PropScene.Floater(new Vector3(-2, 0.5f, 0), name: "Doomed");
        var survivor = PropScene.Floater(new Vector3(2, 0.5f, 0), name: "Survivor");
        host.StepPhysics(30);
        Assert.Equal(2, zone.containedObjects.Count);

        // Gone without leaving the water first: its body's collider is removed with it.
        EngineObject.DestroyImmediate(doomed.gameObject);
        // These steps run the zone after the loss. The survivor's height at the end shows it is
        // still held up and has not sunk to the floor at -2.
        host.StepPhysics(60);

        var left = Assert.Single(zone.containedObjects);
        Assert.Same(survivor, left);
        Assert.InRange(survivor.transform.position.Y, -0.6f, 0.3f);
    }

    /// <summary>
    /// Builds a breakable with three stages and a collider but no body of its own, so it stays
    /// where it is placed, even above water.
    /// </summary>
    static DestructibleObject Bottle(Vector3 position)
    {
        var bottle = new GameObject("Bottle");
        bottle.transform.position = position;
        bottle.AddComponent<ZentryStrike.Platform.Physics.BoxCollider>().size = new Vector3(0.4f, 1.2f, 0.4f);
        var target = bottle.AddComponent<DestructibleObject>();
        for (int i = 0; i < 3; i++)
        {
            var stage = new GameObject("Stage" + i);
            stage.transform.SetParent(bottle.transform, false);
            stage.AddComponent<MeshFilter>();
            target.meshStages.Add(stage.AddComponent<MeshRenderer>());
        }
        // Switched off and on once the stages are listed, so that what the component does on being
        // enabled sees all three of them.
        bottle.SetActive(false);
        bottle.SetActive(true);
        return target;
    }

    [Fact]
    public void Floater_OutOfWater_FallingOnABreakable_LeavesItWhole()
    {
        // The bottle is 1.2 high, so it reaches from -2 to -0.8: it stands on the floor, under the
        // crate, and there is no water.
        var target = Bottle(new Vector3(0, -1.4f, 0));
        PropScene.Floater(new Vector3(0, 0f, 0));
        host.StepPhysics(60);

        Assert.Equal(0, target.currentDamagedState);
    }

    [Fact]
    public void Floater_DriftingIntoABreakable_HitsIt()
    {
        PropScene.Water(new Vector3(0, -1f, 0), new Vector3(20, 2, 20));
        // Its base is at 0.6 - 0.6 = 0, level with the surface, and its near face at z = 2.8, in
        // the path of a crate afloat.
        var target = Bottle(new Vector3(0, 0.6f, 3f));
        var crate = PropScene.Floater(new Vector3(0, 0.5f, 0));
        // Time for the crate to land in the water; the check after it shows that the later damage
        // comes from the drift and not from the drop.
        host.StepPhysics(30);
        Assert.Equal(0, target.currentDamagedState);

        // The current (zone forward, +Z) carries it into the bottle.
        for (int i = 0; i < 500 && target.currentDamagedState == 0; i++) host.StepPhysics(1);

        // The loop stops at the first change, so this checks that one contact moves the bottle on
        // by a single stage.
        Assert.Equal(1, target.currentDamagedState);
    }
}
