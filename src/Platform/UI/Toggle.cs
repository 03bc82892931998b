using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> (the check mark)
/// and raises <see cref="onValueChanged"/> with the new state.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool m_IsOn = true;
    /// <summary>Shown while on.</summary>
    public Graphic? graphic;
    public SceneEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic is not null) graphic.stateAlpha = m_IsOn ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override bool OnSubmit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        isOn = !isOn;
        return true;
    }
}
