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
        var s = rig.settings;
        float sensitivity = GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings.aimSensitivity ?? 1f;
        float k = s.inputRotationScale * s.inputRotationMultiplier * sensitivity;
        if (MathF.Abs(k) < 1e-6f) return;
        // The drag (canvas units) the camera turns by, less the sway the input adds on top of the finger.
        var wanted = new Vector3(local.X / local.Z, local.Y / local.Z, 0f) / k;
        var correction = wanted - input.relativeInputPositionOffset;
        var perCanvas = CanvasToPixels(input);
        var goal = new Vector2(fingerPosition.X + correction.X * perCanvas.X, fingerPosition.Y + correction.Y * perCanvas.Y);
        float step = dragSpeed * Screen.height * Time.unscaledDeltaTime;
        var delta = goal - fingerPosition;
        if (delta.Length() > step) delta = delta / delta.Length() * step;
        fingerPosition += delta;
        fingerPosition = new Vector2(Mathf.Clamp(fingerPosition.X, 1f, Screen.width - 1f), Mathf.Clamp(fingerPosition.Y, 1f, Screen.height - 1f));
        device!.TouchMove(FINGER, fingerPosition);
    }

    static Vector2 CanvasToPixels(InputController input)
    {
        var a = input.ToCanvasUnits(Vector2.Zero);
        var b = input.ToCanvasUnits(new Vector2(Screen.width, Screen.height));
        float w = b.X - a.X, h = b.Y - a.Y;
        return new Vector2(w != 0f ? Screen.width / w : 1f, h != 0f ? Screen.height / h : 1f);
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
