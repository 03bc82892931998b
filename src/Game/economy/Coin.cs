using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// One thrown coin of the <see cref="CoinEjector"/>: it tumbles for a moment, then flies to the ejector's
/// target, shrinking along <see cref="scaleCurve"/>, and banks one coin when it gets there. Each showing is one life.
/// </summary>
public sealed class Coin : Behaviour
{
    public float attrackDelay = 3f;
    public float attrackDelayVariance = 0.5f;
    /// <summary>Scale over the flight to the target (0..1).</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
    public Rigidbody? rbody;
    /// <summary>What shrinks on the way (the coin's look); its collider keeps its size, so the body is never rebuilt.</summary>
    public Transform? visual;
    /// <summary>Seconds of game time this life has lasted (kept up to date at its steps).</summary>
    [NonSerialized] public float lifeTime;

    [NonSerialized] public CoinEjector? ejector;
    [NonSerialized] public bool pooled;
    [NonSerialized] Vector3 restScale = Vector3.One;
    [NonSerialized] bool scaleKnown;

    protected override void Awake()
    {
        if (!rbody) rbody = GetComponent<Rigidbody>();
        if (!visual) visual = transform;
    }

    protected override void OnEnable()
    {
        if (!scaleKnown)
        {
            restScale = visual!.localScale;
            scaleKnown = true;
        }
        visual!.localScale = restScale;
        lifeTime = 0f;
        if (pooled) StartCoroutine(Life());
    }

    IEnumerator Life()
    {
        float wait = attrackDelay + Random.Range(-attrackDelayVariance, attrackDelayVariance);
        yield return new WaitForSeconds(Math.Max(wait, 0f));   // game time: the coin tumbles where it was thrown
        lifeTime = Math.Max(wait, 0f);
        var target = ejector ? ejector!.coinTarget : null;
        if (!target) yield break;

        if (rbody) rbody!.isKinematic = true;
        var start = transform.position;
        float speed = ejector!.moveMagnitude > 0f ? ejector.moveMagnitude : 1f;
        float duration = Vector3.Distance(start, target!.position) / speed;
        for (float t = 0f; t < duration; t += Time.deltaTime)   // game time
        {
            float k = t / duration;
            transform.position = Vector3.Lerp(start, target.position, ejector.moveCurve.Evaluate(k));
            visual!.localScale = restScale * scaleCurve.Evaluate(k);
            yield return null;
            lifeTime += Time.deltaTime;
        }
        transform.position = target.position;
        visual!.localScale = Vector3.Zero;
        Arrive();
    }

    void Arrive()
    {
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.CoinTick);
        GameData.AddPoints(1);
        if (ejector) ejector!.coinsBanked++;
        if (GameScreen.instance is { currencyBar: { } bar } && bar) bar.UpdateBankLabel();
        gameObject.SetActive(false);
    }
}
