using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// A heavy prop that kills a character it falls on: it remembers its own motion each frame so that the hit
/// neither slows it nor loses the speed it hands to the character's body. Placed in levels; main thread only.
/// </summary>
public sealed class DynamicObject : Behaviour
{
    [NonSerialized] public Rigidbody? rBody;
    [NonSerialized] public Transform? node;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public Vector3 angularVelocity;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        node = transform;
        previousPosition = node.position;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // A paused frame has no motion to measure.
        if (!(dt > 0f)) return;
        var p = node!.position;
        velocity = (p - previousPosition) / dt;
        if (rBody) angularVelocity = rBody!.angularVelocity;
        previousPosition = p;
    }
}
