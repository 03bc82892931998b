using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// A ribbon through a list of points, turned to face the camera. Width and colour blend from the start values
/// to the end values along the line's length. Points are world positions, or local to this object when
/// <see cref="useWorldSpace"/> is off. Main thread only.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] positions = Array.Empty<Vector3>();
    [SerializeField] int positionCountField;

    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    [NonSerialized] internal StripPoint[] drawBuffer = Array.Empty<StripPoint>();
    [NonSerialized] internal int drawCount;

    public int positionCount
    {
        get => positionCountField;
        set
        {
            if (!(value >= 0 && value <= 100_000)) throw new ArgumentOutOfRangeException(nameof(value), $"A line has 0 to 100000 points, not {value}.");
            if (positions.Length < value) Array.Resize(ref positions, System.Math.Max(value, positions.Length * 2));
            for (int i = positionCountField; i < value; i++) positions[i] = Vector3.Zero;
            positionCountField = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Sets every point at once (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] newPositions)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        positionCount = newPositions.Length;
        Array.Copy(newPositions, positions, newPositions.Length);
    }

    /// <summary>Copies the points into <paramref name="into"/> (as many as fit); returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = System.Math.Min(into.Length, positionCountField);
        Array.Copy(positions, into, n);
        return n;
    }

    void CheckIndex(int index)
    {
        if (!(index >= 0 && index < positionCountField))
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} is not in 0..{positionCountField - 1}.");
    }

    public override Bounds bounds
    {
        get
        {
            if (drawCount == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(drawBuffer[0].position, Vector3.Zero);
            for (int i = 1; i < drawCount; i++) b.Encapsulate(drawBuffer[i].position);
            return b;
        }
    }

    /// <summary>Fills <see cref="drawBuffer"/> with world points, widths and colours.</summary>
    internal void FillDrawBuffer()
    {
        int n = positionCountField;
        if (drawBuffer.Length < n) drawBuffer = new StripPoint[System.Math.Max(n, drawBuffer.Length * 2)];
        drawCount = n;
        if (n == 0) return;
        var m = transform.localToWorldMatrix;
        Span<Vector3> world = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            world[i] = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], m);
            if (i > 0) total += Vector3.Distance(world[i - 1], world[i]);
        }
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(world[i - 1], world[i]);
            float t = total > 0f ? along / total : n > 1 ? i / (float)(n - 1) : 0f;
            float w = (startWidth + (endWidth - startWidth) * t) * widthMultiplier;
            drawBuffer[i] = new StripPoint(world[i], float.IsFinite(w) && w > 0f ? w : 0f, Color.LerpUnclamped(startColor, endColor, t));
        }
    }
}
