using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Turns one finger into the player's aim and trigger. A touch that starts away from the game screen's
/// buttons begins an aim (<see cref="onFireStart"/>); dragging moves an offset the camera rig turns into
/// rotation; the release fires (<see cref="onFireEnd"/>, which the gun answers). While the finger is down it
/// finds the aim point under the fixed crosshair with a ray cast and the aim direction from the laser's
/// origin to it; the gun, the laser and the bullets all shoot along that direction. The camera rig is
/// driven from this object's Update, after the input of the same frame. One per scene (<see cref="instance"/>).
/// Idle → aiming on <see cref="FireDown"/> → idle on <see cref="FireUp"/> (in burst mode, when the burst ends).
/// Touch reading is in InputController.Touch.cs.
/// </summary>
public sealed partial class InputController : Behaviour
{
    public static InputController? instance;
    public static event Action? onFireStart;
    public static event Action? onFireEnd;

    /// <summary>
    /// The game screen's list of button rectangles a touch must not start on (its <c>uiElementsForChecking</c>);
    /// the game screen links it at its creation. Until then no point is blocked.
    /// </summary>
    public static Func<IReadOnlyList<RectTransform?>?> uiElementsForChecking = NoButtons;

    /// <summary>Whether the game screen shows its end-of-level intermission; the game screen links it. Until then: never.</summary>
    public static Func<bool> intermissionShowing = Never;

    const float RAY_LENGTH = 150f;

    // Tuning (the scene may override).
    public bool weaponSway;
    public bool debug;
    public float crosshairBlendRate = 15f;
    public float targetPointBlendRate = 7f;
    /// <summary>Smallest per-frame finger movement, in canvas units, that counts as a move.</summary>
    public float minInputMag = 2f;
    public float swayMultiplier = 1f;
    /// <summary>Sway weight (0..1) over the hold time (0..1 of <see cref="MaxSwayTime"/>).</summary>
    public AnimationCurve swayCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Seconds of hold that reach the end of <see cref="swayCurve"/> without remote settings.</summary>
    public float maxSwayTime = 3f;

    // Scene references.
    public RectTransform? crosshair;
    /// <summary>The crosshair's fade in (an alpha tween on its canvas group), replayed from the start each time it shows.</summary>
    public TweenGroupAlpha? crossHairTweener;
    public Camera? cam;
    public Canvas? canvas;
    public Text? debugText;
    /// <summary>Turned each frame to face the aim point.</summary>
    public Transform? rotatorXForm;

    [NonSerialized] public CanvasScaler? canvasScaler;
    [NonSerialized] public Transform? camXForm;
    /// <summary>The weapon laser's node, the origin of aiming; set by the gun.</summary>
    [NonSerialized] public Transform? aimXForm;
    [NonSerialized] public LaserPointer? aimlaser;

    // Run-time state; other parts read these each frame.
    [NonSerialized] public bool touching;
    [NonSerialized] public bool inputMoved;
    [NonSerialized] public int fingerId = -1;
    [NonSerialized] public int touchCount;
    /// <summary>The tracked finger, in screen pixels.</summary>
    [NonSerialized] public Vector2 touchInputPosition;
    // In canvas units (z = 0).
    [NonSerialized] public Vector3 firstTouchPosition, lastInputPosition, targetInputPos;
    [NonSerialized] public Vector3 lastInputPositionOffsetDelta, relativeInputPositionOffset, swayOffsetPos, initialPosition;
    [NonSerialized] public Vector2 screenCenter;
    /// <summary>This frame's sway on top of the finger, in canvas units (part of <see cref="targetInputPos"/>).</summary>
    [NonSerialized] public Vector3 swayInputOffset;
    // World space.
    [NonSerialized] public Vector3 targetpoint;
    [NonSerialized] public Vector3 targetDir = Vector3.UnitZ;
    [NonSerialized] public float lastDistance = 5f;
    [NonSerialized] public RaycastHit hitInfo;
    [NonSerialized] public Ray inputRay;
    [NonSerialized] public float swayTime;
    [NonSerialized] public float swayCurveEval;

