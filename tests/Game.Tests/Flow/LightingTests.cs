/*
 * Checks how LevelLoadManager puts a level theme on screen, at once, as a timed blend or through
 * an override, and how LightBakeParams computes baked light. The constructor gives the loader its
 * own sun, fill light and camera, and Theme builds themes from a single shade so that each
 * expected value is easy to work out. Results are read from those objects and from the global
 * RenderSettings. Blends run as coroutines, so they move only when the fixture steps frames.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class LightingTests : IDisposable
{
    readonly GameFixture f = new();
    readonly LevelLoadManager loader;
    readonly Light sun, fill;
    readonly Camera camera;

    public LightingTests()
    {
        // Must come first: the loader singleton read on the next line is there once the game
        // manager has been made.
        f.MakeGameManager();
        loader = LevelLoadManager.instance!;
        sun = new GameObject("Sun").AddComponent<Light>();
        // The flare starts disabled, so finding it enabled later proves that the theme switched it
        // on.
        sun.gameObject.AddComponent<LensFlare>().enabled = false;
        fill = new GameObject("Fill").AddComponent<Light>();
        camera = new GameObject("Camera").AddComponent<Camera>();
        loader.levelMainLight = sun;
        loader.fillLight = fill;
        loader.mainCamera = camera;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Every light value scales with shade. Shade 0.5, for example, gives fog from 5 to 50, light
    /// intensity 1 and a sun pitch of 45 degrees. The curve is linear, so blend progress equals
    /// elapsed time divided by duration.
    /// </summary>
    static LevelThemeSettings Theme(LevelType type, float shade, float duration = 1f) => new()
    {
        levelType = type,
        useFog = true,
        fogColor = new Color(shade, shade, shade, 1f),
        fogStartDistance = 10f * shade,
        fogEndDistance = 100f * shade,
        ambientColor = new Color(shade, 0f, 0f, 1f),
        ambientIntensity = shade,
        sunColor = new Color(0f, shade, 0f, 1f),
        lightIntensity = 2f * shade,
        sunAngle = new Vector3(90f * shade, 0f, 0f),
        fillLightColor = new Color(0f, 0f, shade, 1f),
        fillLightIntensity = shade,
        cameraColor = new Color(shade, shade, 0f, 1f),
        lightTransitionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        lightTransitionDuration = duration,
    };

    [Fact]
    public void SetupLevelLighting_AppliesEveryPartOfTheTheme()
    {
        var theme = Theme(LevelType.SEWER, 0.5f);
        theme.useLensFlare = true;
        loader.SetupLevelLighting(theme);
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        Assert.Equal((theme.fogColor, 5f, 50f), (RenderSettings.fogColor, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        Assert.Equal((theme.ambientColor, 0.5f), (RenderSettings.ambientSkyColor, RenderSettings.ambientIntensity));
        Assert.Same(sun, RenderSettings.sun);
        Assert.Equal((theme.sunColor, 1f), (sun.color, sun.intensity));
        // A dot product near 1 means the two rotations agree; comparing components exactly would
        // fail on rounding.
        Assert.True(Quaternion.Dot(Quaternion.Euler(45f, 0f, 0f), sun.transform.rotation) > 0.9999f);
        Assert.True(sun.GetComponent<LensFlare>()!.enabled);
        Assert.Equal((theme.fillLightColor, 0.5f), (fill.color, fill.intensity));
        Assert.Equal((CameraClearFlags.SolidColor, theme.cameraColor), (camera.clearFlags, camera.backgroundColor));

        var sky = new Material { name = "Sky" };
        var skyTheme = Theme(LevelType.ALLEY, 0.2f);
        skyTheme.useSkybox = true;
        skyTheme.skyboxMaterial = sky;
        // Applied on top of the first theme to show that nothing is left over: the solid
        // background gives way to the skybox, and the flare goes off because this theme doesn't
        // ask for it.
        loader.SetupLevelLighting(skyTheme);
        Assert.Equal(CameraClearFlags.Skybox, camera.clearFlags);
        Assert.Same(sky, RenderSettings.skybox);
        Assert.False(sun.GetComponent<LensFlare>()!.enabled);
    }

    [Fact]
    public void Blend_LerpsAlongTheTargetsCurveInGameTime_SwitchingTheBackgroundAtOnce()
    {
        var from = Theme(LevelType.OFFICE, 0.2f);
        var to = Theme(LevelType.SEWER, 0.6f, duration: 1f);
        // A coroutine runs up to its first yield inside StartCoroutine, so the next two asserts
        // see the state before any frame. The background is already the target's, while the fog is
        // still the source's.
        loader.StartCoroutine(loader.BlendLevelLighting(from, to));
        Assert.Equal(to.cameraColor, camera.backgroundColor);
        Assert.Equal(from.fogColor, RenderSettings.fogColor);
        Time.timeScale = 0.5f;
        f.Step(61); // one real second: half a game second
        // Halfway from 0.2 to 0.6 is 0.4. Had the blend run in real time it would already be at
        // 0.6.
        Assert.Equal(0.4f, RenderSettings.fogColor.r, 2);
        Assert.Equal(0.4f, fill.intensity, 2);
        // 131 frames in all at half speed are about 1.09 game seconds, just past the duration of 1
        // s.
        f.Step(70);
        Assert.Equal(to.fogColor, RenderSettings.fogColor);
        Assert.Equal(to.lightIntensity, sun.intensity);
    }

    [Fact]
    public void Blend_EndsOnTheTarget_EvenWhenItsCurveStopsShortOfOne()
    {
        var to = Theme(LevelType.SEWER, 0.6f, duration: 0.5f);
        // Following this curve alone, the blend would stop at 0.2 + 0.9 * 0.4 = 0.56. The final
        // values must therefore be set from the target theme itself.
        to.lightTransitionCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.9f);
        var routine = loader.StartCoroutine(loader.BlendLevelLighting(Theme(LevelType.OFFICE, 0.2f), to));
        f.Step(60);
        Assert.True(routine.IsFinished);
        Assert.Equal(to.fogColor, RenderSettings.fogColor);
    }

    [Theory]
    [InlineData(LevelType.OFFICE, false)]  // the override's kind is the next level's: it is applied again at once and ends
    [InlineData(LevelType.SEWER, true)]    // another kind: the light blends on to the next level's theme
    public void OverrideThenATriggerWithoutTheme(LevelType nextType, bool blendsToNext)
    {
        var level = Theme(LevelType.OFFICE, 0.3f, duration: 0.5f);
        var overrideTheme = Theme(LevelType.OFFICE, 0.8f, duration: 0.5f);
        var next = Theme(nextType, 0.5f, duration: 0.5f);
        // ChangeLighting chooses between these two themes and the override, so both are set before
        // it is called.
        loader.currentThemeSettings = level;
        loader.nextThemeSettings = next;
        loader.SetupLevelLighting(level);

        loader.ChangeLighting(true, overrideTheme, false);
        Assert.True(loader.lightingOverridden);
        Assert.Equal(level.fogColor, RenderSettings.fogColor); // blending from the level's own light
        // 40 frames are about 0.67 s, enough for the 0.5 s blend to finish.
        f.Step(40);
        Assert.Equal(overrideTheme.fogColor, RenderSettings.fogColor);

        loader.ChangeLighting(false, null, false);
        Assert.False(loader.lightingOverridden);
        if (!blendsToNext)
        {
            // The override stays on screen although the next theme has another shade, 0.5 against
            // 0.8. Equal level types count as the same light here.
            Assert.Equal(overrideTheme.fogColor, RenderSettings.fogColor);
            f.Step(40);
            Assert.Equal(overrideTheme.fogColor, RenderSettings.fogColor);
        }
        else
        {
            f.Step(15);
            // 15 frames are half of the 0.5 s blend, so the value should be near 0.65. The range
            // only demands that it lies strictly between 0.8 and 0.5.
            Assert.InRange(RenderSettings.fogColor.r, 0.51f, 0.79f);
            f.Step(40);
            Assert.Equal(next.fogColor, RenderSettings.fogColor);
        }
    }

    [Fact]
    public void ASecondOverride_ShowsAtOnce()
    {
        loader.currentThemeSettings = Theme(LevelType.OFFICE, 0.3f);
        loader.ChangeLighting(true, Theme(LevelType.OFFICE, 0.8f), false);
        // Lets the first override's blend of 1 s finish, so that only the second one can change
        // the light.
        f.Step(70);
        var second = Theme(LevelType.OFFICE, 0.1f);
        loader.ChangeLighting(true, second, false);
        // The second theme also has a duration of 1 s, yet one frame is enough: from one override
        // to another there is no blend.
        f.Step(1);
        Assert.Equal(second.fogColor, RenderSettings.fogColor);
        Assert.Same(second, loader.themeOverride);
    }

    [Fact]
    public void WithoutAnyChange_TheLevelsOwnThemeApplies()
    {
        var level = Theme(LevelType.OFFICE, 0.3f);
        loader.currentThemeSettings = level;
        // Given a clearly different shade, so that picking the next theme by mistake would show in
        // the fog colour.
        loader.nextThemeSettings = Theme(LevelType.OFFICE, 0.9f);
        loader.ChangeLighting(false, null, false);
        Assert.Equal(level.fogColor, RenderSettings.fogColor);
        // With no override to leave, the last argument makes no difference to the result.
        loader.ChangeLighting(false, null, true);
        Assert.Equal(level.fogColor, RenderSettings.fogColor);
    }

    [Fact]
    public void LightBakeParams_HemisphereAmbientPlusTwoLights()
    {
        var p = new LightBakeParams
        {
            ambientTop = new Color(0.2f, 0f, 0f, 1f),
            ambientMid = new Color(0f, 0.2f, 0f, 1f),
            ambientBot = new Color(0f, 0f, 0.2f, 1f),
        };
        // The vector points towards the light, so a surface facing up gets it in full. Alpha is 0
        // to keep the summed alpha at 1.
        p.Set(Vector3.UnitY, new Color(0.5f, 0.5f, 0.5f, 0f));
        p.Set(Array.Empty<Light>()); // changes nothing
        // Ambient is stored linear and converted to gamma first; the light's colour is then added
        // as it is.
        var up = new Color(0.2f, 0f, 0f, 1f).gamma + new Color(0.5f, 0.5f, 0.5f, 0f);
        Assert.Equal(up, p.CalcLighting(Vector3.UnitY));
        // The light is behind a surface facing down and must add nothing, not a negative amount.
        // Facing sideways, it adds zero and only the middle ambient is left.
        Assert.Equal(new Color(0f, 0f, 0.2f, 1f).gamma, p.CalcLighting(-Vector3.UnitY));
        Assert.Equal(new Color(0f, 0.2f, 0f, 1f).gamma, p.CalcLighting(Vector3.UnitX));

        sun.transform.rotation = Quaternion.Euler(90f, 0f, 0f); // shining straight down
        sun.color = Color.white;
        sun.intensity = 2f;
        fill.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        fill.color = Color.red;
        fill.intensity = 1f;
        p.Set(new[] { sun, fill });
        // The stored direction is the reverse of the way the light shines: a sun shining down
        // gives up, and the fill light shining along +X gives -X.
        Assert.True(Vector3.Distance(Vector3.UnitY, p.lightDir) < 1e-4f);
        // Colour times intensity, 1 * 2 for each channel, with alpha left at 1.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), p.lightColor);
        Assert.True(Vector3.Distance(-Vector3.UnitX, p.lightDir1) < 1e-4f);

        RenderSettings.ambientSkyColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Converts the scene's sky colour to linear, the form CalcLighting expects before it
        // applies gamma.
        p.UseCurrentAmbient();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f).linear, p.ambientTop);
    }
}
