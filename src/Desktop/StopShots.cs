using ZentryStrike.Game.Flow;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--clear-stops" with "--screenshot PATH" in the window: pictures for looking a level over. At each stop,
/// <see cref="AFTER_ARRIVAL_SECONDS"/> after the player arrives and before the stop is cleared, the resting
/// view with its enemies (PATH-stop-K.png); on each walk between stops, three frames at a quarter, half and
/// three quarters of the way (PATH-walk-K-a.png, -b, -c); <see cref="levelCleared"/> once the level is cleared, when
/// the run has taken its pictures. Window thread, once a frame before it ends.
/// </summary>
internal sealed class StopShots
{
    /// <summary>Long enough for the view to settle on the stop and its first enemies to come out; the clearer
    /// waits a little longer before its first kill.</summary>
    public const float AFTER_ARRIVAL_SECONDS = 1.8f;
    static readonly float[] WALK_POINTS = { 0.25f, 0.5f, 0.75f };

    readonly string screenshotBase;
    bool wasMoving;
    float arrivedAt = -1f;
    int stops, walks, walkShots;
    /// <summary>The level played has been cleared: the run may end.</summary>
    public bool levelCleared;

    public StopShots(string screenshot)
    {
        string ext = Path.GetExtension(screenshot);
        screenshotBase = screenshot[..^ext.Length];
    }

    public string? ScreenshotDue()
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.inGame) return null;
        if (gm.levelClear) levelCleared = true;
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
