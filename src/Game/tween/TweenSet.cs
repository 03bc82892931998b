namespace ZentryStrike.Game.Tween;

/// <summary>
/// One show / hide animation for a panel, made of the <see cref="TweenMode.Once"/> tweens on the objects in
/// <see cref="tweens"/>: a show sends every tween to its end, a hide to its beginning, each turning round from
/// where it is. The show or hide is complete when its last tween stops; then the completion events run, the
/// one-shot callback of that show or hide is called, and a hidden set with <see cref="disableOnHide"/> switches
/// its object off. Hooks: <c>Awake</c> gathers the tweens and, unless a show or hide came first, shows or hides
/// at once by <see cref="startShown"/>.
/// </summary>
public sealed class TweenSet : Behaviour
{
    /// <summary>Objects whose tweens belong to the set (scene).</summary>
    public List<GameObject> tweens = new();
    public event Action? onShowComplete;
    public event Action? onHideComplete;
    /// <summary>Switch the object off once a hide is complete (scene).</summary>
    public bool disableOnHide;
    /// <summary>Start shown rather than hidden (scene).</summary>
    public bool startShown;
    /// <summary>A show or hide has happened.</summary>
    [NonSerialized] public bool hasLoaded;
    /// <summary>The gathered tweens, in the order of <see cref="tweens"/>.</summary>
    [NonSerialized] public List<BaseTween> tweenSet = new();
    /// <summary>The callback of the running show or hide, called once when it completes.</summary>
    [NonSerialized] public Action? completeCallback;
    /// <summary>How many of the set's tweens are playing.</summary>
    [NonSerialized] public int activeTweens;
    [NonSerialized] bool _isShown;
    [NonSerialized] bool loaded;
    // While the immediate forms stop the tweens, the last stop must not complete the set a second time.
    [NonSerialized] bool settling;

    public bool isShown => _isShown;
    public bool isPlaying => activeTweens > 0;

    protected override void Awake()
    {
        LoadTweens();
        if (hasLoaded) return;
        if (startShown) ShowImmediate();
        else HideImmediate();
    }

    /// <summary>Gathers the tweens once: each <see cref="TweenMode.Once"/> tween is stopped, reset to its beginning and followed.</summary>
    public void LoadTweens()
    {
        if (loaded) return;
        loaded = true;
        for (int i = 0; i < tweens.Count; i++)
        {
            var go = tweens[i];
            if (!go)
            {
                Debug.LogWarning($"WARNING: TweenSet \"{name}\": tweens[{i}] is missing.");
                continue;
            }
            foreach (var tween in go.GetComponents<BaseTween>())
            {
                tweenSet.Add(tween);
                if (tween.mode != TweenMode.Once)
                {
                    Debug.LogWarning($"Tween set only support tweens that are in the 'Once' mode ({name})");
                    continue;
                }
                tween.Stop();
                tween.Reset(true);
                tween.onTweenStart += OnTweenStarted;
                tween.onTweenStop += OnTweenStopped;
            }
        }
    }

    protected override void OnDestroy()
    {
        // Tweens on objects outside the panel outlive it; they must not report to a dead set.
        foreach (var tween in tweenSet)
        {
            if (tween is null) continue;
            tween.onTweenStart -= OnTweenStarted;
            tween.onTweenStop -= OnTweenStopped;
        }
    }

    void OnTweenStarted() => activeTweens++;

    void OnTweenStopped()
    {
        activeTweens--;
        if (activeTweens <= 0)
        {
            activeTweens = 0;
            if (!settling) FinishTween();
        }
    }

    public void Show(Action? complete) => Run(true, complete);

    public void Show() => Run(true, null);

    public void Hide(Action? complete) => Run(false, complete);

    public void Hide() => Run(false, null);

    public void SetShown(bool isShown, Action? complete) => Run(isShown, complete);

    void Run(bool show, Action? complete)
    {
        hasLoaded = true;
        gameObject.SetActive(true);
        LoadTweens();
        _isShown = show;
        if (tweenSet.Count == 0)
        {
            completeCallback = complete;
            FinishTween();
            return;
        }
        completeCallback = complete;
        for (int i = 0; i < tweenSet.Count; i++)
        {
            var tween = tweenSet[i];
            if (!tween) continue;
            // Every tween heads for the set's end (show) or beginning (hide), turning round where it is.
            if (tween.isForward == show) tween.Play();
            else tween.ReverseAndPlay();
        }
    }

    public void ShowImmediate() => SetShownImmediate(true);

    public void HideImmediate() => SetShownImmediate(false);

    /// <summary>Jumps every tween to the set's end (shown) or beginning (hidden) and completes at once.</summary>
    public void SetShownImmediate(bool isShown)
    {
        hasLoaded = true;
        gameObject.SetActive(true);
        LoadTweens();
        _isShown = isShown;
        // A jump replaces the running show or hide, whose callback is then never called.
        completeCallback = null;
        settling = true;
        try
        {
            for (int i = 0; i < tweenSet.Count; i++)
            {
                var tween = tweenSet[i];
                if (!tween) continue;
                tween.Stop();
                tween.Reset(!isShown);
            }
        }
        finally
        {
            settling = false;
        }
        FinishTween();
    }

    void FinishTween()
    {
        if (_isShown) onShowComplete?.Invoke();
        else onHideComplete?.Invoke();
        var callback = completeCallback;
        if (callback is not null)
        {
            completeCallback = null;
            callback();
        }
        if (activeTweens == 0 && !_isShown && disableOnHide) gameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (_isShown) Hide();
        else Show();
    }

    /// <summary>Plays the show from the hidden state.</summary>
    public void Play()
    {
        HideImmediate();
        Show();
    }
}
