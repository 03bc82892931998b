namespace ZentryStrike.Platform.Math;

/// <summary>
/// Rotation helpers on <see cref="Quaternion"/>.
/// World basis: metres, +Y up, +Z forward, +X right (left-handed), so a positive yaw turns forward
/// towards right. Euler angles are degrees applied roll (Z) first, then pitch (X), then yaw (Y):
/// Euler(x, y, z) = Ry * Rx * Rz. <c>a * b</c> rotates by b first, then by a.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        /// <summary>Rotates a vector: <c>rotation * v</c> is <c>Vector3.Transform(v, rotation)</c>.</summary>
        public static Vector3 operator *(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);

        public static Quaternion Euler(float x, float y, float z)
        {
            var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
            var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
            return qy * qx * qz;
        }

        public static Quaternion Euler(Vector3 degrees) => Quaternion.Euler(degrees.X, degrees.Y, degrees.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>The rotation whose +Z looks along <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            var z = Vector3.Normalize(forward);
            var x = Vector3.Cross(up, z);
            if (x.LengthSquared() < 1e-12f)
            {
                // Up parallel to forward: pick any perpendicular so the result stays valid.
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
            }
            x = Vector3.Normalize(x);
            var y = Vector3.Cross(z, x);
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>Angle in degrees (0..180) between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // atan2 of the relative rotation keeps small angles exact where acos of a dot product rounds to 0.
            var r = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
            float s = MathF.Sqrt(r.X * r.X + r.Y * r.Y + r.Z * r.Z);
            return 2f * MathF.Atan2(s, MathF.Abs(r.W)) * Mathf.Rad2Deg;
        }

        /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most the given degrees.</summary>
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var f = Vector3.Normalize(from);
            var t = Vector3.Normalize(to);
            float d = Vector3.Dot(f, t);
            if (d >= 1f - 1e-6f) return Quaternion.Identity;
            if (d <= -1f + 1e-6f)
            {
                var axis = Vector3.Cross(Vector3.UnitX, f);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            var c = Vector3.Cross(f, t);
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
        }
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in 0..360, in the documented order.</summary>
        public Vector3 eulerAngles => ToEuler(q);
    }

    /// <summary>Euler angles in degrees (each 0..360) such that Euler(result) equals q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Double precision: next to +-90 degrees pitch, yaw and roll come from tiny matrix entries and must
        // stay consistent with each other, which float rounding breaks.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = System.Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n > 0) { x /= n; y /= n; z /= n; w /= n; }
        // Entries of R = Ry * Rx * Rz (column vectors): r12 = -sin(pitch), r02 and r22 carry yaw, r10 and r11 roll.
        double r02 = 2 * (x * z + w * y);
        double r22 = 1 - 2 * (x * x + y * y);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);
        double r12 = 2 * (y * z - w * x);
        double r00 = 1 - 2 * (y * y + z * z);
        double r20 = 2 * (x * z - w * y);
        double cosPitch = System.Math.Sqrt(r02 * r02 + r22 * r22);
        double pitch = System.Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch > 1e-12)
        {
            yaw = System.Math.Atan2(r02, r22);
            roll = System.Math.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: yaw and roll turn about the same axis; fold roll into yaw.
            yaw = System.Math.Atan2(-r20, r00);
            roll = 0;
        }
        const double toDeg = 180.0 / System.Math.PI;
        return new Vector3(Wrap360((float)(pitch * toDeg)), Wrap360((float)(yaw * toDeg)), Wrap360((float)(roll * toDeg)));
    }

    static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg >= 360f - 1e-4f ? 0f : deg;
    }
}
