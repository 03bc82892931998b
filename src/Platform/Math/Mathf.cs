using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Math;

/// <summary>
/// Float maths for game code. Angles are in degrees unless a name says radians.
/// </summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = float.Epsilon;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => System.Math.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Pow(float v, float p) => MathF.Pow(v, p);
    public static float Exp(float v) => MathF.Exp(v);
    public static float Log(float v) => MathF.Log(v);
    public static float Sin(float r) => MathF.Sin(r);
    public static float Cos(float r) => MathF.Cos(r);
    public static float Tan(float r) => MathF.Tan(r);
    public static float Asin(float v) => MathF.Asin(v);
    public static float Acos(float v) => MathF.Acos(v);
    public static float Atan(float v) => MathF.Atan(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>True when a and b differ by less than a tiny relative margin.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1754944E-38f * 8f);

    /// <summary>Wraps t into 0..length.</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Bounces t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>
    /// Critically damped spring towards target; <paramref name="smoothTime"/> is roughly the time to get there,
    /// <paramref name="maxSpeed"/> caps the speed in units per second, <paramref name="deltaTime"/> is the step in seconds.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        var velocity = new Vector3(currentVelocity, 0f, 0f);
        float output = Spring(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), ref velocity, smoothTime, maxSpeed, deltaTime).X;
        currentVelocity = velocity.X;
        if (target - current > 0f == output > target)
        {
            // Arrived (or would overshoot): stop there. Zero, not 0 / deltaTime, so a paused frame gives no NaN.
            output = target;
            currentVelocity = 0f;
        }
        return output;
    }

    /// <summary>
    /// One step of the critically damped spring that both smooth damps take, without the arrival check: the
    /// change is capped to <paramref name="maxSpeed"/> times <paramref name="smoothTime"/> along its direction.
    /// </summary>
    internal static Vector3 Spring(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>As the full form, with no speed cap and this frame's game-time delta.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    /// <summary>As the full form, with this frame's game-time delta.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>
    /// Smooth 2D gradient noise, roughly 0..1 (clamped to it), 0.5 on every whole-number lattice point.
    /// The same inputs always give the same value; it repeats every 256 units on each axis.
    /// </summary>
    public static float PerlinNoise(float x, float y) => PerlinNoise2D.Sample(x, y);

    public static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
    public static int NextPowerOfTwo(int v) => v <= 1 ? 1 : 1 << (32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(v - 1)));
}
