using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Physics;

/// <summary>
/// Surface response of a collider: friction and bounciness. An asset shared by reference. Two touching
/// colliders use the average of their values; a collider without a material uses the defaults below.
/// </summary>
public sealed class PhysicsMaterial : EngineObject
{
    public const float DefaultFriction = 0.6f;

    float dynamicFrictionField = DefaultFriction;
    float staticFrictionField = DefaultFriction;
    float bouncinessField;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => this.name = name;

    /// <summary>Friction while sliding, 0 or more. The solver has one friction value, so this is the one it uses.</summary>
    public float dynamicFriction
    {
        get => dynamicFrictionField;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Friction must be a finite number of at least 0.");
            dynamicFrictionField = value;
        }
    }

    /// <summary>Kept for authored data; the solver does not separate static from sliding friction.</summary>
    public float staticFriction
    {
        get => staticFrictionField;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Friction must be a finite number of at least 0.");
            staticFrictionField = value;
        }
    }

    /// <summary>0 (no bounce) to 1 (keeps all its speed).</summary>
    public float bounciness
    {
        get => bouncinessField;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), "Bounciness must be between 0 and 1.");
            bouncinessField = value;
        }
    }
}
