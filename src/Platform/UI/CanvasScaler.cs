using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.UI;

/// <summary>
/// Sets its canvas's scale factor from the screen size: a constant factor, or a factor that fits a reference
/// resolution to the screen (the game designs for 1080x1920). Match blends the width fit (0) and the height
/// fit (1) on a logarithmic scale, so half-way between a 2x and a 0.5x fit gives 1x.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public const float MIN_INTERFACE_SCALE = 0.5f, MAX_INTERFACE_SCALE = 2f;
    static float interfaceScaleValue = 1f;

    static CanvasScaler() => EngineHost.RegisterStaticReset(() => interfaceScaleValue = 1f);

    /// <summary>
    /// The player's interface size (1 as designed): multiplies the factor of every scaler that follows it, from
    /// the next layout on. Kept within <see cref="MIN_INTERFACE_SCALE"/>..<see cref="MAX_INTERFACE_SCALE"/>;
    /// not-a-number keeps 1.
    /// </summary>
    public static float interfaceScale
    {
        get => interfaceScaleValue;
        set => interfaceScaleValue = float.IsFinite(value) ? System.Math.Clamp(value, MIN_INTERFACE_SCALE, MAX_INTERFACE_SCALE) : 1f;
    }

    /// <summary>Whether this canvas grows and shrinks with <see cref="interfaceScale"/>.</summary>
    public bool followInterfaceScale = true;

    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 fits the width, 1 the height, between blends them.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;

    [NonSerialized] string? warned;

    /// <summary>The factor this scaler gives for a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : Warn($"scaleFactor {scaleFactor} is not above 0");
        if (!(referenceResolution.X > 0f && referenceResolution.Y > 0f) || !float.IsFinite(referenceResolution.X + referenceResolution.Y))
            return Warn($"referenceResolution {referenceResolution} is not positive");
        if (!(screenSize.X > 0f && screenSize.Y > 0f)) return 1f;
        float fitW = screenSize.X / referenceResolution.X;
        float fitH = screenSize.Y / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(fitW, fitH);
            case ScreenMatchMode.Shrink: return MathF.Max(fitW, fitH);
            default:
                float m = Mathf.Clamp01(float.IsNaN(matchWidthOrHeight) ? 0f : matchWidthOrHeight);
                return MathF.Pow(2f, Mathf.Lerp(MathF.Log2(fitW), MathF.Log2(fitH), m));
        }
    }

    internal void Apply(Canvas canvas)
    {
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        float f = ComputeScaleFactor(new Vector2(Screen.width, Screen.height));
        if (followInterfaceScale) f *= interfaceScaleValue;
        if (canvas.scaleFactor != f) canvas.scaleFactor = f;
    }

    protected internal override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.isActiveAndEnabled) canvas.UpdateRootRect();
    }

    float Warn(string what)
    {
        if (warned != what)
        {
            warned = what;
            Debug.LogWarning($"WARNING: CanvasScaler on \"{name}\": {what}; using a scale factor of 1.");
        }
        return 1f;
    }
}
