using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>The colours a selectable lays over its target graphic in each state, and how fast it fades between them.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Multiplies the state colour (values above 1 brighten).</summary>
    public float colorMultiplier;
    /// <summary>Seconds of real time to fade from one state colour to the next.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
