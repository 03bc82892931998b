using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// Keeps its object see-through while screen coins fly, since their way into the coin bar may cross it (in a wide
/// window the tap to continue lies right on it), and fades it in over <see cref="fadeIn"/> seconds once they have
/// landed. Works through the object's <see cref="CanvasGroup"/>; taps are not its business.
/// </summary>
public sealed class ClearOfScreenCoins : Behaviour
{
    public float fadeIn = 0.25f;

    CanvasGroup? group;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        if (!group) Debug.LogError($"ClearOfScreenCoins \"{name}\": no CanvasGroup beside it; it stays in sight while coins fly.");
    }

    protected override void OnEnable()
    {
        if (group && Flying) group!.alpha = 0f;
    }

    protected override void Update()
    {
        if (!group) return;
        group!.alpha = Flying ? 0f : fadeIn > 0f ? Mathf.MoveTowards(group.alpha, 1f, Time.unscaledDeltaTime / fadeIn) : 1f;
    }

    static bool Flying => CoinBlinger.instance is { } blinger && blinger && blinger.activeCoins > 0;
}
