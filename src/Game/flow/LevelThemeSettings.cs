using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Flow;

/// <summary>A level's look and sound: lighting, fog, sky, ambience and the colour of its number badge.</summary>
public sealed class LevelThemeSettings : DataAsset
{
    public Color levelIndexBGColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public bool useSkybox;
    public Material? skyboxMaterial;
    public Color cameraColor = Color.black;
    public float ambientIntensity = 1f;
    public Color ambientColor = Color.gray;
    public bool useLensFlare;
    /// <summary>Euler degrees of the main light.</summary>
    public Vector3 sunAngle = new(50f, -30f, 0f);
    public Color sunColor = Color.white;
    public float lightIntensity = 1f;
    public Color fillLightColor = Color.gray;
    public float fillLightIntensity = 0.5f;
    public bool useFog;
    public Color fogColor = Color.gray;
    public float fogStartDistance = 10f;
    public float fogEndDistance = 60f;
    public LevelType levelType;
    /// <summary>Easing of a lighting blend into this theme, over 0..1.</summary>
    public AnimationCurve lightTransitionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Seconds of a lighting blend into this theme.</summary>
    public float lightTransitionDuration = 0.25f;
    public float ambientVolume = 0.5f;
    public string ambientClipName = "";
    /// <summary>The vertex colour rules' scene labels for its levels (its place, and "snow" for a snowy one).</summary>
    public string[] filterStates = Array.Empty<string>();

    /// <summary>Distances, intensities and durations the lighting cannot use are set to something it can, with a warning.</summary>
    protected override void OnLoaded()
    {
        fogStartDistance = AtLeastZero(fogStartDistance, nameof(fogStartDistance), 0f);
        fogEndDistance = AtLeastZero(fogEndDistance, nameof(fogEndDistance), fogStartDistance);
        ambientIntensity = AtLeastZero(ambientIntensity, nameof(ambientIntensity), 1f);
        lightIntensity = AtLeastZero(lightIntensity, nameof(lightIntensity), 1f);
        fillLightIntensity = AtLeastZero(fillLightIntensity, nameof(fillLightIntensity), 0f);
        lightTransitionDuration = AtLeastZero(lightTransitionDuration, nameof(lightTransitionDuration), 0.25f);
        lightTransitionCurve ??= AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    float AtLeastZero(float value, string field, float fallback)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        Debug.LogWarning($"WARNING: theme {name}, field '{field}': {value} is not a distance, intensity or duration of 0 or more; using {fallback}.");
        return fallback;
    }
}
