using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Flow;

// The scene lighting: fog, ambient, sun, fill light and the camera's sky, from themes, set at once or
// blended, between levels of different kinds and where a lighting trigger asks.
public sealed partial class LevelLoadManager
{
    [NonSerialized] Coroutine? blend;

    /// <summary>
    /// Lighting triggers and level loads come here. <paramref name="overRide"/>: <paramref name="themeSettings"/>
    /// replaces the level's lighting. <paramref name="useCurrentThemeSettings"/>: the level's own lighting at once.
    /// Neither: the override ends, blending on to the next level's theme when its kind differs.
    /// </summary>
    public void ChangeLighting(bool overRide, LevelThemeSettings? themeSettings, bool useCurrentThemeSettings)
    {
        if (overRide)
        {
            var own = LevelTheme;
            themeOverride = themeSettings;
            currentThemeSettings = themeSettings;
            if (!lightingOverridden)
            {
                lightingOverridden = true;
                StartBlend(own, themeSettings);
            }
            else StartBlend(themeSettings, themeSettings);
            return;
        }
        if (useCurrentThemeSettings)
        {
            SetupLevelLighting(LevelTheme);
            return;
        }
        if (currentThemeSettings.IsAlive() && nextThemeSettings.IsAlive() && currentThemeSettings.levelType != nextThemeSettings.levelType)
        {
            var from = lightingOverridden ? themeOverride : currentThemeSettings;
            lightingOverridden = false;
            themeOverride = null;
            StartBlend(from, nextThemeSettings);
        }
        else if (lightingOverridden)
        {
            var theme = themeOverride;
            SetupLevelLighting(theme);
            lightingOverridden = false;
            themeOverride = null;
        }
        else SetupLevelLighting(LevelTheme);
    }

    /// <summary>Ends a lighting override without changing the lights (a retry starts the level's lighting afresh).</summary>
    public void ClearLightingOverride()
    {
        lightingOverridden = false;
        themeOverride = null;
    }

    // The current level's own theme.
    LevelThemeSettings? LevelTheme => currentLevel.IsAlive() && currentLevel.levelThemeSettings ? currentLevel.levelThemeSettings : currentThemeSettings;

    void StartBlend(LevelThemeSettings? from, LevelThemeSettings? to)
    {
        if (blend is not null) StopCoroutine(blend);
        blend = null;
        if (!to) return;
        blend = StartCoroutine(BlendLevelLighting(from ?? to!, to!));
    }

    /// <summary>Applies <paramref name="levelThemeSettings"/> at once.</summary>
    public void SetupLevelLighting(LevelThemeSettings? levelThemeSettings)
    {
        var theme = levelThemeSettings;
        if (!theme.IsAlive())
        {
            Debug.LogWarning("WARNING: no theme settings to light the level with; the lighting is left as it is.");
            return;
        }
        RenderSettings.fog = theme.useFog;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = theme.fogColor;
        RenderSettings.fogStartDistance = theme.fogStartDistance;
        RenderSettings.fogEndDistance = theme.fogEndDistance;
        // A theme's ambient is one colour, lighting every facing alike.
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientSkyColor = theme.ambientColor;
        RenderSettings.ambientIntensity = theme.ambientIntensity;
        if (levelMainLight.IsAlive())
        {
            levelMainLight.enabled = true;
            RenderSettings.sun = levelMainLight;
            levelMainLight.color = theme.sunColor;
            levelMainLight.intensity = theme.lightIntensity;
            levelMainLight.transform.rotation = QuaternionFromEuler(theme.sunAngle);
        }
        SetLensFlare(theme.useLensFlare);
        if (fillLight.IsAlive())
        {
            fillLight.color = theme.fillLightColor;
            fillLight.intensity = theme.fillLightIntensity;
        }
        SetBackground(theme);
        if (lightingOverridden) themeOverride = nextThemeSettings;
    }

    /// <summary>Blends every lit value from <paramref name="currentThemeSettings"/> to <paramref name="nextThemeSettings"/> along the target's curve, in game time.</summary>
    public IEnumerator BlendLevelLighting(LevelThemeSettings currentThemeSettings, LevelThemeSettings nextThemeSettings)
    {
        var from = currentThemeSettings;
        var to = nextThemeSettings;
        SetLensFlare(to.useLensFlare);
        SetBackground(to);
        float p = 0f, t = 0f;
        while (p < 1f)
        {
            ApplyBlend(from, to, p);
            yield return null;
            t += Time.deltaTime;   // game time
            float duration = to.lightTransitionDuration > 0f ? to.lightTransitionDuration : 0f;
            float x = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            // Once the duration is over the blend ends, whatever the curve's last value.
            p = x >= 1f ? 1f : to.lightTransitionCurve.Evaluate(x);
        }
        // The loop stops on reaching the end, so the end itself is set here, exactly.
        ApplyBlend(to, to, 0f);
        if (lightingOverridden) themeOverride = to;
        blend = null;
    }

    void ApplyBlend(LevelThemeSettings from, LevelThemeSettings to, float p)
    {
        RenderSettings.fog = to.useFog;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Color.Lerp(from.fogColor, to.fogColor, p);
        RenderSettings.fogStartDistance = Mathf.Lerp(from.fogStartDistance, to.fogStartDistance, p);
        RenderSettings.fogEndDistance = Mathf.Lerp(from.fogEndDistance, to.fogEndDistance, p);
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientSkyColor = Color.Lerp(from.ambientColor, to.ambientColor, p);
        RenderSettings.ambientIntensity = Mathf.Lerp(from.ambientIntensity, to.ambientIntensity, p);
        if (levelMainLight.IsAlive())
        {
            levelMainLight.color = Color.Lerp(from.sunColor, to.sunColor, p);
            levelMainLight.intensity = Mathf.Lerp(from.lightIntensity, to.lightIntensity, p);
            levelMainLight.transform.rotation = QuaternionFromEuler(Vector3.Lerp(from.sunAngle, to.sunAngle, p));
            levelMainLight.enabled = true;
            RenderSettings.sun = levelMainLight;
        }
        if (fillLight.IsAlive())
        {
            fillLight.color = Color.Lerp(from.fillLightColor, to.fillLightColor, p);
            fillLight.intensity = Mathf.Lerp(from.fillLightIntensity, to.fillLightIntensity, p);
        }
    }

    void SetLensFlare(bool on)
    {
        if (!levelMainLight.IsAlive()) return;
        var flare = levelMainLight.GetComponent<LensFlare>();
        if (flare is not null) flare.enabled = on;
    }

    void SetBackground(LevelThemeSettings theme)
    {
        if (!mainCamera.IsAlive()) return;
        if (theme.useSkybox)
        {
            mainCamera.clearFlags = CameraClearFlags.Skybox;
            RenderSettings.skybox = theme.skyboxMaterial;
        }
        else
        {
            mainCamera.clearFlags = CameraClearFlags.SolidColor;
            mainCamera.backgroundColor = theme.cameraColor;
        }
    }

    static Quaternion QuaternionFromEuler(Vector3 degrees) => Quaternion.Euler(degrees);
}
