using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Autoplay;

/// <summary>
/// Plays the game the way a person would, through the real input path: it puts a finger down away from the
/// game screen's buttons, drags until the laser's target is a part of a living enemy, and lifts the finger to
/// fire. After a win or a death it taps through the game screen's end panels (AutoPlayer.Panels.cs): the coin
/// offer, the retry panel, the tap to continue; until it has won <see cref="levelsToPlay"/> levels (0: no end)
/// and the last one's coins are banked. Drives a <see cref="ScriptedInputDevice"/> that
/// must be the host's input device. End-to-end tests and the desktop's "--autoplay N" use it.
/// Per frame, in one of its <see cref="State"/>s: wait (walking, reloading, a burst, the fire rate, a pause
/// between shots) → touch down → drag onto the chosen enemy or barrel → release when the laser holds on it.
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
    /// <summary>
    /// Real seconds without a level to play (no game manager, no level started, nothing to aim at) before the
    /// player gives up and ends the run with an error: broken content must not leave it waiting for ever.
    /// </summary>
    public float noPlaySeconds = 120f;
    /// <summary>The exit code of a run the player gave up on.</summary>
    public const int GAVE_UP = 1;

    /// <summary>What the player does with its finger; each state is one method below.</summary>
    public enum State
    {
        /// <summary>Finger up: waiting for the gun and the view, then choosing what to shoot and touching down.</summary>
        Waiting,
        /// <summary>Finger down: dragging onto <see cref="target"/> and releasing when the laser holds on it.</summary>
        AimingAtEnemy,
        /// <summary>Finger down: dragging onto <see cref="barrel"/>, as for an enemy.</summary>
        AimingAtBarrel,
        /// <summary>The level has ended: tapping through its end panels.</summary>
        Panels,
        /// <summary>The levels asked for are won; the finger stays up.</summary>
        Finished,
    }

    [NonSerialized] public int levelsWon, levelsLost, levelsRestarted, releases;
    [NonSerialized] public State state;
    public bool finished => state == State.Finished;
    /// <summary>The enemy being aimed at, or null.</summary>
    [NonSerialized] public Ragdoll? target;
    public bool fingerDown => state is State.AimingAtEnemy or State.AimingAtBarrel;
    /// <summary>The finger is down and the laser holds on a living enemy (the moment before the release).</summary>
    [NonSerialized] public bool aimingOnTarget;
    [NonSerialized] public Vector2 fingerPosition;

    [NonSerialized] float nextTouchTime, aimStartTime, touchTime, onTargetSince = -1f, lastProgressTime, lastPlayableTime;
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

    protected override void Awake()
    {
        instance = this;
        lastPlayableTime = Time.unscaledTime;
    }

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

    static AutoPlayer() => EngineHost.RegisterStaticReset(ResetStatics);

    public static void ResetStatics() => onFinished = null;

    void Progress() => lastProgressTime = Time.unscaledTime;

    void LevelReset()
    {
        Progress();
        givenUp.Clear();
        Lift();
        if (tapping)
        {
            device?.TouchUp(FINGER);
            tapping = false;
        }
        if (state == State.Panels) state = State.Waiting;
        continuing = false;
        barrels = null;
    }

    void LevelWon()
    {
        levelsWon++;
        if (GameScreen.instance is null && levelsToPlay > 0 && levelsWon >= levelsToPlay)
        {
            Lift();
            state = State.Finished;
            onFinished?.Invoke();
            return;
        }
        EnterPanels();
    }

    void PlayerDied()
    {
        levelsLost++;
        EnterPanels();
    }

    // Without a game screen in the scene: what its tap to continue and retry button would do.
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
        if (state == State.Panels)
        {
            Panels(now);
            return;
        }
        if (Covered(now) || OnTitle(now)) return;

        bool canPlay = gm is not null && gm.inGame && gm.gameStarted && !gm.paused && !gm.levelClear && !gm.movingInSegment
                       && input.IsAlive() && gun && rig && !(PlayerHealth.instance is { } h && h && h.isDead);
        if (gm is not null && gm.movingInSegment) Progress();
        if (canPlay || (gm is not null && gm.movingInSegment)) lastPlayableTime = now;
        else if (now - lastPlayableTime > noPlaySeconds)
        {
            GiveUp();
            return;
        }
        if (!canPlay)
        {
            // Walking, a cleared level or a death: a release now fires nothing worth aiming (paused: keep holding).
            if (fingerDown && !(gm is not null && gm.paused)) Lift();
            return;
        }
        if (RestartIfStuck(gm!, now)) return;

        switch (state)
        {
            case State.Waiting: Waiting(input!, gun!, rig!, now); break;
            case State.AimingAtEnemy: AimingAtEnemy(input!, gun!, rig!, now); break;
            case State.AimingAtBarrel: AimingAtBarrel(input!, gun!, rig!, now); break;
        }
    }

    // Finger up: once the gun may fire and the view has come round, touch down on a barrel worth it or an enemy.
    void Waiting(InputController input, Gun gun, CameraController rig, float now)
    {
        if (now < nextTouchTime || gun.reloading || gun.bursting || input.touching || !ViewSettled(rig)) return;
        barrel = ChooseBarrel(rig);
        if (barrel is null)
        {
            target = ChooseTarget(rig, out targetPart);
            if (target is null) return;
        }
        TouchDown(barrel is null ? State.AimingAtEnemy : State.AimingAtBarrel);
        aimStartTime = touchTime = now;
        onTargetSince = -1f;
    }

    void AimingAtEnemy(InputController input, Gun gun, CameraController rig, float now)
    {
        if (!KeepHolding(gun, now)) return;
        if (!Alive(target) || now - aimStartTime > giveUpSeconds)
        {
            GiveUpTarget(now);
            target = ChooseTarget(rig, out targetPart);
            aimStartTime = now;
            onTargetSince = -1f;
        }

        // Nothing to steer toward: keep the finger still and down (a release would be a wasted shot) until one shows.
        if (target is not null)
        {
            // The enemy moves and the view turns: keep to a part the laser can still reach.
            var eye = AimingEye(rig);
            if (!LineOfFire(eye, PartPoint(target, targetPart), target) && FirstPartInLineOfFire(rig, eye, target) is int part and >= 0)
                targetPart = part;
            DragToward(PartPoint(target, targetPart), input, rig);
        }

        aimingOnTarget = LaserOnLivingEnemy(gun);
        ReleaseWhenHeld(aimingOnTarget, gun, now);
    }

    /// <summary>
    /// With the finger down: false when this frame's aim is over. A reload started while the finger was down keeps
    /// it held until the reload ends; a touch held too long without the laser on anyone (the drag ran into the angle
    /// lock) lets go, to start over.
    /// </summary>
    bool KeepHolding(Gun gun, float now)
    {
        if (gun.reloading) return false;
        if (now - touchTime <= stuckSeconds) return true;
        GiveUpTarget(now);
        Lift();
        return false;
    }

    void GiveUpTarget(float now)
    {
        if (target is not null && Alive(target)) givenUp[target] = now + GIVE_UP_FOR_SECONDS;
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
        return gm is not null && input.IsAlive() && input.touching && input.fingerId == FINGER && !gm.levelClear && !gm.movingInSegment
               && !InputController.intermissionShowing();
    }

    void GiveUp()
    {
        Lift();
        state = State.Finished;
        Debug.LogError($"AutoPlayer: nothing to play for {noPlaySeconds} s (no level running; see the errors above); giving up after {levelsWon} of {levelsToPlay} level(s).");
        Application.Quit(GAVE_UP);
    }

    // No kill for a long while at a stop with enemies left: nothing of this stop can be hit from where the
    // player stands. A person would give up and retry the level.
    bool RestartIfStuck(GameManager gm, float now)
    {
        if (gm.remainingEnemies <= 0 || now - lastProgressTime < stuckLevelSeconds || continuing) return false;
        levelsRestarted++;
        Debug.LogWarning($"WARNING: AutoPlayer: no kill at \"{(gm.currentActionSegment.IsAlive() ? gm.currentActionSegment.name : "?")}\" of level {gm.levelIndex + 1} for {stuckLevelSeconds} s; starting the level over.");
        Lift();
        Progress();
        gm.RepeatLevel();
        return true;
    }

    // After a walk a person waits for the view to come round to the path before aiming: the drag is measured
    // from where the camera looks at touch-down, and the walk may have left it looking along the old path.
    static bool ViewSettled(CameraController rig)
    {
        if (!rig.moveEnded || !rig.splineFollowerXForm.IsAlive()) return true;
        return Vector3.Dot(rig.cameraTransform.forward, rig.splineFollowerXForm.forward) > 0.97f;
    }
}
