namespace ZentryStrike.Game.Util;

/// <summary>
/// Small helpers used across the game, by family: collections and random choice (this file), colours,
/// text, scene hierarchy and layers, interface filling, and <see cref="WaitForLerp"/>. Random draws go
/// through the game's seeded <see cref="Random"/>. Main thread only.
/// </summary>
public static partial class FennicExtensions
{
    /// <summary>Element 0; the caller guarantees a non-empty list.</summary>
    public static T First<T>(this IList<T> list) => list[0];

    public static T First<T>(this T[] array) => array[0];

    /// <summary>The last element; the caller guarantees a non-empty list.</summary>
    public static T Last<T>(this IList<T> list) => list[list.Count - 1];

    public static T Last<T>(this T[] array) => array[array.Length - 1];

    /// <summary>-1 for an empty list, else a uniform index 0..count-1.</summary>
    public static int RandomIndex<T>(this IList<T> list) => RandomIndexOf(list.Count);

    /// <summary>-1 for an empty array, else a uniform index 0..length-1.</summary>
    public static int RandomIndex<T>(this T[] array) => RandomIndexOf(array.Length);

    static int RandomIndexOf(int count) => count switch
    {
        // Empty has no index; an array used to read 0 here, which looks valid and is not.
        0 => -1,
        1 => 0,
        _ => Random.Range(0, count),
    };

    /// <summary>A uniformly chosen element; an empty list fails (there is none).</summary>
    public static T RandomElement<T>(this IList<T> list) => list[list.RandomIndex()];

    public static T RandomElement<T>(this T[] array) => array[array.RandomIndex()];

    /// <summary>The running sum in index order.</summary>
    public static float Sum(this float[] values)
    {
        float sum = 0f;
        for (int i = 0; i < values.Length; i++) sum += values[i];
        return sum;
    }

    public static int Sum(this int[] values)
    {
        int sum = 0;
        for (int i = 0; i < values.Length; i++) sum += values[i];
        return sum;
    }

    public static double Sum(this double[] values)
    {
        double sum = 0;
        for (int i = 0; i < values.Length; i++) sum += values[i];
        return sum;
    }

    public static Vector2 Sum(this Vector2[] values)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < values.Length; i++) sum += values[i];
        return sum;
    }

    public static Vector3 Sum(this Vector3[] values)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < values.Length; i++) sum += values[i];
        return sum;
    }

    /// <summary>Sum divided by length: NaN for an empty array.</summary>
    public static float Average(this float[] values) => values.Sum() / values.Length;

    public static float Average(this int[] values) => values.Sum() / (float)values.Length;

    public static double Average(this double[] values) => values.Sum() / values.Length;

    public static Vector2 Average(this Vector2[] values) => values.Sum() / values.Length;

    public static Vector3 Average(this Vector3[] values) => values.Sum() / values.Length;

    /// <summary>The vector flattened onto the ground plane (y = 0).</summary>
    public static Vector3 xz(this Vector3 value) => new(value.X, 0f, value.Z);

    /// <summary>The element with the highest (or lowest) metric, the first on ties; default for none.</summary>
    public static T? Best<T>(this IEnumerable<T> e, Func<T, float> metric, bool highest = true)
    {
        T? best = default;
        float bestMetric = 0f;
        bool any = false;
        foreach (var item in e)
        {
            float m = metric(item);
            if (!any || (highest ? m > bestMetric : m < bestMetric))
            {
                best = item;
                bestMetric = m;
                any = true;
            }
        }
        return best;
    }

    public static T? Best<T>(this T[] array, Func<T, float> metric, bool highest = true)
    {
        int i = array.BestIndex(metric, highest);
        return i < 0 ? default : array[i];
    }

    /// <summary>Index of the element with the highest (or lowest) metric, the first on ties; -1 for none.</summary>
    public static int BestIndex<T>(this IList<T> list, Func<T, float> metric, bool highest = true)
    {
        int best = -1;
        float bestMetric = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            float m = metric(list[i]);
            if (best < 0 || (highest ? m > bestMetric : m < bestMetric))
            {
                best = i;
                bestMetric = m;
            }
        }
        return best;
    }

    /// <summary>The highest (or lowest) metric; 0 for none.</summary>
    public static float BestMetric<T>(this IEnumerable<T> e, Func<T, float> metric, bool highest = true)
    {
        float bestMetric = 0f;
        bool any = false;
        foreach (var item in e)
        {
            float m = metric(item);
            if (!any || (highest ? m > bestMetric : m < bestMetric))
            {
                bestMetric = m;
                any = true;
            }
        }
        return bestMetric;
    }

    /// <summary>The position nearest to <paramref name="target"/>, the first on ties; zero for none.</summary>
    public static Vector3 Closest(this IEnumerable<Vector3> positions, Vector3 target) =>
        positions.Best(p => Vector3.DistanceSquared(p, target), highest: false);

    /// <summary>Shuffles in place; every order is equally likely.</summary>
    public static void Shuffle<T>(this T[] array)
    {
        // Each slot from the end swaps with one at or before it. Swapping every slot with any slot
        // (all n^n ways) cannot give the n! orders equal weight.
        for (int i = array.Length - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>A shuffled copy; the source keeps its order.</summary>
    public static T[] ShuffleCopy<T>(this T[] array)
    {
        var copy = (T[])array.Clone();
        copy.Shuffle();
        return copy;
    }

    /// <summary>Removes the item when present and says whether it was.</summary>
    public static bool TryRemove<T>(this List<T> list, T item) => list.Remove(item);
}
