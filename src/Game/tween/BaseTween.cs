using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tween;

/// <summary>
/// A component that runs a time between 0 and <see cref="duration"/>, maps the normalised time through
/// <see cref="curve"/> and hands the result to its kind's <see cref="Apply"/>. Hooks, in the order they run:
/// <c>OnEnable</c> (init once, then play when <see cref="playNextEnable"/>), <c>OnDisable</c> (stop, and
/// return to the beginning when <see cref="resetOnDisable"/>), <c>OnDestroy</c> (unlink a node left behind).
/// It has no per-frame hook of its own: <see cref="TweenManager"/> advances it only while it plays, so an
/// idle tween costs nothing. Main thread only.
/// </summary>
public abstract class BaseTween : Behaviour
{
    /// <summary>Which engine callback advances a playing tween.</summary>
    public enum UpdateType
    {
        /// <summary>Once per frame, with the other per-frame work.</summary>
        EachFrame = 1,
        /// <summary>Once per frame, after all per-frame work of the scene.</summary>
        AfterFrame = 2,
        /// <summary>Once per physics step.</summary>
        EachPhysicsStep = 3,
    }

    /// <summary>Raised by <see cref="Play"/> when play starts.</summary>
    public event Action? onTweenStart;
    /// <summary>Raised by <see cref="Stop"/> when a playing tween stops.</summary>
    public event Action? onTweenStop;

    /// <summary>Invoked when the time reaches 0.</summary>
    public SceneEvent onBegin = new();
    /// <summary>Invoked when the time reaches <see cref="duration"/>.</summary>
    public SceneEvent onEnd = new();
    public TweenMode mode = TweenMode.Once;
    public UpdateType updateType = UpdateType.EachFrame;
    /// <summary>Seconds of one pass; 0 or less makes the tween inert.</summary>
    public float duration = 1f;
    /// <summary>Play when first enabled, and again after each disable when <see cref="resetOnDisable"/>.</summary>
    public bool playOnAwake = true;
    /// <summary>Advance by real time: keeps running in slow motion and at time scale 0.</summary>
    public bool ignoreTimeScale;
    /// <summary>Return to the beginning when the object is disabled.</summary>
    public bool resetOnDisable = true;
    /// <summary>Maps normalised time to the value handed to <see cref="Apply"/>.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Current time in seconds, 0 … <see cref="duration"/>.</summary>
    public float time;
    /// <summary>Start playing at the next enable.</summary>
    [NonSerialized] public bool playNextEnable = true;
    /// <summary>Fraction of <see cref="duration"/> at which a forward play or a reset starts.</summary>
    public float startTime;
    /// <summary>A play starts at a random time instead.</summary>
    public bool randomStart;
    [NonSerialized] public bool isInit;
    /// <summary>This tween's node in the manager while it plays; none while idle.</summary>
    [NonSerialized] public TweenManager.TweenNode? tweenNode;
    [NonSerialized] bool _isPlaying;
    [NonSerialized] bool _isForward = true;
    /// <summary>While set, the manager's updates do not advance the time.</summary>
    public bool paused;

    /// <summary>The node the manager links while this tween plays: made once, so playing again allocates nothing.</summary>
    [NonSerialized] internal TweenManager.TweenNode? ownNode;

    public bool isPlaying => _isPlaying;
    public bool isForward => _isForward;
    public float progress => duration > 0f ? time / duration : 0f;
    public bool isAtEnd => time == duration;
    public bool isAtBeginning => time == 0f;
    public bool isComplete => _isForward ? isAtEnd : isAtBeginning;

    /// <summary>Writes the kind's property from the curve's output (usually a blend factor from "from" to "to").</summary>
    protected abstract void Apply(float value);

    /// <summary>Captures the kind's target; runs once, before the first value is applied.</summary>
    protected virtual void OnInit() { }

    /// <summary>The component of its object a kind writes; a missing one is an authoring mistake, logged once here.</summary>
    protected T? FindTarget<T>() where T : class
    {
        var target = typeof(T) == typeof(RectTransform) ? transform as T : GetComponent<T>();
        if (target is null)
            Debug.LogWarning($"WARNING: {GetType().Name} on \"{name}\" finds no {typeof(T).Name} on its object; it changes nothing.");
        return target;
    }

