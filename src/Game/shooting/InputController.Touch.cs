using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.UI;
using PlatformInput = ZentryStrike.Platform.Input.Input;

namespace ZentryStrike.Game.Shooting;

// Reading the finger, and the start and end of an aim.
public sealed partial class InputController
{
    /// <summary>Reads this frame's touches; only touch 0 with the tracked finger counts.</summary>
    void TouchInput()
    {
        touchCount = 0;
        if (MovingInSegment && intermissionShowing())
        {
            FireUp();
            return;
        }
        touchCount = PlatformInput.touchCount;
        if (touchCount > 0) ReadTouch(PlatformInput.GetTouch(0));
        // A burst keeps the aim after its finger left (fingerId is then -1); only a tracked finger releases.
        else if (touching && fingerId != -1) FireUp();
    }

    /// <summary>One frame's touch 0. Internal so tests can hand in phases the devices never report (cancelled).</summary>
    internal void ReadTouch(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (touch.fingerId != fingerId && fingerId != -1) return;
                touchInputPosition = touch.position;
                if (debug && debugText.IsAlive()) debugText.text = string.Format("InputPos: {0}", touchInputPosition);
                break;
            case TouchPhase.Ended:
                if (touching && touch.fingerId == fingerId) FireUp();
                return;
            case TouchPhase.Canceled:
                return;
        }
        if (touching) return;
        fingerId = touch.fingerId;
        touchInputPosition = touch.position;
        FireDown();
    }

    /// <summary>Start of an aim; ignored on a cleared level, while walking, during the intermission or over a listed button.</summary>
    public void FireDown()
    {
        var gm = GameManager.instance;
        if (gm is not null && gm.levelClear) return;
        if (MovingInSegment || intermissionShowing()) return;
        if (!InputPointValid(touchInputPosition)) return;

        touching = true;
        onFireStart?.Invoke();
        lastInputPosition = firstTouchPosition = ToCanvasUnits(touchInputPosition);

        var gun = Gun.instance;
        if (gm is null || gm.remainingEnemies <= 0 || (gun.IsAlive() && gun.reloading)) return;
        ShowCrosshair();
        if (aimlaser.IsAlive()) aimlaser.targetBody = null;
        if (gun.IsAlive() && gun.ammoLeft > 0) gun.LaserVisible(true);
    }

    /// <summary>Release: fires unless the level is cleared; in burst mode the aim lasts until the burst ends.</summary>
    public void FireUp()
    {
        fingerId = -1;
        var gun = Gun.instance;
        if (!(gun.IsAlive() && gun.burstMode))
        {
            touching = false;
            inputMoved = false;
        }
        if (MovingInSegment || intermissionShowing())
        {
            ShowSights(false);
            return;
        }
        var gm = GameManager.instance;
        if (!(gm is not null && gm.levelClear)) onFireEnd?.Invoke();
        if (!(gun.IsAlive() && gun.reloading)) ShowSights(true);
    }

    /// <summary>True when no active listed button rectangle contains <paramref name="screenPoint"/>.</summary>
    // Low in the middle of the screen, where the game screen keeps no buttons; the first free one is used.
    static readonly Vector2[] FREE_TOUCH_POINTS = { new(0.5f, 0.35f), new(0.5f, 0.5f), new(0.35f, 0.45f), new(0.65f, 0.45f) };

    /// <summary>
    /// A screen point (pixels) where a finger starts an aim instead of pressing a button: where the automatic
    /// player touches down, and where the controller's trigger puts its finger.
    /// </summary>
    public static Vector2 FreeTouchPoint()
    {
        foreach (var c in FREE_TOUCH_POINTS)
        {
            var p = new Vector2(c.X * Screen.width, c.Y * Screen.height);
            if (InputPointValid(p)) return p;
        }
        return new Vector2(FREE_TOUCH_POINTS[0].X * Screen.width, FREE_TOUCH_POINTS[0].Y * Screen.height);
    }

    public static bool InputPointValid(Vector2 screenPoint) => InputPointValid(screenPoint, uiElementsForChecking());

    public static bool InputPointValid(Vector2 screenPoint, IReadOnlyList<RectTransform?>? elements)
    {
        if (elements is null) return true;
        foreach (var rect in elements)
        {
            if (!rect.IsAlive() || !rect.gameObject.activeInHierarchy) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint)) return false;
        }
        return true;
    }
}
