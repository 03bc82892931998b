using System.Globalization;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>One accolade card of the end-of-level panel: a label, a value, a description and its coin points, in its tier's colour.</summary>
public sealed class AccoladeAward : Behaviour
{
    /// <summary>Background colour per tier, lowest first.</summary>
    public Color[] tierColors = Array.Empty<Color>();
    public Image? backgroundImage;
    public Text? labelText, valueText, descriptionText, pointText;

    /// <summary>The card's tier from 1 for an accolade tier from 0, capped by the colours there are.</summary>
    public static int CardTier(int tier, int colours) => Math.Min(tier, Math.Max(colours, 1) - 1) + 1;

    /// <summary>Fills the card; <paramref name="points"/> is what it shows as earned.</summary>
    public void Set(string label, string description, string value, int cardTier, int points)
    {
        if (backgroundImage && tierColors.Length > 0) backgroundImage!.color = tierColors[Math.Clamp(cardTier - 1, 0, tierColors.Length - 1)];
        if (labelText) labelText!.text = label;
        if (valueText) valueText!.text = value;
        if (descriptionText) descriptionText!.text = description;
        if (pointText) pointText!.text = points.ToString(CultureInfo.InvariantCulture);
    }
}
