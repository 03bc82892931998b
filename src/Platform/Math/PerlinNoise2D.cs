namespace ZentryStrike.Platform.Math;

/// <summary>
/// Gradient noise on a 256 x 256 lattice behind <see cref="Mathf.PerlinNoise"/>. The lattice is shuffled once
/// from a fixed seed so every run (and every machine) sees the same noise. Read-only after start-up: thread-safe.
/// </summary>
internal static class PerlinNoise2D
{
    // Doubled so corner lookups never wrap inside the hash.
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint state = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)((state >> 8) % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[512];
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];

        float n00 = Grad(aa, dx, dy), n10 = Grad(ba, dx - 1f, dy);
        float n01 = Grad(ab, dx, dy - 1f), n11 = Grad(bb, dx - 1f, dy - 1f);
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        // The eight gradients below keep n within -1..1.
        return Mathf.Clamp01((n + 1f) * 0.5f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
