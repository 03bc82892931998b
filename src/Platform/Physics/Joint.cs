using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// Base of the joints that hold ragdoll parts together. A joint links the <see cref="Rigidbody"/> on its own
/// object to <see cref="connectedBody"/> (or to a fixed point in the world when that is null) at
/// <see cref="anchor"/>. It is built from the bodies' poses at the moment both are in the world, which also
/// sets the zero of its angles; later edits take effect when the joint is disabled and enabled again.
/// Joined bodies do not collide with each other unless <see cref="enableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body, or null for the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The main axis in this object's local space (the twist axis, or the hinge axis).</summary>
    public Vector3 axis = Vector3.UnitX;

    public bool enableCollision;

    /// <summary>
    /// Extra give of the angle limits: 0 keeps the solver's stiff default, larger values let the parts sink
    /// further past a limit before it pushes back.
    /// </summary>
    public float softness;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal PhysicsBody? body1, body2;
    [NonSerialized] internal readonly List<Jitter2.Dynamics.Constraints.Constraint> constraints = new(3);
    [NonSerialized] internal Jitter2.Dynamics.Constraints.HingeJoint? libraryJoint;
    [NonSerialized] Vector3 connectedAnchorField;

    /// <summary>The joint's point in the connected body's local space (world space without one), set when built.</summary>
    public Vector3 connectedAnchor => connectedAnchorField;

    /// <summary>True while the joint acts on its bodies.</summary>
    public bool isBuilt
    {
        get
        {
            world?.Flush();
            return body1 is not null;
        }
    }

    internal override void EngineEnable() => EngineHost.Current.System<PhysicsWorld>().Register(this);

    internal override void EngineDisable() => world?.Unregister(this);

    internal void SetConnectedAnchor(Vector3 worldAnchor) =>
        connectedAnchorField = connectedBody is null ? worldAnchor : connectedBody.transform.InverseTransformPoint(worldAnchor);

    internal static Vector3 SafeAxis(Vector3 worldAxis) =>
        worldAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(worldAxis) : Vector3.UnitX;

    /// <summary>Creates the library constraints between the two bodies, in world space at their current poses.</summary>
    internal abstract void Build(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 worldAnchor, Vector3 worldAxis);
}
