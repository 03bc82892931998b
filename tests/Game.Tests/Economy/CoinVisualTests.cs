/*
 * Covers the visible coins and their sound. CoinBlinger sends screen coins from a point to the
 * coin bar, and the end screen's prompt waits for them. CoinEjector throws coins from a fixed pool
 * into the world and banks one for each that arrives. CollectEffectCollisionEvents turns an impact
 * speed into pitch and volume. Flights need frames, so the tests step until the coins are gone
 * before they check the result or start another burst.
 */
using ZentryStrike.Game.Economy;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.UI.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Tests.Economy;

/// <summary>Coins out of hit enemies, the screen-coin burst into the coin bar, and the bounce sound's pitch and volume.</summary>
public sealed class CoinVisualTests
{
    [Fact]
    public void SpawnBling_ThreeCoinsLineUpAbove_FiveScatterInTheCircle_SixtyShowTwentyFive()
    {
        using var r = new GameScreenRig();
        var blinger = CoinBlinger.instance!;
        // Positions are in world space, so distances are divided by the canvas scale to compare
        // them with the layout's own units.
        float unit = blinger.transform.lossyScale.X;
        var start = new Vector3(300, 400, 0);

        blinger.SpawnBling(start, 3);
        var line = blinger.coins.Where(c => c.gameObject.activeSelf).Select(c => (c.endPos.Y - c.startPos.Y) / unit).ToArray();
        // Up to this small number the coins rise straight above the start, the first by 50 units
        // and each further one by 25 more.
        Assert.Equal(new[] { 50f, 75f, 100f }, line.Select(v => MathF.Round(v, 3)));
        Assert.All(blinger.coins.Where(c => c.gameObject.activeSelf), c => Assert.Equal(c.startPos.X, c.endPos.X));
        // The first burst must be over, because the next checks pick out their coins by being
        // active.
        Assert.True(r.StepUntil(() => blinger.activeCoins == 0, 300));
        Assert.False(blinger.blinging);

        blinger.SpawnBling(start, 5);
        var scatter = blinger.coins.Where(c => c.gameObject.activeSelf).ToArray();
        Assert.Equal(5, scatter.Length);
        Assert.All(scatter, c => Assert.InRange(Vector2.Distance(new(c.endPos.X, c.endPos.Y), new(start.X, start.Y)) / unit, 0f, blinger.spawnRadius + 0.01f));
        Assert.True(scatter.Any(c => c.endPos.X != start.X), "a scatter, not a line");
        Assert.True(r.StepUntil(() => blinger.activeCoins == 0, 300));

        blinger.SpawnBling(start, 60);
        // The burst is capped at 25 coins, but currentReward keeps the full 60. A reward of 0 then
        // adds no coin to those in flight.
        Assert.Equal(25, blinger.activeCoins);
        Assert.Equal(60, blinger.currentReward);
        blinger.SpawnBling(start, 0);
        Assert.Equal(25, blinger.activeCoins);
    }

    [Fact]
    public void ScreenCoins_FlyIntoTheBarsCoin_AndEachArrivalShowsTheBank()
    {
        using var r = new GameScreenRig();
        var blinger = CoinBlinger.instance!;
        GameData.AddPoints(40);
        blinger.SpawnBling(new Vector3(200, 300, 0), 4);
        // Picked before any frame is stepped, while the coin is still active. Its object is
        // switched off on arrival, which is what the wait below looks for.
        var coin = blinger.coins.First(c => c.gameObject.activeSelf);
        var bar = r.screen.currencyBar!;
        Assert.Equal(bar.coinIcon!.position, coin.coinEndPos);
        Assert.True(r.StepUntil(() => !coin.gameObject.activeSelf, 300));
        Assert.True(coin.sequence_Complete);
        Assert.Equal(GameData.GetPoints().ToString(), bar.currencyText!.text);
        // The bar's bounce may still be running or already be over in the frame where the landing
        // is noticed, so both are accepted.
        Assert.True(bar.coinScaleTween!.isPlaying || bar.coinScaleTween.isAtEnd);
    }

