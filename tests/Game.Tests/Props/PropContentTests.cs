/*
 * Instantiates the game's own templates from resources and checks that they load and behave in
 * play: barrels chain, breakables break, floaters float and the effect services start. Place loads
 * a template, asserts that it exists and puts it at a position above the floor laid by the
 * constructor. Sizes, forces and hit counts come from the templates, so a failure here can lie in
 * the content as well as in the code. Errors in the log are read after stepping, since start-up
 * code gets to run only then.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Props.Fixtures;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Props;

/// <summary>The game's own prop templates under content/Props.</summary>
public sealed class PropContentTests : IDisposable
{
    readonly GameFixture f = new();

    public PropContentTests() => PropScene.Floor();

    public void Dispose() => f.Dispose();

    static GameObject Place(string path, Vector3 position)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        return EngineObject.Instantiate(template!, position, Quaternion.Identity);
    }

    [Theory]
    [InlineData("Props/ExplodingBarrel", typeof(ExplodingBarrel))]
    [InlineData("Props/Crate", typeof(KinematicRigidbody))]
    [InlineData("Props/Bucket", typeof(KinematicRigidbody))]
    [InlineData("Props/TrafficCone", typeof(KinematicRigidbody))]
    [InlineData("Props/PaintCans", typeof(KinematicRigidbody))]
    [InlineData("Props/HangingPallet", typeof(DynamicObject))]
    [InlineData("Props/HangingContainer", typeof(DynamicObject))]
    [InlineData("Props/GlassPane", typeof(DestructibleObject))]
    [InlineData("Props/Monitor", typeof(DestructibleObject))]
    [InlineData("Props/Bottle", typeof(DestructibleObject))]
    [InlineData("Props/WaterZone", typeof(WaterZone))]
    [InlineData("Props/FloatingBarrel", typeof(Bouyancy))]
    [InlineData("Props/FloatingCrate", typeof(Bouyancy))]
    [InlineData("Props/FloatingPallet", typeof(Bouyancy))]
    [InlineData("Props/FloatingBuoy", typeof(Bouyancy))]
    public void Template_LoadsWithItsBehaviour(string path, Type behaviour)
    {
        var prop = Place(path, new Vector3(0, 3, 0));
        f.host.StepPhysics(2);

        Assert.Empty(f.Errors);
        // Inactive children are searched too, and the type must match exactly, so a subclass would
        // not count.
        Assert.Contains(prop.GetComponentsInChildren<Behaviour>(true), b => b.GetType() == behaviour);
    }

    [Fact]
    public void Barrel_ShotNextToAnother_SetsItOffAndThrowsACrate()
    {
        var first = Place("Props/ExplodingBarrel", new Vector3(0, 0, 0)).GetComponent<ExplodingBarrel>()!;
        var second = Place("Props/ExplodingBarrel", new Vector3(1.5f, 0, 0)).GetComponent<ExplodingBarrel>()!;
        // The crate stands on the far side of the first barrel from the second, so a throw towards
        // -X fits the first barrel's blast.
        var crate = PropScene.FreeCrate(new Vector3(-2f, 0.25f, 0), mass: 8f);
        f.host.StepPhysics(10);
        Assert.False(first.explosion!.activeSelf);

        first.Explode();
        f.host.StepPhysics(2);

        var blast = first.explosion.GetComponent<ParticleSystem>()!;
        Assert.True(blast.particleCount > 10, "the fireball shows");
        Assert.True(first.explosion.GetComponent<AudioSource>()!.isPlaying, "the blast is heard");
        Assert.True(crate.velocity.X < -2f, $"crate thrown at {crate.velocity}");
        // Two steps are 0.04 s, less than the shortest chain delay of 0.1 s, so the neighbour must
        // still be whole.
        Assert.False(second.exploded);

        // This brings the time since the blast to 22 steps or 0.44 s, past the longest chain delay
        // of 0.35 s.
        f.host.StepPhysics(20);
        Assert.True(second.exploded);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("Props/GlassPane", 2)]
    [InlineData("Props/Monitor", 2)]
    [InlineData("Props/Bottle", 1)]
    public void Breakable_BreaksOnItsLastHit_AndThrowsShards(string path, int hits)
    {
        var prop = Place(path, new Vector3(0, 1, 0));
        var target = prop.GetComponentInChildren<DestructibleObject>()!;
        f.host.StepPhysics(1);

        // Delivers all hits but the last. With 2 hits the loop runs once; with the bottle's single
        // hit it does not run, and the next check only shows that the bottle starts whole.
        for (int i = 0; i < hits - 1; i++) target.OnProjectileHit(Vector3.Zero);
        Assert.False(target.destroyed);
        target.OnProjectileHit(Vector3.Zero);
        f.host.StepPhysics(2);

        Assert.True(target.destroyed);
        Assert.True(prop.transform.Find("Shards")!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("Props/FloatingBarrel")]
    [InlineData("Props/FloatingCrate")]
    [InlineData("Props/FloatingPallet")]
    [InlineData("Props/FloatingBuoy")]
    public void Floater_DroppedIntoTheWaterTemplate_FloatsAtTheSurface(string path)
    {
        var water = Place("Props/WaterZone", new Vector3(0, -0.5f, 0)).GetComponent<WaterZone>()!;
        // The floater starts at z = -3 because a zone's current runs along its +Z, which leaves it
        // room to drift during the 3 s that follow.
        var floater = Place(path, new Vector3(0, 1.5f, -3f)).GetComponent<Bouyancy>()!;
        f.host.StepPhysics(150);

        Assert.Same(water, floater.myZone);
        Assert.InRange(floater.transform.position.Y, -0.8f, 0.3f);
    }

    [Fact]
    public void EffectsRoot_StartsTheEffectServices()
    {
        Place("ParticleFX/EffectsRoot", Vector3.Zero);
        // The services are reached through static instances, which are set only once the placed
        // object has started up.
        f.Step(2, 0.02f);

        Assert.Empty(f.Errors);
        Assert.NotNull(FXManager.instance);
        Assert.NotNull(FXManager.instance!.GetFX(2));
        Assert.NotNull(SparkEmitter.instance!.sparks);
        Assert.NotNull(WaterRipplePool.instance!.rippleEmitter);
        SparkEmitter.instance.Emit(Vector3.Zero, Quaternion.Identity, Vector3.UnitX);
        // The count is read straight after Emit with no frame in between, so no particle has had
        // time to die.
        Assert.Equal(SparkEmitter.instance.minEmissionCount, SparkEmitter.instance.sparks!.particleCount);
    }
}
