/*
 * Checks the life of particles: emission, ageing, motion, collision, playback control and what
 * reaches the draw buffer. Most tests take a system from Quiet, switch on the one feature they
 * need, emit, step the host by known amounts of game time and read the result through Live or
 * drawBuffer. Quiet matters because default emission or start speed would disturb the counts and
 * positions. Collisions are answered by a plane, by a system on the host, or by the physics
 * colliders.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly EngineFixture f = new();

    /// <summary>
    /// Random is static, so a fixed seed makes the values particles pick from a range the same on
    /// each run.
    /// </summary>
    public ParticleSystemTests() => Random.InitState(7);
    public void Dispose() => f.Dispose();

    /// <summary>A still, silent system: no emission of its own, particles born at rest at its node.</summary>
    static ParticleSystem Quiet(string name = "fx")
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 1f;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0f;
        return ps;
    }

    static Particle[] Live(ParticleSystem ps)
    {
        // Sized by the live count, so the array has no empty slots that a check on every particle
        // would trip over.
        var buf = new Particle[ps.particleCount];
        ps.GetParticles(buf);
        return buf;
    }

    [Fact]
    public void Emit_IsCappedByThePool_AndParticlesDieAfterTheirLifetimeOfGameTime()
    {
        var ps = Quiet();
        ps.main.maxParticles = 5;
        ps.Emit(8);
        Assert.Equal(5, ps.particleCount);

        // With time scale 0 these 120 steps are 2 s of real time, twice the particles' lifetime,
        // and yet none may die.
        Time.timeScale = 0f;
        f.host.Step(120, 1f / 60f);
        Assert.Equal(5, ps.particleCount);          // game time stood still

        Time.timeScale = 1f;
        // 50 steps are 0.83 s, just short of the 1 s lifetime; the next 15 bring the age to 1.08
        // s.
        f.host.Step(50, 1f / 60f);
        Assert.Equal(5, ps.particleCount);
        f.host.Step(15, 1f / 60f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void EmitParams_ReplaceOnlyTheValuesSet()
    {
        var ps = Quiet();
        ps.main.startSize = 2f;
        ps.main.startColor = Color.red;
        // Size and colour are not set here, so they must come from main. The lifetime of 3
        // replaces the 1 that Quiet gives.
        var p = new EmitParams { position = new Vector3(1, 2, 3), velocity = new Vector3(0, 0, 4), startLifetime = 3f };
        ps.Emit(p, 2);

        var live = Live(ps);
        Assert.All(live, x => Assert.Equal(new Vector3(1, 2, 3), x.position));
        Assert.All(live, x => Assert.Equal((3f, 2f), (x.startLifetime, x.startSize)));
        Assert.All(live, x => Assert.Equal(new Color32(255, 0, 0, 255), x.startColor));
    }

    [Fact]
    public void Gravity_AndVelocityOverLifetime_MoveParticles()
    {
        var ps = Quiet();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.gravityModifier = 1f;
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.space = ParticleSystemSimulationSpace.World;
        ps.velocityOverLifetime.x = new ParticleSystem.MinMaxCurve(2f, 4f);
        ps.velocityOverLifetime.z = 1f;
        ps.Emit(20);

        f.host.Step(10, 0.05f);                     // half a second

        foreach (var p in Live(ps))
        {
            Assert.InRange(p.position.X, 1f - 1e-3f, 2f + 1e-3f);   // 2..4 m/s for 0.5 s, each particle its own
            Assert.Equal(0.5f, p.position.Z, 3);
            // Half a second of gravity gives -4.905 m/s.
            Assert.Equal(-9.81f * 0.5f, p.velocity.Y, 3);
            // The exact fall is 9.81 * 0.5 * 0.5 / 2 = 1.23 m. The looser bound leaves room for
            // the error of moving in 0.05 s steps.
            Assert.True(p.position.Y < -1f);
        }
        var xs = Live(ps).Select(p => MathF.Round(p.position.X, 3)).Distinct().Count();
        Assert.True(xs > 1, "each particle picks its own value in the range");
    }

    [Fact]
    public void LocalSpaceParticles_RideWithTheirNode_WorldSpaceOnesStay()
    {
        var local = Quiet("local");
        var world = Quiet("world");
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        local.Emit(1);
        world.Emit(1);
        // Moved after emitting, so the particles were born at the origin. The draw buffer holds
        // world positions for both systems: the local particle shows at x = 5, the world one still
        // at 0.
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);

        f.host.Step(1);

        Assert.Equal(new Vector3(5, 0, 0), local.drawBuffer[0].position);
        Assert.Equal(Vector3.Zero, world.drawBuffer[0].position);
    }

    [Fact]
    public void Playing_EmitsBurstsAndRate_NonLoopingCycleEnds()
    {
        var ps = Quiet();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.45f;
        ps.emission.rateOverTime = 10f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 30), new ParticleSystem.Burst(0.5f, 5) });

        ps.Play();
        Assert.True(ps.isPlaying && ps.isEmitting);
        // One step of 0.1 s at 10 per second adds 1 particle to the burst of 30.
        f.host.Step(1, 0.1f);
        Assert.Equal(31, ps.particleCount);          // the burst at 0 and one from the rate
        f.host.Step(5, 0.1f);                          // past 0.5 s: the first burst has died, the second fired
        // At 0.6 s the burst of 30 has outlived its 0.45 s. Left are the 5 of the second burst and
        // about 4 to 6 from the rate, depending on how births fall within a step.
        Assert.InRange(ps.particleCount, 9, 11);
        f.host.Step(5, 0.1f);
        // At 1.1 s the 1 s cycle is over and emission has ended, but late particles may still be
        // alive. The system counts as stopped only once they are gone too.
        Assert.False(ps.isEmitting);
        f.host.Step(10, 0.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StopClearAndPause_DoWhatTheySay()
    {
        var ps = Quiet();
        ps.emission.rateOverTime = 100f;
        ps.Play();
        // 0.1 s at 100 per second gives about 10 particles. They live 1 s, longer than the whole
        // test runs, so a change in the count comes from emission or clearing and not from age.
        f.host.Step(5, 0.02f);
        int before = ps.particleCount;
        Assert.True(before > 0);

        ps.Pause();
        f.host.Step(5, 0.02f);
        Assert.Equal(before, ps.particleCount);
        Assert.True(ps.isPaused);

        ps.Play();
        ps.Stop();
        // The rate would add 2 particles in this step, so an unchanged count shows that Stop ended
        // emission at once.
        f.host.Step(1, 0.02f);
        Assert.False(ps.isEmitting);
        Assert.Equal(before, ps.particleCount);     // stopped: live particles play out

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenTheObjectBecomesActive()
    {
        var go = new GameObject("fx");
        // Inactive before the component is added, so that adding it cannot start playback;
        // activating the object is what does.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        Assert.False(ps.isPlaying);
        go.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void SetParticles_ReplacesTheLiveParticles()
    {
        var ps = Quiet();
        ps.Emit(3);
        var live = Live(ps);
        live[1].position = new Vector3(9, 9, 9);
        // The second argument is how many to take from the front of the array: 2 of the 3 here, so
        // the third particle is gone. Asking for 4 goes past the array's end and throws.
        ps.SetParticles(live, 2);
        Assert.Equal(2, ps.particleCount);
        Assert.Equal(new Vector3(9, 9, 9), Live(ps)[1].position);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.SetParticles(live, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
    }

    /// <summary>
    /// Records what the system's object is told about hits. Nothing here calls OnParticleCollision;
    /// the engine finds it by name, so renaming it would leave the list empty.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<GameObject> others = new();
        void OnParticleCollision(GameObject other) => others.Add(other);
    }

    [Fact]
    public void PlaneCollision_BouncesAndReports_ToTheSystemsObject()
    {
        var floor = new GameObject("floor").transform;
        var ps = Quiet();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Size 0 leaves the particle no radius, so the contact lies exactly on the plane at y = 0.
        ps.main.startSize = 0f;
        ps.collision.enabled = true;
        ps.collision.SetPlane(0, floor);
        ps.collision.bounce = 0.5f;
        ps.collision.sendCollisionMessages = true;
        var listener = ps.gameObject.AddComponent<Listener>();
        // Starts 0.05 above the floor and moves 0.2 down in the 0.02 s step, so it must cross the
        // plane within that one step.
        ps.Emit(new EmitParams { position = new Vector3(0, 0.05f, 0), velocity = new Vector3(1, -10, 0) }, 1);

        f.host.Step(1, 0.02f);

        var events = new List<ParticleCollisionEvent>();
        Assert.Equal(1, ps.GetCollisionEvents(floor.gameObject, events));
        Assert.Equal(0f, events[0].intersection.Y, 4);
        Assert.Equal(Vector3.UnitY, events[0].normal);
        // The event keeps the speed at impact, about -10. The particle itself already has the
        // bounced one, about 10 * 0.5 = 5 upwards.
        Assert.True(events[0].velocity.Y < -9f);
        var p = Live(ps)[0];
        Assert.True(p.position.Y >= 0f);
        Assert.True(p.velocity.Y > 0f && p.velocity.Y < 5.2f, $"bounced at half speed, got {p.velocity}");
        Assert.Equal(new[] { floor.gameObject }, listener.others);
    }

    /// <summary>
    /// Stands in for a game's own collision world: an endless wall at x = 1 that faces towards -x
    /// and ignores radius and layers.
    /// </summary>
    sealed class Wall : EngineSystem, IParticleCollisionWorld
    {
        public Component? collider;
        public bool CastParticle(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleWorldHit hit)
        {
            hit = default;
            // Hits only when the step crosses x = 1 from the left, so a particle already at or
            // past the wall is not reported again. Moving from 0.9 to 1.1 gives t = 0.5 and a hit
            // point at x = 1.
            if (from.X < 1f && to.X >= 1f)
            {
                float t = (1f - from.X) / (to.X - from.X);
                hit = new ParticleWorldHit(Vector3.Lerp(from, to, t), -Vector3.UnitX, collider);
                return true;
            }
            return false;
        }
    }

    [Fact]
    public void WorldCollision_AsksTheHostsCollisionWorld()
    {
        // The particle system is handed no reference to the wall; adding it to the host is enough
        // for it to be asked.
        var wall = f.host.AddSystem(new Wall { collider = new GameObject("wall").transform });
        var ps = Quiet();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.collision.enabled = true;
        ps.collision.type = ParticleSystemCollisionType.World;
        ps.collision.lifetimeLoss = 1f;
        ps.Emit(new EmitParams { position = new Vector3(0.9f, 0, 0), velocity = new Vector3(10, 0, 0) }, 1);

        f.host.Step(1, 0.02f);

        // The event can still be read although the particle that caused it has died in the same
        // step.
        Assert.Equal(1, ps.GetCollisionEvents(wall.collider!.gameObject, new List<ParticleCollisionEvent>()));
        Assert.Equal(0, ps.particleCount);          // a hit took its whole lifetime
    }

    [Fact]
    public void WorldCollision_WithoutASystemOfItsOwn_UsesThePhysicsColliders()
    {
        var ground = new GameObject("ground");
        // The box is 1 high and centred at y = -0.5, so its top face is at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<ZentryStrike.Platform.Physics.BoxCollider>().size = new Vector3(10, 1, 10);
        var ps = Quiet();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startSize = 0.2f;
        ps.collision.enabled = true;
        ps.collision.type = ParticleSystemCollisionType.World;
        ps.collision.bounce = 0.5f;
        // One step of 0.05 s would carry it from 0.3 to -0.2, inside the box, so it has to meet
        // the top face on the way.
        ps.Emit(new EmitParams { position = new Vector3(0, 0.3f, 0), velocity = new Vector3(0, -10, 0) }, 1);

        f.host.Step(1, 0.05f);

        var events = new List<ParticleCollisionEvent>();
        Assert.Equal(1, ps.GetCollisionEvents(ground, events));
        Assert.Equal(Vector3.UnitY, events[0].normal);
        var p = Live(ps)[0];
        Assert.True(p.position.Y >= 0.05f - 1e-3f, $"rests on the ground, got {p.position}");
        Assert.True(p.velocity.Y > 0f, "bounced up");
    }

    [Fact]
    public void DrawBuffer_AppliesColourAndSizeOverLifetime()
    {
        var ps = Quiet();
        ps.main.startLifetime = 2f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.endColor = new Color(1, 1, 1, 0);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.endMultiplier = 0f;
        ps.Emit(1);

        // 1 s of the 2 s lifetime: size has gone halfway from 1 to 0, and alpha halfway from 255
        // to 0, about 127.
        f.host.Step(5, 0.2f);                        // half its life

        var p = ps.drawBuffer[0];
        Assert.Equal(0.5f, p.size, 3);
        Assert.InRange(p.color.a, (byte)126, (byte)129);
    }

    [Fact]
    public void Instantiate_CopiesTheSettings_NotTheParticles()
    {
        var ps = Quiet();
        ps.main.startSize = 3f;
        ps.Emit(4);
        var copy = EngineObject.Instantiate(ps);
        // Changing the copy must leave the first system at 3, which shows that the two do not
        // share one settings object.
        copy.main.startSize = 5f;
        Assert.Equal(3f, ps.main.startSize.constant);
        Assert.Equal(0, copy.particleCount);
    }
}
