using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The trial weapon offer's place on the game screen, offered by the tap to continue on its cadence. The
/// offer has no panel in the main scene yet; while it has none, the tap goes on to the next level.
/// </summary>
public sealed class TrialWeaponPopupSection : Behaviour
{
    public Button? trialWeaponButton, declineTrialButton;

    public void Setup() { }

    public void ResetState() => gameObject.SetActive(false);

    /// <summary>The offer's routine, started on the game manager.</summary>
    public IEnumerator ShowTrialWeaponPopup()
    {
        yield break;
    }
}
