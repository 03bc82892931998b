using System.Globalization;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// The coin bar of the game screen: the bank, with a glow and a bump of the coin and the figure whenever
/// coins are banked or a screen coin arrives. The figure is always the bank itself, never a running count.
/// </summary>
public sealed class CurrencyBar : Behaviour
{
    public Text? currencyText;
    /// <summary>The bar's coin icon: where screen coins end their flight.</summary>
    public RectTransform? coinIcon;
    public BaseTween? coinGlowScaleTween, coinScaleTween, coinTextScaleTween, coinTextColorTween;

    /// <summary>Shows the bank and plays the bar's four tweens.</summary>
    public void UpdateBankLabel()
    {
        ShowBank();
        coinGlowScaleTween?.ResetAndPlay(true);
        coinScaleTween?.ResetAndPlay(true);
        coinTextScaleTween?.ResetAndPlay(true);
        coinTextColorTween?.ResetAndPlay(true);
    }

    /// <summary>Shows the bank without the tweens (a level start).</summary>
    public void ShowBank()
    {
        if (currencyText && GameData.IsLoaded()) currencyText!.text = GameData.GetPoints().ToString(CultureInfo.InvariantCulture);
    }
}
