using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// A control that runs <see cref="onClick"/> when pressed and released on it, while interactable.
/// Drawn slightly smaller while held.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick = new();

    public Button() => pressedScale = 0.95f;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public override bool OnSubmit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}
