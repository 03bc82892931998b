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

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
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

        /// <summary>Spherical interpolation of directions (lengths are interpolated linearly).</summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Mathf.Clamp01(t);
            float la = a.Length(), lb = b.Length();
            if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
            var na = a / la;
            var nb = b / lb;
            float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
            float theta = MathF.Acos(dot) * t;
            var rel = nb - na * dot;
            if (rel.LengthSquared() < 1e-12f) return Vector3.Lerp(a, b, t);
            rel = Vector3.Normalize(rel);
            return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * (la + (lb - la) * t);
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
            float maxSpeed, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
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
