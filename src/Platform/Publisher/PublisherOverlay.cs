namespace QXCore;

/// <summary>Something the library shows over the game: a simulated ad, an information pop-up, a prompt.</summary>
public sealed class PublisherOverlay
{
    public enum Kind { RewardedAd, InterstitialAd, PopUp, RatingPrompt, ConsentPrompt }

    public Kind kind;
    public string title = "";
    public string body = "";
    /// <summary>Real seconds left on its countdown (0 when it has none or it ran out).</summary>
    public float remainingSeconds;
    /// <summary>Closes on its own when the countdown ends (ads); otherwise waits for the close button.</summary>
    public bool endsByItself;
    public bool closable = true;
    internal Action<bool>? onClosed;

    internal void Close(bool closedEarly)
    {
        var cb = onClosed;
        onClosed = null;
        cb?.Invoke(closedEarly);
    }
}
