using ZentryStrike.Game.Tween;

namespace ZentryStrike.Game.Tests.Tween.Fixtures;

/// <summary>A fresh host and tween manager state with a captured log; builds small tween objects.</summary>
public sealed class TweenRig : IDisposable
{
    public readonly EngineHost host;
    public readonly CaptureLogSink log = new();

    public TweenRig()
    {
        TweenManager.ResetStatics();
        Debug.SetSinks(log);
        Random.InitState(1);
        host = new EngineHost();
    }

    public void Dispose()
    {
        host.Dispose();
        TweenManager.ResetStatics();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// A tween of <typeparamref name="T"/> on a new object, set up by <paramref name="configure"/> before the object
    /// is switched on. By default it does not play on awake, so tests start it themselves.
    /// </summary>
    public static T Make<T>(string name, Action<T>? configure = null, GameObject? parent = null) where T : BaseTween
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        var t = go.AddComponent<T>();
        t.playOnAwake = false;
        configure?.Invoke(t);
        go.SetActive(true);
        return t;
    }

    public static ProbeTween Probe(string name = "Probe", Action<ProbeTween>? configure = null) => Make(name, configure);

    /// <summary>The tweens filed under <paramref name="kind"/>, head first, checking the back links on the way.</summary>
    public static List<BaseTween> Playing(BaseTween.UpdateType kind = BaseTween.UpdateType.EachFrame)
    {
        var list = new List<BaseTween>();
        var m = TweenManager.instance;
        if (m is null) return list;
        TweenManager.TweenNode? prev = null;
        for (var n = m.startNodes[(int)kind]; n is not null; n = n.next)
        {
            Assert.Same(prev, n.prev);
            Assert.Equal(kind, n.updateType);
            list.Add(n.tween);
            prev = n;
            Assert.True(list.Count < 10_000, "the list loops");
        }
        return list;
    }
}

/// <summary>A tween kind that records what it is told to show, and the events around it, in one journal.</summary>
public sealed class ProbeTween : BaseTween
{
    [NonSerialized] public List<string> journal = new();
    [NonSerialized] public float last = float.NaN;
    [NonSerialized] public int applies;
    [NonSerialized] public Action<float>? onApply;

    public ProbeTween()
    {
        onTweenStart += () => journal.Add("start");
        onTweenStop += () => journal.Add("stop");
        onBegin.AddListener(() => journal.Add("begin"));
        onEnd.AddListener(() => journal.Add("end"));
    }

    protected override void Apply(float value)
    {
        last = value;
        applies++;
        journal.Add("apply " + value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        onApply?.Invoke(value);
    }
}
