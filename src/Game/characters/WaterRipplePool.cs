using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// The two shared particle systems of every water surface: rings for ripples and droplets for splashes.
/// Water zones call it; one per main scene, reached through <see cref="instance"/>; main thread only.
/// </summary>
public sealed class WaterRipplePool : Behaviour
{
    public static WaterRipplePool? instance;

    public ParticleSystem? rippleEmitter;
    public ParticleSystem? splashEmitter;

    /// <summary>Splashes thrown since start (watchers such as the desktop's autoplay pictures).</summary>
    [NonSerialized] public int splashCount;

    [NonSerialized] EmitParams rippleParams;
    [NonSerialized] EmitParams splashParams;

    protected override void Awake()
    {
        instance = this;
        if (rippleEmitter is null) Debug.LogError($"WaterRipplePool on \"{name}\": field 'rippleEmitter' is not set; water shows no ripples.");
        if (splashEmitter is null) Debug.LogError($"WaterRipplePool on \"{name}\": field 'splashEmitter' is not set; water shows no splashes.");
    }

    /// <summary>One ring lying on the water at <paramref name="pos"/>, at rest.</summary>
    public void CreateRipple(Vector3 pos)
    {
        if (rippleEmitter is null) return;
        rippleEmitter.transform.position = pos;
        rippleParams.position = At(rippleEmitter, pos);
        rippleParams.velocity = Vector3.Zero;
        rippleEmitter.Emit(rippleParams, 1);
    }

    /// <summary>
    /// Droplets thrown up from <paramref name="pos"/>: 50 for a body heavier than 100, else 5, each with a random
    /// upward spread scaled by <paramref name="mag"/> plus a quarter of the body's velocity <paramref name="vel"/>.
    /// </summary>
    public void CreateSplash(Vector3 pos, float mag, float mass, Vector3 vel)
    {
        if (splashEmitter is null) return;
        splashCount++;
        splashEmitter.transform.position = pos;
        splashParams.position = At(splashEmitter, pos);
        int count = mass > 100f ? 50 : 5;
        for (int i = 0; i < count; i++)
        {
            var spread = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(0.25f, 1f), Random.Range(-0.5f, 0.5f));
            var velocity = spread * mag + vel * 0.25f;
            splashParams.velocity = splashEmitter.main.simulationSpace == ParticleSystemSimulationSpace.Local
                ? splashEmitter.transform.InverseTransformDirection(velocity)
                : velocity;
            splashEmitter.Emit(splashParams, 1);
        }
    }

    // A local-space emitter has just been moved to the point, so its particles start at its origin.
    static Vector3 At(ParticleSystem ps, Vector3 world) =>
        ps.main.simulationSpace == ParticleSystemSimulationSpace.Local ? Vector3.Zero : world;
}