    /// <summary>A rigid body on the object, if any; moving one by tween then happens in physics steps, in step with physics.</summary>
    protected Rigidbody? FindPhysicsBody()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) updateType = UpdateType.EachPhysicsStep;
        return body;
    }

    void Init()
    {
        _isPlaying = false;
        isInit = true;
        _isForward = true;
        playNextEnable = playOnAwake;
        OnInit();
        UpdateTime(0f);
    }

    void EnsureInit()
    {
        if (!isInit) Init();
    }

    bool ObjectActive => gameObject.activeInHierarchy;

    /// <summary>
    /// Starts playing from <see cref="startTime"/> (forward), the end (backward) or a random time. On an
    /// inactive object it waits for the next enable; while already playing it does nothing.
    /// </summary>
    public void Play()
    {
        EnsureInit();
        if (!ObjectActive)
        {
            playNextEnable = true;
            return;
        }
        if (_isPlaying) return;
        if (randomStart) time = Random.Range(0f, duration);
        else time = _isForward ? startTime * duration : duration;
        _isPlaying = true;
        tweenNode = TweenManager.Play(this);
        onTweenStart?.Invoke();
        // A backward play from the end announces that end; a forward play that starts at the end reaches it
        // in the update below, which announces it once.
        if (time == 0f) onBegin.Invoke();
        else if (time == duration && !_isForward) onEnd.Invoke();
        UpdateTime(0f);
    }

    /// <summary>Stops playing where it is; on an inactive object it also cancels a pending play.</summary>
    public void Stop()
    {
        EnsureInit();
        if (!ObjectActive) playNextEnable = false;
        if (!_isPlaying) return;
        _isPlaying = false;
        if (tweenNode is not null) TweenManager.Stop(tweenNode);
        tweenNode = null;
        onTweenStop?.Invoke();
    }

    /// <summary>Flips the direction, then plays (a playing tween turns round where it is).</summary>
    public void ReverseAndPlay()
    {
        EnsureInit();
        _isForward = !_isForward;
        Play();
    }

    /// <summary>Goes to the beginning (<see cref="startTime"/>, forward) or the end (backward) and shows that value, without starting or stopping play.</summary>
    public void Reset(bool beginning)
    {
        EnsureInit();
        if (beginning)
        {
            time = startTime * duration;
            _isForward = true;
        }
        else
        {
            time = duration;
            _isForward = false;
        }
        UpdateTime(0f);
    }

    public void ResetAndPlay(bool beginning)
    {
        Reset(beginning);
        Play();
    }

    /// <summary>Shows the value at <paramref name="progress"/> (0..1) without touching <see cref="time"/>.</summary>
    public void SetProgress(float progress)
    {
        EnsureInit();
        Apply(curve.Evaluate(progress));
    }

    /// <summary>Called by the manager for a playing tween.</summary>
    public void UpdateTween(float deltaTime)
    {
        if (!paused) UpdateTime(deltaTime);
    }

    void UpdateTime(float deltaTime)
    {
        if (!isInit || !(duration > 0f)) return;
        time += _isForward ? deltaTime : -deltaTime;
        if (_isForward ? time < duration : time > 0f)
        {
            Apply(curve.Evaluate(time / duration));
            return;
        }
        // An end was reached. The new value is shown before the end's listeners run, so one that starts
        // another tween on the same property is not overwritten afterwards.
        bool reachedEnd = _isForward;
        switch (mode)
        {
            case TweenMode.PingPong:
            {
                float rem = time % duration;
                time = _isForward ? duration - rem : -rem;
                _isForward = !_isForward;
                Apply(curve.Evaluate(time / duration));
                Announce(reachedEnd);
                Play();
                break;
            }
            case TweenMode.Loop:
            {
                // Backward laps mirror forward ones: an undershoot below 0 starts the next lap that far below the end.
                float rem = time % duration;
                time = _isForward ? rem : duration + rem;
                Apply(curve.Evaluate(time / duration));
                Announce(reachedEnd);
                break;
            }
            default:
                time = _isForward ? duration : 0f;
                Apply(curve.Evaluate(time / duration));
                Announce(reachedEnd);
                Stop();
                break;
        }
    }

    void Announce(bool reachedEnd)
    {
        if (reachedEnd) onEnd.Invoke();
        else onBegin.Invoke();
    }

    protected override void OnEnable()
    {
        EnsureInit();
        if (playNextEnable) Play();
    }

    protected override void OnDisable()
    {
        if (_isPlaying) Stop();
        if (resetOnDisable)
        {
            Reset(true);
            playNextEnable = playOnAwake;
        }
        else
        {
            playNextEnable = false;
        }
    }

    protected override void OnDestroy()
    {
        if (tweenNode is null) return;
        Debug.LogWarning("Tween " + name + " was not correctly cleaned up. Manually terminating tween");
        TweenManager.Stop(tweenNode);
        tweenNode = null;
        _isPlaying = false;
    }
}
