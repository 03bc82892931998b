using Jitter2.Collision.Shapes;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/> along a local axis (<see cref="direction"/> 0 = X, 1 = Y,
/// 2 = Z). <see cref="height"/> is end to end including both caps; it never gets shorter than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float m_Radius = 0.5f;
    [SerializeField] float m_Height = 2f;
    [SerializeField] int m_Direction = 1;

    public float radius
    {
        get => m_Radius;
        set
        {
            CheckPositive(value, nameof(value));
            m_Radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => m_Height;
        set
        {
            CheckPositive(value, nameof(value));
            m_Height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => m_Direction;
        set
        {
            if (!(value >= 0 && value <= 2))
                throw new ArgumentOutOfRangeException(nameof(value), "The capsule axis is 0 (X), 1 (Y) or 2 (Z).");
            m_Direction = value;
            ShapeChanged();
        }
    }

    /// <summary>The library's capsule runs along Y; this turns Y onto the chosen axis.</summary>
    static Quaternion AxisTurn(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void LocalPlacement(Vector3 scale, out Vector3 position, out Quaternion rotation)
    {
        position = center * scale;
        rotation = AxisTurn(m_Direction);
    }

    internal override void BuildShapes(Vector3 scale, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        LocalPlacement(scale, out var p, out var r);
        var a = Vector3.Abs(scale);
        float along = m_Direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = m_Direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float rad = MathF.Max(m_Radius * across, 1e-4f);
        float length = MathF.Max(m_Height * along - 2f * rad, 0f);
        ShapeBuild.Place(this, new ColliderCapsule(this, rad, length), frame.Then(new ShapeFrame(p, r)), into);
    }
}
