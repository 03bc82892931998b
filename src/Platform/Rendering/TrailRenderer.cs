using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// A ribbon left behind by its moving object: a point is recorded whenever the object has moved at least
/// <see cref="minVertexDistance"/>, and each point fades out <see cref="time"/> seconds of game time later.
/// The newest end (start values) follows the object; the oldest end has the end values. Points are
/// recorded after LateUpdate by the render system while the trail is enabled and <see cref="emitting"/>.
/// Main thread only.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;
    public float startWidth = 1f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    [NonSerialized] readonly List<(Vector3 position, double born)> points = new();
    [NonSerialized] internal StripPoint[] drawBuffer = Array.Empty<StripPoint>();
    [NonSerialized] internal int drawCount;

    /// <summary>Recorded points, oldest first (not counting the live head at the object).</summary>
    public int positionCount => points.Count;

    public Vector3 GetPosition(int index)
    {
        if (!(index >= 0 && index < points.Count)) throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} is not in 0..{points.Count - 1}.");
        return points[index].position;
    }

    /// <summary>Forgets every point (after a jump, so no streak is drawn across it).</summary>
    public void Clear() => points.Clear();

    /// <summary>Adds a point at the object's place now (as if it had moved far enough).</summary>
    public void AddPosition(Vector3 position) => points.Add((position, Time.timeAsDouble));

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // Picks up where the object is now, not where it was when it was switched off.
        points.Clear();
    }

    /// <summary>Records the object's place and drops points older than <see cref="time"/> (after LateUpdate).</summary>
    internal void Record(double now)
    {
        double life = float.IsFinite(time) && time > 0f ? time : 0f;
        int old = 0;
        while (old < points.Count && now - points[old].born >= life) old++;
        if (old > 0) points.RemoveRange(0, old);
        if (!emitting) return;
        var here = transform.position;
        float min = MathF.Max(0f, minVertexDistance);
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].position, here) >= min * min)
            points.Add((here, now));
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach (var p in points) b.Encapsulate(p.position);
            return b;
        }
    }

    /// <summary>Fills <see cref="drawBuffer"/>: recorded points oldest first, then the live head at the object.</summary>
    internal void FillDrawBuffer(double now)
    {
        var head = transform.position;
        // The newest recorded point may sit on the object already; then it is the head.
        bool addHead = emitting && (points.Count == 0 || Vector3.DistanceSquared(points[^1].position, head) > 1e-12f);
        int n = points.Count + (addHead ? 1 : 0);
        if (drawBuffer.Length < n) drawBuffer = new StripPoint[System.Math.Max(n, drawBuffer.Length * 2)];
        double life = float.IsFinite(time) && time > 0f ? time : 0f;
        for (int i = 0; i < points.Count; i++)
        {
            float age = life > 0 ? (float)System.Math.Clamp((now - points[i].born) / life, 0.0, 1.0) : 1f;
            drawBuffer[i] = Point(points[i].position, age);
        }
        if (addHead) drawBuffer[n - 1] = Point(head, 0f);
        drawCount = n < 2 ? 0 : n;
    }

    StripPoint Point(Vector3 p, float age)
    {
        float w = (startWidth + (endWidth - startWidth) * age) * widthMultiplier;
        return new StripPoint(p, float.IsFinite(w) && w > 0f ? w : 0f, Color.LerpUnclamped(startColor, endColor, age));
    }
}
