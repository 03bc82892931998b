using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Pooled particle effects for the whole game. At start every <see cref="ParticleFX"/> under "ParticleFX" gets
/// <see cref="ParticleFX.poolSize"/> copies of its template, inactive under the node "FX_Pool"; callers then
/// ask by asset or by id and get the next copy in turn, placed, reset to the template's look and playing.
/// A copy still playing is taken all the same, so more effects at once than the pool holds restart the oldest.
/// One per main scene, reached through <see cref="instance"/>; main thread only.
/// </summary>
public sealed class FXManager : Behaviour
{
    public const string RESOURCE_FOLDER = "ParticleFX";

    /// <summary>The pool of one effect type, with the template values every reuse restores.</summary>
    public sealed class Effect
    {
        public ParticleFX fx;
        public ParticleSystem[] pool;
        public int poolIndex;
        public ParticleSystem.MinMaxGradient startColor;
        public Material? startMaterial;
        public float startVelocityXCmin, startVelocityXCmax;
        public float startVelocityYCmin, startVelocityYCmax;
        public float startVelocityZCmin, startVelocityZCmax;

        public Effect(ParticleFX fx, ParticleSystem[] pool)
        {
            this.fx = fx;
            this.pool = pool;
            var first = pool[0];
            startColor = first.main.startColor;
            startMaterial = first.particleRenderer?.sharedMaterial;
            var v = first.velocityOverLifetime;
            startVelocityXCmin = v.x.constantMin; startVelocityXCmax = v.x.constantMax;
            startVelocityYCmin = v.y.constantMin; startVelocityYCmax = v.y.constantMax;
            startVelocityZCmin = v.z.constantMin; startVelocityZCmax = v.z.constantMax;
        }
    }

    public static FXManager? instance;

    [NonSerialized] public Dictionary<ParticleFX, Effect> effectLookup = new();
    [NonSerialized] public Dictionary<int, Effect> effectLookupByID = new();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var poolRoot = new GameObject("FX_Pool");
        // Filled while inactive, so no copy plays on the way in.
        poolRoot.SetActive(false);
        foreach (var fx in Resources.LoadAll<ParticleFX>(RESOURCE_FOLDER))
        {
            if (Register(fx, poolRoot.transform) is { } effect)
                foreach (var ps in effect.pool) ps.gameObject.SetActive(false);
        }
        poolRoot.SetActive(true);
        poolRoot.transform.SetParent(transform, false);
    }

    Effect? Register(ParticleFX fx, Transform poolRoot)
    {
        string file = $"{RESOURCE_FOLDER}/{fx.name}";
        if (fx.prefab is null)
        {
            Debug.LogError($"{file}: field 'prefab' is not set; the effect is left out.");
            return null;
        }
        if (fx.poolSize < 1)
        {
            Debug.LogError($"{file}: field 'poolSize' is {fx.poolSize}; it must be at least 1. The effect is left out.");
            return null;
        }
        if (effectLookupByID.TryGetValue(fx.typeID, out var taken))
        {
            Debug.LogError($"{file}: field 'typeID' {fx.typeID} is already used by {RESOURCE_FOLDER}/{taken.fx.name}; the effect is left out.");
            return null;
        }
        var pool = new ParticleSystem[fx.poolSize];
        for (int i = 0; i < pool.Length; i++) pool[i] = Instantiate(fx.prefab, poolRoot, false);
        var effect = new Effect(fx, pool);
        effectLookup[fx] = effect;
        effectLookupByID[fx.typeID] = effect;
        return effect;
    }

    /// <summary>The effect registered under <paramref name="fxID"/>, or null.</summary>
    public ParticleFX? GetFX(int fxID) => effectLookupByID.TryGetValue(fxID, out var e) ? e.fx : null;

    /// <summary>The next copy of effect <paramref name="fxID"/>, playing, with <paramref name="velocity"/> added to its particles' motion.</summary>
    public ParticleSystem? CreateFX(int fxID, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        if (!effectLookupByID.TryGetValue(fxID, out var effect))
        {
            Debug.Log("Unable to find particle effect for ID " + fxID);
            return null;
        }
        return CreateFX(effect.fx, position, rotation, velocity, true);
    }

    /// <summary>The next copy of <paramref name="fx"/>, playing.</summary>
    public ParticleSystem? CreateFX(ParticleFX fx, Vector3 position, Quaternion rotation)
    {
        if (fx is null || !effectLookup.TryGetValue(fx, out var effect))
        {
            Debug.Log("Unable to find particle effect for type " + (fx is null ? "null" : fx.name));
            return null;
        }
        return CreateFX(effect, position, rotation, true);
    }

    /// <summary>
    /// The next copy of <paramref name="fx"/> with <paramref name="force"/> added to each axis of its velocity over
    /// lifetime (blood and debris fly away from a hit); played when <paramref name="play"/>.
    /// </summary>
    public ParticleSystem? CreateFX(ParticleFX fx, Vector3 position, Quaternion rotation, Vector3 force, bool play)
    {
        if (fx is null || !effectLookup.TryGetValue(fx, out var effect))
        {
            Debug.Log("Unable to find particle effect for type " + (fx is null ? "null" : fx.name));
            return null;
        }
        var ps = CreateFX(effect, position, rotation, false);
        var v = ps.velocityOverLifetime;
        v.enabled = true;
        // The copy was just reset to the template's ranges, so this adds to them, not to an earlier push.
        v.x = new ParticleSystem.MinMaxCurve(force.X + v.x.constantMin, force.X + v.x.constantMax);
        v.y = new ParticleSystem.MinMaxCurve(force.Y + v.y.constantMin, force.Y + v.y.constantMax);
        v.z = new ParticleSystem.MinMaxCurve(force.Z + v.z.constantMin, force.Z + v.z.constantMax);
        if (play) ps.Play();
        return ps;
    }

    /// <summary>Takes the pool entry in turn, places it, restores the template's look and (optionally) plays it.</summary>
    public ParticleSystem CreateFX(Effect effect, Vector3 position, Quaternion rotation, bool play)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var ps = effect.pool[effect.poolIndex];
        effect.poolIndex = (effect.poolIndex + 1) % effect.pool.Length;
        ps.transform.SetPositionAndRotation(position, rotation);
        ps.main.startColor = effect.startColor;
        var v = ps.velocityOverLifetime;
        v.x = new ParticleSystem.MinMaxCurve(effect.startVelocityXCmin, effect.startVelocityXCmax);
        v.y = new ParticleSystem.MinMaxCurve(effect.startVelocityYCmin, effect.startVelocityYCmax);
        v.z = new ParticleSystem.MinMaxCurve(effect.startVelocityZCmin, effect.startVelocityZCmax);
        if (ps.particleRenderer is { } r) r.sharedMaterial = effect.startMaterial;
        ps.gameObject.SetActive(true);
        // Stopped as well as cleared, so a copy taken while still playing starts its cycle (and bursts) over.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        if (play) ps.Play();
        return ps;
    }
}
