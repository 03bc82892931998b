using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The bonus level offer's place on the game screen, offered by the tap to continue when a bonus level is due.
/// The offer has no panel in the main scene yet; while it has none, the tap goes on to the next level.
/// </summary>
public sealed class BonusLevelPopupSection : Behaviour
{
    public Button? bonusLevelButton, declineBonusLevelButton;

    public void Setup() { }

    public void ResetState() => gameObject.SetActive(false);

    /// <summary>The offer's routine, started on the game manager.</summary>
    public IEnumerator ShowBonusLevelPopup()
    {
        yield break;
    }
}
