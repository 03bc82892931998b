using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// Base of the physics shapes attached to game objects. A collider is in the physics world while it is
/// enabled and its object is active. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object
/// or above it (several colliders under one body make one compound body); without one it is static geometry.
/// Shape values are in the object's local space and scale with the object. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool m_Enabled = true;
    [SerializeField] bool m_IsTrigger;
    [SerializeField] Vector3 m_Center;
    [SerializeField] PhysicsMaterial? m_Material;

    /// <summary>The body that holds this collider's shapes while it is registered.</summary>
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal PhysicsWorld? world;
    /// <summary>Stable number for pair keys and ordering; given on first registration.</summary>
    [NonSerialized] internal int id;
    [NonSerialized] internal int queryStamp;
    [NonSerialized] internal bool inTriggerList;
    /// <summary>The shapes of this collider inside <see cref="body"/>.</summary>
    [NonSerialized] internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> shapes = new(1);
    /// <summary>Pose relative to the body's object when it was built (compound children only).</summary>
    [NonSerialized] internal int builtVersion;
    [NonSerialized] internal Vector3 builtRelPos;
    [NonSerialized] internal Quaternion builtRelRot;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            RefreshEnabled();
        }
    }

    /// <summary>A trigger never collides; it reports bodies entering and leaving it.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set
        {
            CheckFinite(value, nameof(value));
            m_Center = value;
            ShapeChanged();
        }
    }

    /// <summary>The surface material; null uses <see cref="PhysicsMaterial.DefaultFriction"/> and no bounce.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => m_Material;
        set => m_Material = value;
    }

    /// <summary>The same as <see cref="sharedMaterial"/>: materials are shared assets here.</summary>
    public PhysicsMaterial? material
    {
        get => m_Material;
        set => m_Material = value;
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (body is not null) return body.rb;
            return owner is null ? null : PhysicsWorld.OwnerOf(this);
        }
    }

    /// <summary>World-space box around the shape as the physics world has it; empty while not registered.</summary>
    public Bounds bounds
    {
        get
        {
            world?.Flush();
            if (body is null || shapes.Count == 0) return new Bounds(owner is null ? Vector3.Zero : transform.position, Vector3.Zero);
            var b = shapes[0].WorldBoundingBox;
            Vector3 mn = b.Min, mx = b.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var bi = shapes[i].WorldBoundingBox;
                mn = Vector3.Min(mn, bi.Min);
                mx = Vector3.Max(mx, bi.Max);
            }
            var r = new Bounds();
            r.SetMinMax(mn, mx);
            return r;
        }
    }

    /// <summary>The closest point on this collider's bounds to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    internal override bool WantsEnabled => m_Enabled;

    internal override void EngineEnable() => EngineHost.Current.System<PhysicsWorld>().Register(this);

    internal override void EngineDisable() => world?.Unregister(this);

    /// <summary>Size or kind changed: the body rebuilds its shapes before the next step or query.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        body?.MarkShapesDirty();
    }

    /// <summary>Counts the changes of size or kind, so kept shapes are known to be stale.</summary>
    [NonSerialized] int shapeVersion;
    /// <summary>The shapes last built, with what they were built for, to be used again while nothing changed.</summary>
    [NonSerialized] List<Jitter2.Collision.Shapes.RigidBodyShape>? keptShapes;
    [NonSerialized] Vector3 keptScale;
    [NonSerialized] ShapeFrame keptFrame;
    [NonSerialized] int keptVersion = -1;

    /// <summary>
    /// True (and the shapes added to <paramref name="into"/>) when the shapes last built were for this scale and
    /// frame and nothing changed since, and no body holds them: an object switched off and on again (pooled
    /// bullets, casings, characters) gets its shapes back instead of new ones.
    /// </summary>
    internal bool TakeKeptShapes(Vector3 scale, in ShapeFrame frame, List<Jitter2.Collision.Shapes.RigidBodyShape> into)
    {
        if (keptShapes is not { Count: > 0 } kept || keptVersion != shapeVersion || keptScale != scale || !keptFrame.SameAs(frame)) return false;
        foreach (var s in kept)
            if (s.RigidBody is not null) return false;
        into.AddRange(kept);
        return true;
    }

    /// <summary>The shapes for this scale and frame: the kept ones when they still fit, else newly built ones, which are kept.</summary>
    internal void BuildOrTakeShapes(Vector3 scale, in ShapeFrame frame, List<Jitter2.Collision.Shapes.RigidBodyShape> into)
    {
        if (TakeKeptShapes(scale, frame, into)) return;
        int start = into.Count;
        BuildShapes(scale, frame, into);
        (keptShapes ??= new List<Jitter2.Collision.Shapes.RigidBodyShape>(1)).Clear();
        for (int i = start; i < into.Count; i++) keptShapes.Add(into[i]);
        keptScale = scale;
        keptFrame = frame;
        keptVersion = shapeVersion;
    }

    /// <summary>A kept shape was moved in place (a child collider following its bone): it no longer fits what it was kept for.</summary>
    internal void ForgetKeptShapes() => keptVersion = -1;

    internal bool IsMeshShape => this is MeshCollider;

    /// <summary>Where the primitive sits in the object's unscaled local frame (centre and axis turn).</summary>
    internal virtual void LocalPlacement(Vector3 scale, out Vector3 position, out Quaternion rotation)
    {
        position = m_Center * scale;
        rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Adds this collider's shapes to <paramref name="into"/>. <paramref name="scale"/> is the object's world
    /// scale; <paramref name="frame"/> maps the object's unscaled local frame into the body's frame.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, in ShapeFrame frame, List<Jitter2.Collision.Shapes.RigidBodyShape> into);

    protected static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, "The value must be a finite vector.");
    }

    protected static void CheckPositive(float v, string name)
    {
        if (!(v >= 0f) || float.IsInfinity(v))
            throw new ArgumentOutOfRangeException(name, "The value must be a finite number of at least 0.");
    }
}
