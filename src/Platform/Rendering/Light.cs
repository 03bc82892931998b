using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light shining along its object's +Z. The scene is lit by two directional lights: the sun
/// (<see cref="RenderSettings.sun"/>, or the brightest enabled directional light when none is set) and a fill
/// light (the brightest other one). Point and spot lights are kept as data but light nothing.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
    public float range = 10f;
    public float spotAngle = 30f;

    [NonSerialized] internal RenderSystem? registeredWith;

    /// <summary>Direction the light travels (its forward).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>Colour times intensity, what reaches a surface facing the light.</summary>
    public Color effectiveColor
    {
        get
        {
            float i = float.IsFinite(intensity) && intensity > 0f ? intensity : 0f;
            return new Color(color.r * i, color.g * i, color.b * i, 1f);
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (isActiveAndEnabled) EngineHost.Current.System<RenderSystem>().Register(this);
    }

    internal override void EngineDisable()
    {
        registeredWith?.Unregister(this);
        base.EngineDisable();
    }
}
