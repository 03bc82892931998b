using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Math;

/// <summary>Game-style names on <see cref="Vector3"/> and <see cref="Vector2"/> (world basis: see <see cref="QuaternionExtensions"/>).</summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        /// <summary>Unsigned angle in degrees (0..180) between two directions; 0 when either is (near) zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            if (from.LengthSquared() * to.LengthSquared() < 1e-30f) return 0f;
            // atan2 of |cross| and dot stays exact for tiny and near-opposite angles, where acos rounds.
            return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees from one direction to another, signed by the turn about <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            return sign < 0 ? -angle : angle;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.LengthSquared();
            return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            float dist = d.Length();
            return dist <= maxDistanceDelta || dist == 0f ? target : current + d / dist * maxDistanceDelta;
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Vector3.Project(v, planeNormal);

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        /// <summary>
        /// Spherical interpolation of directions, t clamped to 0..1; the length goes linearly from |a| to |b|.
        /// Opposite directions turn about an axis perpendicular to a (any such axis is as good).
        /// </summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Mathf.Clamp01(t);
            float la = a.Length(), lb = b.Length();
            if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
            var na = a / la;
            var nb = b / lb;
            float dot = Vector3.Dot(na, nb);
            float length = la + (lb - la) * t;
            if (dot > 1f - 1e-6f) return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * length;
            Vector3 rel;
            float theta;
            if (dot < -1f + 1e-6f)
            {
                rel = Vector3.Cross(MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, na);
                theta = MathF.PI * t;
            }
            else
            {
                rel = nb - na * dot;
                theta = MathF.Acos(Mathf.Clamp(dot, -1f, 1f)) * t;
            }
            rel = Vector3.Normalize(rel);
            return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * length;
        }

        /// <summary>
        /// Critically damped spring towards target (see <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>);
        /// <paramref name="maxSpeed"/> caps the speed along the path, not per axis.
        /// </summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
            float maxSpeed, float deltaTime)
        {
            var output = Mathf.Spring(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
            if (Vector3.Dot(target - current, output - target) > 0f)
            {
                output = target;
                velocity = Vector3.Zero;
            }
            return output;
        }

        /// <summary>As the full form, with no speed cap and this frame's game-time delta.</summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
            Vector3.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

        /// <summary>As the full form, with this frame's game-time delta.</summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed) =>
            Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.deltaTime);
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        /// <summary>Unit vector, or zero for a (near) zero vector instead of NaN.</summary>
        public Vector3 normalized
        {
            get
            {
                float l = v.Length();
                return l > 1e-5f ? v / l : Vector3.Zero;
            }
        }
    }
}