    protected override void Awake()
    {
        instance = this;
        if (!cam.IsAlive()) cam = GetComponentInChildren<Camera>() ?? Camera.main;
        camXForm = cam.IsAlive() ? cam.transform : null;
        canvasScaler = canvas.IsAlive() ? canvas.GetComponent<CanvasScaler>() : null;
        if (crosshair.IsAlive()) crosshair.gameObject.SetActive(false);
        ZentryStrike.Platform.Input.Input.padFingerStart = FreeTouchPoint;
    }

    protected override void OnEnable()
    {
        GameManager.onReset += ResetValues;
    }

    protected override void OnDisable()
    {
        GameManager.onReset -= ResetValues;
    }

    static InputController() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Back to a fresh process's statics: no instance, no listeners, no game-screen links (tests, a new host).</summary>
    public static void ResetStatics()
    {
        instance = null;
        onFireStart = onFireEnd = null;
        uiElementsForChecking = NoButtons;
        intermissionShowing = Never;
    }

    internal static IReadOnlyList<RectTransform?>? NoButtons() => null;
    internal static bool Never() => false;

    /// <summary>The scene render scale (1 while the scene is drawn at full size).</summary>
    static float RenderScale => SceneRT.scale;

    static bool MovingInSegment => GameManager.instance is { } gm && gm.movingInSegment;

    protected override void Update()
    {
        screenCenter = ReferenceResolution * 0.5f * RenderScale;
        var gm = GameManager.instance;
        bool playing = gm is not null && !gm.paused && gm.gameStarted && gm.inGame && !InvestmentPopupShowing;
        if (playing)
        {
            swayOffsetPos = weaponSway ? new Vector3(Mathf.PerlinNoise(gm!.levelTime, 0f), Mathf.PerlinNoise(0f, gm.levelTime), 0f) : Vector3.Zero;
            TouchInput();
            if (touching) AimWhileTouching();
            else RecentreWhileIdle();
            if (debug && debugText.IsAlive()) debugText.text += "\nrelativeInputPositionOffset: " + relativeInputPositionOffset;
        }
        if (playing || !MovingInSegment)
        {
            var rig = CameraController.instance;
            if (rig.IsAlive()) rig.MainUpdate();
        }
    }

    /// <summary>The offline earnings' pop-up covers the game: no aim starts under it.</summary>
    static bool InvestmentPopupShowing => InvestmentPopup.displayed;

    void AimWhileTouching()
    {
        var gun = Gun.instance;
        swayTime = gun.IsAlive() && gun.reloading ? 0f : swayTime + Time.unscaledDeltaTime;
        swayCurveEval = swayCurve.Evaluate(Mathf.InverseLerp(0f, MaxSwayTime, swayTime));
        swayInputOffset = swayOffsetPos * GetSwayMultiplier() * swayCurveEval;
        targetInputPos = ToCanvasUnits(touchInputPosition) + swayInputOffset;
        lastInputPositionOffsetDelta = targetInputPos - lastInputPosition;
        relativeInputPositionOffset = targetInputPos - firstTouchPosition;
        if (lastInputPositionOffsetDelta.Length() >= minInputMag)
        {
            inputMoved = true;
            lastInputPosition = targetInputPos;
        }
        else inputMoved = false;
        UpdateTargetPoint();
        RotateInputController();
    }

    void RecentreWhileIdle()
    {
        if (MovingInSegment)
        {
            initialPosition = targetInputPos = new Vector3(screenCenter, 0f);
            targetpoint = CameraPoint(lastDistance);
            AimFromLaser();
            var rig = CameraController.instance;
            if (rotatorXForm.IsAlive() && rig.IsAlive())
                rotatorXForm.rotation = AimMath.Slerp(rotatorXForm.rotation, rig.cameraTransform.rotation, Time.unscaledDeltaTime * crosshairBlendRate);
        }
        swayTime = 0f;
    }

