namespace ZentryStrike.Platform.Core;

/// <summary>
/// The game's one source of randomness (xorshift128), seedable so a run repeats exactly.
/// Main thread only.
/// </summary>
public static class Random
{
    static uint s0, s1, s2, s3;

    static Random() => InitState(Environment.TickCount);

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the state the way a linear congruential step would, never all zero.
        uint x = (uint)seed;
        s0 = x = 1812433253u * (x ^ (x >> 30)) + 1;
        s1 = x = 1812433253u * (x ^ (x >> 30)) + 2;
        s2 = x = 1812433253u * (x ^ (x >> 30)) + 3;
        s3 = 1812433253u * (x ^ (x >> 30)) + 4;
    }

    static uint Next()
    {
        uint t = s0 ^ (s0 << 11);
        s0 = s1; s1 = s2; s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform int in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (uint)(max - min));
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.LengthSquared();
                if (l > 1e-4f) return v / MathF.Sqrt(l);
            }
        }
    }

    public static Quaternion rotation
    {
        get
        {
            while (true)
            {
                var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float l = q.LengthSquared();
                if (l > 1e-4f && l <= 1f) return Quaternion.Normalize(q);
            }
        }
    }
}
