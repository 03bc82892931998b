using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The burst of screen coins when end-of-level coins are banked: up to <see cref="MAX_COINS"/> coins pop out
/// around the start point, then fly one after another into the coin bar's icon, each bumping the bar on arrival.
/// One per scene, on the game screen's canvas (<see cref="instance"/>); its coins are pooled.
/// </summary>
public sealed class CoinBlinger : Behaviour
{
    public static CoinBlinger? instance;

    public GameObject? blingCoin;
    public int MAX_COINS = 25;
    /// <summary>Where screen coins end: the coin bar's coin.</summary>
    public Transform? commonScreenCoinXform;
    public AnimationCurve motionCurveA = AnimationCurve.Linear(0f, 0f, 1f, 1f), motionCurveB = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve scaleCurveA = AnimationCurve.Linear(0f, 0f, 1f, 1f), scaleCurveB = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Radius of the scatter of a burst of more than 4 coins, canvas units.</summary>
    public float spawnRadius = 150f;
    public float coinMoveADuration = 0.1f, coinMoveBDuration = 0.1f;
    public float moveASequenceDelay = 0.002f, moveBSequenceDelay = 0.002f;

    [NonSerialized] public List<BlingCoin> coins = new();
    [NonSerialized] public int currentReward;
    [NonSerialized] public int activeCoins;
    [NonSerialized] public bool blinging;

    protected override void Awake()
    {
        instance = this;
        if (!blingCoin)
        {
            Debug.LogError($"CoinBlinger \"{name}\": field 'blingCoin': no screen coin template; banked coins will not fly.");
            return;
        }
        for (int i = 0; i < 2 * MAX_COINS + 1; i++)
        {
            var copy = Instantiate(blingCoin!, transform);
            copy.SetActive(false);
            if (copy.GetComponent<BlingCoin>() is not { } coin)
            {
                Debug.LogError($"CoinBlinger \"{name}\": field 'blingCoin': \"{blingCoin!.name}\" has no BlingCoin component.");
                Destroy(copy);
                coins.Clear();
                return;
            }
            coin.blinger = this;
            coins.Add(coin);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Bursts <paramref name="amount"/> coins (at most <see cref="MAX_COINS"/> shown) from <paramref name="startPos"/> into the bar.</summary>
    public void SpawnBling(Vector3 startPos, int amount)
    {
        if (amount <= 0) return;
        gameObject.SetActive(true);
        currentReward = amount;
        blinging = true;
        int count = Math.Min(MAX_COINS, amount);
        // Offsets are canvas units; the canvas's scale turns them into the screen's.
        float unit = transform.lossyScale.X > 0f ? transform.lossyScale.X : 1f;
        float now = Time.time;
        for (int i = 0; i < count; i++)
        {
            var coin = FirstHidden();
            if (coin is null)
            {
                Debug.Log("Exhausted Pool - Will manually add remaining!");
                break;
            }
            var start = new Vector3(startPos.X, startPos.Y, 1f);
            var offset = amount > 4
                ? new Vector3(Random.insideUnitCircle * spawnRadius, 0f)
                : new Vector3(0f, 50f + 25f * i, 0f);
            var end = start + offset * unit;
            end.Z = 1f;
            coin.startPos = start;
            coin.endPos = end;
            coin.nextMove = now + (i + 1) * moveASequenceDelay;
            coin.bMoveDelay = moveBSequenceDelay * i;
            coin.gameObject.SetActive(true);
            activeCoins++;
        }
        if (activeCoins == 0) blinging = false;
    }

    BlingCoin? FirstHidden()
    {
        foreach (var c in coins)
            if (c && !c.gameObject.activeSelf) return c;
        return null;
    }

    /// <summary>A screen coin reached the bar.</summary>
    public void CoinArrived()
    {
        activeCoins = Math.Max(0, activeCoins - 1);
        if (blinging && activeCoins == 0) blinging = false;
    }
}
