using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.Autoplay;

// The finger: where it goes down, how it drags the view onto a point, when it lifts.
public sealed partial class AutoPlayer
{
    // Touches start low in the middle of the screen, where the game screen keeps no buttons; the first free one is used.
    static readonly Vector2[] TOUCH_DOWN_POINTS = { new(0.5f, 0.35f), new(0.5f, 0.5f), new(0.35f, 0.45f), new(0.65f, 0.45f) };

    static Vector2 TouchDownPoint()
    {
        foreach (var c in TOUCH_DOWN_POINTS)
        {
            var p = new Vector2(c.X * Screen.width, c.Y * Screen.height);
            if (InputController.InputPointValid(p)) return p;
        }
        return new Vector2(0.5f * Screen.width, 0.35f * Screen.height);
    }

    void TouchDown(State aiming)
    {
        fingerPosition = TouchDownPoint();
        device!.TouchDown(FINGER, fingerPosition);
        state = aiming;
    }

    /// <summary>Moves the finger so the drag from the touch-down turns the camera's view onto <paramref name="point"/>.</summary>
    void DragToward(Vector3 point, InputController input, CameraController rig)
    {
        var reference = rig.forwardReferenceXForm;
        if (!reference || rig.settings is null) return;
        var local = reference!.InverseTransformDirection(point - rig.cameraTransform.position);
        if (local.Z <= 0.05f) return;
        float k = rig.LookOffsetPerAimUnit;
        float weight = rig.ZoomWeight;
        if (MathF.Abs(k) < 1e-6f || weight < 1e-4f) return;
        // The drag (aim units) the camera turns by, less what it has and the sway the input adds on top;
        // what is left is worth this many window pixels at the zoom of this frame.
        var wanted = new Vector2(local.X / local.Z, local.Y / local.Z) / k;
        var correction = (wanted - rig.aimDrag - rig.SwayAimUnits(input)) / weight;
        var goal = fingerPosition + correction;
        float step = dragSpeed * Screen.height * Time.unscaledDeltaTime;
        var delta = goal - fingerPosition;
        if (delta.Length() > step) delta = delta / delta.Length() * step;
        fingerPosition += delta;
        fingerPosition = new Vector2(Mathf.Clamp(fingerPosition.X, 1f, Screen.width - 1f), Mathf.Clamp(fingerPosition.Y, 1f, Screen.height - 1f));
        device!.TouchMove(FINGER, fingerPosition);
    }

    /// <summary>Lifts the finger, counting it in <see cref="releases"/> when the game will take it as a shot.</summary>
    void Lift()
    {
        if (!fingerDown || device is null) return;
        device.TouchUp(FINGER);
        state = State.Waiting;
        aimingOnTarget = false;
        if (ReleaseFires()) releases++;
        target = null;
        barrel = null;
        nextTouchTime = Time.unscaledTime + pauseBetweenShots;
    }
}
