namespace ZentryStrike.Game.Render;

/// <summary>
/// Decorative sparkles that pop up one after another at a set of points, at most <see cref="maxActiveSparkles"/>
/// at a time, each a random size, on real time (they run on paused screens too). The sparkles are a small pool
/// made at start under this node; each goes back when its animation ends. Main thread only.
/// </summary>
public sealed class SparkleController : Behaviour
{
    public Sparkle? sparklePrefab;
    public Transform[] sparklePoints = Array.Empty<Transform>();
    public float minDelay = 0.25f;
    public float maxDelay = 0.5f;
    public float minScale = 0.5f;
    public float maxScale = 1f;
    public int maxActiveSparkles = 3;
    [NonSerialized] public int activeSparkles;
    [NonSerialized] public int sparkleIndex;
    [NonSerialized] public int pointIndex;
    [NonSerialized] public float nextSparkleTime;
    [NonSerialized] public Sparkle[] sparkles = Array.Empty<Sparkle>();
    [NonSerialized] public bool initialised;

    protected override void Start()
    {
        initialised = true;
        if (sparklePrefab is null)
        {
            Debug.LogError($"SparkleController on \"{name}\": field 'sparklePrefab' is not set; no sparkles will show.");
            return;
        }
        sparkles = new Sparkle[System.Math.Max(0, maxActiveSparkles)];
        for (int i = 0; i < sparkles.Length; i++)
        {
            var s = Instantiate(sparklePrefab, transform, false);
            s.myController = this;
            s.node = s.transform;
            s.obj = s.gameObject;
            s.obj.SetActive(false);
            sparkles[i] = s;
        }
    }

    protected override void OnEnable()
    {
        if (!initialised) return;
        nextSparkleTime = 0f;
        activeSparkles = 0;
        sparkleIndex = 0;
        pointIndex = sparklePoints.Length > 0 ? Random.Range(0, sparklePoints.Length) : 0;
        foreach (var s in sparkles) s.obj?.SetActive(false);
    }

    protected override void Update()
    {
        if (sparkles.Length == 0 || sparklePoints.Length == 0) return;
        float now = Time.unscaledTime;
        if (now < nextSparkleTime || activeSparkles >= maxActiveSparkles) return;
        var s = sparkles[sparkleIndex];
        s.node!.localScale = new Vector3(Random.Range(minScale, maxScale));
        if (sparklePoints[pointIndex] is { } point) s.node.position = point.position;
        s.obj!.SetActive(true);
        sparkleIndex = (sparkleIndex + 1) % sparkles.Length;
        pointIndex = (pointIndex + 1) % sparklePoints.Length;
        activeSparkles++;
        nextSparkleTime = now + Random.Range(minDelay, maxDelay);
    }

    /// <summary>A sparkle's animation has ended: it hides and makes room for the next.</summary>
    public void ReturnToPool(Sparkle sparkle)
    {
        if (sparkle.obj is null || !sparkle.obj.activeSelf) return;
        sparkle.obj.SetActive(false);
        activeSparkles--;
    }
}
