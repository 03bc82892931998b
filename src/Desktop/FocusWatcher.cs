using Raylib_cs;

namespace ZentryStrike.Desktop;

/// <summary>
/// The desktop's going to the background and coming back: the window losing its focus or being minimised is
/// the game paused, getting its focus back the game resumed, told to every behaviour through the host (the
/// offline earnings measure the time away from these). Nothing is told until the window has had its focus once,
/// so a window that opens behind others (or on a display without a window manager) starts no pause of its own.
/// Window thread only.
/// </summary>
internal sealed class FocusWatcher
{
    /// <summary>Whether the game was last told it is away; null until the window first had its focus.</summary>
    bool? away;

    /// <summary>Once a frame, before the engine's frame.</summary>
    public void Update(EngineHost host)
    {
        bool awayNow = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (away is null)
        {
            if (!awayNow) away = false;
            return;
        }
        if (awayNow == away) return;
        away = awayNow;
        Debug.Log(awayNow ? "Window left (unfocused or minimised): the game is paused." : "Window back in front: the game resumes.");
        host.SetApplicationPause(awayNow);
    }
}
