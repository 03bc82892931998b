using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Splines;

/// <summary>
/// A smooth path through control points: a centripetal Catmull-Rom curve (alpha 0.5), which passes through every
/// point without cusps or loops however unevenly they are spaced; the ends continue along their first and last
/// stretch. Points are in this node's local space; results are in world space and follow the node when it moves.
/// Fractions are by distance along the curve (0.5 is halfway along its length), so stepping the fraction evenly
/// moves at even speed. The curve is measured into an arc-length table when first used after a change; that
/// work can be done ahead with <see cref="Rebuild"/>(true). Main thread only.
/// </summary>
public sealed class SplineComputer : Behaviour
{
    /// <summary>Authored points; changed only through <see cref="SetPoints"/> / <see cref="SetPoint"/> so the curve knows.</summary>
    [SerializeField] SplinePoint[] points = Array.Empty<SplinePoint>();

    [NonSerialized] bool dirty = true;
    [NonSerialized] int builtVersion = int.MinValue;
    [NonSerialized] SplinePoint[]? builtFrom;
    [NonSerialized] int segmentCount;
    [NonSerialized] Vector3[] ca = Array.Empty<Vector3>(), cb = Array.Empty<Vector3>(), cc = Array.Empty<Vector3>(), cd = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] knots = Array.Empty<Vector3>(), knotUp = Array.Empty<Vector3>();
    [NonSerialized] int[] knotOfPoint = Array.Empty<int>();
    [NonSerialized] double[] sampleDistance = Array.Empty<double>(), sampleParam = Array.Empty<double>();
    [NonSerialized] int sampleCount;
    [NonSerialized] double[] knotDistance = Array.Empty<double>();
    [NonSerialized] double totalLength;
    [NonSerialized] Vector3 singlePoint;

    /// <summary>Longest chord of the arc-length table, in world units; shorter where segments are short.</summary>
    const float SampleSpacing = 0.1f;

    public int pointCount => points.Length;

    public SplinePoint GetPoint(int index)
    {
        if (!(index >= 0 && index < points.Length)) throw new ArgumentOutOfRangeException(nameof(index), $"The spline has {points.Length} point(s); there is no point {index}.");
        return points[index];
    }

    /// <summary>A copy of the points.</summary>
    public SplinePoint[] GetPoints() => (SplinePoint[])points.Clone();

    public void SetPoints(SplinePoint[] newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        points = (SplinePoint[])newPoints.Clone();
        dirty = true;
    }

    public void SetPoint(int index, SplinePoint point)
    {
        if (!(index >= 0 && index < points.Length)) throw new ArgumentOutOfRangeException(nameof(index), $"The spline has {points.Length} point(s); there is no point {index}.");
        points[index] = point;
        dirty = true;
    }

    /// <summary>Re-measures the curve: now when <paramref name="immediate"/>, else at the next query.</summary>
    public void Rebuild(bool immediate = false)
    {
        dirty = true;
        if (immediate) Build();
    }

    /// <summary>World length between two fractions (whole length by default).</summary>
    public float CalculateLength(float from = 0f, float to = 1f)
    {
        CheckPercent(from, nameof(from));
        CheckPercent(to, nameof(to));
        Ensure();
        return (float)(System.Math.Abs(Mathf.Clamp01(to) - Mathf.Clamp01(from)) * totalLength);
    }

    /// <summary>The fraction reached by moving <paramref name="distance"/> world units (negative: back) from <paramref name="fromPercent"/>, clamped to the ends.</summary>
    public float Travel(float fromPercent, float distance)
    {
        CheckPercent(fromPercent, nameof(fromPercent));
        if (!float.IsFinite(distance)) throw new ArgumentOutOfRangeException(nameof(distance), "A distance must be a finite number.");
        Ensure();
        if (totalLength <= 0) return distance > 0 ? 1f : distance < 0 ? 0f : Mathf.Clamp01(fromPercent);
        return (float)System.Math.Clamp(Mathf.Clamp01(fromPercent) + distance / totalLength, 0, 1);
    }

    /// <summary>The fraction at which control point <paramref name="index"/> lies.</summary>
    public float GetPointPercent(int index)
    {
        GetPoint(index);
        Ensure();
        return totalLength > 0 ? (float)(knotDistance[knotOfPoint[index]] / totalLength) : 0f;
    }

    public SplineSample Evaluate(float percent)
    {
        var s = new SplineSample();
        Evaluate(percent, s);
        return s;
    }

    public Vector3 EvaluatePosition(float percent)
    {
        CheckPercent(percent, nameof(percent));
        Ensure();
        if (segmentCount == 0) return singlePoint;
        Locate(Mathf.Clamp01(percent), out int seg, out float u);
        return Position(seg, u);
    }

    /// <summary>Fills <paramref name="result"/> for the fraction (clamped to 0..1) without allocating.</summary>
    public void Evaluate(float percent, SplineSample result)
    {
        ArgumentNullException.ThrowIfNull(result);
        CheckPercent(percent, nameof(percent));
        Ensure();
        percent = Mathf.Clamp01(percent);
        result.percent = percent;
        Vector3 up;
        if (segmentCount == 0)
        {
            result.position = singlePoint;
            result.direction = transform.forward;
            up = knotUp.Length > 0 ? knotUp[0] : Vector3.UnitY;
        }
        else
        {
            Locate(percent, out int seg, out float u);
            result.position = Position(seg, u);
            var d = (3f * u * u) * ca[seg] + (2f * u) * cb[seg] + cc[seg];
            if (d.LengthSquared() < 1e-12f) d = cd[seg + 1] - cd[seg];
            result.direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
            up = Vector3.Lerp(knotUp[seg], knotUp[seg + 1], u);
        }
        result.rotation = Quaternion.LookRotation(result.direction, up.LengthSquared() > 1e-12f ? up : Vector3.UnitY);
        result.up = Vector3.Transform(Vector3.UnitY, result.rotation);
    }

    static void CheckPercent(float p, string param)
    {
        if (float.IsNaN(p)) throw new ArgumentOutOfRangeException(param, "A spline fraction must be a number (it is clamped to 0..1).");
    }

    Vector3 Position(int seg, float u) => ((ca[seg] * u + cb[seg]) * u + cc[seg]) * u + cd[seg];

    void Locate(float percent, out int seg, out float u)
    {
        double target = percent * totalLength;
        int i = Array.BinarySearch(sampleDistance, 0, sampleCount, target);
        if (i < 0) i = ~i - 1;
        i = System.Math.Clamp(i, 0, sampleCount - 2);
        double span = sampleDistance[i + 1] - sampleDistance[i];
        double f = span > 0 ? System.Math.Clamp((target - sampleDistance[i]) / span, 0, 1) : 0;
        double s = sampleParam[i] + (sampleParam[i + 1] - sampleParam[i]) * f;
        seg = System.Math.Min((int)s, segmentCount - 1);
        u = (float)(s - seg);
    }

    void Ensure()
    {
        if (dirty || builtVersion != transform.version || !ReferenceEquals(builtFrom, points)) Build();
    }

    /// <summary>World knots (repeated points dropped), one cubic per stretch between knots, then the arc-length table.</summary>
    void Build()
    {
        var t = transform;
        var src = points;
        builtFrom = src;
        dirty = false;
        int n = src.Length;
        Grow(ref knotOfPoint, n);
        Grow(ref knotUp, System.Math.Max(n, 1));
        Grow(ref knots, n);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var p = t.TransformPoint(src[i].position);
            var up = src[i].normal.LengthSquared() > 1e-12f ? Vector3.Normalize(t.TransformDirection(src[i].normal)) : Vector3.UnitY;
            if (k > 0 && Vector3.DistanceSquared(p, knots[k - 1]) < 1e-10f) { knotOfPoint[i] = k - 1; continue; }
            knots[k] = p;
            knotUp[k] = up;
            knotOfPoint[i] = k;
            k++;
        }
        segmentCount = System.Math.Max(0, k - 1);
        singlePoint = k > 0 ? knots[0] : t.position;
        if (k == 0) knotUp[0] = Vector3.UnitY;

        Grow(ref ca, segmentCount);
        Grow(ref cb, segmentCount);
        Grow(ref cc, segmentCount);
        Grow(ref cd, segmentCount + 1);
        for (int s = 0; s < segmentCount; s++)
        {
            var p1 = knots[s];
            var p2 = knots[s + 1];
            var p0 = s > 0 ? knots[s - 1] : 2f * p1 - p2;
            var p3 = s + 2 < k ? knots[s + 2] : 2f * p2 - p1;
            float t01 = MathF.Sqrt(Vector3.Distance(p0, p1)), t12 = MathF.Sqrt(Vector3.Distance(p1, p2)), t23 = MathF.Sqrt(Vector3.Distance(p2, p3));
            // Tangents of the centripetal parameterisation, rescaled to u in 0..1.
            var m1 = p2 - p1 + t12 * ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12));
            var m2 = p2 - p1 + t12 * ((p3 - p2) / t23 - (p3 - p1) / (t12 + t23));
            ca[s] = 2f * (p1 - p2) + m1 + m2;
            cb[s] = -3f * (p1 - p2) - 2f * m1 - m2;
            cc[s] = m1;
            cd[s] = p1;
        }
        if (k > 0) cd[segmentCount] = knots[k - 1];

        Grow(ref knotDistance, System.Math.Max(k, 1));
        sampleCount = 0;
        totalLength = 0;
        knotDistance[0] = 0;
        if (segmentCount > 0)
        {
            AddSample(0, 0);
            var last = knots[0];
            for (int s = 0; s < segmentCount; s++)
            {
                float chord = Vector3.Distance(knots[s], knots[s + 1]);
                int steps = System.Math.Clamp((int)MathF.Ceiling(chord / SampleSpacing), 4, 256);
                for (int j = 1; j <= steps; j++)
                {
                    float u = j / (float)steps;
                    var p = Position(s, u);
                    totalLength += Vector3.Distance(last, p);
                    last = p;
                    AddSample(totalLength, s + (double)u);
                }
                knotDistance[s + 1] = totalLength;
            }
        }
        builtVersion = t.version;
    }

    void AddSample(double distance, double param)
    {
        if (sampleCount == sampleDistance.Length)
        {
            Array.Resize(ref sampleDistance, System.Math.Max(64, sampleCount * 2));
            Array.Resize(ref sampleParam, sampleDistance.Length);
        }
        sampleDistance[sampleCount] = distance;
        sampleParam[sampleCount] = param;
        sampleCount++;
    }

    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[n];
    }
}
