using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// Plays the game the way a person would, through the real input path: it puts a finger down away from the
/// game screen's buttons, drags until the laser's target is a part of a living enemy, and lifts the finger to
/// fire. After a win it goes on with <c>NextLevel</c>, after a death it retries with <c>RepeatLevel</c>, until
/// it has won <see cref="levelsToPlay"/> levels (0: no end). Drives a <see cref="ScriptedInputDevice"/> that
/// must be the host's input device. End-to-end tests and the desktop's "--autoplay N" use it.
/// Per frame: wait (walking, reloading, a burst, the fire rate, a pause between shots) → touch down → drag
/// onto the chosen enemy → release when the laser holds on it.
/// </summary>
public sealed partial class AutoPlayer : Behaviour
{
    public static AutoPlayer? instance;
    /// <summary>Raised once, when <see cref="levelsToPlay"/> levels are won.</summary>
    public static event Action? onFinished;

    const int FINGER = 0;

    public int levelsToPlay;
    /// <summary>How fast the finger may move, as a share of the screen height per second.</summary>
    public float dragSpeed = 1.6f;
    /// <summary>Real seconds between one release and the next touch.</summary>
    public float pauseBetweenShots = 0.25f;
    /// <summary>Real seconds the laser must hold on the enemy before the release.</summary>
    public float holdOnTarget = 0.05f;
    /// <summary>Real seconds after which an enemy that cannot be brought under the laser is given up.</summary>
    public float giveUpSeconds = 2.5f;
    /// <summary>Real seconds a touch may go without the laser finding an enemy before the finger lets go (a wasted shot).</summary>
    public float stuckSeconds = 6f;
    /// <summary>Real seconds between a level's end and the next level or the retry.</summary>
    public float continueDelay = 1f;
    /// <summary>Aim at heads (true) or chests.</summary>
    public bool preferHeads = true;

    [NonSerialized] public ScriptedInputDevice? device;
    /// <summary>Real seconds at a stop without a kill, while enemies are left, before the level is started over.</summary>
    public float stuckLevelSeconds = 15f;

    [NonSerialized] public int levelsWon, levelsLost, levelsRestarted, releases;
    [NonSerialized] public bool finished;
    /// <summary>The enemy being aimed at, or null.</summary>
    [NonSerialized] public Ragdoll? target;
    [NonSerialized] public bool fingerDown;
    /// <summary>The finger is down and the laser holds on a living enemy (the moment before the release).</summary>
    [NonSerialized] public bool aimingOnTarget;
    [NonSerialized] public Vector2 fingerPosition;

    [NonSerialized] float nextTouchTime, aimStartTime, touchTime, onTargetSince = -1f, lastProgressTime;
    [NonSerialized] bool continuing;
    /// <summary>Enemies given up on, with the real time until which they stay out of the choice.</summary>
    [NonSerialized] readonly Dictionary<Ragdoll, float> givenUp = new();
    const float GIVE_UP_FOR_SECONDS = 3f;
    /// <summary>Which part of <see cref="target"/> is aimed at (see <see cref="PartPoint"/>).</summary>
    [NonSerialized] public int targetPart;

    /// <summary>Makes the player and gives it the host's scripted device (made and installed when the host has none).</summary>
    public static AutoPlayer Create(int levels)
    {
        var host = EngineHost.Current;
        if (host.InputDevice is not ScriptedInputDevice scripted)
        {
            scripted = new ScriptedInputDevice();
            host.InputDevice = scripted;
        }
        var go = new GameObject("AutoPlayer");
        DontDestroyOnLoad(go);
        var player = go.AddComponent<AutoPlayer>();
        player.levelsToPlay = levels;
        player.device = scripted;
        return player;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        GameManager.onLevelWon += LevelWon;
        GameManager.onReset += LevelReset;
        GameManager.onKill += Progress;
        PlayerHealth.onDead += PlayerDied;
    }

    protected override void OnDisable()
    {
        GameManager.onLevelWon -= LevelWon;
        GameManager.onReset -= LevelReset;
        GameManager.onKill -= Progress;
        PlayerHealth.onDead -= PlayerDied;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        onFinished = null;
    }

    void Progress() => lastProgressTime = Time.unscaledTime;

    void LevelReset()
    {
        Progress();
        givenUp.Clear();
        Lift();
        continuing = false;
        barrels = null;
    }

