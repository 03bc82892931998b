using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The weapon progress panel's place on the game screen. The game screen and the accolade panel call it at
/// the points of the end of a level where the progress bar shows; the bar itself has no panel in the main
/// scene yet, and without one the accolade panel goes straight to the tap to continue.
/// </summary>
public sealed class ProgressSection : Behaviour
{
    public Button? addProgressButton, declineProgressButton, unlockNowButton, declineUnlockButton;

    public void Setup() { }

    public void ResetState() => gameObject.SetActive(false);

    /// <summary>Hides the panel's four offer buttons (the end state does this).</summary>
    public void TurnAdButtonsOff()
    {
        foreach (var b in new[] { addProgressButton, declineProgressButton, unlockNowButton, declineUnlockButton })
            if (b) b!.gameObject.SetActive(false);
    }

    /// <summary>Shows the progress toward the next weapon; until the bar exists, straight on to the tap to continue.</summary>
    public void DisplayProgress()
    {
        gameObject.SetActive(true);
        GameScreen.instance?.SetEndState(true);
    }
}
