/*
 * Adds static direction constants and length helpers to Vector2 through extension blocks, all
 * computed on access with no stored state.
 */
namespace ZentryStrike.Platform.Math;

/// <summary>Game-style names on <see cref="Vector2"/>.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 down => -Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
        public static Vector2 left => -Vector2.UnitX;
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float l = v.Length();
                // The cutoff avoids dividing by zero or a tiny length: (3, 4) gives (0.6, 0.8),
                // but (0.000001, 0) gives zero.
                return l > 1e-5f ? v / l : Vector2.Zero;
            }
        }
    }
}
