using System.Runtime.CompilerServices;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The game's icons as distance shapes. Each is drawn in a 100 x 100 box (origin bottom-left, y up) and
/// fitted, centred, into the box asked for, so it rasterises cleanly at any sprite size. They are registered
/// with the engine's shape library by their names in lower case, for sprite assets ("type": "icon").
/// </summary>
public static class SdfIcons
{
#pragma warning disable CA2255 // sprite assets may name an icon before any game object exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    /// <summary>Registers every icon with <see cref="SdfShapeLibrary"/> (again, after a test replaced one).</summary>
    public static void Register()
    {
        foreach (var icon in Enum.GetValues<SdfIcon>()) SdfShapeLibrary.Register(icon.ToString().ToLowerInvariant(), Unit(icon));
    }

    /// <summary>The icon scaled uniformly into <paramref name="box"/> and centred there.</summary>
    public static SdfShape Create(SdfIcon icon, Rect box) => SdfShapeLibrary.Fit(Unit(icon), box);

    /// <summary>An icon sprite of <paramref name="size"/> texels with <paramref name="margin"/> texels of room around the shape.</summary>
    public static Sprite CreateSprite(SdfIcon icon, int size, float margin = DistanceFieldRasterizer.DefaultSpread,
        float spread = DistanceFieldRasterizer.DefaultSpread)
    {
        if (!(margin >= 0f && margin * 2f < size)) throw new ArgumentOutOfRangeException(nameof(margin), "The margin must be 0 or more and leave room for the icon.");
        var shape = Create(icon, new Rect(margin, margin, size - 2f * margin, size - 2f * margin));
        return DistanceFieldRasterizer.CreateSprite(shape, size, size, spread);
    }

    /// <summary>The icon in its own 100 x 100 box.</summary>
    public static SdfShape Unit(SdfIcon icon) => icon switch
    {
        SdfIcon.Coin => Coin(),
        SdfIcon.Heart => Heart(),
        SdfIcon.Shield => Shield(),
        SdfIcon.Skull => Skull(),
        SdfIcon.Head => Head(),
        SdfIcon.Crosshair => Crosshair(),
        SdfIcon.Lock => Lock(),
        SdfIcon.Play => SdfShape.Polygon(new[] { V(27, 14), V(27, 86), V(85, 50) }).Rounded(4f),
        SdfIcon.Pause => Box(20, 12, 22, 76, 5).Union(Box(58, 12, 22, 76, 5)),
        SdfIcon.Gear => Gear(),
        SdfIcon.Arrow => SdfShape.Polygon(new[] { V(10, 40), V(52, 40), V(52, 18), V(90, 50), V(52, 82), V(52, 60), V(10, 60) }).Rounded(3f),
        SdfIcon.Star => SdfShape.Star(V(50, 47), 5, 50f, 21f).Rounded(2f),
        SdfIcon.Check => SdfShape.Segment(V(14, 52), V(40, 24), 14f).Union(SdfShape.Segment(V(40, 24), V(86, 76), 14f)),
        SdfIcon.Cross => SdfShape.Segment(V(18, 18), V(82, 82), 14f).Union(SdfShape.Segment(V(18, 82), V(82, 18), 14f)),
        _ => throw new ArgumentOutOfRangeException(nameof(icon), $"{icon} is not an icon."),
    };

    static Vector2 V(float x, float y) => new(x, y);

    static SdfShape Box(float x, float y, float w, float h, float radius) => SdfShape.RoundedRect(new Rect(x, y, w, h), radius);

    static SdfShape Coin()
    {
        // A disc with a groove near the rim and an upright bar struck in the middle.
        var disc = SdfShape.Circle(V(50, 50), 48f);
        var groove = SdfShape.Ring(V(50, 50), 38f, 5f);
        var bar = Box(44, 27, 12, 46, 6);
        return disc.Subtract(groove).Subtract(bar);
    }

    static SdfShape Heart()
    {
        var left = SdfShape.Circle(V(29, 64), 24f);
        var right = SdfShape.Circle(V(71, 64), 24f);
        var point = SdfShape.Polygon(new[] { V(8.5f, 55), V(50, 9), V(91.5f, 55), V(50, 64) });
        return left.Union(right).Union(point).Rounded(1.5f);
    }

    static SdfShape Shield()
    {
        var pts = new List<Vector2> { V(50, 97), V(88, 85) };
        // Each side curves from the shoulder down to the point (a quadratic curve).
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f;
            pts.Add(Quad(V(88, 85), V(88, 30), V(50, 3), t));
        }
        for (int i = 11; i >= 0; i--)
        {
            float t = i / 12f;
            pts.Add(Quad(V(12, 85), V(12, 30), V(50, 3), t));
        }
        return SdfShape.Polygon(pts).Rounded(2f);
    }

    static Vector2 Quad(Vector2 a, Vector2 c, Vector2 b, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;

    static SdfShape Skull()
    {
        var cranium = SdfShape.Circle(V(50, 58), 38f);
        var jaw = Box(28, 8, 44, 38, 9);
        var eyes = SdfShape.Circle(V(35, 54), 10f).Union(SdfShape.Circle(V(65, 54), 10f));
        var nose = SdfShape.Polygon(new[] { V(50, 42), V(44, 30), V(56, 30) });
        var teeth = Box(40, 6, 5, 16, 2).Union(Box(55, 6, 5, 16, 2));
        return cranium.Union(jaw).Subtract(eyes).Subtract(nose).Subtract(teeth);
    }

    static SdfShape Head()
    {
        // A head-and-shoulders silhouette.
        var head = SdfShape.Circle(V(50, 68), 24f);
        var shoulders = Box(12, -24, 76, 62, 28).Intersect(Box(0, 2, 100, 98, 0));
        return head.Union(shoulders);
    }

    static SdfShape Crosshair()
    {
        var ring = SdfShape.Ring(V(50, 50), 34f, 7f);
        var ticks = Box(46.5f, 0, 7, 30, 3.5f).Union(Box(46.5f, 70, 7, 30, 3.5f))
            .Union(Box(0, 46.5f, 30, 7, 3.5f)).Union(Box(70, 46.5f, 30, 7, 3.5f));
        return ring.Union(ticks).Union(SdfShape.Circle(V(50, 50), 5f));
    }

    static SdfShape Lock()
    {
        var body = Box(16, 4, 68, 52, 9);
        var shackle = SdfShape.Ring(V(50, 62), 22f, 10f).Intersect(Box(0, 62, 100, 38, 0))
            .Union(Box(23, 50, 10, 12, 0)).Union(Box(67, 50, 10, 12, 0));
        var keyhole = SdfShape.Circle(V(50, 34), 7f).Union(Box(47, 16, 6, 18, 2));
        return body.Union(shackle).Subtract(keyhole);
    }

    static SdfShape Gear()
    {
        SdfShape gear = SdfShape.Circle(V(50, 50), 34f);
        for (int i = 0; i < 8; i++)
            gear = gear.Union(Box(-8, -10, 16, 20, 3).Transformed(V(50, 50) + Dir(i * 45f) * 40f, 1f, i * 45f - 90f));
        return gear.Subtract(SdfShape.Circle(V(50, 50), 14f));
    }

    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
}
