namespace ZentryStrike.Game.Util;

/// <summary>
/// Shows its object for <see cref="lifeTime"/> seconds of game time each time it is switched on, then switches
/// it off. The first activation (the object placed active in a scene, or a fresh copy) only hides it, so it
/// starts out hidden until something shows it.
/// </summary>
public sealed class TimedDisableOnEnable : Behaviour
{
    public float lifeTime = 3f;
    [NonSerialized] public bool init;
    [NonSerialized] GameObject? self;

    protected override void OnEnable()
    {
        if (!init)
        {
            self = gameObject;
            init = true;
            self.SetActive(false);
            return;
        }
        StopAllCoroutines();
        StartCoroutine(DelayDisable());
    }

    IEnumerator DelayDisable()
    {
        float elapsed = 0f;
        while (elapsed < lifeTime)
        {
            yield return null;
            elapsed += Time.deltaTime; // game time: slow motion stretches it, a pause holds it
        }
        self!.SetActive(false);
    }
}
