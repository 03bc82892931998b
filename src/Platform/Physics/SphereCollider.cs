/*
 * Stores a local radius and, in BuildShapes, turns it into one scaled sphere placed in the
 * caller's frame and handed on with the caller's list.
 */
using Jitter2.Collision.Shapes;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float m_Radius = 0.5f;

    public float radius
    {
        get => m_Radius;
        set
        {
            // Checked before the store; ShapeChanged comes last so it sees the new radius.
            CheckPositive(value, nameof(value));
            m_Radius = value;
            ShapeChanged();
        }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override void BuildShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        LocalPlacement(scale, out var p, out var r);
        // Absolute values keep mirrored scales positive: 0.5 at scale (1, -3, 2) gives 1.5, while
        // zero scale gives the 0.0001 floor.
        float rad = MathF.Max(m_Radius * MaxAbs(scale), 1e-4f);
        ShapeBuild.Place(this, new ColliderSphere(this, rad), frame.Then(new ShapeFrame(p, r)), into);
    }
}