    void LevelWon()
    {
        levelsWon++;
        Lift();
        if (levelsToPlay > 0 && levelsWon >= levelsToPlay)
        {
            finished = true;
            onFinished?.Invoke();
            return;
        }
        if (!continuing) StartCoroutine(Continue(won: true));
    }

    void PlayerDied()
    {
        levelsLost++;
        Lift();
        if (!continuing) StartCoroutine(Continue(won: false));
    }

    // Stands in for the game screen's tap to continue and retry button until that screen exists.
    IEnumerator Continue(bool won)
    {
        continuing = true;
        yield return new WaitForSecondsRealtime(continueDelay); // real time: a person reads the result
        var gm = GameManager.instance;
        continuing = false;
        if (gm is null) yield break;
        if (won) gm.NextLevel(false, 0);
        else gm.RepeatLevel();
    }

    protected override void Update()
    {
        if (device is null || finished) return;
        var gm = GameManager.instance;
        var input = InputController.instance;
        var gun = Gun.instance;
        var rig = CameraController.instance;
        float now = Time.unscaledTime;

        bool canPlay = gm is not null && gm.inGame && gm.gameStarted && !gm.paused && !gm.levelClear && !gm.movingInSegment
                       && input && gun && rig && !(PlayerHealth.instance is { } h && h && h.isDead);
        if (gm is not null && gm.movingInSegment) Progress();
        if (!canPlay)
        {
            // Walking, a cleared level or a death: a release now fires nothing worth aiming (paused: keep holding).
            if (fingerDown && !(gm is not null && gm.paused)) Lift();
            return;
        }

        if (RestartIfStuck(gm!, now)) return;

        if (!fingerDown)
        {
            if (now < nextTouchTime || gun!.reloading || gun.bursting || input!.touching || !ViewSettled(rig!)) return;
            barrel = ChooseBarrel(rig!);
            if (barrel is null)
            {
                target = ChooseTarget(rig!, out targetPart);
                if (target is null) return;
            }
            TouchDown();
            aimStartTime = touchTime = now;
            onTargetSince = -1f;
            return;
        }

        // A reload started while the finger was down: keep holding until it is over.
        if (gun!.reloading) return;
        // Held too long without the laser on anyone (the drag ran into the angle lock): let go and start over.
        if (now - touchTime > stuckSeconds)
        {
            if (target is not null && Alive(target)) givenUp[target!] = now + GIVE_UP_FOR_SECONDS;
            Lift();
            return;
        }
        if (barrel is not null)
        {
            AimAtBarrel(input!, rig!, gun, now);
            return;
        }
        if (!Alive(target) || now - aimStartTime > giveUpSeconds)
        {
            if (target is not null && Alive(target)) givenUp[target!] = now + GIVE_UP_FOR_SECONDS;
            target = ChooseTarget(rig!, out targetPart);
            aimStartTime = now;
            onTargetSince = -1f;
        }

        // Nothing to steer toward: keep the finger still and down (a release would be a wasted shot) until one shows.
        if (target is not null)
        {
            // The enemy moves and the view turns: keep to a part the laser can still reach.
            var eye = AimingEye(rig!);
            if (!LineOfFire(eye, PartPoint(target!, targetPart), target!) && FirstPartInLineOfFire(rig!, eye, target!) is int part and >= 0)
                targetPart = part;
            DragToward(PartPoint(target!, targetPart), input!, rig!);
        }

        aimingOnTarget = LaserOnLivingEnemy(gun);
        ReleaseWhenHeld(aimingOnTarget, gun, now);
    }

    // Lets go once the laser has held on the target for a moment and the gun may fire again.
    void ReleaseWhenHeld(bool onTarget, Gun gun, float now)
    {
        if (!onTarget) onTargetSince = -1f;
        else if (onTargetSince < 0f) onTargetSince = now;
        if (onTarget && now - onTargetSince >= holdOnTarget && now >= gun.nextShotTime) Lift();
    }

    // What FireUp will do with the release on the next frame: fire unless walking, cleared or in the intermission.
    static bool ReleaseFires()
    {
        var gm = GameManager.instance;
        var input = InputController.instance;
        return gm is not null && input && input!.touching && input.fingerId == FINGER && !gm.levelClear && !gm.movingInSegment
               && !InputController.intermissionShowing();
    }

    // No kill for a long while at a stop with enemies left: nothing of this stop can be hit from where the
    // player stands. A person would give up and retry the level.
    bool RestartIfStuck(GameManager gm, float now)
    {
        if (gm.remainingEnemies <= 0 || now - lastProgressTime < stuckLevelSeconds || continuing) return false;
        levelsRestarted++;
        Debug.LogWarning($"WARNING: AutoPlayer: no kill at \"{(gm.currentActionSegment ? gm.currentActionSegment!.name : "?")}\" for {stuckLevelSeconds} s; starting the level over.");
        Lift();
        Progress();
        gm.RepeatLevel();
        return true;
    }

