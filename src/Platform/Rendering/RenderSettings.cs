using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

/// <summary>
/// The scene's lighting: fog, ambient light, the sun and the sky. Kept per engine host (a new host starts
/// from the defaults); read by the draw list each frame. Main thread only.
/// </summary>
public static class RenderSettings
{
    /// <summary>The values behind the properties, one set per host.</summary>
    internal sealed class State
    {
        public bool fog;
        public FogMode fogMode = FogMode.Linear;
        public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public float fogStartDistance;
        public float fogEndDistance = 300f;
        public float fogDensity = 0.01f;
        public AmbientMode ambientMode = AmbientMode.Trilight;
        public Color ambientSkyColor = new(0.212f, 0.227f, 0.259f, 1f);
        public Color ambientEquatorColor = new(0.114f, 0.125f, 0.133f, 1f);
        public Color ambientGroundColor = new(0.047f, 0.043f, 0.035f, 1f);
        public float ambientIntensity = 1f;
        public Light? sun;
        public Material? skybox;
    }

    static State S => EngineHost.Current.System<RenderSystem>().settings;

    public static bool fog { get => S.fog; set => S.fog = value; }

    public static FogMode fogMode
    {
        get => S.fogMode;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), $"{value} is not a fog mode.");
            S.fogMode = value;
        }
    }

    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    /// <summary>Distance from the camera where linear fog begins, in world units.</summary>
    public static float fogStartDistance
    {
        get => S.fogStartDistance;
        set => S.fogStartDistance = NonNegative(value, nameof(fogStartDistance));
    }

    /// <summary>Distance where linear fog hides everything; at or before the start, everything past the start is fog.</summary>
    public static float fogEndDistance
    {
        get => S.fogEndDistance;
        set => S.fogEndDistance = NonNegative(value, nameof(fogEndDistance));
    }

    public static float fogDensity
    {
        get => S.fogDensity;
        set => S.fogDensity = NonNegative(value, nameof(fogDensity));
    }

    public static AmbientMode ambientMode
    {
        get => S.ambientMode;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), $"{value} is not an ambient mode.");
            S.ambientMode = value;
        }
    }

    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    /// <summary>The flat ambient colour; the same value as <see cref="ambientSkyColor"/>.</summary>
    public static Color ambientLight { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    /// <summary>Multiplies every ambient colour.</summary>
    public static float ambientIntensity
    {
        get => S.ambientIntensity;
        set => S.ambientIntensity = NonNegative(value, nameof(ambientIntensity));
    }

    /// <summary>The main directional light; when null the brightest enabled directional light is the sun.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }

    /// <summary>
    /// Sky for cameras that clear to the sky box: a vertical gradient from the material's "_SkyColor" (above)
    /// through "_HorizonColor" to "_GroundColor" (below). Without a sky material the ambient colours are the sky.
    /// </summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }

    static float NonNegative(float v, string what)
    {
        if (!(v >= 0f) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(what, $"{what} must be a finite number of at least 0, not {v}.");
        return v;
    }
}