    /// <summary>
    /// Called by the gun each time it builds a weapon model, after <see cref="aimXForm"/> and <see cref="aimlaser"/>
    /// were set. <paramref name="reoreient"/> turns the rotator to the new aim (the first build only).
    /// </summary>
    public void Initialise(bool reoreient)
    {
        var gun = Gun.instance;
        float reach = gun && gun!.gunData ? gun.gunData!.velocityMagnitude : 10f;
        lastDistance = reach * 0.5f;
        initialPosition = crosshair.IsAlive() ? new Vector3(crosshair.anchoredPosition, 0f) : new Vector3(screenCenter, 0f);
        targetpoint = CameraPoint(lastDistance);
        targetInputPos = firstTouchPosition = lastInputPosition = initialPosition;
        AimFromLaser();
        if (reoreient && rotatorXForm.IsAlive())
        {
            var flat = new Vector3(targetDir.X, 0f, targetDir.Z);
            if (flat.LengthSquared() > 1e-8f) rotatorXForm.rotation = Quaternion.LookRotation(flat);
        }
    }

    /// <summary>
    /// Subscribed to the game manager's reset; the game manager also calls it when the player sets off for the
    /// next segment. Forces idle and re-centres the aim point.
    /// </summary>
    public void ResetValues()
    {
        var rig = CameraController.instance;
        if (rotatorXForm.IsAlive() && rig.IsAlive()) rotatorXForm.rotation = rig.cameraTransform.rotation;
        var gun = Gun.instance;
        if (gun.IsAlive()) gun.LaserVisible(false);
        StopAllCoroutines();
        SetCrosshairVisible(false);
        targetpoint = CameraPoint(lastDistance);
        touching = false;
        inputMoved = false;
    }

    /// <summary>Shows the sights (the crosshair after a short delay, and the laser) or hides both at once.</summary>
    public void ShowSights(bool show)
    {
        var gun = Gun.instance;
        if (show)
        {
            StopAllCoroutines();
            StartCoroutine(HideCrossHair());
            if (gun.IsAlive()) gun.LaserVisible(true);
        }
        else
        {
            SetCrosshairVisible(false);
            if (gun.IsAlive()) gun.LaserVisible(false);
        }
    }

    IEnumerator HideCrossHair()
    {
        SetCrosshairVisible(false);
        for (float waited = 0f; !touching && waited < 0.5f; waited += Time.deltaTime) // game time
            yield return null;
        var gm = GameManager.instance;
        var gun = Gun.instance;
        bool enemiesLeft = gm is not null && gm.remainingEnemies > 0;
        if (touching && !MovingInSegment && !intermissionShowing() && enemiesLeft && !(gun.IsAlive() && gun.bursting))
            ShowCrosshair();
    }

    void ShowCrosshair()
    {
        SetCrosshairVisible(true);
        if (!crossHairTweener.IsAlive()) return;
        crossHairTweener.Stop();
        crossHairTweener.ResetAndPlay(true);
    }

    void SetCrosshairVisible(bool visible)
    {
        if (crosshair.IsAlive() && crosshair.gameObject.activeSelf != visible) crosshair.gameObject.SetActive(visible);
    }

    /// <summary>Whether the crosshair shows; tests and the automatic player read it.</summary>
    public bool crosshairVisible => crosshair.IsAlive() && crosshair.gameObject.activeSelf;

