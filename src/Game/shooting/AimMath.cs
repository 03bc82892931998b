namespace ZentryStrike.Game.Shooting;

/// <summary>The blends of the aiming code, clamped as the rates assume: a long frame reaches the goal, never passes it.</summary>
internal static class AimMath
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    /// <summary>Unit <paramref name="v"/>, or zero for a zero vector (never NaN).</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
