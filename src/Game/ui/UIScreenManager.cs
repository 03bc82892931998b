using ZentryStrike.Game.Services;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Shows one screen at a time. Sits on the common parent of the scene's screens: at creation it registers
/// every <see cref="UIScreen"/> below it by exact type, hides them and opens the default one (or
/// <see cref="overrideOpenScreen"/>, once). Keeps a history for <see cref="Back"/> and a small status overlay
/// (the child "TransactionStatus" with its child "Text") for short feedback texts. The map and the history
/// are per process and outlive the scene; a later scene's screens replace entries of the same type.
/// Every operation does nothing while no manager exists. Main thread only.
/// </summary>
public sealed class UIScreenManager : Behaviour
{
    const float FEEDBACK_SECONDS = 2f;

    public static UIScreenManager? instance;
    public static readonly Dictionary<Type, UIScreen> screens = new();
    public static readonly Stack<UIScreen> screenStack = new();
    /// <summary>When set before a manager is created, that screen opens instead of the default, once.</summary>
    public static Type? overrideOpenScreen;

    /// <summary>Scene: the screen opened at start.</summary>
    public UIScreen? defaultOpenScreen;

    [NonSerialized] public UIScreen? current;
    [NonSerialized] public GameObject? txnStatusObj;
    [NonSerialized] public Text? txnStatusText;
    [NonSerialized] Coroutine? feedbackDismissal;

    /// <summary>Raised after every <see cref="Open"/> and <see cref="Back"/>.</summary>
    public event Action? onScreenOpen;

    /// <summary>Always false: this game shows no modal message dialog.</summary>
    public static bool MessageDialogActive => false;

    protected override void Awake()
    {
        instance = this;
        foreach (var screen in GetComponentsInChildren<UIScreen>(true))
        {
            if (screen.gameObject == gameObject) continue;
            screens[screen.GetType()] = screen;
            screen.EnableScreen(false, true);
        }

        var first = defaultOpenScreen;
        if (overrideOpenScreen is not null)
        {
            first = screens.GetValueOrDefault(overrideOpenScreen);
            overrideOpenScreen = null;
        }

        var status = transform.Find("TransactionStatus");
        if (status is not null)
        {
            txnStatusObj = status.gameObject;
            txnStatusText = status.Find("Text")?.gameObject.GetComponent<Text>();
        }

        // Nothing was on show before, so the start reports no screen left.
        current = null;
        Open(first);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Open(UIScreen? screen)
    {
        if (instance is null) return;
        var old = current;
        if (old) old!.EnableScreen(false, false);
        if (screen) screen!.EnableScreen(true, false);
        Analytics.MenuChange(old ? old!.ToString() : null, screen ? screen!.ToString() : null);
        current = screen;
        if (screen) screenStack.Push(screen!);
        onScreenOpen?.Invoke();
    }

    /// <summary>Opens the screen registered for <typeparamref name="T"/> on the current manager.</summary>
    public static void Open<T>() where T : UIScreen
    {
        if (instance is { } m) m.Open(Get<T>());
    }

    /// <summary>
    /// Back to the screen opened before the current one. With no earlier screen in the history the current
    /// one stays, so the player is never left with nothing on screen. Screens of a scene that has gone are skipped.
    /// </summary>
    public void Back()
    {
        if (instance is null || !HasEarlierScreen()) return;
        if (current) current!.EnableScreen(false, false);
        screenStack.Pop();
        while (!screenStack.Peek()) screenStack.Pop();
        current = screenStack.Peek();
        current.EnableScreen(true, false);
        onScreenOpen?.Invoke();
    }

    static bool HasEarlierScreen()
    {
        bool top = true;
        foreach (var s in screenStack)
        {
            if (!top && s) return true;
            top = false;
        }
        return false;
    }

    /// <summary>Hides every screen and forgets the history.</summary>
    public static void CloseAll()
    {
        if (instance is not { } m) return;
        m.current = null;
        foreach (var screen in screens.Values)
            if (screen) screen.EnableScreen(false, false);
        screenStack.Clear();
    }

    /// <summary>The registered screen of exactly <paramref name="screenType"/>, or null.</summary>
    public static UIScreen? Get(Type screenType) =>
        screens.TryGetValue(screenType, out var s) && s ? s : null;

    public static T? Get<T>() where T : UIScreen => Get(typeof(T)) as T;

    public bool IsOnScreen(UIScreen? screen) => screen && current == screen;

    public static bool IsOnScreen<T>() where T : UIScreen => instance is { } m && m.IsOnScreen(Get<T>());

    /// <summary>Shows <paramref name="msg"/> on the status overlay; <paramref name="autoDismiss"/> hides it 2 s of real time later.</summary>
    public static void ShowFeedbackText(string msg, bool autoDismiss)
    {
        if (instance is not { } m || !m.txnStatusObj || !m.txnStatusText) return;
        m.txnStatusObj!.SetActive(true);
        m.txnStatusText!.text = msg;
        // A newer text gets its own two seconds.
        if (m.feedbackDismissal is not null) m.StopCoroutine(m.feedbackDismissal);
        m.feedbackDismissal = autoDismiss ? m.StartCoroutine(m.DismissFeedback()) : null;
    }

    public static void HideFeedbackText()
    {
        if (instance is not { } m || !m.txnStatusObj || !m.txnStatusText) return;
        m.txnStatusObj!.SetActive(false);
    }

    public void ToggleTransactionStatusText(bool active)
    {
        if (txnStatusObj) txnStatusObj!.SetActive(active);
    }

    IEnumerator DismissFeedback()
    {
        yield return new WaitForSecondsRealtime(FEEDBACK_SECONDS);   // real time: shows its 2 s in a paused game too
        feedbackDismissal = null;
        HideFeedbackText();
    }

    static UIScreenManager() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Forgets every screen and the history (a new host).</summary>
    public static void ResetStatics()
    {
        instance = null;
        screens.Clear();
        screenStack.Clear();
        overrideOpenScreen = null;
    }
}