    /// <summary>Aim point and direction follow the crosshair ray (see the near-hit rule in <see cref="CameraSettings.minHitDistance"/>).</summary>
    public void UpdateTargetPoint()
    {
        if (!cam.IsAlive()) return;
        inputRay = cam.ScreenPointToRay(CrosshairScreenPoint * RenderScale);
        int mask = aimlaser.IsAlive() ? aimlaser.castLayer.value : Physics.DefaultRaycastLayers;
        float minHit = MinHitDistance;
        float blend = Time.unscaledDeltaTime * targetPointBlendRate;
        if (Physics.Raycast(inputRay.origin, inputRay.direction, out hitInfo, RAY_LENGTH, mask, QueryTriggerInteraction.Collide))
        {
            if (hitInfo.distance > minHit)
            {
                lastDistance = hitInfo.distance;
                targetpoint = AimMath.Lerp(targetpoint, hitInfo.point, blend);
            }
            else targetpoint = inputRay.origin + inputRay.direction * lastDistance;
        }
        else targetpoint = AimMath.Lerp(targetpoint, inputRay.origin + inputRay.direction * lastDistance, blend);
    }

    public void RotateInputController()
    {
        AimFromLaser();
        if (targetDir != Vector3.Zero && rotatorXForm.IsAlive()) rotatorXForm.rotation = Quaternion.LookRotation(targetDir);
    }

    /// <summary>The crosshair's screen position in pixels (the screen centre without a crosshair).</summary>
    public Vector2 CrosshairScreenPoint
    {
        get
        {
            if (crosshair.IsAlive())
            {
                var p = crosshair.position;
                return new Vector2(p.X, p.Y);
            }
            return new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        }
    }

    /// <summary>A screen point in canvas units: viewport × the canvas reference resolution × the render scale.</summary>
    public Vector3 ToCanvasUnits(Vector2 screenPoint)
    {
        Vector3 viewport = cam.IsAlive() ? cam.ScreenToViewportPoint(new Vector3(screenPoint, 0f))
                               : new Vector3(screenPoint.X / Screen.width, screenPoint.Y / Screen.height, 0f);
        var r = ReferenceResolution * RenderScale;
        return new Vector3(viewport.X * r.X, viewport.Y * r.Y, 0f);
    }

    /// <summary>
    /// Window pixels per canvas unit as the UI is drawn (the canvas scaler's one factor for both axes), so an
    /// offset authored in canvas units looks the same size on screen as the interface around it.
    /// </summary>
    public float PixelsPerCanvasUnit =>
        canvasScaler.IsAlive() ? canvasScaler.ComputeScaleFactor(new Vector2(Screen.width, Screen.height)) : 1f;

    Vector2 ReferenceResolution => canvasScaler.IsAlive() ? canvasScaler.referenceResolution : new Vector2(Screen.width, Screen.height);

    static float MinHitDistance => CameraController.instance is { } rig && rig && rig.settings ? rig.settings!.minHitDistance : 2f;

    Vector3 CameraPoint(float distance) =>
        camXForm ? camXForm!.position + camXForm.forward * distance : transform.position + transform.forward * distance;

    void AimFromLaser()
    {
        var origin = aimXForm.IsAlive() ? aimXForm.position : (camXForm.IsAlive() ? camXForm.position : transform.position);
        targetDir = AimMath.Normalized(targetpoint - origin);
    }

    /// <summary>Sway amplitude: remote severity × <see cref="swayMultiplier"/> × the steady-aim upgrade's factor.</summary>
    public float GetSwayMultiplier()
    {
        float severity = GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings.swaySeverity ?? 1f;
        return severity * swayMultiplier * UpgradeManagerSettings.SteadyAimFactor(UpgradeManagerSettings.SavedLevel(Upgrade.SteadyAim));
    }

    /// <summary>Hold seconds that reach the end of the sway curve: remote <c>swayCountTime</c> (ms), else <see cref="maxSwayTime"/>.</summary>
    public float MaxSwayTime
    {
        get
        {
            var aim = GameManager.TarvoGameSettings?.gameplaySettings.aimAndShootSettings;
            return aim is not null ? aim.swayCountTime * 0.001f : maxSwayTime;
        }
    }
}
