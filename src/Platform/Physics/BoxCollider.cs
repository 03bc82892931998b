using Jitter2.Collision.Shapes;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>A box of <see cref="size"/> (full lengths, local space) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 m_Size = Vector3.One;

    public Vector3 size
    {
        get => m_Size;
        set
        {
            CheckFinite(value, nameof(value));
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "Box sizes must be 0 or more.");
            m_Size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        LocalPlacement(scale, out var p, out var r);
        // The solver needs some thickness; a flat box becomes a 1 mm slab.
        var s = Vector3.Max(Vector3.Abs(m_Size * scale), new Vector3(1e-3f));
        ShapeBuild.Place(this, new ColliderBox(this, s), frame.Then(new ShapeFrame(p, r)), into);
    }
}
