using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// Makes its object a physics body. The colliders on its object and below it (down to the next
/// <see cref="Rigidbody"/>) are its shapes. A dynamic body is moved by the solver and writes its pose to the
/// transform after each step; a kinematic body follows its transform (moved by code or animation: a
/// teleport) or <see cref="MovePosition"/> (a swept move that pushes what it meets). Moving the transform of
/// a dynamic body by code teleports it. Values set before the body is in the world are kept and applied
/// when it joins. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] float m_Mass = 1f;
    [SerializeField] float m_Drag;
    [SerializeField] float m_AngularDrag = 0.05f;
    [SerializeField] float m_MaxAngularVelocity = 7f;
    [SerializeField] bool m_UseGravity = true;
    [SerializeField] bool m_IsKinematic;
    [SerializeField] bool m_DetectCollisions = true;
    [SerializeField] RigidbodyInterpolation m_Interpolation;
    [SerializeField] CollisionDetectionMode m_CollisionDetection;

    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal PhysicsWorld? world;
    /// <summary>The body kept while this one is disabled, taken up again when it is enabled (see <see cref="PhysicsWorld.Park"/>).</summary>
    [NonSerialized] internal PhysicsBody? parked;
    /// <summary>Velocities held while not dynamic (kinematic or not yet in the world), handed over on becoming dynamic.</summary>
    [NonSerialized] internal Vector3 heldVelocity, heldAngularVelocity;
    /// <summary>Force-like changes queued for the next step: velocity and angular velocity deltas.</summary>
    [NonSerialized] internal Vector3 pendingLinear, pendingAngular;
    [NonSerialized] internal bool hasPending;
    [NonSerialized] internal bool hasMovePosition, hasMoveRotation;
    [NonSerialized] internal Vector3 movePosition;
    [NonSerialized] internal Quaternion moveRotation = Quaternion.Identity;

    PhysicsWorld? World
    {
        get
        {
            world?.Flush();
            return body is null ? null : world;
        }
    }

    /// <summary>Mass in kilograms; the shapes' volumes only spread it for the inertia.</summary>
    public float mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a finite number above 0.");
            m_Mass = value;
            body?.ApplyMass();
        }
    }

    /// <summary>Linear damping per second: each step keeps 1 − drag × step of the velocity.</summary>
    public float drag
    {
        get => m_Drag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Drag must be a finite number of at least 0.");
            m_Drag = value;
        }
    }

    /// <summary>Angular damping per second, like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => m_AngularDrag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Angular drag must be a finite number of at least 0.");
            m_AngularDrag = value;
        }
    }

    /// <summary>Cap on the spin in radians per second, enforced after every step.</summary>
    public float maxAngularVelocity
    {
        get => m_MaxAngularVelocity;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "The maximum angular velocity must be 0 or more.");
            m_MaxAngularVelocity = value;
        }
    }

    public bool useGravity
    {
        get => m_UseGravity;
        set
        {
            m_UseGravity = value;
            body?.ApplyMotionSettings();
        }
    }

    /// <summary>
    /// A kinematic body is moved by its transform or <see cref="MovePosition"/>, not by forces. Becoming dynamic
    /// hands over the <see cref="velocity"/> and <see cref="angularVelocity"/> set while kinematic; becoming
    /// kinematic stops the body.
    /// </summary>
    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            if (value) { heldVelocity = Vector3.Zero; heldAngularVelocity = Vector3.Zero; }
            m_IsKinematic = value;
            hasMovePosition = hasMoveRotation = false;
            hasPending = false;
            pendingLinear = pendingAngular = Vector3.Zero;
            world?.Flush();
            body?.ApplyMotionSettings();
        }
    }

    /// <summary>When false the body collides with nothing and triggers ignore it; queries still see it.</summary>
    public bool detectCollisions
    {
        get => m_DetectCollisions;
        set => m_DetectCollisions = value;
    }

    public RigidbodyInterpolation interpolation
    {
        get => m_Interpolation;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), "Unknown interpolation mode.");
            m_Interpolation = value;
            body?.ResetInterpolation();
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => m_CollisionDetection;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), "Unknown collision detection mode.");
            m_CollisionDetection = value;
            body?.ApplyMotionSettings();
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 velocity
    {
        get => World is not null && IsSimulatedDynamic ? body!.jbody.Velocity : heldVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            if (World is not null && IsSimulatedDynamic) body!.jbody.Velocity = value;
            else heldVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => World is not null && IsSimulatedDynamic ? body!.jbody.AngularVelocity : heldAngularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            if (World is not null && IsSimulatedDynamic) body!.jbody.AngularVelocity = ClampSpin(value);
            else heldAngularVelocity = value;
        }
    }

    bool IsSimulatedDynamic => !m_IsKinematic;

    /// <summary>The object's position as the physics world has it.</summary>
    public Vector3 position
    {
        get => World is not null ? body!.ObjectPosition() : transform.position;
        set
        {
            CheckFinite(value, nameof(value));
            transform.position = value;
            if (World is not null) body!.TeleportToTransform();
        }
    }

    public Quaternion rotation
    {
        get => World is not null ? body!.ObjectRotation() : transform.rotation;
        set
        {
            CheckFinite(value, nameof(value));
            transform.rotation = value;
            if (World is not null) body!.TeleportToTransform();
        }
    }

    /// <summary>Centre of mass in the object's local space (from the non-trigger shapes).</summary>
    public Vector3 centerOfMass => World is not null ? body!.offset.position : Vector3.Zero;

    public Vector3 worldCenterOfMass => World is not null ? (Vector3)body!.jbody.Position : transform.position;

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, pushing dynamic bodies on
    /// the way; the transform follows after the step. A dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        if (m_IsKinematic && World is not null)
        {
            movePosition = position;
            hasMovePosition = true;
            return;
        }
        this.position = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a dynamic body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        CheckFinite(rotation, nameof(rotation));
        if (m_IsKinematic && World is not null)
        {
            moveRotation = Quaternion.Normalize(rotation);
            hasMoveRotation = true;
            return;
        }
        this.rotation = rotation;
    }

    public bool IsSleeping() => World is not null && body!.jbody.MotionType != Jitter2.Dynamics.MotionType.Static && !body.jbody.IsActive;

    /// <summary>Wakes the body; it moves again from the next step.</summary>
    public void WakeUp()
    {
        if (World is not null) body!.jbody.SetActivationState(true);
    }

    /// <summary>Puts the body (with the bodies it touches or is joined to) to sleep now.</summary>
    public void Sleep()
    {
        if (World is not null && body!.jbody.Island is { } island) world!.world.ForceSleepIsland(island);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        CheckMode(mode);
        if (m_IsKinematic || World is null) return;
        var dv = LinearChange(force, mode);
        if (IsDeferred(mode)) Queue(dv, Vector3.Zero);
        else
        {
            CheckChange(dv, Vector3.Zero);
            body!.jbody.SetActivationState(true);
            body.jbody.Velocity += dv;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(position, nameof(position));
        CheckMode(mode);
        if (m_IsKinematic || World is null) return;
        var jb = body!.jbody;
        var dv = LinearChange(force, mode);
        // The turning part: angular impulse r × (m Δv) through the world inverse inertia.
        var r = position - (Vector3)jb.Position;
        var dw = body.InverseInertiaTimes(Vector3.Cross(r, dv * m_Mass));
        if (IsDeferred(mode)) Queue(dv, dw);
        else ApplyNow(dv, dw);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        CheckMode(mode);
        if (m_IsKinematic || World is null) return;
        var dw = AngularChange(torque, mode);
        if (IsDeferred(mode)) Queue(Vector3.Zero, dw);
        else ApplyNow(Vector3.Zero, dw);
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> of <paramref name="explosionForce"/> at the centre,
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (0: no fall-off), measured to the
    /// closest point of the body's colliders and applied there. <paramref name="upwardsModifier"/> moves the
    /// explosion's centre down by that many metres for the direction only, which lifts bodies more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce)) throw new ArgumentOutOfRangeException(nameof(explosionForce), "The explosion force must be finite.");
        CheckFinite(explosionPosition, nameof(explosionPosition));
        if (!(explosionRadius >= 0f) || float.IsInfinity(explosionRadius))
            throw new ArgumentOutOfRangeException(nameof(explosionRadius), "The explosion radius must be a finite number of at least 0.");
        if (!float.IsFinite(upwardsModifier)) throw new ArgumentOutOfRangeException(nameof(upwardsModifier), "The upwards modifier must be finite.");
        CheckMode(mode);
        if (m_IsKinematic || World is null) return;
        var centre = (Vector3)body!.jbody.Position;
        var closest = body.ClosestPointOnColliders(explosionPosition, centre);
        float dist = Vector3.Distance(closest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (dist > explosionRadius) return;
            falloff = 1f - dist / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = centre - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * falloff), closest, mode);
    }

    static bool IsDeferred(ForceMode m) => m is ForceMode.Force or ForceMode.Acceleration;

    Vector3 LinearChange(Vector3 f, ForceMode mode)
    {
        float dt = Time.fixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => f * (dt / m_Mass),
            ForceMode.Acceleration => f * dt,
            ForceMode.Impulse => f / m_Mass,
            _ => f,
        };
    }

    Vector3 AngularChange(Vector3 torque, ForceMode mode)
    {
        float dt = Time.fixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => body!.InverseInertiaTimes(torque * dt),
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => body!.InverseInertiaTimes(torque),
            _ => torque,
        };
    }

    void Queue(Vector3 dv, Vector3 dw)
    {
        CheckChange(dv, dw);
        pendingLinear += dv;
        pendingAngular += dw;
        hasPending = true;
    }

    void ApplyNow(Vector3 dv, Vector3 dw)
    {
        CheckChange(dv, dw);
        var jb = body!.jbody;
        jb.SetActivationState(true);
        jb.Velocity += dv;
        jb.AngularVelocity = ClampSpin(jb.AngularVelocity + dw);
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        float max = m_MaxAngularVelocity;
        float sq = w.LengthSquared();
        return sq > max * max ? w * (max / MathF.Sqrt(sq)) : w;
    }

    static void CheckMode(ForceMode mode)
    {
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), "Unknown force mode.");
    }

    static void CheckFinite(Quaternion q, string name)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            throw new ArgumentOutOfRangeException(name, "The rotation must be finite.");
    }

    // A finite force can still be too large for the body (a huge push on a light one): the solver gets neither.
    void CheckChange(Vector3 dv, Vector3 dw)
    {
        if (!float.IsFinite(dv.X + dv.Y + dv.Z) || !float.IsFinite(dw.X + dw.Y + dw.Z)
            || !float.IsFinite((pendingLinear + dv).LengthSquared()) || !float.IsFinite((pendingAngular + dw).LengthSquared()))
            throw new ArgumentOutOfRangeException("force", "The force is too large: the body's velocity would not be finite.");
    }

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, "The value must be a finite vector.");
    }

    internal override void EngineEnable() => EngineHost.Current.System<PhysicsWorld>().Register(this);

    internal override void EngineDisable() => world?.Unregister(this);

    internal override void EngineDestroy() => world?.Release(this);
}
