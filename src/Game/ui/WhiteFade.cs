namespace ZentryStrike.Game.UI;

/// <summary>
/// The menus' quick white fades: the view covered in white, the change made behind the cover, then uncovered.
/// Without a fader the change is made at once. Main thread only.
/// </summary>
public static class WhiteFade
{
    public const float SECONDS = 0.15f;

    /// <summary>Covers the view in white (the sound fading with it when <paramref name="fadeSound"/>), then runs <paramref name="then"/>.</summary>
    public static void Out(bool fadeSound, Action then)
    {
        if (Fader.instance is { } fader && fader) fader.FadeOut(SECONDS, fadeSound, true, then);
        else then();
    }

    /// <summary>Covers the view in white without the sound, makes <paramref name="change"/> and uncovers it again.</summary>
    public static void Through(Action change) => Out(false, () =>
    {
        change();
        if (Fader.instance is { } fader && fader) fader.FadeIn(SECONDS, false, true, null);
    });
}
