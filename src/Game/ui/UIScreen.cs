using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Base of every full-screen panel the <see cref="UIScreenManager"/> switches between. A screen shows by
/// being active; the manager hides all of them at start and shows one at a time. Screens that animate in and
/// out override <see cref="EnableScreen"/>. Main thread only.
/// </summary>
public abstract class UIScreen : Behaviour
{
    [NonSerialized] CanvasGroup? _cg;
    [NonSerialized] UIScreen? _parent;
    [NonSerialized] bool parentLooked;

    /// <summary>The screen's canvas group (input and alpha of the whole panel), looked up on first use; null when it has none.</summary>
    public CanvasGroup? cg => _cg ? _cg : _cg = GetComponent<CanvasGroup>();

    /// <summary>The screen on the parent object, looked up on first use; null when the parent has none.</summary>
    public UIScreen? parent
    {
        get
        {
            if (!parentLooked)
            {
                parentLooked = true;
                _parent = transform.parent?.gameObject.GetComponent<UIScreen>();
            }
            return _parent;
        }
    }

    /// <summary>Whether the screen takes input.</summary>
    public virtual void EnableInteraction(bool on)
    {
        if (cg is { } group) group.interactable = on;
    }

    /// <summary>Shows or hides the screen's object. <paramref name="immediate"/> asks a screen with a transition to skip it; the base has none.</summary>
    public virtual void EnableScreen(bool on, bool immediate) => gameObject.SetActive(on);

    /// <summary>The screen's name in analytics and logs: its type, the one key the manager knows it by.</summary>
    public override string ToString() => GetType().Name;
}
