/*
 * Tests the life of a shootable prop: it stands kinematic, Invoke makes it dynamic, and once it
 * has come to rest it is frozen again. The constructor lays a floor with its top at height 0,
 * which a falling prop needs in order to settle. Tests that wait for sleep step the host in a loop
 * capped at 1000 steps, so a prop that stays awake ends in a failed assertion instead of a hang.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Props;

public sealed class KinematicRigidbodyTests : IDisposable
{
    readonly EngineHost host = new();

    public KinematicRigidbodyTests() => PropScene.Floor();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Invoke_ShotProp_FallsUntilAsleepThenFreezesWhereItLies()
    {
        var prop = PropScene.ShootableCrate(new Vector3(0, 2f, 0));
        var body = prop.GetComponent<Rigidbody>()!;
        host.StepPhysics(5);
        Assert.Equal(new Vector3(0, 2f, 0), prop.transform.position);
        Assert.False(prop.GetComponent<MeshRenderer>()!.castShadows);

        prop.Invoke(new Vector3(20f, 0, 0), prop.transform.position + new Vector3(0, 0.2f, 0));
        host.StepPhysics(15);

        // Still falling: dynamic, on the mover layer, lower than it stood.
        Assert.False(prop.sleeping);
        Assert.False(body.isKinematic);
        Assert.Equal(GameLayers.Mover, prop.gameObject.layer);
        // Under ordinary gravity 0.3 s of free fall covers about 0.45, from 2 down to roughly
        // 1.55, so 1.7 leaves some margin.
        Assert.True(prop.transform.position.Y < 1.7f, $"after 0.3 s it is at {prop.transform.position}");
        Assert.True(prop.GetComponent<MeshRenderer>()!.castShadows);

        int steps = 0;
        while (!prop.sleeping && steps < 1000) { host.StepPhysics(1); steps++; }

        Assert.True(prop.sleeping, "the prop never went to sleep");
        Assert.True(body.isKinematic);
        Assert.Equal(GameLayers.Trigger, prop.gameObject.layer);
        var rest = prop.transform.position;
        // A crate of size 0.5 lying on a face has its centre at 0.25.
        Assert.InRange(rest.Y, 0.2f, 0.3f);
        Assert.True(rest.X > 0.2f, $"the shot pushed it along +X, it lies at {rest}");

        host.StepPhysics(50);
        Assert.Equal(rest, prop.transform.position);
    }

    [Fact]
    public void Invoke_AllChildren_DrivesEveryBodyBelow()
    {
        var prop = PropScene.ShootableCrate(new Vector3(0, 3f, 0), name: "Shelf");
        prop.allChildren = true;
        var box = PropScene.FreeCrate(new Vector3(0, 3.6f, 0), name: "Box");
        // FreeCrate builds a dynamic body, so it is made kinematic first; otherwise the check
        // after Invoke would pass without Invoke doing anything to it.
        box.isKinematic = true;
        box.transform.SetParent(prop.transform, true);
        host.StepPhysics(1);

        prop.Invoke();
        host.StepPhysics(5);

        Assert.Equal(2, prop.rBodies.Count);
        Assert.All(prop.rBodies, rb => Assert.False(rb.isKinematic));
        Assert.All(prop.rBodies, rb => Assert.Equal(GameLayers.Mover, rb.gameObject.layer));
    }

    [Fact]
    public void Invoke_AgainWhileFalling_KeepsOneSleepCheck()
    {
        var prop = PropScene.ShootableCrate(new Vector3(0, 1f, 0));
        host.StepPhysics(1);

        prop.Invoke(Vector3.UnitX, prop.transform.position);
        host.StepPhysics(3);
        // The second shot comes three steps into the fall, before the prop can have settled from
        // the first.
        prop.Invoke(Vector3.UnitZ, prop.transform.position);
        int steps = 0;
        while (!prop.sleeping && steps < 1000) { host.StepPhysics(1); steps++; }

        Assert.True(prop.sleeping);
        Assert.True(prop.GetComponent<Rigidbody>()!.isKinematic);
    }
}
