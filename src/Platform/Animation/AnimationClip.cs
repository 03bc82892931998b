using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Animation;

/// <summary>
/// An asset of keyed local poses per bone path plus named events. Built once (in code or from a JSON file,
/// see <see cref="FromJson"/>) and shared by every animator that plays it; animators read the bone paths when
/// they bind, so add curves before the clip is played. Main thread only.
/// </summary>
public sealed partial class AnimationClip : EngineObject
{
    readonly List<BoneCurve> curveList = new();
    readonly Dictionary<string, BoneCurve> curveByPath = new(StringComparer.Ordinal);
    readonly List<AnimationEvent> eventList = new();
    float lengthField;

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckTime(length, nameof(length));
        this.name = name;
        lengthField = length;
        this.isLooping = isLooping;
    }

    /// <summary>Seconds of one pass. Keys and events lie within it.</summary>
    public float length
    {
        get => lengthField;
        set
        {
            CheckTime(value, nameof(value));
            float latest = LatestTime();
            if (value < latest)
                throw new ArgumentOutOfRangeException(nameof(value), $"Clip \"{name}\" has keys or events up to {latest} s; its length cannot be shorter.");
            lengthField = value;
        }
    }

    /// <summary>Whether the clip starts over at its end (states may override it).</summary>
    public bool isLooping { get; set; }

    public IReadOnlyList<BoneCurve> curves => curveList;

    /// <summary>Events in time order (authoring order among equal times).</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    public BoneCurve? GetCurve(string path) => curveByPath.GetValueOrDefault(path);

    public BoneCurve GetOrAddCurve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (curveByPath.TryGetValue(path, out var c)) return c;
        c = new BoneCurve(path);
        curveByPath.Add(path, c);
        curveList.Add(c);
        return c;
    }

    /// <summary>Keys the bone's local rotation at <paramref name="time"/> seconds (a key at the same time is replaced).</summary>
    public void AddRotationKey(string path, float time, Quaternion localRotation)
    {
        CheckKeyTime(time);
        GetOrAddCurve(path).rotation.Set(time, Quaternion.Normalize(localRotation));
    }

    public void AddPositionKey(string path, float time, Vector3 localPosition)
    {
        CheckKeyTime(time);
        GetOrAddCurve(path).position.Set(time, localPosition);
    }

    public void AddScaleKey(string path, float time, Vector3 localScale)
    {
        CheckKeyTime(time);
        GetOrAddCurve(path).scale.Set(time, localScale);
    }

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        CheckKeyTime(e.time);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > e.time) i--;
        eventList.Insert(i, e);
    }

    public AnimationEvent AddEvent(float time, string functionName, object? argument = null)
    {
        var e = new AnimationEvent(time, functionName, argument);
        AddEvent(e);
        return e;
    }

    void CheckKeyTime(float time)
    {
        if (!(time >= 0f && time <= lengthField))
            throw new ArgumentOutOfRangeException(nameof(time), $"Time {time} s is outside clip \"{name}\" (0 to {lengthField} s).");
    }

    static void CheckTime(float t, string param)
    {
        if (!(t >= 0f) || float.IsInfinity(t))
            throw new ArgumentOutOfRangeException(param, "A clip's length must be a finite number of seconds, at least 0.");
    }

    float LatestTime()
    {
        float t = 0f;
        foreach (var c in curveList) t = MathF.Max(t, c.LastKeyTime);
        if (eventList.Count > 0) t = MathF.Max(t, eventList[^1].time);
        return t;
    }
}
