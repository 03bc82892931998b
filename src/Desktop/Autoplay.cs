using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--autoplay N": the automatic player takes the input (the window's mouse is then ignored) and plays until it
/// has won N levels, when the program ends. With "--screenshot PATH" in the window it also keeps pictures of
/// its moments: PATH-aiming-K.png while the laser holds on an enemy, PATH-headshot-K.png just after a head shot.
/// </summary>
internal sealed class Autoplay
{
    const int SHOTS_OF_EACH = 2;
    const int FRAMES_AFTER_HEADSHOT = 8;

    readonly AutoPlayer player;
    readonly string? screenshotBase;
    int aimingShots, headshotShots, lastHeadshots, headshotCountdown = -1;
    bool aimingSeenThisTouch;

    Autoplay(AutoPlayer player, string? screenshot)
    {
        this.player = player;
        if (screenshot is not null)
        {
            string ext = Path.GetExtension(screenshot);
            screenshotBase = screenshot[..^ext.Length];
        }
    }

    public static Autoplay Start(int levels, string? screenshot) => new(AutoPlayer.Create(levels), screenshot);

    public bool finished => player.finished;

    public int levelsWon => player.levelsWon;

    /// <summary>Once a frame in the window, before the frame ends: the picture to keep now, if any.</summary>
    public string? ScreenshotDue()
    {
        if (screenshotBase is null) return null;
        if (!player.fingerDown) aimingSeenThisTouch = false;
        if (player.aimingOnTarget && !aimingSeenThisTouch && aimingShots < SHOTS_OF_EACH)
        {
            aimingSeenThisTouch = true;
            return $"{screenshotBase}-aiming-{++aimingShots}.png";
        }

        int heads = GameManager.instance is { } gm ? gm.currentLevelStatistics.KillTypes[(int)KillType.Headshot] : 0;
        if (heads > lastHeadshots && headshotCountdown < 0 && headshotShots < SHOTS_OF_EACH) headshotCountdown = FRAMES_AFTER_HEADSHOT;
        lastHeadshots = heads;
        if (headshotCountdown > 0) headshotCountdown--;
        else if (headshotCountdown == 0)
        {
            headshotCountdown = -1;
            return $"{screenshotBase}-headshot-{++headshotShots}.png";
        }
        return null;
    }
}