    // After a walk a person waits for the view to come round to the path before aiming: the drag is measured
    // from where the camera looks at touch-down, and the walk may have left it looking along the old path.
    static bool ViewSettled(CameraController rig)
    {
        if (!rig.moveEnded || !rig.splineFollowerXForm) return true;
        return Vector3.Dot(rig.cameraTransform.forward, rig.splineFollowerXForm!.forward) > 0.97f;
    }

    static bool Alive(Ragdoll? doll) => doll is not null && doll && !doll.dead && !doll.invincible && doll.gameObject.activeInHierarchy;

    static bool LaserOnLivingEnemy(Gun gun)
    {
        var body = gun.laser ? gun.laser!.targetBody : null;
        if (!body) return false;
        return Alive(body!.GetComponentInParent<Ragdoll>(true));
    }

    /// <summary>
    /// The living enemy nearest the view's centre with a part that the angle lock lets the camera reach and that
    /// the laser can reach from the aiming place; <paramref name="part"/> is that part.
    /// </summary>
    Ragdoll? ChooseTarget(CameraController rig, out int part)
    {
        part = 0;
        var pool = EnemyPoolManager.instance;
        if (pool is null || !pool) return null;
        // Judged from where the camera will be once aiming: the aiming place, stepped out of cover.
        var camPos = AimingEye(rig);
        var camFwd = rig.cameraTransform.forward;
        Ragdoll? best = null;
        float bestDot = -2f;
        foreach (var wrapper in pool.enemies)
        {
            var doll = wrapper.ragdoll;
            if (!Alive(doll) || (givenUp.TryGetValue(doll, out float until) && Time.unscaledTime < until)) continue;
            int p = FirstPartInLineOfFire(rig, camPos, doll);
            if (p < 0) continue;
            float d = Vector3.Dot(AimMath.Normalized(PartPoint(doll, p) - camPos), camFwd);
            if (d > bestDot)
            {
                bestDot = d;
                best = doll;
                part = p;
            }
        }
        return best;
    }

    // Parts in the order they are tried: the head (or the chest), then the chest (or the head), then the middle of
    // every body: a person aims at whatever of an enemy shows past the cover.
    static int PartCount(Ragdoll doll) => 2 + doll.limbs.Count;

    /// <summary>Where to aim at part <paramref name="part"/> of <paramref name="doll"/> (see <see cref="PartCount"/>).</summary>
    Vector3 PartPoint(Ragdoll doll, int part)
    {
        if (part < 2) return (part == 0) == preferHeads ? HeadPoint(doll) : ChestPoint(doll);
        var limb = part - 2 < doll.limbs.Count ? doll.limbs[part - 2] : null;
        if (!limb) return AimPoint(doll);
        return limb!.TryGetComponent<Collider>(out var shape) && shape ? shape.bounds.center : limb.transform.position;
    }

    static Vector3 HeadPoint(Ragdoll doll) =>
        doll.headBone ? doll.headBone!.position + Vector3.UnitY * 0.05f : ChestPoint(doll);

    static Vector3 ChestPoint(Ragdoll doll) =>
        doll.torsoBones.Count > 0 && doll.torsoBones[0] ? doll.torsoBones[0].transform.position : doll.transform.position;

    Vector3 AimPoint(Ragdoll doll) => preferHeads ? HeadPoint(doll) : ChestPoint(doll);

    // The first part that the angle lock lets the camera turn to and the laser can reach from the aiming place, or -1.
    int FirstPartInLineOfFire(CameraController rig, Vector3 eye, Ragdoll doll)
    {
        int n = PartCount(doll);
        for (int p = 0; p < n; p++)
        {
            var point = PartPoint(doll, p);
            if (WithinAngleLock(rig, eye, point) && LineOfFire(eye, point, doll)) return p;
        }
        return -1;
    }

    // Whether the angle lock lets the camera turn from eye to point (a little inside it, so the drag can get there).
    static bool WithinAngleLock(CameraController rig, Vector3 eye, Vector3 point)
    {
        float lockDot = (rig.settings ? rig.settings!.angleLockDot : 0.91f) + 0.01f;
        var pathFwd = rig.splineFollowerXForm ? rig.splineFollowerXForm!.forward : rig.cameraTransform.forward;
        return Vector3.Dot(AimMath.Normalized(point - eye), pathFwd) > lockDot;
    }

