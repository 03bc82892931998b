using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Splines;

/// <summary>
/// Moves its node along <see cref="spline"/> at <see cref="followSpeed"/> world units per second of game time,
/// once per frame in the animation phase (before animators), while enabled. Reaching the end stops it there
/// and raises <see cref="onEndReached"/> once; it is raised again only after the follower has been set back
/// and arrives anew. Main thread only.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    public SplineComputer? spline;

    /// <summary>World units per second along the spline; negative runs back toward the start.</summary>
    public float followSpeed = 1f;

    public SplineMotion motion = new();

    /// <summary>Raised when movement brings the follower to the spline's end (never by <see cref="SetPercent"/>).</summary>
    public event Action? onEndReached;

    [NonSerialized] double percentField;
    [NonSerialized] bool atEnd;
    [NonSerialized] SplineComputer? lastSpline;
    [NonSerialized] readonly SplineSample sample = new();
    [NonSerialized] internal SplineSystem? system;
    [NonSerialized] internal int systemSlot = -1;

    /// <summary>Where the follower is, as a fraction of the spline's length.</summary>
    public float percent => (float)percentField;

    /// <summary>The sample the node was last placed on (position before the motion offset).</summary>
    public SplineSample result => sample;

    /// <summary>Puts the follower at a fraction (clamped to 0..1) and places its node now; fires nothing.</summary>
    public void SetPercent(float percent)
    {
        if (float.IsNaN(percent)) throw new ArgumentOutOfRangeException(nameof(percent), "A spline fraction must be a number (it is clamped to 0..1).");
        percentField = System.Math.Clamp(percent, 0f, 1f);
        atEnd = percentField >= 1.0;
        lastSpline = spline;
        Place();
    }

    /// <summary>Re-measures the spline now and places the node on it again.</summary>
    public void RebuildImmediate()
    {
        if (spline is null || spline.IsDestroyed) return;
        spline.Rebuild(true);
        Place();
    }

    protected internal override void OnEnable()
    {
        system = EngineHost.Current.System<SplineSystem>();
        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }

    /// <summary>One frame of movement; called by <see cref="SplineSystem"/>.</summary>
    internal void Advance(float deltaTime)
    {
        var s = spline;
        if (s is null || s.IsDestroyed) return;
        if (!ReferenceEquals(s, lastSpline))
        {
            lastSpline = s;
            atEnd = percentField >= 1.0;
        }
        double step = (double)followSpeed * deltaTime;
        float length = s.CalculateLength();
        double p = percentField;
        if (length > 0f) p += step / length;
        else if (step > 0) p = 1; // nothing to walk: arrived
        percentField = System.Math.Clamp(p, 0.0, 1.0);
        Place();

        if (percentField < 1.0) atEnd = false;
        else if (!atEnd && step > 0)
        {
            atEnd = true;
            try { onEndReached?.Invoke(); }
            catch (Exception e) { EngineHost.LogHookFailure(this, "onEndReached", e); }
        }
    }

    void Place()
    {
        var s = spline;
        if (s is null || s.IsDestroyed) return;
        s.Evaluate((float)percentField, sample);
        var m = motion ?? new SplineMotion();
        if (m.applyPosition)
            transform.position = sample.position + sample.right * m.offset.X + sample.up * m.offset.Y;
        if (m.applyRotation) transform.rotation = sample.rotation;
    }
}
