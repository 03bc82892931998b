using ZentryStrike.Game.Services;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.UI;

/// <summary>
/// The accessibility controls ("UI/Panels/AccessibilityPanel", for the pause screen): an interface size slider
/// in steps of <see cref="PERCENT_PER_STEP"/> % and switches for reduced camera motion, colour-blind-safe colours
/// and captions, each showing and storing its <see cref="AccessibilitySettings"/> value. A new size is applied
/// once the finger lets go of the slider (the panel would otherwise grow under the finger as it drags); keys
/// and the controller step it at once.
/// </summary>
public sealed class AccessibilityPanel : Behaviour
{
    public const int PERCENT_PER_STEP = 5;

    /// <summary>Scene: the interface size slider; its range is set here (whole steps of 5 %).</summary>
    public Slider? scaleSlider;
    /// <summary>Scene: shows "access.scale" with the percentage.</summary>
    public Text? scaleText;
    public Toggle? motionToggle, colorToggle, captionsToggle;

    [NonSerialized] int pendingPercent = -1;

    protected override void Awake()
    {
        if (scaleSlider.IsAlive())
        {
            scaleSlider.wholeNumbers = true;
            scaleSlider.minValue = AccessibilitySettings.MIN_SCALE_PERCENT / PERCENT_PER_STEP;
            scaleSlider.maxValue = AccessibilitySettings.MAX_SCALE_PERCENT / PERCENT_PER_STEP;
            scaleSlider.onValueChanged.AddListener(OnScaleChanged);
        }
        motionToggle?.onValueChanged.AddListener(on => AccessibilitySettings.reducedMotion = on);
        colorToggle?.onValueChanged.AddListener(on => AccessibilitySettings.colorBlindSafe = on);
        captionsToggle?.onValueChanged.AddListener(on => AccessibilitySettings.captions = on);
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the stored values.</summary>
    public void Refresh()
    {
        pendingPercent = -1;
        int percent = AccessibilitySettings.interfaceScalePercent;
        scaleSlider?.SetValueWithoutNotify(MathF.Round(percent / (float)PERCENT_PER_STEP));
        ShowPercent(percent);
        motionToggle?.SetIsOnWithoutNotify(AccessibilitySettings.reducedMotion);
        colorToggle?.SetIsOnWithoutNotify(AccessibilitySettings.colorBlindSafe);
        captionsToggle?.SetIsOnWithoutNotify(AccessibilitySettings.captions);
    }

    void OnScaleChanged(float steps)
    {
        int percent = (int)MathF.Round(steps) * PERCENT_PER_STEP;
        ShowPercent(percent);
        if (scaleSlider.IsAlive() && scaleSlider.isPressed) pendingPercent = percent;
        else AccessibilitySettings.interfaceScalePercent = percent;
    }

    void ShowPercent(int percent)
    {
        if (scaleText.IsAlive()) scaleText.text = Translation.Format(LocalisationKeys.access_scale, percent);
    }

    protected override void Update()
    {
        if (pendingPercent < 0 || (scaleSlider.IsAlive() && scaleSlider.isPressed)) return;
        AccessibilitySettings.interfaceScalePercent = pendingPercent;
        pendingPercent = -1;
    }
}
