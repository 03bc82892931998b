using ZentryStrike.Game.Audio;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// One screen coin of a <see cref="CoinBlinger"/> burst: it pops out to its spot (move A), waits its turn,
/// then flies into the coin bar (move B), where it bumps the bar, ticks and hides.
/// </summary>
public sealed class BlingCoin : Behaviour
{
    [NonSerialized] public Vector3 startPos, endPos, coinEndPos;
    /// <summary>Game time at which the next move starts.</summary>
    [NonSerialized] public float nextMove;
    [NonSerialized] public float bMoveDelay;
    [NonSerialized] public float lerp;
    [NonSerialized] public bool moveA_Complete, moveB_Complete, sequence_Complete;
    [NonSerialized] public CoinBlinger? blinger;

    protected override void OnEnable()
    {
        transform.position = startPos;
        transform.localScale = Vector3.Zero;
        lerp = 0f;
        moveA_Complete = moveB_Complete = sequence_Complete = false;
        var bar = blinger ? blinger!.commonScreenCoinXform : null;
        coinEndPos = bar ? bar!.position : startPos;
    }

    protected override void Update()
    {
        var b = blinger;
        if (!b || sequence_Complete || Time.time < nextMove) return;
        if (!moveA_Complete)
        {
            lerp = Step(lerp, b!.coinMoveADuration);
            transform.position = Vector3.Lerp(startPos, endPos, b.motionCurveA.Evaluate(lerp));
            transform.localScale = Vector3.One * b.scaleCurveA.Evaluate(lerp);
            if (lerp < 1f) return;
            moveA_Complete = true;
            lerp = 0f;
            nextMove = Time.time + bMoveDelay;
            return;
        }
        lerp = Step(lerp, b!.coinMoveBDuration);
        transform.position = Vector3.Lerp(endPos, coinEndPos, b.motionCurveB.Evaluate(lerp));
        transform.localScale = Vector3.One * b.scaleCurveB.Evaluate(lerp);
        if (lerp < 1f) return;
        moveB_Complete = sequence_Complete = true;
        Arrive(b);
    }

    // Moves run on real frame time: the burst plays the same in slow motion.
    static float Step(float lerp, float duration) =>
        duration > 0f ? Math.Min(1f, lerp + Time.unscaledDeltaTime / duration) : 1f;

    void Arrive(CoinBlinger b)
    {
        b.CoinArrived();
        if (GameScreen.instance is { currencyBar: { } bar } && bar) bar.UpdateBankLabel();
        if (AudioManager.instance is { } audio && audio) audio.PlaySoundEffect(AudioManager.SoundType.CoinTick);
        gameObject.SetActive(false);
    }
}
