using ZentryStrike.Game.Flow;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--clear-stops" with "--screenshot PATH" in the window: pictures for looking a level over. At each stop,
/// <see cref="AFTER_ARRIVAL_SECONDS"/> after the player arrives and before the stop is cleared, the resting
/// view with its enemies (PATH-stop-K.png); on each walk between stops, three frames at a quarter, half and
/// three quarters of the way (PATH-walk-K-a.png, -b, -c). Window thread, once a frame before it ends.
/// </summary>
internal sealed class StopShots
{
    /// <summary>Long enough for the view to settle on the stop, short of the clearer's first kill.</summary>
    const float AFTER_ARRIVAL_SECONDS = 0.6f;
    static readonly float[] WALK_POINTS = { 0.25f, 0.5f, 0.75f };

    readonly string screenshotBase;
    bool wasMoving;
    float arrivedAt = -1f;
    int stops, walks, walkShots;

    public StopShots(string screenshot)
    {
        string ext = Path.GetExtension(screenshot);
        screenshotBase = screenshot[..^ext.Length];
    }

    public string? ScreenshotDue()
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.inGame) return null;
        bool moving = gm.movingInSegment;
        var segment = gm.currentActionSegment;
        bool fighting = segment.IsAlive() && segment.TotalNumberOfEnemies() > 0 && !segment.isIntermission;
        if (moving && !wasMoving)
        {
            walks++;
            walkShots = 0;
        }
        if (!moving && wasMoving && fighting) arrivedAt = Time.unscaledTime;
        wasMoving = moving;

        var follower = gm.playerSplineFollower;
        if (moving && fighting && walkShots < WALK_POINTS.Length && follower.IsAlive() && follower.enabled
            && follower.percent >= WALK_POINTS[walkShots])
            return $"{screenshotBase}-walk-{walks}-{(char)('a' + walkShots++)}.png";
        if (arrivedAt >= 0f && Time.unscaledTime - arrivedAt >= AFTER_ARRIVAL_SECONDS)
        {
            arrivedAt = -1f;
            return $"{screenshotBase}-stop-{++stops}.png";
        }
        return null;
    }
}
