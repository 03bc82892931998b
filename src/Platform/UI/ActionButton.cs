using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Input;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Put on a control (a button or a toggle) the keys and the controller should press: a pause button with
/// <c>"actions": "Pause"</c>, a resume button with <c>"Back, Pause"</c>, a tap-to-continue button with
/// <c>"Continue, Confirm"</c>. The event system presses, once per frame, the usable control that answers the
/// action on the top-most canvas (the latest enabled among equals), and then takes every pause, back, confirm
/// and continue action of that frame, so a press that opens a screen never reaches a control on it.
/// </summary>
public sealed class ActionButton : Behaviour
{
    /// <summary>The actions that press this control.</summary>
    public InputAction actions;

    protected internal override void OnEnable() => UISystem.Current.actionButtons.Add(this);

    protected internal override void OnDisable() => UISystem.Current.actionButtons.Remove(this);

    /// <summary>The control on this object, when it can be pressed now.</summary>
    internal Selectable? Control =>
        isActiveAndEnabled && GetComponent<Selectable>() is { } s && s && s.isActiveAndEnabled && s.IsInteractable() ? s : null;
}
