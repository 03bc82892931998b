/*
 * Sets up small scenes for the physics tests and records what happens in them. Each builder
 * creates a GameObject, places it, gives it a collider and, for moving bodies, a Rigidbody, then
 * returns the component a test goes on to configure. Floor and TriggerBox are both built on
 * StaticBox. A test attaches PhysicsProbe to an object, advances time through StepPhysics, and
 * then reads the probe's lists.
 */
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Platform.Tests.Physics.Fixtures;

/// <summary>Small builders for physics tests: floors, boxes, balls, and stepping by physics steps.</summary>
public static class PhysicsScene
{
    /// <summary>
    /// Length of one physics step in seconds, 0.02. Test durations follow from it: 150 steps make 3
    /// s.
    /// </summary>
    public const float Step = 1f / 50f;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public static void StepPhysics(this EngineHost host, int steps) => host.Step(steps, Step);

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, int layer = 0, string name = "wall")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// The box is 1 thick and placed by its centre, so the centre lies half a unit under the
    /// requested surface: top = 0 puts it at y = -0.5, spanning -1 to 0.
    /// </summary>
    public static BoxCollider Floor(float top = 0f) => StaticBox(new Vector3(0f, top - 0.5f, 0f), new Vector3(40f, 1f, 40f), name: "floor");

    public static Rigidbody Ball(Vector3 position, float radius = 0.25f, float mass = 1f, string name = "ball", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Crate(Vector3 position, float size = 1f, float mass = 1f, string name = "crate", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static BoxCollider TriggerBox(Vector3 position, Vector3 size, string name = "zone")
    {
        // Naming the last argument skips the layer parameter, so zones stay on layer 0.
        var box = StaticBox(position, size, name: name);
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// One NaN or infinite component is enough to make the result false.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Writes the physics callbacks it receives into its own list, as "Hook:other".</summary>
public sealed class PhysicsProbe : Behaviour
{
    [NonSerialized] public readonly List<string> events = new();
    /// <summary>
    /// Filled by collisions only, while events also takes trigger entries, so the same index in
    /// both lists need not mean the same callback.
    /// </summary>
    [NonSerialized] public readonly List<(Vector3 relativeVelocity, ContactPoint first, Collider other, int count)> hits = new();

    protected internal override void OnTriggerEnter(Collider other) => events.Add("Enter:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => events.Add("Exit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        events.Add("Collision:" + collision.collider.name);
        hits.Add((collision.relativeVelocity, collision.GetContact(0), collision.collider, collision.contactCount));
    }
}
