using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Named shapes that sprite assets draw by name ("type": "icon", "name": ...). The engine knows none of them:
/// whoever owns the pictures registers each one, drawn in a <see cref="UnitSize"/> square (origin bottom-left,
/// y up), before content asks for it. Names match in any case. Safe to call from any thread.
/// </summary>
public static class SdfShapeLibrary
{
    /// <summary>The side of the square a registered shape is drawn in.</summary>
    public const float UnitSize = 100f;

    static readonly object gate = new();
    static readonly Dictionary<string, SdfShape> shapes = new(StringComparer.OrdinalIgnoreCase);
    static readonly List<string> order = new();

    /// <summary>Adds (or replaces) the shape called <paramref name="name"/>.</summary>
    public static void Register(string name, SdfShape unitShape)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shape needs a name.", nameof(name));
        ArgumentNullException.ThrowIfNull(unitShape);
        lock (gate)
        {
            if (!shapes.ContainsKey(name)) order.Add(name);
            shapes[name] = unitShape;
        }
    }

    /// <summary>The names registered so far, in the order they came.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (gate) return order.ToArray(); }
    }

    /// <summary>The shape called <paramref name="name"/> fitted into <paramref name="box"/>, or false when there is none.</summary>
    public static bool TryCreate(string name, Rect box, out SdfShape shape)
    {
        ArgumentNullException.ThrowIfNull(name);
        SdfShape? unit;
        lock (gate) shapes.TryGetValue(name, out unit);
        shape = unit is null ? null! : Fit(unit, box);
        return unit is not null;
    }

    /// <summary><paramref name="unitShape"/> scaled uniformly into <paramref name="box"/> and centred there.</summary>
    public static SdfShape Fit(SdfShape unitShape, Rect box)
    {
        ArgumentNullException.ThrowIfNull(unitShape);
        if (!(box.width > 0f && box.height > 0f)) throw new ArgumentOutOfRangeException(nameof(box), $"The box {box} needs a positive size.");
        float s = MathF.Min(box.width, box.height) / UnitSize;
        var offset = box.center - new Vector2(UnitSize * 0.5f) * s;
        return unitShape.Transformed(offset, s);
    }
}
