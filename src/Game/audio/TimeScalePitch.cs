using ZentryStrike.Platform.Audio;

namespace ZentryStrike.Game.Audio;

/// <summary>
/// Makes a scene's own audio source follow the time scale, as pooled sound effects do. The first one created is
/// the manager; every later one hands its object's source (with the pitch it starts at) to the manager and
/// switches itself off. The manager re-pitches them all whenever the time scale changes. Main thread only.
/// </summary>
public sealed class TimeScalePitch : Behaviour
{
    /// <summary>A source re-pitched by the manager.</summary>
    public sealed class Source
    {
        public readonly AudioSource source;
        public readonly float startPitch;

        public Source(AudioSource source, float startPitch)
        {
            this.source = source;
            this.startPitch = startPitch;
        }
    }

    public static TimeScalePitch? instance;

    [NonSerialized] public List<Source> sources = new();
    [NonSerialized] public Source? mySource;
    [NonSerialized] public bool iAmManager;
    [NonSerialized] public float lastTimeScale = 1f;

    protected override void Awake()
    {
        if (instance is null)
        {
            instance = this;
            iAmManager = true;
            return;
        }
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            Debug.LogWarning($"WARNING: TimeScalePitch on \"{name}\" has no audio source on its object to follow the time scale.");
        }
        else
        {
            mySource = new Source(source, source.pitch);
            instance.sources.Add(mySource);
        }
        enabled = false;
    }

    protected override void Update()
    {
        if (!iAmManager) return;
        float scale = Time.timeScale;
        if (scale == lastTimeScale) return;
        foreach (var s in sources)
            if (s.source) s.source.pitch = s.startPitch * scale;
        lastTimeScale = scale;
    }

    protected override void OnDestroy()
    {
        if (mySource is not null) instance?.sources.Remove(mySource);
        // The manager lives with its scene; the next scene's first one takes over.
        if (iAmManager && instance == this) instance = null;
    }

    /// <summary>Forgets every registered source.</summary>
    public static void ClearList() => instance?.sources.Clear();
}
