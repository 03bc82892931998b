using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// Throws a coin out of a hit enemy for every counted hit, from a pool filled at creation: it flies up, spins,
/// and after a moment homes in on the player, banking one coin on arrival. The oldest coin is reused when more
/// than <see cref="coinPoolSize"/> are out. One per scene (<see cref="instance"/>); counts the coins of a level.
/// </summary>
public sealed class CoinEjector : Behaviour
{
    public static CoinEjector? instance;

    public GameObject? coinPrefab;
    public int coinPoolSize = 10;
    public float upForce = 1f;
    public float upforceOffsetScale = 0.15f;
    /// <summary>Progress from where a coin is to the target over its flight (0..1 over 0..1).</summary>
    public AnimationCurve moveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Flight speed toward the target, units per second.</summary>
    public float moveMagnitude = 1f;
    /// <summary>Where coins fly to: the player.</summary>
    public Transform? coinTarget;
    /// <summary>Glints thrown off the hit with each coin (their bounces tick), and how many.</summary>
    public ParticleSystem? ejectEffect;
    public int ejectEffectCount = 5;

    [NonSerialized] public Coin?[] coinPool = Array.Empty<Coin?>();
    [NonSerialized] public int coinIndex;
    /// <summary>Coins thrown in this level.</summary>
    [NonSerialized] public int coinsCollected;
    /// <summary>Coins that reached the player and were banked, in this run.</summary>
    [NonSerialized] public int coinsBanked;

    protected override void Awake()
    {
        instance = this;
        coinPool = new Coin?[Math.Max(coinPoolSize, 0)];
        if (!coinPrefab)
        {
            if (coinPool.Length > 0) Debug.LogError($"CoinEjector \"{name}\": field 'coinPrefab': no coin template; no coins will be thrown.");
            coinPool = Array.Empty<Coin?>();
            return;
        }
        for (int i = 0; i < coinPool.Length; i++)
        {
            var copy = Instantiate(coinPrefab!, transform);
            var coin = copy.GetComponent<Coin>();
            if (coin is null)
            {
                Debug.LogError($"CoinEjector \"{name}\": field 'coinPrefab': \"{coinPrefab!.name}\" has no Coin component.");
                Destroy(copy);
                coinPool = Array.Empty<Coin?>();
                return;
            }
            coin.ejector = this;
            copy.SetActive(false);
            coin.pooled = true;
            coinPool[i] = coin;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => GameManager.onLevelStart += ResetState;

    protected override void OnDisable() => GameManager.onLevelStart -= ResetState;

    public void ResetState() => coinsCollected = 0;

    /// <summary>
    /// A coin from <paramref name="pos"/>, facing <paramref name="rot"/>, thrown after <paramref name="delay"/> seconds
    /// of game time with <paramref name="force"/> along its up direction.
    /// </summary>
    public void EjectCoin(Vector3 pos, Quaternion rot, float delay, float force)
    {
        coinsCollected++;
        if (ejectEffect)
        {
            ejectEffect!.transform.SetPositionAndRotation(pos, rot);
            ejectEffect.Emit(ejectEffectCount);
        }
        if (coinPool.Length == 0) return;
        var coin = coinPool[coinIndex]!;
        coinIndex = (coinIndex + 1) % coinPool.Length;
        StartCoroutine(Throw(coin, pos, rot, delay, force));
    }

    IEnumerator Throw(Coin coin, Vector3 pos, Quaternion rot, float delay, float force)
    {
        var body = coin.rbody;
        if (body)
        {
            body!.isKinematic = true;
            body.interpolation = RigidbodyInterpolation.None;
        }
        // A coin still out from an earlier hit starts a new life here.
        coin.gameObject.SetActive(false);
        coin.gameObject.SetActive(true);
        coin.transform.SetPositionAndRotation(pos, rot);
        for (float t = 0f; t < delay; t += Time.deltaTime)   // game time
        {
            coin.transform.SetPositionAndRotation(pos, rot);
            yield return null;
        }
        if (!body || !coin.gameObject.activeInHierarchy) yield break;
        body!.isKinematic = false;
        float r1 = Random.Range(-upforceOffsetScale, upforceOffsetScale);
        float r2 = Random.Range(-upforceOffsetScale, upforceOffsetScale);
        body.velocity = coin.transform.up * force + new Vector3(r1, 1f, r2) * upForce;
        body.angularVelocity = new Vector3(Random.Range(-65, -34), Random.Range(-45, 46), Random.Range(-45, 46));
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }
}
