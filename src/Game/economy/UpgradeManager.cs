namespace ZentryStrike.Game.Economy;

/// <summary>
/// The upgrade panel's place on the game screen: shown with the tap to continue while the coin system is on.
/// The upgrades themselves have no panel in the main scene yet.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    /// <summary>Refreshes the upgrade buttons (prices, what can be afforded) as the panel shows.</summary>
    public void UpdateUIState(bool shown) { }
}
