using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The coaching overlay of the screen a level plays on: the aim tip (drag to aim) when the player has not
/// touched the screen for <see cref="aimTipDelay"/> seconds during a level, the fire tip (release to fire) on
/// the first three levels while a finger is held, and the clear tip once the level is cleared. Tips wait in
/// real time, so slow motion does not hold them back. Re-evaluates on level start and win, on every fire start
/// and end, when the player arrives at a stop and when the pause screen closes. Main thread only.
/// </summary>
public sealed class ControlTips : Behaviour
{
    /// <summary>The fire tip shows on level indices up to this one.</summary>
    const int LAST_FIRE_TIP_LEVEL = 2;

    public static ControlTips? instance;

    /// <summary>Scene: the three hint objects.</summary>
    public GameObject? aimTip, fireTip, clearTip;
    /// <summary>Seconds (real time) before a hint shows.</summary>
    public float aimTipDelay = 1.5f;

    /// <summary>An aim-tip cycle is under way.</summary>
    [NonSerialized] public bool aimTipDisplayed;
    [NonSerialized] Coroutine? aimTipRoutine, fireTipRoutine;
    [NonSerialized] WaitForSecondsRealtime? tipWait;

    protected override void Awake()
    {
        instance = this;
        tipWait = new WaitForSecondsRealtime(aimTipDelay);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        GameManager.onLevelStart += EvaluateState;
        GameManager.onLevelWon += EvaluateState;
        GameManager.onReset += HideClearTip;
        InputController.onFireStart += EvaluateState;
        InputController.onFireEnd += EvaluateState;
    }

    protected override void OnDisable()
    {
        GameManager.onLevelStart -= EvaluateState;
        GameManager.onLevelWon -= EvaluateState;
        GameManager.onReset -= HideClearTip;
        InputController.onFireStart -= EvaluateState;
        InputController.onFireEnd -= EvaluateState;
    }

    /// <summary>Works out which tip the moment calls for (a frame later, once the touch has settled).</summary>
    public void EvaluateState()
    {
        if (!gameObject.activeInHierarchy) return;
        if (GameManager.instance is { inGame: true, remainingEnemies: > 0 }) StartCoroutine(Check());
        else Hide();
    }

    /// <summary>Stops every hint on its way and hides the aim and fire tips.</summary>
    public void Hide()
    {
        // Pending checks too: a check queued just before a segment move would start a tip during the walk.
        StopAllCoroutines();
        aimTipRoutine = fireTipRoutine = null;
        Show(aimTip, false);
        Show(fireTip, false);
        aimTipDisplayed = false;
    }

    public void DisplayClearTip(bool state) => Show(clearTip, state);

    // A new level never starts with the last one's clear tip on show.
    void HideClearTip() => DisplayClearTip(false);

    IEnumerator Check()
    {
        yield return null;
        if (!FingerOnScreen())
        {
            if (aimTipDisplayed) yield break;
            Stop(ref fireTipRoutine);
            Stop(ref aimTipRoutine);
            aimTipRoutine = StartCoroutine(AimTip());
        }
        else if (aimTipDisplayed)
        {
            aimTipDisplayed = false;
            Show(aimTip, false);
            Stop(ref aimTipRoutine);
            if (GameManager.instance is { } gm && gm.levelIndex <= LAST_FIRE_TIP_LEVEL)
            {
                Stop(ref fireTipRoutine);
                fireTipRoutine = StartCoroutine(FireTip());
            }
        }
    }

    IEnumerator AimTip()
    {
        aimTipDisplayed = true;
        Show(fireTip, false);
        yield return tipWait;   // real time
        aimTipRoutine = null;
        if (!EnemiesRemain() || Touching()) aimTipDisplayed = false;
        else Show(aimTip, true);
    }

    IEnumerator FireTip()
    {
        aimTipDisplayed = false;
        Show(aimTip, false);
        Show(fireTip, false);
        yield return tipWait;   // real time
        fireTipRoutine = null;
        if (Touching() && EnemiesRemain()) Show(fireTip, true);
        else aimTipDisplayed = false;
    }

    void Stop(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    static void Show(GameObject? tip, bool on)
    {
        if (tip && tip!.activeSelf != on) tip.SetActive(on);
    }

    static bool FingerOnScreen() => InputController.instance is { } ic && ic && (ic.touchCount > 0 || ic.touching);

    static bool Touching() => InputController.instance is { } ic && ic && ic.touching;

    static bool EnemiesRemain() => GameManager.instance is { remainingEnemies: > 0 };
}