    internal static Vector3 AimingEye(CameraController rig)
    {
        var eye = rig.positionRefIn ? rig.positionRefIn!.position : rig.cameraTransform.position;
        var body = Gun.instance is { } gun && gun ? gun.playerXForm : null;
        var segment = GameManager.instance is { } gm ? gm.currentActionSegment : null;
        // The aiming place moves with cover when it sits on the body cover moves or follows it.
        if (body && segment && body!.parent is { } parent && CoverAxes(rig.positionRefIn!, body) is Vector3 axes)
            eye += parent.TransformVector((Gun.CoverOffset(segment!, true, false) - body.localPosition) * axes);
        return eye;
    }

    // Which parts of the body's cover move the aiming place takes: all when it sits on the body, a
    // follower's axes when it follows it, none otherwise.
    static Vector3? CoverAxes(Transform place, Transform body)
    {
        if (place.IsChildOf(body)) return Vector3.One;
        for (var t = place; t; t = t!.parent)
            if (t!.GetComponent<CoverFollower>() is { } f && f.source == body) return f.axes;
        return null;
    }

    /// <summary>
    /// Whether a shot aimed at <paramref name="point"/> from the aiming place strikes <paramref name="doll"/>: the
    /// crosshair ray from the eye must meet the enemy first (its hit is the laser's aim point), and so must the
    /// laser from the muzzle toward that hit. Both casts touch triggers, as the game's do.
    /// </summary>
    static bool LineOfFire(Vector3 eye, Vector3 point, Component doll)
    {
        var gun = Gun.instance;
        var laser = gun && gun!.laser ? gun.laser : null;
        int mask = laser ? laser!.castLayer.value : Physics.DefaultRaycastLayers;
        if (!FirstHitIs(eye, point, doll, mask, out var aim)) return false;
        if (!laser) return true;
        return FirstHitIs(MuzzleWhenAiming(gun!, laser!, aim), aim, doll, mask, out _);
    }

    static bool FirstHitIs(Vector3 from, Vector3 to, Component doll, int mask, out Vector3 hitPoint)
    {
        hitPoint = to;
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-3f) return true;
        if (!Physics.Raycast(from, delta / length, out var hit, length + 0.5f, mask, QueryTriggerInteraction.Collide)) return false;
        hitPoint = hit.point;
        return Owner(hit.collider, doll) == doll;
    }

    // Where the laser starts when the gun, stepped out with the body (or carried by the camera), points at aim:
    // the gun turns toward the aim point about its own node, the muzzle keeps its place on the weapon.
    static Vector3 MuzzleWhenAiming(Gun gun, LaserPointer laser, Vector3 aim)
    {
        var node = gun.transform;
        var pivot = node.position;
        var body = gun.playerXForm;
        var segment = GameManager.instance is { } gm ? gm.currentActionSegment : null;
        if (body && segment && body!.parent is { } parent && node.IsChildOf(body))
            pivot += parent.TransformVector(Gun.CoverOffset(segment!, true, false) - body.localPosition);
        // A gun held on the camera goes where the camera goes: to the aiming place.
        else if (CameraController.instance is { } rig && rig && node.IsChildOf(rig.cameraTransform))
            pivot += AimingEye(rig) - rig.cameraTransform.position;
        var local = Quaternion.Inverse(node.rotation) * (laser.transform.position - node.position);
        var look = aim - pivot;
        if (look.LengthSquared() < 1e-8f) return pivot + node.rotation * local;
        return pivot + Quaternion.LookRotation(look, Vector3.UnitY) * local;
    }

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

    void TouchDown()
    {
        fingerPosition = TouchDownPoint();
        device!.TouchDown(FINGER, fingerPosition);
        fingerDown = true;
    }

    /// <summary>Moves the finger so the drag from the touch-down turns the camera's view onto <paramref name="point"/>.</summary>
    void DragToward(Vector3 point, InputController input, CameraController rig)
    {
        var reference = rig.forwardReferenceXForm;
        if (!reference || rig.settings is null) return;
        var local = reference!.InverseTransformDirection(point - rig.cameraTransform.position);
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
        fingerDown = false;
        aimingOnTarget = false;
        if (ReleaseFires()) releases++;
        target = null;
        barrel = null;
        nextTouchTime = Time.unscaledTime + pauseBetweenShots;
    }
}
