using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// Values that replace the system's own for particles made by <see cref="ParticleSystem.Emit(EmitParams, int)"/>.
/// Only the values that were set count. Position and velocity are in the simulation space; with
/// <see cref="applyShapeToPosition"/> the shape's random offset is added to <see cref="position"/>.
/// </summary>
public struct EmitParams
{
    Vector3 positionField, velocityField, rotation3DField;
    float lifetimeField, sizeField;
    Color32 colorField;
    int set;

    const int PositionBit = 1, VelocityBit = 2, LifetimeBit = 4, SizeBit = 8, ColorBit = 16, RotationBit = 32;

    public Vector3 position { readonly get => positionField; set { positionField = value; set |= PositionBit; } }
    public Vector3 velocity { readonly get => velocityField; set { velocityField = value; set |= VelocityBit; } }
    public float startLifetime { readonly get => lifetimeField; set { lifetimeField = value; set |= LifetimeBit; } }
    public float startSize { readonly get => sizeField; set { sizeField = value; set |= SizeBit; } }
    public Color32 startColor { readonly get => colorField; set { colorField = value; set |= ColorBit; } }
    public Vector3 rotation3D { readonly get => rotation3DField; set { rotation3DField = value; set |= RotationBit; } }
    public bool applyShapeToPosition;

    internal readonly bool hasPosition => (set & PositionBit) != 0;
    internal readonly bool hasVelocity => (set & VelocityBit) != 0;
    internal readonly bool hasLifetime => (set & LifetimeBit) != 0;
    internal readonly bool hasSize => (set & SizeBit) != 0;
    internal readonly bool hasColor => (set & ColorBit) != 0;
    internal readonly bool hasRotation3D => (set & RotationBit) != 0;

    public void ResetPosition() => set &= ~PositionBit;
    public void ResetVelocity() => set &= ~VelocityBit;
    public void ResetStartLifetime() => set &= ~LifetimeBit;
    public void ResetStartSize() => set &= ~SizeBit;
    public void ResetStartColor() => set &= ~ColorBit;
    public void ResetRotation3D() => set &= ~RotationBit;
}
