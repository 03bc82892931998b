using System.Globalization;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The award pop-up of every kill: its title (none for a plain kill) and "+coins", popping in with a scale
/// tween and fading with an alpha tween. The game manager calls <see cref="AddAwardText"/> for each counted kill.
/// </summary>
public sealed class AwardSection : Behaviour
{
    public Text? awardText, awardCoinValueText;
    public GameObject? awardCoinRoot, awardImageRoot, awardImage;
    public BaseTween? awardTweenScale, awardTweenAlpha;

    public void Setup()
    {
        if (awardImage) awardImage!.SetActive(false);
    }

    /// <summary>The coin badge shows only while kills earn coins; the pop-up waits hidden for the next kill.</summary>
    public void ResetState()
    {
        var gm = GameManager.instance;
        bool coins = gm is not null && gm.CurrencySystemEnabled && GameManager.HasTarvoLib
                     && GameManager.TarvoGameSettings?.gameplaySettings.coinSystemSettings.bonusForAccoladesOnOff == true;
        if (awardCoinRoot) awardCoinRoot!.SetActive(coins);
        if (awardImage) awardImage!.SetActive(false);
    }

    /// <summary>Pops the award of one kill: <paramref name="tier"/> is its coin value.</summary>
    public void AddAwardText(string text, int tier, bool showTitle)
    {
        if (awardImageRoot) awardImageRoot!.SetActive(showTitle);
        if (awardImage) awardImage!.SetActive(false);
        awardTweenScale?.ResetAndPlay(true);
        awardTweenAlpha?.Reset(true);
        if (awardImage) awardImage!.SetActive(true);
        // The alpha tween fades the pop-up out again from a full start.
        awardTweenAlpha?.Play();
        if (awardText) awardText!.text = text;
        if (awardCoinValueText) awardCoinValueText!.text = "+" + tier.ToString(CultureInfo.InvariantCulture);
    }
}
