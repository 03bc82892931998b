using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>One line drawn to look at the scene while developing: world-space ends and a colour, unlit.</summary>
public readonly record struct DebugLine(Vector3 start, Vector3 end, Color color);

/// <summary>
/// Lines for looking at the scene while developing (boxes, rays, paths). Each goes into the draw lists of the
/// current host until its time is up, one frame when it has none; every camera draws it over the scene,
/// unlit. Without a host it is dropped. Main thread only.
/// </summary>
public static class DebugDraw
{
    /// <summary>A line from <paramref name="start"/> to <paramref name="end"/>, shown for <paramref name="durationSeconds"/> of game time (0: the next frame drawn).</summary>
    public static void Line(Vector3 start, Vector3 end, Color color, float durationSeconds = 0f)
    {
        if (!(durationSeconds >= 0f))
            throw new ArgumentOutOfRangeException(nameof(durationSeconds), "A debug line is shown for 0 seconds or more.");
        if (!EngineHost.HasCurrent) return;
        EngineHost.Current.System<RenderSystem>().AddDebugLine(new DebugLine(start, end, color), Time.timeAsDouble + durationSeconds);
    }
}
