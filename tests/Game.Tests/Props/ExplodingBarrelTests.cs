/*
 * Tests a barrel's blast: what it shows and hides, which bodies it throws, and how it sets off
 * neighbouring barrels after a delay. The constructor lays a floor, and each test then steps
 * physics before the blast so that the scene is in place. Results are read from body velocities a
 * step or two later, or from the ShowRecorder on the blast effect, which logs the game time
 * whenever that object is enabled.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Props.Fixtures;

namespace ZentryStrike.Game.Tests.Props;

public sealed class ExplodingBarrelTests : IDisposable
{
    readonly EngineHost host = new();

    public ExplodingBarrelTests() => PropScene.Floor();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Explode_NeighboursGoOffOnceEach_ATenthToAThirdOfASecondLater(int seed)
    {
        var first = PropScene.Barrel(new Vector3(0, 0, 0), "First");
        var second = PropScene.Barrel(new Vector3(2, 0, 0), "Second");
        var third = PropScene.Barrel(new Vector3(0, 0, 2.5f), "Third");
        host.StepPhysics(1);
        // Seeding fixes the random sequence just before the blast, so a failing case repeats with
        // the same seed.
        Random.InitState(seed);

        first.Explode();
        float t0 = Time.time;
        // These 100 frames of 5 ms make 0.5 s, past the longest allowed delay of 0.35 s, so both
        // neighbours must have gone off.
        host.Step(100, 0.005f);
        // A crate that lands by the spent barrels afterwards is not thrown by a second blast.
        var late = PropScene.FreeCrate(new Vector3(1, 0.25f, 0), name: "Late");
        host.StepPhysics(25);
        first.Explode();
        second.Explode();
        host.StepPhysics(2);
        Assert.True(late.velocity.Length() < 0.05f, $"a spent barrel blew again: {late.velocity}");

        // Comparing whole lists also rules out a second entry: although Explode was called twice,
        // one blast at t0 is all that may be recorded.
        Assert.Equal(new[] { t0 }, first.BlastTimes());
        foreach (var barrel in new[] { second, third })
        {
            Assert.True(barrel.exploded);
            float delay = Assert.Single(barrel.BlastTimes()) - t0;
            // Frames are 5 ms long, so the routine wakes at most one frame after its wait.
            Assert.InRange(delay, 0.1f - 1e-4f, 0.35f + 0.005f + 1e-4f);
        }
    }

    [Fact]
    public void DelayedExplosion_WaitsInGameTime()
    {
        var barrel = PropScene.Barrel(new Vector3(0, 0, 0));
        host.StepPhysics(1);
        Time.timeScale = 0.5f;
        float start = Time.unscaledTime;

        barrel.StartCoroutine(barrel.DelayedExplosion(0.2f));
        // The frames cover 0.5 s of real time, which is 0.25 s of game time at half speed and so
        // just past the 0.2 s wait.
        host.Step(100, 0.005f);

        float shownAt = Assert.Single(barrel.BlastTimes());
        Assert.True(barrel.exploded);
        // 0.2 s of game time at half speed is 0.4 s of real time.
        Assert.InRange(Time.unscaledTime - start, 0.4f, 1f);
        Assert.True(shownAt > 0f);
    }

    [Fact]
    public void Explode_HidesTheBarrelShowsTheBlastAndTurnsItsCollidersOff()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        host.StepPhysics(1);
        Assert.False(barrel.explosion!.activeSelf);

        barrel.Explode();

        Assert.True(barrel.explosion.activeSelf);
        Assert.False(barrel.mesh!.activeSelf);
        Assert.False(barrel.GetComponent<ZentryStrike.Platform.Rendering.MeshRenderer>()!.enabled);
        Assert.False(barrel.GetComponent<ZentryStrike.Platform.Physics.BoxCollider>()!.enabled);
    }

    [Fact]
    public void Explode_ThrowsBodiesInReachAwayAndUp_LeavesOthersAlone()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        var near = PropScene.FreeCrate(new Vector3(2, 0.25f, 0), name: "Near");
        var far = PropScene.FreeCrate(new Vector3(12, 0.25f, 0), name: "Far");
        var prop = PropScene.ShootableCrate(new Vector3(-2, 0.25f, 0), name: "Prop");
        host.StepPhysics(30);

        barrel.Explode();
        host.StepPhysics(2);

        Assert.True(near.velocity.X > 1f && near.velocity.Y > 0.5f, $"near crate moves {near.velocity}");
        Assert.True(far.velocity.Length() < 0.05f, $"far crate moves {far.velocity}");
        // The prop stands kinematic at x = -2, and a kinematic body ignores forces, so it must be
        // made dynamic before the blast can push it towards -X.
        var propBody = prop.GetComponent<ZentryStrike.Platform.Physics.Rigidbody>()!;
        Assert.False(prop.sleeping);
        Assert.False(propBody.isKinematic);
        Assert.Equal(GameLayers.Mover, prop.gameObject.layer);
        Assert.True(propBody.velocity.X < -1f, $"prop moves {propBody.velocity}");
    }

    [Fact]
    public void Explode_BodyWithTwoCollidersInReach_IsThrownOnce()
    {
        var barrel = PropScene.Barrel(Vector3.Zero);
        var single = PropScene.FreeCrate(new Vector3(2, 0.25f, 0), name: "Single");
        var twin = PropScene.FreeCrate(new Vector3(-2, 0.25f, 0), name: "Twin");
        // This child has no Rigidbody of its own, so its collider belongs to the twin's body and a
        // search for colliders in reach can find that body twice.
        var extra = new GameObject("Half");
        extra.transform.SetParent(twin.transform, false);
        extra.AddComponent<ZentryStrike.Platform.Physics.BoxCollider>().size = new Vector3(0.5f);
        twin.mass = single.mass;
        host.StepPhysics(30);

        barrel.Explode();
        host.StepPhysics(1);

        float a = single.velocity.Length(), b = twin.velocity.Length();
        Assert.True(a > 1f);
        // With equal masses and distances, one push each gives a ratio near 1; a push per collider
        // would give about 2.
        Assert.InRange(b / a, 0.8f, 1.25f);
    }
}
