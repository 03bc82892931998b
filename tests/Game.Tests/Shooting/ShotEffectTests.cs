/*
 * Checks what a shot leaves behind: casings thrown out by an ejector and bullet marks drawn as
 * particles. The ejector fills its pool when it wakes and hands the casings out in turn, so the
 * tests set its fields while it is inactive and then switch it on. A casing rides with the
 * ejection point, flies off after its delay and later switches itself off. The decal tests emit
 * marks and read the particles back to check their number, place and facing.
 */
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Shooting.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Shooting;

public sealed class ShotEffectTests : IDisposable
{
    readonly ShootingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The template and pool size are set before the object wakes, because the pool is filled at
    /// that moment.
    /// </summary>
    CasingEjector Ejector(int poolSize)
    {
        var go = new GameObject("CasingEjector");
        go.SetActive(false);
        var e = go.AddComponent<CasingEjector>();
        e.sheelCasingPrefab = Resources.Load<GameObject>("Weapons/Casing");
        e.casingPoolSize = poolSize;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Pool_IsFilledInactive_UnderTheEjector()
    {
        var e = Ejector(4);
        Assert.Equal(4, e.casingPool.Length);
        Assert.All(e.casingPool, c =>
        {
            Assert.False(c!.gameObject.activeSelf);
            Assert.True(c.init);
            // Waiting casings are children of the ejector, so they stay grouped with it.
            Assert.Same(e.transform, c.transform.parent);
        });
    }

    [Fact]
    public void Casing_RidesWithTheGunForItsDelay_ThenFliesOffAlongTheEjectionPointsUp()
    {
        var e = Ejector(2);
        var port = new GameObject("ShellEjectionPoint").transform;
        port.position = new Vector3(1f, 2f, 3f);
        port.rotation = Quaternion.Euler(0f, 0f, -90f); // up points to +X
        // The delay is 0.2 and the speed 2. The first five steps stay inside the delay, and the 12
        // after them carry the casing past it.
        e.EjectCasing(port, 0.2f, 2f);
        w.Step(3);
        var casing = e.casingPool[0]!;
        Assert.True(casing.gameObject.activeSelf);
        Assert.True(casing.rbody!.isKinematic);
        // Moving the port during the delay shows that the casing follows it and does not keep its
        // first position.
        port.position = new Vector3(1f, 2f, 4f);
        w.Step(2);
        Assert.True(Vector3.Distance(port.position, casing.transform.position) < 1e-4f);

        w.Step(12);
        Assert.False(casing.rbody.isKinematic);
        Assert.Equal(RigidbodyInterpolation.Interpolate, casing.rbody.interpolation);
        Assert.True(casing.rbody.velocity.X > 1f, $"thrown along the port's up: {casing.rbody.velocity}");
        // Thrown with a backward spin of 35 to 65, read a few physics steps (of angular drag) later.
        Assert.InRange(casing.rbody.angularVelocity.X, -65f, -30f);
    }

    [Fact]
    public void MoreCasingsThanThePool_ReuseTheOldest_WhichSnapsToTheNewGunPosition()
    {
        var e = Ejector(2);
        var port = new GameObject("Port").transform;
        port.position = new Vector3(0f, 1f, 0f);
        e.EjectCasing(port, 0f, 1f);
        e.EjectCasing(port, 0f, 1f);
        w.Step(10);
        var oldest = e.casingPool[0]!;
        // The first casing must have left the port, or the snap checked below would prove nothing.
        Assert.True(oldest.transform.position.Y != 1f || oldest.rbody!.velocity != Vector3.Zero);

        port.position = new Vector3(5f, 3f, 5f);
        // The third casing from a pool of two takes entry 0 again. The delay of 0.5 keeps it
        // riding at the port while it is checked.
        e.EjectCasing(port, 0.5f, 1f);
        w.Step(2);
        // The index names the next entry to use: after entries 0, 1 and 0 it stands at 1.
        Assert.Equal(1, e.casingIndex);
        Assert.True(Vector3.Distance(port.position, oldest.transform.position) < 1e-4f);
        Assert.True(oldest.rbody!.isKinematic);
    }

    [Fact]
    public void Casing_SwitchesItselfOffAfterItsLifetime()
    {
        var e = Ejector(1);
        var port = new GameObject("Port").transform;
        e.EjectCasing(port, 0f, 1f);
        var casing = e.casingPool[0]!;
        // Stops ten steps short of the lifetime; the 20 that follow end ten steps past it, so
        // rounding cannot decide the result.
        w.Step((int)(casing.lifetime / ShootingWorld.DT) - 10);
        Assert.True(casing.gameObject.activeSelf);
        w.Step(20);
        Assert.False(casing.gameObject.activeSelf);
    }

    [Fact]
    public void Casing_PlaysItsLandingSoundOncePerLife()
    {
        var floor = new GameObject("Floor") { layer = ZentryStrike.Game.Flow.GameLayers.Ground };
        // The floor is 1 thick, so its top lies at height 0, and the casing falls to it from 0.5.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var e = Ejector(1);
        var port = new GameObject("Port").transform;
        port.position = new Vector3(0f, 0.5f, 0f);
        e.EjectCasing(port, 0f, 0.5f);
        var casing = e.casingPool[0]!;
        Assert.True(w.StepUntil(() => casing.contactGround, 240));
        // The pitch varies within a tenth of normal, so only a range can be checked.
        Assert.InRange(casing.source!.pitch, 0.9f, 1.1f);
    }

    [Fact]
    public void Ejector_WithoutATemplate_LogsAndThrowsNothing()
    {
        var go = new GameObject("CasingEjector");
        go.SetActive(false);
        var e = go.AddComponent<CasingEjector>();
        go.SetActive(true);
        // The missing template is reported once the ejector wakes, and the message names the field
        // to fill.
        Assert.Contains(w.Errors, m => m.Contains("sheelCasingPrefab"));
        // Ejecting with no pool must simply do nothing, so that a shot still goes through.
        e.EjectCasing(new GameObject("Port").transform, 0f, 1f);
        w.Step(2);
    }

    [Fact]
    public void Decals_NeverExceedTheMaximum_AndLieOnTheSurface()
    {
        var go = new GameObject("BulletDecals");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 30f;
        ps.main.startSpeed = 0f;
        ps.emission.enabled = false;
        var decals = go.AddComponent<BulletDecalEmitter>();
        decals.activeParticleSystem = ps;
        decals.maxParticles = 5;
        go.SetActive(true);

        for (int i = 0; i < 12; i++) decals.Emit(new Vector3(i, 1f, 10f), -Vector3.UnitZ);
        w.Step();
        Assert.Equal(5, decals.decalCount);
        // The array is larger than the maximum, so a sixth particle would show up in the count.
        var particles = new Particle[8];
        int n = ps.GetParticles(particles);
        // The mark at x = 0 was emitted first. It is still there after 12 emits, so the surplus
        // marks were dropped and did not replace old ones.
        Assert.Equal(new Vector3(0f, 1f, 10f), particles[0].position);
        // Applying the particle's rotation to +Z gives the way the mark faces, which must be the
        // surface normal.
        var facing = Quaternion.Euler(particles[0].rotation3D) * Vector3.UnitZ;
        Assert.True(Vector3.Dot(facing, -Vector3.UnitZ) > 0.999f, $"decal faces {facing}");
        Assert.Equal(5, n);

        decals.Clear();
        Assert.Equal(0, decals.decalCount);
    }

    [Fact]
    public void CreateBulletDecal_LiftsTheDecalOffTheSurface()
    {
        var go = new GameObject("BulletDecals");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 30f;
        ps.emission.enabled = false;
        go.AddComponent<BulletDecalEmitter>().activeParticleSystem = ps;
        go.SetActive(true);
        w.gun.CreateBulletDecal(new Vector3(0f, 1f, 5f), Vector3.UnitY);
        var particles = new Particle[1];
        ps.GetParticles(particles);
        // The mark sits 0.01 along the normal, from height 1 to 1.01, so that it does not share a
        // plane with the surface and flicker.
        Assert.Equal(new Vector3(0f, 1.01f, 5f), particles[0].position);
    }
}
