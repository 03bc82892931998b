using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;

namespace ZentryStrike.Game.Autoplay;

// The finger: where it goes down, how it drags the view onto a point, when it lifts.
public sealed partial class AutoPlayer
{
    void TouchDown(State aiming)
    {
        fingerPosition = InputController.FreeTouchPoint();
        device!.TouchDown(FINGER, fingerPosition);
        state = aiming;
    }

    /// <summary>Moves the finger so the drag from the touch-down turns the camera's view onto <paramref name="point"/>.</summary>
    void DragToward(Vector3 point, InputController input, CameraController rig)
    {
        var reference = rig.forwardReferenceXForm;
        if (!reference.IsAlive() || rig.settings is null) return;
        var local = reference.InverseTransformDirection(point - rig.cameraTransform.position);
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
        // As a mouse held down goes on past the window's edge, the drag may too, up to a window's size beyond it.
        fingerPosition = new Vector2(Mathf.Clamp(fingerPosition.X, -Screen.width, 2f * Screen.width),
                                     Mathf.Clamp(fingerPosition.Y, -Screen.height, 2f * Screen.height));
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
