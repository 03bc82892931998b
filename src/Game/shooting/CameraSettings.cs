using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Shooting;

/// <summary>The camera rig's tuning, one data asset. The player's aim sensitivity is kept in the settings store under "input_multiplier".</summary>
public sealed class CameraSettings : DataAsset
{
    public const string INPUT_MULTIPLIER_KEY = "input_multiplier";
    /// <summary>
    /// The sensitivities the aim can work with; a stored value outside is clamped (a huge one would turn the aim into
    /// NaN). Below a quarter, a drag across the window would turn the view only a few degrees.
    /// </summary>
    public const float INPUT_MULTIPLIER_MIN = 0.25f, INPUT_MULTIPLIER_MAX = 10f;

    /// <summary>Layers the zoom ray sees; enemies' camera targets sit on layer 15.</summary>
    public LayerMask targetMask = LayerMask.Everything;
    /// <summary>Look-offset units per aim unit (a window pixel of drag at the widest view; see <see cref="CameraController.aimDrag"/>).</summary>
    public float inputRotationScale = 0.01f;
    /// <summary>Least cosine between the camera's forward and the path's forward.</summary>
    public float angleLockDot = 0.91f;
    public float fovRate = 5f;
    public float movefovRate = 3f;
    /// <summary>Field of view while walking (degrees).</summary>
    public float movefovSize = 90f;
    public float lookRateMin = 3f;
    public float lookRateMax = 5f;
    public float movementLookRate = 5f;
    /// <summary>Blend from the walk's start direction to its end direction over the walk (0..1).</summary>
    public AnimationCurve movelookBlend = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float posRate = 5f;
    public float minFOV = 35f;
    public float maxFOV = 65f;
    /// <summary>Seconds before zooming back out.</summary>
    public float fovDelay = 0.75f;
    public float lookatTargetDuration = 1f;
    /// <summary>Seconds the aiming position holds after the last touch.</summary>
    public float focusDuration = 1f;
    /// <summary>Ray hits nearer than this are ignored (by the input's aim point too).</summary>
    public float minHitDistance = 2f;
    /// <summary>Height framed around a zoom target.</summary>
    public float dFovheight = 8f;
    public float dFovRateIn = 1f;
    public float dFovRateOut = 1f;

    /// <summary>Negative until read from the settings store.</summary>
    [NonSerialized] float inputRotationMultiplierField = -1f;

    /// <summary>
    /// The player's aim sensitivity; read once from "input_multiplier" (default 1), stored and saved when
    /// set; kept within <see cref="INPUT_MULTIPLIER_MIN"/>..<see cref="INPUT_MULTIPLIER_MAX"/> (NaN gives 1).
    /// </summary>
    public float inputRotationMultiplier
    {
        get
        {
            if (inputRotationMultiplierField < 0f)
                inputRotationMultiplierField = PlayerPrefs.GetFloat(INPUT_MULTIPLIER_KEY, 1f, INPUT_MULTIPLIER_MIN, INPUT_MULTIPLIER_MAX);
            return inputRotationMultiplierField;
        }
        set
        {
            value = float.IsNaN(value) ? 1f : Math.Clamp(value, INPUT_MULTIPLIER_MIN, INPUT_MULTIPLIER_MAX);
            inputRotationMultiplierField = value;
            PlayerPrefs.SetFloat(INPUT_MULTIPLIER_KEY, value);
            PlayerPrefs.Save();
        }
    }

    public float FOVRateIn => fovRate * (GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings.zoomInTime ?? 1f);
    public float FOVRateOut => fovRate * (GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings.zoomOutTime ?? 1f);
}
