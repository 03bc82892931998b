namespace ZentryStrike.Game.Util;

/// <summary>Range tests, points on a circle and random choices. Random draws go through the game's seeded <see cref="Random"/>.</summary>
public static class MathS
{
    /// <summary>min &lt;= value &lt;= max.</summary>
    public static bool Within(int value, int min, int max) => value >= min && value <= max;
    public static bool Within(float value, float min, float max) => value >= min && value <= max;
    public static bool Within(byte value, byte min, byte max) => value >= min && value <= max;

    /// <summary>min &lt; value &lt; max.</summary>
    public static bool Between(int value, int min, int max) => value > min && value < max;
    public static bool Between(float value, float min, float max) => value > min && value < max;
    public static bool Between(byte value, byte min, byte max) => value > min && value < max;

    /// <summary><paramref name="sampleCount"/> points evenly around a horizontal circle, the first on +x.</summary>
    public static Vector3[] GetSampledCircle(int sampleCount, float radius)
    {
        var points = new Vector3[sampleCount];
        GetSampledCircle(points, radius);
        return points;
    }

    /// <summary>Fills <paramref name="buffer"/> with points evenly around a horizontal circle, the first on +x.</summary>
    public static void GetSampledCircle(Vector3[] buffer, float radius)
    {
        float step = 2f * MathF.PI / buffer.Length;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = step * i;
            buffer[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// An index drawn with probability proportional to its chance; -1 (with a warning) for no chances.
    /// An index whose chance is 0 or less is never drawn.
    /// </summary>
    public static int WeightedRandomIndex(float[]? chances)
    {
        if (chances is null || chances.Length == 0)
        {
            Debug.LogWarning("Null or empty chances provided");
            return -1;
        }
        if (chances.Length == 1) return 0;
        return IndexForRoll(chances, Random.value * chances.Sum());
    }

    /// <summary>The first index with a positive chance whose running sum reaches <paramref name="roll"/>, or -1.</summary>
    internal static int IndexForRoll(float[] chances, float roll)
    {
        float running = 0f;
        for (int i = 0; i < chances.Length; i++)
        {
            running += chances[i];
            // Skipping empty chances: a roll of exactly 0 would otherwise pick a leading zero-chance index.
            if (chances[i] > 0f && running >= roll) return i;
        }
        return -1;
    }

    /// <summary>A uniform index in 0..length-1 that is none of <paramref name="excludeAscending"/> (which must be sorted and distinct).</summary>
    public static int RandomIndexExcluding(int length, int[] excludeAscending)
    {
        int a = Random.Range(0, length - excludeAscending.Length);
        int i = 0;
        while (i < excludeAscending.Length && a + i >= excludeAscending[i]) i++;
        return a + i;
    }
}
