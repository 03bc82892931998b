/*
 * Drives QualityManager with simulated frames and checks which quality level it settles on and
 * what that level changes. The starting level comes from the device's memory when Make creates the
 * manager, so a test must set the memory size first. After that the manager samples the frame rate
 * in ten-second windows while processFramerate is on, and a window whose average misses the
 * level's target steps it down by one. The last tests cover fallback materials and objects shown
 * only within a range of levels.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Render;

public sealed class QualityManagerTests : IDisposable
{
    readonly GameFixture f = new();

    /// <summary>
    /// Enough memory to start at Ultra; tests that need a weak device lower it before they call
    /// Make.
    /// </summary>
    public QualityManagerTests() => SystemInfo.systemMemorySize = 8192;

    /// <summary>
    /// The screen size is static and outlives the test, so it is put back for the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        Screen.SetSize(540, 960);
        f.Dispose();
    }

    QualityManager Make()
    {
        DunmoreGlobal.Create();
        return QualityManager.instance!;
    }

    /// <summary>Plays one full 10-second sampling window (and the frame that closes it) at <paramref name="fps"/>.</summary>
    void Window(QualityManager q, float fps)
    {
        q.processFramerate = true;
        // At 44 fps this is 442 frames of 1/44 s. The slowest rate in use, 5 fps, has frames of
        // exactly 0.2 s, the most that one frame may count for; below that, these steps would no
        // longer fill a window.
        f.Step((int)MathF.Ceiling(10f * fps) + 2, 1f / fps);
    }

    /// <summary>
    /// 44 fps misses the 45 that Ultra and Medium ask for but is well above Low's 20, so the fourth
    /// window changes nothing.
    /// </summary>
    [Fact]
    public void SlowPlay_StepsDownOneLevelPerWindow_UntilLowHoldsAt44()
    {
        var q = Make();
        Assert.Equal(QualityManager.Level.Ultra, q.level);
        var seen = new List<QualityManager.Level>();
        for (int i = 0; i < 4; i++)
        {
            Window(q, 44f);
            seen.Add(q.level);
        }
        Assert.Equal(new[] { QualityManager.Level.High, QualityManager.Level.Medium, QualityManager.Level.Low, QualityManager.Level.Low }, seen);
    }

    [Fact]
    public void FastPlay_KeepsUltra()
    {
        var q = Make();
        Window(q, 60f);
        Window(q, 60f);
        Assert.Equal(QualityManager.Level.Ultra, q.level);
        Assert.InRange(q.lastAverageFramerate, 59, 60);
    }

    [Fact]
    public void LowMemoryDevice_RunsAtPoorFromTheFirstFrame()
    {
        SystemInfo.systemMemorySize = 1024;
        var q = Make();
        Assert.Equal(QualityManager.Level.Poor, q.level);
        Assert.Equal(2, QualitySettings.globalTextureMipmapLimit);
        Assert.Equal(30, Application.targetFrameRate);
    }

    /// <summary>
    /// 400 frames at 44 fps are about 9.1 s, short of a window. If the first batch were kept, the
    /// second would complete a window at 44 fps and cost a level.
    /// </summary>
    [Fact]
    public void AWindowInterruptedByTheEndOfALevel_IsDiscarded()
    {
        var q = Make();
        q.processFramerate = true;
        f.Step(400, 1f / 44f);   // most of a window
        q.processFramerate = false;
        f.Step(1);
        Assert.Equal((0, 0f, 0), (q.fpsSampledFrames, q.fpsSampledTime, q.lastAverageFramerate));
        q.processFramerate = true;
        f.Step(400, 1f / 44f);
        Assert.Equal(QualityManager.Level.Ultra, q.level);
    }

    /// <summary>
    /// Three frames of a whole second each add only 0.2 s, so one long hitch cannot fill a window
    /// by itself.
    /// </summary>
    [Fact]
    public void FrameTimes_CountAtMostAFifthOfASecond()
    {
        var q = Make();
        q.processFramerate = true;
        f.Step(3, 1f);
        Assert.Equal(0.6f, q.fpsSampledTime, 4);
    }

    [Fact]
    public void LowerLevels_SwitchEngineSettingsOffAndShrinkTheRenderTarget()
    {
        Screen.SetSize(1080, 1920);
        var q = Make();
        int refreshes = 0;
        // Subscribed after Make, so only the four steps down are counted, not the setup.
        QualityManager.onRefresh += () => refreshes++;
        Window(q, 30f); // Ultra -> High
        Assert.Equal((0, AnisotropicFiltering.Disable, SkinWeights.TwoBones), (QualitySettings.antiAliasing, QualitySettings.anisotropicFiltering, QualitySettings.skinWeights));
        Assert.Equal(60, Application.targetFrameRate);
        Window(q, 30f); // -> Medium
        Assert.Equal(QualityManager.Level.Medium, q.level);
        Assert.Equal((720, 1280), (QualityManager.screenWidth, QualityManager.screenHeight));
        // The width goes from 1080 to 720, and 720 / 1080 = 0.6667; at Poor it is 540 / 1080 =
        // 0.5.
        Assert.Equal(0.6667f, QualityManager.screenScale, 3);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Assert.Equal(1f / 30f, Time.fixedDeltaTime, 5);
        // 30 fps would be enough for Low, whose target is 20, so the rate has to drop to 15 for
        // the next window to reach Poor.
        Window(q, 15f); // -> Low
        Assert.Equal((30, SkinWeights.OneBone), (Application.targetFrameRate, QualitySettings.skinWeights));
        Window(q, 15f); // -> Poor
        Assert.Equal(QualityManager.Level.Poor, q.level);
        Assert.Equal((540, 960), (QualityManager.screenWidth, QualityManager.screenHeight));
        Assert.Equal(0.5f, QualityManager.screenScale);
        Assert.Equal(4, refreshes);
        Window(q, 5f); // Poor never steps down
        Assert.Equal(QualityManager.Level.Poor, q.level);
    }

    [Theory]
    [InlineData(QualityManager.Level.Poor, 20)]
    [InlineData(QualityManager.Level.Low, 20)]
    [InlineData(QualityManager.Level.Medium, 45)]
    [InlineData(QualityManager.Level.Ultra, 45)]
    public void TargetAverageFps_PerLevel(QualityManager.Level level, int fps)
    {
        // Poor is reached through low memory at creation, so the loop below does not run for it;
        // the other levels are stepped down to from Ultra.
        SystemInfo.systemMemorySize = level == QualityManager.Level.Poor ? 1000 : 8192;
        var q = Make();
        float slow = 30f;
        while (q.level > level) Window(q, level <= QualityManager.Level.Low ? 10f : slow);
        Assert.Equal(level, q.level);
        Assert.Equal(fps, q.GetTargetAverageFPS());
    }

    /// <summary>
    /// A fallback is kept only if its name is in an outline list, and the first of two with the
    /// same name wins, so one entry is left. Lookup strips " (Instance)" from the name; a copy
    /// without a fallback is returned unchanged, and a name without that suffix throws.
    /// </summary>
    [Fact]
    public void FallbackMaterials_AreFoundByThePlainNameOfAPerObjectCopy()
    {
        var outlined = new Material { name = "Gun" };
        var misc = new Material { name = "Crate" };
        var fallbackGun = new Material { name = "Gun" };
        QualityManager.AddOutlineMaterialList(new OutlineMaterialList { materials = new[] { outlined } });
        QualityManager.AddOutlineMaterialList(new OutlineMaterialList { materials = new[] { misc, outlined } });
        QualityManager.GenerateFallbackMaterials(new[] { new Material { name = "Other" }, fallbackGun, new Material { name = "Gun" } });

        Assert.Single(QualityManager.materialFallbacks);
        Assert.Same(fallbackGun, QualityManager.GetFallBackMaterial(new Material { name = "Gun (Instance)" }));
        var unknown = new Material { name = "Crate (Instance)" };
        Assert.Same(unknown, QualityManager.GetFallBackMaterial(unknown));
        Assert.Throws<ArgumentException>(() => QualityManager.GetFallBackMaterial(new Material { name = "Gun" }));
    }

    [Fact]
    public void QualitySwitcher_ShowsItsTargetsWithinItsRange()
    {
        var q = Make();
        var target = new GameObject("Shadows");
        var go = new GameObject("Switch");
        // Kept inactive until the range and targets are set, so the switcher starts up with its
        // final values.
        go.SetActive(false);
        var sw = go.AddComponent<QualitySwitcher>();
        sw.MinimumLevel = QualityManager.Level.High;
        sw.targets.Add(target);
        go.SetActive(true);
        Assert.True(target.activeSelf);
        Window(q, 30f);
        Window(q, 30f); // Medium
        Assert.False(target.activeSelf);
    }
}
