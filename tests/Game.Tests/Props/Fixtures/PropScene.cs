using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Props.Fixtures;

/// <summary>Small builders for prop tests: a floor, barrels, shootable crates, free crates and water.</summary>
public static class PropScene
{
    public const float Step = 1f / 50f;

    /// <summary>Frames of exactly one physics step each.</summary>
    public static void StepPhysics(this EngineHost host, int steps) => host.Step(steps, Step);

    public static BoxCollider Floor(float top = 0f)
    {
        var go = new GameObject("Floor") { layer = GameLayers.Ground };
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 1f, 60f);
        return box;
    }

    /// <summary>A standing prop: kinematic until shot, on the layer "Trigger" like a frozen one.</summary>
    public static KinematicRigidbody ShootableCrate(Vector3 position, float size = 0.5f, string name = "Crate")
    {
        var go = new GameObject(name) { layer = GameLayers.Trigger };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 5f;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<KinematicRigidbody>();
    }

    /// <summary>A barrel standing on its base at <paramref name="position"/>, its blast effect recording when it shows.</summary>
    public static ExplodingBarrel Barrel(Vector3 position, string name = "Barrel")
    {
        var prop = ShootableCrate(position, 0.6f, name);
        var box = prop.GetComponent<BoxCollider>()!;
        box.size = new Vector3(0.6f, 1f, 0.6f);
        box.center = new Vector3(0f, 0.5f, 0f);
        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(prop.transform, false);
        var blast = new GameObject("Explosion");
        blast.SetActive(false);
        blast.transform.SetParent(prop.transform, false);
        blast.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        blast.AddComponent<ShowRecorder>();
        var barrel = prop.gameObject.AddComponent<ExplodingBarrel>();
        barrel.mesh = mesh;
        barrel.explosion = blast;
        // Strong enough to throw a 1 kg crate at 10 m/s from the centre (the force acts for one physics step).
        barrel.blastForce = 500f;
        return barrel;
    }

    /// <summary>The game times at which the barrel's blast effect was shown.</summary>
    public static List<float> BlastTimes(this ExplodingBarrel barrel) => barrel.explosion!.GetComponent<ShowRecorder>()!.shown;

    public static Rigidbody FreeCrate(Vector3 position, float size = 0.5f, float mass = 1f, string name = "Box", int layer = GameLayers.Mover)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A floating crate.</summary>
    public static Bouyancy Floater(Vector3 position, float mass = 1f, string name = "Floater")
    {
        var rb = FreeCrate(position, 0.5f, mass, name);
        return rb.gameObject.AddComponent<Bouyancy>();
    }

    /// <summary>A water zone whose box is <paramref name="size"/> around <paramref name="centre"/>, its current along +Z turned by <paramref name="yaw"/> degrees.</summary>
    public static WaterZone Water(Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("Water") { layer = GameLayers.Water };
        go.transform.position = centre;
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var zone = go.AddComponent<WaterZone>();
        zone.trigger = box;
        return zone;
    }

    /// <summary>The shared ripple and splash emitters, as the main scene has them.</summary>
    public static WaterRipplePool RipplePool()
    {
        var go = new GameObject("WaterRipplePool");
        go.SetActive(false);
        var pool = go.AddComponent<WaterRipplePool>();
        pool.rippleEmitter = Emitter("Ripple", go.transform);
        pool.splashEmitter = Emitter("Splash", go.transform);
        go.SetActive(true);
        return pool;
    }

    static ParticleSystem Emitter(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = 500;
        ps.main.startLifetime = 10f;
        ps.emission.enabled = false;
        ps.collision.enabled = false;
        return ps;
    }
}

/// <summary>Writes down the game time each time its object is shown.</summary>
public sealed class ShowRecorder : Behaviour
{
    [NonSerialized] public readonly List<float> shown = new();

    protected override void OnEnable() => shown.Add(Time.time);
}