    [Fact]
    public void TheTapToContinue_StaysClearWhileScreenCoinsFly_AndFadesInOnceTheyHaveLanded()
    {
        using var r = new GameScreenRig();
        var blinger = CoinBlinger.instance!;
        var label = r.screen.tapToPlayParent!.transform.Find("Label")!.GetComponent<CanvasGroup>()!;
        r.StartLevel(enemies: 1);
        // The coins must be in the air before the end state is set, so that the prompt has
        // something to wait for. Its parent is shown at once and only the label's alpha stays at
        // 0.
        blinger.SpawnBling(new Vector3(300, 400, 0), 60);
        r.screen.SetEndState(true);
        r.Step(2);
        Assert.True(GameScreenRig.Shown(r.screen.tapToPlayParent));
        Assert.Equal(0f, label.alpha);

        Assert.True(r.StepUntil(() => blinger.activeCoins == 0, 600));
        r.Step(1);
        Assert.InRange(label.alpha, 0.01f, 0.99f);   // fading in, not popping up
        r.Seconds(0.5f);
        Assert.Equal(1f, label.alpha);

        // With no coins in the air the line shows at once when the end state comes back.
        r.screen.SetEndState(false);
        r.screen.SetEndState(true);
        r.Step(1);
        Assert.Equal(1f, label.alpha);
    }

    /// <summary>
    /// Builds the ejector while inactive, so that the prefab and target are set when activation
    /// fills the pool of ten coins.
    /// </summary>
    static CoinEjector MakeEjector(GameScreenRig r, Transform target)
    {
        var go = new GameObject("CoinEjector");
        go.SetActive(false);
        var ejector = go.AddComponent<CoinEjector>();
        ejector.coinPrefab = Resources.Load<GameObject>("Economy/Coin");
        ejector.coinTarget = target;
        ejector.moveMagnitude = 8f;
        go.SetActive(true);
        Assert.Equal(10, ejector.coinPool.Length);
        return ejector;
    }

    [Fact]
    public void EjectCoin_TheEleventhCoinTakesOverTheFirst_AndEveryCoinThatArrivesBanksOne()
    {
        using var r = new GameScreenRig();
        var target = new GameObject("Player").transform;
        target.position = new Vector3(0, 1.5f, -2f);
        var ejector = MakeEjector(r, target);
        int bank = GameData.GetPoints();

        // Eleven throws on ten coins wrap the index round to 1. The eleventh, at x = 10 * 0.2 = 2,
        // takes back coin 0 before it has arrived, so 11 are counted as collected but only 10
        // reach the bank.
        for (int i = 0; i < 11; i++) ejector.EjectCoin(new Vector3(i * 0.2f, 1f, 3f), Quaternion.Identity, 0f, 1f);
        r.Step(1);
        Assert.Equal(11, ejector.coinsCollected);
        Assert.Equal(1, ejector.coinIndex);
        Assert.Equal(10, ejector.coinPool.Count(c => c!.gameObject.activeSelf));
        // The first coin was thrown again from the eleventh hit.
        Assert.True(Vector3.Distance(ejector.coinPool[0]!.transform.position, new Vector3(2f, 1f, 3f)) < 0.5f);
        Assert.True(ejector.coinPool[0]!.rbody!.velocity.Y > 0f || !ejector.coinPool[0]!.rbody!.isKinematic);

        Assert.True(r.StepUntil(() => ejector.coinPool.All(c => !c!.gameObject.activeSelf), 600));
        Assert.Equal(10, ejector.coinsBanked);
        Assert.Equal(bank + 10, GameData.GetPoints());

        ejector.ResetState();
        Assert.Equal(0, ejector.coinsCollected);
    }

    /// <summary>
    /// The values fit volume = speed / 14 and pitch = 1 + volume / 2: a speed of 7 gives 0.5 and
    /// 1.25, and 14 gives 1 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(7f, 1.25f, 0.5f)]
    [InlineData(2f, 1.0714f, 0.1429f)]
    [InlineData(14f, 1.5f, 1f)]
    public void BounceFor_PitchAndVolumeGrowWithTheImpact(float speed, float pitch, float volume)
    {
        var effect = new GameObject("Sparks").AddComponent<CollectEffectCollisionEvents>();
        var got = effect.BounceFor(speed);
        Assert.NotNull(got);
        Assert.Equal(pitch, got!.Value.pitch, 3);
        Assert.Equal(volume, got.Value.volume, 3);
    }

    [Fact]
    public void BounceFor_ASlowImpactIsSilent()
    {
        using var host = new EngineHost();
        var effect = new GameObject("Sparks").AddComponent<CollectEffectCollisionEvents>();
        // A speed of 2 is still heard in the cases above, so the limit for silence lies between
        // 1.99 and 2. Null means that no sound is to be played.
        Assert.Null(effect.BounceFor(1.99f));
    }
}
