using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The game's outside addresses, fixed here rather than read from content or settings, so nothing a file can
/// change decides what the system's handler is asked to open; and the one way they are opened: with the system's
/// handler when there is one, else the address is shown for the player to open. Main thread only.
/// </summary>
public static class Links
{
    public const string SUPPORT_MAIL = "support@zentrystrike.example";
    public const string PRIVACY_POLICY = "https://zentrystrike.example/privacy";
    public const string PUBLISHER_PAGE = "https://zentrystrike.example/publisher";

    /// <summary>Opens <paramref name="url"/>; when nothing can, shows <paramref name="shown"/> (the plain address) instead. True when it opened.</summary>
    public static bool Open(string url, string shown)
    {
        if (Application.OpenURL(url)) return true;
        Debug.Log($"No handler for \"{shown}\"; showing the address.");
        string title = Translation.Get(LocalisationKeys.links_open);
        if (GameManager.HasTarvoLib) Umbrella.Core.ShowPopUpInfo(title, shown);
        else UIScreenManager.ShowFeedbackText(shown, true);
        return false;
    }
}
