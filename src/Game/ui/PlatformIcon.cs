namespace ZentryStrike.Game.UI;

/// <summary>Shows the platform's variant of an icon: the game is built for the phone platform's look, so its variant replaces the default.</summary>
public sealed class PlatformIcon : Behaviour
{
    public GameObject? iOSIcon, androidIcon, defaultIcon;

    protected override void Awake()
    {
        if (defaultIcon) defaultIcon!.SetActive(false);
        if (androidIcon) androidIcon!.SetActive(true);
    }
}
