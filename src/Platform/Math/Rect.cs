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

    public readonly float xMin => MathF.Min(x, x + width);
    public readonly float xMax => MathF.Max(x, x + width);
    public readonly float yMin => MathF.Min(y, y + height);
    public readonly float yMax => MathF.Max(y, y + height);
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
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
