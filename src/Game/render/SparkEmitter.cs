using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Throws a burst of sparks where a bullet strikes something hard, all from one shared particle system (a copy
/// of <see cref="defaultSpark"/> made at start). Sparks lean along the hit's force and never fly downward.
/// One per main scene, reached through <see cref="instance"/>; main thread only.
/// </summary>
public sealed class SparkEmitter : Behaviour
{
    public static SparkEmitter? instance;

    public ParticleSystem? defaultSpark;
    public int minEmissionCount = 20;
    public float minMag = 20f;

    [NonSerialized] ParticleSystem? sparkSystem;
    [NonSerialized] EmitParams emitParams;

    /// <summary>The shared spark system, once started.</summary>
    public ParticleSystem? sparks => sparkSystem;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (defaultSpark is null)
        {
            Debug.LogError($"SparkEmitter on \"{name}\": field 'defaultSpark' is not set; no sparks will show.");
            return;
        }
        sparkSystem = Instantiate(defaultSpark, transform, false);
    }

    /// <summary>
    /// <see cref="minEmissionCount"/> sparks at <paramref name="position"/>: speed at least <see cref="minMag"/> (twice
    /// the force when that is more), each direction a random one biased three units along the force.
    /// </summary>
    public void Emit(Vector3 position, Quaternion rotation, Vector3 force)
    {
        if (sparkSystem is null) return;
        var t = sparkSystem.transform;
        t.SetPositionAndRotation(position, rotation);
        float magnitude = force.Length();
        float speed = MathF.Max(minMag, 2f * magnitude);
        var bias = magnitude > 1e-6f ? force / magnitude * 3f : Vector3.Zero;
        bool local = sparkSystem.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        emitParams.position = local ? Vector3.Zero : position;
        for (int i = 0; i < minEmissionCount; i++)
        {
            var d = Random.insideUnitSphere + bias;
            d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            if (d.Y < 0.1f) d.Y = Random.Range(0.1f, 0.5f);
            var velocity = d * speed * Random.Range(0.8f, 1f);
            emitParams.velocity = local ? t.InverseTransformDirection(velocity) : velocity;
            sparkSystem.Emit(emitParams, 1);
        }
    }
}
