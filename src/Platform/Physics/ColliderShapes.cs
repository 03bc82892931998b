/*
 * Ties library shapes back to the collider that built them, so code holding only a shape can reach
 * its owner through the interface. Primitives are made around the origin and go through the
 * placement helper into the body's shape list. Mesh triangles skip that helper because their
 * vertices are already in the body frame.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZentryStrike.Platform.Physics;

/// <summary>A library shape that knows the collider it was built for (library shapes carry no tag).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
    /// <summary>
    /// Copied once at construction; changing the collider's isTrigger raises its shape version, so
    /// kept shapes are rebuilt rather than reused with the old value.
    /// </summary>
    bool IsTrigger { get; }
}

internal sealed class ColliderBox(Collider c, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = c;
    public bool IsTrigger { get; } = c.isTrigger;
}

internal sealed class ColliderSphere(Collider c, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = c;
    public bool IsTrigger { get; } = c.isTrigger;
}

internal sealed class ColliderCapsule(Collider c, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = c;
    public bool IsTrigger { get; } = c.isTrigger;
}

/// <summary>
/// Repeats the collider and trigger flag because the list receives this wrapper, not the inner
/// shape.
/// </summary>
internal sealed class ColliderTransformed(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = c;
    public bool IsTrigger { get; } = c.isTrigger;
}

internal sealed class ColliderTriangle(Collider c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = c;
    public bool IsTrigger { get; } = c.isTrigger;
}

internal static class ShapeBuild
{
    /// <summary>Adds <paramref name="inner"/> at its placement in the body frame, wrapped only when it is off the origin.</summary>
    public static void Place(Collider c, RigidBodyShape inner, in ShapeFrame placement, List<RigidBodyShape> into)
    {
        // Rotation counts too: a capsule with direction 0 is turned -90 degrees about Z, so it
        // gets wrapped even when centred on the origin.
        if (placement.IsIdentity)
        {
            into.Add(inner);
            return;
        }
        var m = JMatrix.CreateFromQuaternion(placement.rotation);
        into.Add(new ColliderTransformed(c, inner, placement.position, m));
    }
}
