using ZentryStrike.Game.Tween;

namespace ZentryStrike.Game.UI;

/// <summary>Showing and hiding the game screen's panels: through the panel's tween set when it has one, else at once.</summary>
public static class UIPanel
{
    /// <summary>Shows or hides <paramref name="panel"/>; a panel already hidden is left alone (no hide animation from nothing).</summary>
    public static void SetShown(GameObject? panel, bool shown)
    {
        if (!panel) return;
        if (!shown && !panel!.activeSelf) return;
        if (panel!.GetComponent<TweenSet>() is { } set && set) set.SetShown(shown, null);
        else panel.SetActive(shown);
    }

    /// <summary>Plays every tween on <paramref name="target"/> again from its beginning (a flash, a bump).</summary>
    public static void ReplayTweens(GameObject? target)
    {
        if (!target) return;
        foreach (var t in target!.GetComponents<BaseTween>())
            if (t) t.ResetAndPlay(true);
    }
}
