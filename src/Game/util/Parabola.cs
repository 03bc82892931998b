namespace ZentryStrike.Game.Util;

/// <summary>
/// Ballistics of a projectile under <see cref="gravity"/> (no drag). Angles are radians above the horizontal
/// (except <see cref="FindLaunchVelocity"/>, in degrees), heights are target minus launch point, distances
/// horizontal. An instance is a puzzle: set some of distance, flight time, speed, angle and maximum height,
/// and reading one that is not set works it out from the others, and keeps it.
/// All solvers are physical with the usual downward (negative) gravity. Main thread only.
/// </summary>
public sealed class Parabola
{
    /// <summary>Vertical gravity in metres per second squared, negative for down.</summary>
    public static float gravity = -9.81f;

    /// <summary>Height of the target above the launch point.</summary>
    public float yDisplacement;

    float? distanceValue, flightTimeValue, speedValue, angleValue, maximumHeightValue;

    public Parabola(float yDisplacement) => this.yDisplacement = yDisplacement;

    // Textbook forms want gravity's strength; g below is that (positive for downward gravity).
    static float Strength => -gravity;

    /// <summary>Horizontal distance covered when landing <paramref name="yDisplacement"/> above the launch point (on the way down).</summary>
    public static float SolveDistance(float angle, float speed, float yDisplacement)
    {
        float g = Strength, vs = speed * MathF.Sin(angle);
        return speed * MathF.Cos(angle) / g * (vs + MathF.Sqrt(vs * vs - 2f * g * yDisplacement));
    }

    /// <summary>Seconds until the projectile comes down to <paramref name="yDisplacement"/>.</summary>
    public static float SolveFlightTime(float angle, float yDisplacement, float speed)
    {
        float g = Strength, vs = speed * MathF.Sin(angle);
        return vs / g + MathF.Sqrt(vs * vs - 2f * g * yDisplacement) / g;
    }

    /// <summary>Launch speed that reaches the point <paramref name="distance"/> away and <paramref name="yDisplacement"/> up; NaN when the angle cannot.</summary>
    public static float SolveSpeed(float angle, float yDisplacement, float distance)
    {
        float cos = MathF.Cos(angle);
        return MathF.Sqrt(1f / (cos * cos) * distance * distance * gravity / (2f * yDisplacement - 2f * distance * MathF.Tan(angle)));
    }

    /// <summary>As <see cref="SolveSpeed(float, float, float)"/> for a displacement vector (its y up, its x/z part the distance).</summary>
    public static float SolveSpeed(float angle, Vector3 displacement) =>
        SolveSpeed(angle, displacement.Y, new Vector2(displacement.X, displacement.Z).Length());

    /// <summary>The lower launch angle that lands <paramref name="distance"/> away at launch height; NaN when out of reach.</summary>
    public static float SolveAngle(float speed, float distance) => MathF.Asin(Strength * distance / (speed * speed)) / 2f;

    /// <summary>Highest point above the launch point.</summary>
    public static float SolveMaximumHeight(float angle, float speed)
    {
        float vs = speed * MathF.Sin(angle);
        return vs * vs / (2f * Strength);
    }

    /// <summary>
    /// The launch velocity from <paramref name="start"/> that lands on <paramref name="end"/> when fired
    /// <paramref name="horizonAngle"/> degrees above the horizontal. NaN components when the angle cannot reach it.
    /// </summary>
    public static Vector3 FindLaunchVelocity(Vector3 start, Vector3 end, float horizonAngle)
    {
        var delta = end - start;
        var flat = new Vector3(delta.X, 0f, delta.Z);
        float speed = SolveSpeed(horizonAngle * 0.017453292f, delta.Y, flat.Length());
        float yaw = MathF.Atan2(delta.X, delta.Z) * 57.29578f;
        var direction = Vector3.Transform(Vector3.forward, Quaternion.Euler(-horizonAngle, yaw, 0f));
        return direction * speed;
    }

    public float distance
    {
        get => Read(Quantity.Distance, "distance");
        set => distanceValue = value;
    }

    public float flightTime
    {
        get => Read(Quantity.FlightTime, "flight time");
        set => flightTimeValue = value;
    }

    public float speed
    {
        get => Read(Quantity.Speed, "speed");
        set => speedValue = value;
    }

    /// <summary>Launch angle in radians above the horizontal.</summary>
    public float angle
    {
        get => Read(Quantity.Angle, "angle");
        set => angleValue = value;
    }

    public float maximumHeight
    {
        get => Read(Quantity.MaximumHeight, "maximum height");
        set => maximumHeightValue = value;
    }

    [Flags]
    enum Quantity { Distance = 1, FlightTime = 2, Speed = 4, Angle = 8, MaximumHeight = 16 }

    float Read(Quantity q, string label)
    {
        if (TrySolve(q, 0, out float v)) return v;
        Debug.LogWarning($"Not enough parameters defined to solve {label}.");
        return 0f;
    }

    /// <summary>
    /// The quantity, set or worked out (and then kept). <paramref name="visiting"/> holds the quantities being
    /// worked out further up, so speed-from-angle-from-speed loops end as "not enough".
    /// </summary>
    bool TrySolve(Quantity q, Quantity visiting, out float value)
    {
        ref float? slot = ref Slot(q);
        if (slot is float known) { value = known; return true; }
        value = 0f;
        if ((visiting & q) != 0) return false;
        visiting |= q;
        float a, s, d;
        switch (q)
        {
            case Quantity.Distance:
                if (!TrySolve(Quantity.Angle, visiting, out a) || !TrySolve(Quantity.Speed, visiting, out s)) return false;
                value = SolveDistance(a, s, yDisplacement);
                break;
            case Quantity.FlightTime:
                if (!TrySolve(Quantity.Angle, visiting, out a) || !TrySolve(Quantity.Speed, visiting, out s)) return false;
                value = SolveFlightTime(a, yDisplacement, s);
                break;
            case Quantity.Speed:
                if (!TrySolve(Quantity.Angle, visiting, out a) || !TrySolve(Quantity.Distance, visiting, out d)) return false;
                value = SolveSpeed(a, yDisplacement, d);
                break;
            case Quantity.Angle:
                if (!TrySolve(Quantity.Speed, visiting, out s) || !TrySolve(Quantity.Distance, visiting, out d)) return false;
                value = SolveAngle(s, d);
                break;
            default:
                if (!TrySolve(Quantity.Angle, visiting, out a) || !TrySolve(Quantity.Speed, visiting, out s)) return false;
                value = SolveMaximumHeight(a, s);
                break;
        }
        Slot(q) = value;
        return true;
    }

    ref float? Slot(Quantity q)
    {
        switch (q)
        {
            case Quantity.Distance: return ref distanceValue;
            case Quantity.FlightTime: return ref flightTimeValue;
            case Quantity.Speed: return ref speedValue;
            case Quantity.Angle: return ref angleValue;
            default: return ref maximumHeightValue;
        }
    }
}
