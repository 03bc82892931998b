using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// Queries and settings of the current host's physics world. Queries see the world as of the last step plus
/// colliders and bodies added since; a transform moved by code reaches the world at the next step. Masks test
/// the layer of each collider's own object. Main thread only; not during a step.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but "Ignore Raycast" (2): what queries use when given no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = -1;

    static PhysicsWorld World => EngineHost.Current.System<PhysicsWorld>();

    /// <summary>Acceleration of every body that uses gravity, metres per second squared (default (0, −9.81, 0)).</summary>
    public static Vector3 gravity
    {
        get => World.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), "Gravity must be a finite vector.");
            World.Gravity = value;
        }
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    /// <summary>Solver iterations per substep (default 8); more makes joints and stacks stiffer and costs time.</summary>
    public static int defaultSolverIterations
    {
        get => World.world.SolverIterations.solver;
        set
        {
            if (!(value >= 1)) throw new ArgumentOutOfRangeException(nameof(value), "At least one solver iteration is needed.");
            var w = World.world;
            w.SolverIterations = (value, w.SolverIterations.relaxation);
        }
    }

    /// <summary>
    /// Substeps per physics step (default 3): each solves the constraints again over a third of the step, which
    /// keeps ragdoll joints closed through hard impacts. Cost grows about linearly with it.
    /// </summary>
    public static int defaultSolverSubsteps
    {
        get => World.world.SubstepCount;
        set
        {
            if (!(value >= 1)) throw new ArgumentOutOfRangeException(nameof(value), "At least one substep is needed.");
            World.world.SubstepCount = value;
        }
    }

    /// <summary>Makes colliders on <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        World.SetLayerCollision(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !World.LayersCollide(layer1, layer2);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> metres. A ray that starts inside
    /// a collider does not hit that collider; triangle meshes are hit only from their front faces.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CheckRay(origin, direction, maxDistance, out var dir);
        hitInfo = default;
        if (dir == Vector3.Zero) return false;
        return World.Raycast(origin, dir, out hitInfo, Bound(maxDistance), layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CheckRay(origin, direction, maxDistance, out var dir);
        if (dir == Vector3.Zero) return Array.Empty<RaycastHit>();
        return World.RaycastAll(origin, dir, Bound(maxDistance), layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it touches: <see cref="RaycastHit.distance"/> is how far the centre travelled,
    /// the point is where the sphere touches, the normal points back at the sphere. A sphere that already overlaps
    /// a collider at the start hits it at distance 0, with the normal facing back along the cast.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CheckRay(origin, direction, maxDistance, out var dir);
        if (!(radius > 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), "The sphere radius must be a finite number above 0.");
        hitInfo = default;
        if (dir == Vector3.Zero) return false;
        return World.SphereCast(origin, radius, dir, out hitInfo, Bound(maxDistance), layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider that overlaps the sphere (allocates the array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CheckSphere(position, radius);
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, null, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with colliders that overlap the sphere, up to its length, without
    /// allocating; returns how many were written.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckSphere(position, radius);
        if (results.Length == 0) return 0;
        return World.OverlapSphere(position, radius, results, null, layerMask, queryTriggerInteraction);
    }

    /// <summary>Takes transforms moved by code into the world now instead of at the next step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    static float Bound(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

    static void CheckRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        if (!IsFinite(origin)) throw new ArgumentOutOfRangeException(nameof(origin), "The origin must be a finite vector.");
        if (!IsFinite(direction)) throw new ArgumentOutOfRangeException(nameof(direction), "The direction must be a finite vector.");
        if (!(maxDistance >= 0f)) throw new ArgumentOutOfRangeException(nameof(maxDistance), "The distance must be 0 or more.");
        float len = direction.Length();
        unit = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    static void CheckSphere(Vector3 position, float radius)
    {
        if (!IsFinite(position)) throw new ArgumentOutOfRangeException(nameof(position), "The position must be a finite vector.");
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be a finite number of at least 0.");
    }

    static void CheckLayer(int layer, string name)
    {
        if (!(layer >= 0 && layer < 32)) throw new ArgumentOutOfRangeException(name, $"Layer {layer} is not in 0..31.");
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
