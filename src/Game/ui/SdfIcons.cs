/*
 * Builds the game's icons from simple distance shapes joined, cut and masked with one another, and
 * turns them into named library entries or sprites. Unit is the centre: it maps an icon to its
 * shape, drawing simple ones in place and leaving the others to a method each. Register stores
 * those unit shapes under their names as the module loads, while Create fits one into a given box
 * and CreateSprite rasterises the result. The class keeps no state of its own, so shapes are built
 * afresh on each request.
 */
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
    /// <summary>
    /// The runtime calls this before other code in the module is used, so it must stay static,
    /// parameterless and free of any need for a running engine.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    /// <summary>Registers every icon with <see cref="SdfShapeLibrary"/> (again, after a test replaced one).</summary>
    public static void Register()
    {
        // Every enum member passes through Unit here, so a new SdfIcon without a case there throws
        // while the module loads. The invariant lower case keeps names the same under any system
        // language: Crosshair becomes "crosshair".
        foreach (var icon in Enum.GetValues<SdfIcon>()) SdfShapeLibrary.Register(icon.ToString().ToLowerInvariant(), Unit(icon));
    }

    /// <summary>The icon scaled uniformly into <paramref name="box"/> and centred there.</summary>
    public static SdfShape Create(SdfIcon icon, Rect box) => SdfShapeLibrary.Fit(Unit(icon), box);

    /// <summary>An icon sprite of <paramref name="size"/> texels with <paramref name="margin"/> texels of room around the shape.</summary>
    public static Sprite CreateSprite(SdfIcon icon, int size, float margin = DistanceFieldRasterizer.DefaultSpread,
        float spread = DistanceFieldRasterizer.DefaultSpread)
    {
        // Written as a negated test so that a NaN margin is refused too. With size 64, a margin of
        // 32 throws, since 64 < 64 is false; a size of 0 or less throws whatever the margin.
        if (!(margin >= 0f && margin * 2f < size)) throw new ArgumentOutOfRangeException(nameof(margin), "The margin must be 0 or more and leave room for the icon.");
        // The margin comes off both sides: size 64 with margin 8 leaves a 48 x 48 box starting at
        // (8, 8).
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
        SdfIcon.Mail => Box(6, 18, 88, 64, 9).Subtract(SdfShape.Segment(V(14, 74), V(50, 44), 8f).Union(SdfShape.Segment(V(50, 44), V(86, 74), 8f))),
        SdfIcon.Sound => Sound(),
        SdfIcon.Music => Music(),
        SdfIcon.Blood => SdfShape.Polygon(new[] { V(50, 97), V(24, 44), V(76, 44) }).Union(SdfShape.Circle(V(50, 34), 29f)).Rounded(1f),
        SdfIcon.Vibration => Vibration(),
        SdfIcon.Chart => Box(8, 6, 22, 40, 4).Union(Box(39, 6, 22, 62, 4)).Union(Box(70, 6, 22, 88, 4)),
        SdfIcon.List => List(),
        SdfIcon.Home => SdfShape.Polygon(new[] { V(50, 95), V(5, 52), V(95, 52) }).Rounded(2f).Union(Box(18, 5, 64, 52, 3)).Subtract(Box(41, 5, 18, 28, 3)),
        SdfIcon.Retry => Retry(),
        SdfIcon.Gun => Box(6, 56, 86, 22, 5).Union(SdfShape.Polygon(new[] { V(54, 60), V(80, 60), V(72, 8), V(48, 8) }).Rounded(3f))
            .Union(SdfShape.Ring(V(42, 52), 12f, 5f).Intersect(Box(20, 30, 40, 26, 0))),
        SdfIcon.Link => Box(8, 8, 70, 70, 10).Outline(9f).Subtract(Box(46, 46, 40, 40, 0))
            .Union(SdfShape.Segment(V(44, 56), V(80, 92), 11f)).Union(SdfShape.Polygon(new[] { V(95, 95), V(95, 58), V(58, 95) })),
        _ => throw new ArgumentOutOfRangeException(nameof(icon), $"{icon} is not an icon."),
    };

    static Vector2 V(float x, float y) => new(x, y);

    static SdfShape Sound()
    {
        // The speaker ends at x = 52, which is also the centre of both arcs.
        var speaker = SdfShape.Polygon(new[] { V(6, 36), V(28, 36), V(52, 12), V(52, 88), V(28, 64), V(6, 64) }).Rounded(3f);
        // The mask's left edge at x = 60 keeps only the right-hand part of the ring, clear of the
        // speaker; its other edges lie beyond the ring.
        var near = SdfShape.Ring(V(52, 50), 20f, 7f).Intersect(Box(60, 20, 30, 60, 0));
        var far = SdfShape.Ring(V(52, 50), 36f, 7f).Intersect(Box(66, 8, 30, 84, 0));
        return speaker.Union(near).Union(far);
    }

    static SdfShape Music()
    {
        var heads = SdfShape.Circle(V(24, 22), 15f).Union(SdfShape.Circle(V(74, 32), 15f));
        // Each stem overlaps the right side of its note head and ends inside the slanted beam, so
        // the union shows no gaps.
        var stems = Box(31, 22, 9, 62, 2).Union(Box(81, 32, 9, 56, 2));
        var beam = SdfShape.Polygon(new[] { V(31, 84), V(90, 95), V(90, 78), V(31, 67) });
        return heads.Union(stems).Union(beam);
    }

    static SdfShape Vibration()
    {
        var phone = Box(32, 8, 36, 84, 8);
        // Bars are mirrored about x = 50 (18 and 82, then 6 and 94); the outer pair is shorter, so
        // the shaking seems to fade.
        var inner = SdfShape.Segment(V(18, 34), V(18, 66), 7f).Union(SdfShape.Segment(V(82, 34), V(82, 66), 7f));
        var outer = SdfShape.Segment(V(6, 40), V(6, 60), 7f).Union(SdfShape.Segment(V(94, 40), V(94, 60), 7f));
        return phone.Union(inner).Union(outer);
    }

    static SdfShape List()
    {
        // Union needs a shape to start from, so the top bullet is the seed; the loop's first pass
        // adds it again without changing the outline.
        SdfShape rows = SdfShape.Circle(V(14, 80), 9f);
        foreach (float y in new[] { 80f, 50f, 20f })
            rows = rows.Union(SdfShape.Circle(V(14, y), 9f)).Union(Box(32, y - 7f, 62, 14, 7));
        return rows;
    }

    /// <summary>
    /// The cutting polygon has its apex at the ring's centre, so the gap has radial ends, at about
    /// 16 and 75 degrees from the right; move both centres together.
    /// </summary>
    static SdfShape Retry()
    {
        // Most of a ring, open at the upper right, with an arrowhead on its end.
        var ring = SdfShape.Ring(V(50, 48), 34f, 12f).Subtract(SdfShape.Polygon(new[] { V(50, 48), V(100, 62), V(100, 100), V(64, 100) }));
        var head = SdfShape.Polygon(new[] { V(70, 96), V(98, 70), V(64, 62) });
        return ring.Union(head);
    }

    /// <summary>
    /// x and y give the lower-left corner. A radius of 0 leaves sharp corners, as the masks need;
    /// half the shorter side gives round ends.
    /// </summary>
    static SdfShape Box(float x, float y, float w, float h, float radius) => SdfShape.RoundedRect(new Rect(x, y, w, h), radius);

    static SdfShape Coin()
    {
        // A disc with a groove near the rim and an upright bar struck in the middle.
        var disc = SdfShape.Circle(V(50, 50), 48f);
        // A ring's radius is its centre line, so this one covers 35.5 to 40.5 and leaves a rim 7.5
        // wide.
        var groove = SdfShape.Ring(V(50, 50), 38f, 5f);
        var bar = Box(44, 27, 12, 46, 6);
        return disc.Subtract(groove).Subtract(bar);
    }

    static SdfShape Heart()
    {
        var left = SdfShape.Circle(V(29, 64), 24f);
        var right = SdfShape.Circle(V(71, 64), 24f);
        // The side corners and the top point lie inside the circles, so only the two lower edges
        // show.
        var point = SdfShape.Polygon(new[] { V(8.5f, 55), V(50, 9), V(91.5f, 55), V(50, 64) });
        return left.Union(right).Union(point).Rounded(1.5f);
    }

    static SdfShape Shield()
    {
        // Points run clockwise from the top. The right shoulder is added here, so the first loop
        // starts at 1.
        var pts = new List<Vector2> { V(50, 97), V(88, 85) };
        // Each side curves from the shoulder down to the point (a quadratic curve).
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f;
            pts.Add(Quad(V(88, 85), V(88, 30), V(50, 3), t));
        }
        // Walks the mirrored curve backwards, from the tip up to the left shoulder. It starts at
        // 11 because the tip is already in the list; repeating it would add a zero-length edge.
        for (int i = 11; i >= 0; i--)
        {
            float t = i / 12f;
            pts.Add(Quad(V(12, 85), V(12, 30), V(50, 3), t));
        }
        return SdfShape.Polygon(pts).Rounded(2f);
    }

    /// <summary>
    /// Weights add up to 1; c pulls the curve without lying on it. The right side at t = 0.5 gives
    /// (78.5, 37).
    /// </summary>
    static Vector2 Quad(Vector2 a, Vector2 c, Vector2 b, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b;

    static SdfShape Skull()
    {
        var cranium = SdfShape.Circle(V(50, 58), 38f);
        var jaw = Box(28, 8, 44, 38, 9);
        var eyes = SdfShape.Circle(V(35, 54), 10f).Union(SdfShape.Circle(V(65, 54), 10f));
        var nose = SdfShape.Polygon(new[] { V(50, 42), V(44, 30), V(56, 30) });
        // The slots start at y = 6, below the jaw's edge at 8, so they cut right through it and
        // leave three teeth.
        var teeth = Box(40, 6, 5, 16, 2).Union(Box(55, 6, 5, 16, 2));
        // Cuts come after the union: the nose lies within the jaw's area, so joining the jaw later
        // would fill it in.
        return cranium.Union(jaw).Subtract(eyes).Subtract(nose).Subtract(teeth);
    }

    static SdfShape Head()
    {
        // A head-and-shoulders silhouette.
        var head = SdfShape.Circle(V(50, 68), 24f);
        // The box reaches down to y = -24 so that the mask at y = 2 trims nearly all of its lower
        // rounding and leaves a flat base.
        var shoulders = Box(12, -24, 76, 62, 28).Intersect(Box(0, 2, 100, 98, 0));
        return head.Union(shoulders);
    }

    static SdfShape Crosshair()
    {
        var ring = SdfShape.Ring(V(50, 50), 34f, 7f);
        // Ticks cross the ring and stop 20 units from the centre, leaving space around the dot.
        var ticks = Box(46.5f, 0, 7, 30, 3.5f).Union(Box(46.5f, 70, 7, 30, 3.5f))
            .Union(Box(0, 46.5f, 30, 7, 3.5f)).Union(Box(70, 46.5f, 30, 7, 3.5f));
        return ring.Union(ticks).Union(SdfShape.Circle(V(50, 50), 5f));
    }

    static SdfShape Lock()
    {
        var body = Box(16, 4, 68, 52, 9);
        // The ring's upper half ends at y = 62, spanning x 23 to 33 on the left, exactly the leg's
        // width. Legs go down to 50, sinking 6 units into the body.
        var shackle = SdfShape.Ring(V(50, 62), 22f, 10f).Intersect(Box(0, 62, 100, 38, 0))
            .Union(Box(23, 50, 10, 12, 0)).Union(Box(67, 50, 10, 12, 0));
        var keyhole = SdfShape.Circle(V(50, 34), 7f).Union(Box(47, 16, 6, 18, 2));
        return body.Union(shackle).Subtract(keyhole);
    }

    static SdfShape Gear()
    {
        SdfShape gear = SdfShape.Circle(V(50, 50), 34f);
        // Each tooth is modelled around the origin, then moved 40 units out and turned to point
        // outwards; the -90 is there because it is modelled pointing up. At i = 2 it sits at (50,
        // 90) unturned, reaching from radius 30, inside the disc, to 50.
        for (int i = 0; i < 8; i++)
            gear = gear.Union(Box(-8, -10, 16, 20, 3).Transformed(V(50, 50) + Dir(i * 45f) * 40f, 1f, i * 45f - 90f));
        return gear.Subtract(SdfShape.Circle(V(50, 50), 14f));
    }

    /// <summary>
    /// Unit vector, counter-clockwise from the right: 0 gives (1, 0), 90 points up.
    /// </summary>
    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
}
