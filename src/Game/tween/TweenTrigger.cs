using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Tween;

/// <summary>
/// Replays the tweens of <see cref="tweenTargets"/> from their beginning when something touches this object
/// (a collision or entering its trigger volume), at most once per <see cref="cooldown"/> seconds of game time.
/// </summary>
public sealed class TweenTrigger : Behaviour
{
    /// <summary>Objects whose tweens it plays (scene).</summary>
    public List<GameObject> tweenTargets = new();
    /// <summary>Tweens gathered at creation.</summary>
    [NonSerialized] public List<BaseTween> tweens = new();
    /// <summary>Least game seconds between two fires.</summary>
    public float cooldown;
    /// <summary>Game time of the last fire; none yet, so the first touch always fires.</summary>
    [NonSerialized] public float lastFireTime = float.NegativeInfinity;

    protected override void Awake()
    {
        foreach (var go in tweenTargets)
            if (go) tweens.AddRange(go.GetComponents<BaseTween>());
    }

    public void Fire()
    {
        float now = Time.time;
        if (now < lastFireTime + cooldown) return;
        lastFireTime = now;
        foreach (var tween in tweens)
            if (tween) tween.ResetAndPlay(true);
    }

    protected override void OnCollisionEnter(Collision collision) => Fire();

    protected override void OnTriggerEnter(Collider other) => Fire();
}
