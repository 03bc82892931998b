/*
 * Checks the direction, speed and starting point of the bursts SparkEmitter throws. StartEmitter
 * builds a silent particle template in world or local space, hands it to the emitter and steps the
 * host once. Each test seeds Random first so that its burst is repeatable, calls Emit and reads
 * the particles back through Live. Expected speeds scale with the larger of minMag and twice the
 * force's length.
 */
using ZentryStrike.Game.Render;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Effects;

public sealed class SparkEmitterTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    SparkEmitter StartEmitter(ParticleSystemSimulationSpace space)
    {
        var template = GameObject.CreateTemplate("Spark", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        // Play on awake and emission are both off, so the particles found later can only come from
        // Emit.
        template.main.playOnAwake = false;
        template.main.simulationSpace = space;
        template.main.maxParticles = 256;
        template.main.startLifetime = 1f;
        template.emission.enabled = false;
        var emitter = new GameObject("Sparks").AddComponent<SparkEmitter>();
        // Set before the first step, so the template is in place when the emitter's first frame
        // runs.
        emitter.defaultSpark = template;
        host.Step(1, 0.02f);
        return emitter;
    }

    static Particle[] Live(ParticleSystem ps)
    {
        var all = new Particle[ps.particleCount];
        ps.GetParticles(all);
        return all;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -50f, 0f)]
    [InlineData(30f, -5f, 0f)]
    [InlineData(0f, 5f, -8f)]
    [InlineData(-2f, -2f, -2f)]
    public void Emit_AnyForce_BurstFliesUpwardAtLeastAtMinMag(float x, float y, float z)
    {
        Random.InitState(11);
        var emitter = StartEmitter(ParticleSystemSimulationSpace.World);
        var at = new Vector3(4, 1, -3);
        var force = new Vector3(x, y, z);

        emitter.Emit(at, Quaternion.Identity, force);

        var sparks = Live(emitter.sparks!);
        Assert.Equal(emitter.minEmissionCount, sparks.Length);
        // For force (30, -5, 0) the length is about 30.4, so the scale is about 60.8 unless minMag
        // is larger.
        float speed = MathF.Max(emitter.minMag, 2f * force.Length());
        foreach (var s in sparks)
        {
            // No step runs after Emit, so the sparks have not moved and must sit exactly at the
            // requested point.
            Assert.Equal(at, s.position);
            // Upward part at least 0.1 of the speed scale, times the 0.8..1 spread.
            Assert.True(s.velocity.Y >= 0.08f * speed - 1e-3f, $"spark velocity {s.velocity} with force {force}");
            Assert.True(s.velocity.Length() <= speed * 1.12f, $"spark velocity {s.velocity} faster than {speed}");
        }
    }

    [Fact]
    public void Emit_ZeroForce_SpreadsOutwardInEveryDirection()
    {
        Random.InitState(5);
        var emitter = StartEmitter(ParticleSystemSimulationSpace.World);
        // Enough sparks to reach all four sides, yet below the template's limit of 256, so none
        // are dropped.
        emitter.minEmissionCount = 200;

        emitter.Emit(Vector3.Zero, Quaternion.Identity, Vector3.Zero);

        var sparks = Live(emitter.sparks!);
        Assert.Contains(sparks, s => s.velocity.X > 5f);
        Assert.Contains(sparks, s => s.velocity.X < -5f);
        Assert.Contains(sparks, s => s.velocity.Z > 5f);
        Assert.Contains(sparks, s => s.velocity.Z < -5f);
        // The slowest spark has 0.1 of the scale times the lowest spread of 0.8, and 0.099 leaves
        // a little room for rounding.
        Assert.All(sparks, s => Assert.True(s.velocity.Length() >= 0.8f * 0.099f * emitter.minMag));
    }

    /// <summary>
    /// Without a force some sparks fly toward negative x. A force of 40 along x has to tip the
    /// whole burst over, so not one may go back.
    /// </summary>
    [Fact]
    public void Emit_StrongForce_LeansTheBurstAlongIt()
    {
        Random.InitState(3);
        var emitter = StartEmitter(ParticleSystemSimulationSpace.World);

        emitter.Emit(Vector3.Zero, Quaternion.Identity, new Vector3(40f, 0f, 0f));

        Assert.All(Live(emitter.sparks!), s => Assert.True(s.velocity.X > 0f, $"spark {s.velocity} flies against the force"));
    }

    [Fact]
    public void Emit_LocalSpaceTemplate_StillStartsAtThePointAndFliesUp()
    {
        Random.InitState(8);
        var emitter = StartEmitter(ParticleSystemSimulationSpace.Local);
        // Half a turn about x makes the emitter's local up point down in the world. Velocities not
        // converted into local space would therefore send the sparks downward.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

        emitter.Emit(new Vector3(1, 2, 3), turned, Vector3.Zero);
        host.Step(1, 0.01f);

        var ps = emitter.sparks!;
        foreach (var s in Live(ps))
        {
            // Local-space particles report position and velocity relative to the system, so both
            // are converted to world space before they are compared.
            var worldVelocity = ps.transform.TransformDirection(s.velocity);
            Assert.True(worldVelocity.Y > 0f, $"spark flies down in the world: {worldVelocity}");
            Assert.True(Vector3.Distance(ps.transform.TransformPoint(s.position), new Vector3(1, 2, 3)) < 0.5f);
        }
    }
}
