namespace ZentryStrike.Platform.Math;

/// <summary>An axis-aligned rectangle; in screen space the origin is bottom-left and y grows up.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    // Edges read the same whichever way round width and height are signed; setting an edge keeps the opposite one.
    public float xMin
    {
        readonly get => MathF.Min(x, x + width);
        set { float right = xMax; x = value; width = right - value; }
    }

    public float xMax
    {
        readonly get => MathF.Max(x, x + width);
        set { float left = xMin; x = left; width = value - left; }
    }

    public float yMin
    {
        readonly get => MathF.Min(y, y + height);
        set { float top = yMax; y = value; height = top - value; }
    }

    public float yMax
    {
        readonly get => MathF.Max(y, y + height);
        set { float bottom = yMin; y = bottom; height = value - bottom; }
    }

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    /// <summary>The middle; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set { x = value.X - width / 2f; y = value.Y - height / 2f; }
    }

    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>True for points inside, the minimum edges included and the maximum edges excluded.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;

    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}
