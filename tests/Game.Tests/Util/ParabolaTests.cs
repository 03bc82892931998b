/*
 * Checks projectile maths against motion worked out separately in the tests. Static solvers each
 * give one quantity from others, while a Parabola instance solves what is missing when it is read
 * and keeps the result. FindLaunchVelocity takes degrees, but the solvers and the instance use
 * radians. They all depend on the static Parabola.gravity, which the constructor sets and Dispose
 * restores.
 */
using ZentryStrike.Game.Tests.Util.Fixtures;
using ZentryStrike.Game.Util;

namespace ZentryStrike.Game.Tests.Util;

public sealed class ParabolaTests : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body overwrites the value.
    /// </summary>
    readonly float savedGravity = Parabola.gravity;

    /// <summary>
    /// Gravity is negative because up is positive.
    /// </summary>
    public ParabolaTests() => Parabola.gravity = -9.81f;

    public void Dispose() => Parabola.gravity = savedGravity;

    // Independent check: fly the launch with the closed-form motion until it has covered the horizontal
    // distance, and return where it is then.
    static Vector3 Fly(Vector3 start, Vector3 velocity, float horizontalDistance)
    {
        float vh = new Vector2(velocity.X, velocity.Z).Length();
        // The launch needs some horizontal speed: a shot straight up would divide by zero here.
        float t = horizontalDistance / vh;
        return start + velocity * t + new Vector3(0f, 0.5f * Parabola.gravity * t * t, 0f);
    }

    [Fact]
    public void FindLaunchVelocity_AtFortyFiveDegreesOverTenMetres_IsAboutNinePointNine()
    {
        // On level ground at 45 degrees the speed is the root of g times distance: the root of
        // 98.1 is about 9.904.
        var v = Parabola.FindLaunchVelocity(Vector3.zero, new Vector3(10f, 0f, 0f), 45f);
        Assert.InRange(v.Length(), 9.90f, 9.91f);
        Assert.True(v.X > 0f && v.Y > 0f);
        Assert.True(MathF.Abs(v.Z) < 1e-4f);
        Assert.True(MathF.Abs(v.X - v.Y) < 1e-3f, "45 degrees up: as much up as along");
    }

    /// <summary>
    /// The targets lie level with the start, 2 below, 4 above and 5 below.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 45f)]
    [InlineData(1f, 2f, 3f, -4f, 0f, 9f, 30f)]
    [InlineData(0f, 0f, 0f, 3f, 4f, -12f, 60f)]
    [InlineData(0f, 5f, 0f, 0f, 0f, 20f, 10f)]
    public void FindLaunchVelocity_LandsOnTheTarget(float sx, float sy, float sz, float ex, float ey, float ez, float angle)
    {
        var start = new Vector3(sx, sy, sz);
        var end = new Vector3(ex, ey, ez);
        var v = Parabola.FindLaunchVelocity(start, end, angle);
        var flat = new Vector2(end.X - start.X, end.Z - start.Z);
        var landed = Fly(start, v, flat.Length());
        Assert.True(Vector3.Distance(end, landed) < 1e-2f, $"landed at {landed}, aimed at {end}");
        // Many angles can reach the same target, so landing on it is not enough: the launch has to
        // use the angle asked for.
        float launchAngle = MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * Mathf.Rad2Deg;
        Assert.True(MathF.Abs(angle - launchAngle) < 1e-2f);
    }

    /// <summary>
    /// Height is the target's height above the launch point, negative when it lies below. The
    /// solvers take their arguments in different orders, and as these are all floats, a swapped
    /// pair still compiles.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 12f, 0f)]
    [InlineData(0.3f, 20f, 1.2f)]
    [InlineData(1.0f, 15f, -3f)]
    public void Solvers_AgreeWithEachOther_AndWithTheMotion(float angle, float speed, float height)
    {
        float d = Parabola.SolveDistance(angle, speed, height);
        float t = Parabola.SolveFlightTime(angle, height, speed);
        Assert.True(d > 0f && t > 0f);
        // Horizontal speed times time covers the distance; the height then is the target's.
        Assert.True(MathF.Abs(speed * MathF.Cos(angle) * t - d) < 1e-3f, $"distance {d}, time {t}");
        float y = speed * MathF.Sin(angle) * t + 0.5f * Parabola.gravity * t * t;
        Assert.True(MathF.Abs(y - height) < 1e-3f, $"height {y}");
        Assert.True(MathF.Abs(Parabola.SolveSpeed(angle, height, d) - speed) < 1e-3f, $"speed {Parabola.SolveSpeed(angle, height, d)}");
        // 0.6 and 0.8 squared add up to 1, so the flat length is d again, now split over X and Z.
        var displacement = new Vector3(d * 0.6f, height, d * 0.8f);
        Assert.True(MathF.Abs(Parabola.SolveSpeed(angle, displacement) - speed) < 1e-3f, $"speed {Parabola.SolveSpeed(angle, displacement)}");
        // The apex: vertical speed gone after v sin / g seconds.
        float tApex = speed * MathF.Sin(angle) / -Parabola.gravity;
        float apex = speed * MathF.Sin(angle) * tApex + 0.5f * Parabola.gravity * tApex * tApex;
        Assert.True(MathF.Abs(Parabola.SolveMaximumHeight(angle, speed) - apex) < 1e-3f);
    }

    /// <summary>
    /// Two angles reach the same flat distance, adding up to 90 degrees, and the lower one is
    /// returned. The rows stay below 45 degrees, about 0.785, because 0.9 would come back as about
    /// 0.671.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    public void SolveAngle_IsTheLowAngleForTheFlatDistance(float angle)
    {
        float d = Parabola.SolveDistance(angle, 14f, 0f);
        Assert.True(MathF.Abs(Parabola.SolveAngle(14f, d) - angle) < 1e-3f);
    }

    [Fact]
    public void Instance_WorksOutMissingQuantities_AndKeepsThem()
    {
        var p = new Parabola(1.5f) { angle = 0.5f, speed = 12f };
        float d = p.distance;
        Assert.Equal(Parabola.SolveDistance(0.5f, 12f, 1.5f), d);
        Assert.Equal(Parabola.SolveFlightTime(0.5f, 1.5f, 12f), p.flightTime);
        Assert.Equal(Parabola.SolveMaximumHeight(0.5f, 12f), p.maximumHeight);
        // A kept result is not worked out again when an input changes, so inputs have to be set
        // before the first read.
        p.speed = 99f;
        Assert.Equal(d, p.distance);
    }

    [Fact]
    public void Instance_WorksOutInputsFirst()
    {
        // Flight time needs an angle, which is first solved from speed and distance and then kept,
        // as the second check shows.
        var p = new Parabola(0f) { distance = 10f, speed = 11f };
        float angle = Parabola.SolveAngle(11f, 10f);
        Assert.Equal(Parabola.SolveFlightTime(angle, 0f, 11f), p.flightTime);
        Assert.Equal(angle, p.angle);

        // The same chain with speed missing: it is solved from angle, height and distance before
        // the maximum height.
        var q = new Parabola(2f) { distance = 8f, angle = 0.7f };
        Assert.Equal(Parabola.SolveMaximumHeight(0.7f, Parabola.SolveSpeed(0.7f, 2f, 8f)), q.maximumHeight);
    }

    [Theory]
    [InlineData("distance")]
    [InlineData("flight time")]
    [InlineData("speed")]
    [InlineData("angle")]
    [InlineData("maximum height")]
    public void Instance_WithTooLittleSet_WarnsAndGivesZero_WithoutKeepingIt(string quantity)
    {
        using var log = new LogCapture();
        var p = new Parabola(0f) { speed = 10f };
        // A local function, so the second call reads the property again. Speed needs an instance
        // of its own, because p already has one.
        float Read() => quantity switch
        {
            "distance" => p.distance,
            "flight time" => p.flightTime,
            "speed" => new Parabola(0f).speed,
            "angle" => p.angle,
            _ => p.maximumHeight,
        };
        Assert.Equal(0f, Read());
        Assert.Equal(new[] { $"Not enough parameters defined to solve {quantity}." }, log.Warnings);
        if (quantity == "speed") return;
        // Had the first zero been kept, the read would still give 0 after these inputs are set.
        p.angle = 0.4f;
        p.distance = Parabola.SolveDistance(0.4f, 10f, 0f);
        Assert.NotEqual(0f, Read());
    }
}
