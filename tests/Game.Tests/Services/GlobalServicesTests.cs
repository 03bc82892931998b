/*
 * Checks the static services on Global and the service object that DunmoreGlobal.Create makes,
 * from the nested dimmer and spinner requests to the cached SDK number, the store link and the
 * resource root. Each test gets a fresh GameFixture, changes a platform stub or a file, calls the
 * service and reads the result back from the stub, the log or a counter. The stubs and services
 * keep their state in statics, so the tests count on a clean start, and whatever they replace has
 * to be put back.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Services;

public sealed class GlobalServicesTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose()
    {
        // The sleep timeout is static and the dimmer test ends on NeverSleep, which would
        // otherwise carry over into the next test.
        Handheld.sleepTimeout = SleepTimeout.SystemSetting;
        f.Dispose();
    }

    [Fact]
    public void ScreenDimmer_CallsNest_AndNeverGoBelowZero()
    {
        Global.DisableScreenDimmer();
        Global.DisableScreenDimmer();
        // Two disables need two enables: after this one a request is still open, so the screen has
        // to stay awake.
        Global.EnableScreenDimmer();
        Assert.Equal(SleepTimeout.NeverSleep, Handheld.sleepTimeout);
        Global.EnableScreenDimmer();
        Assert.Equal(SleepTimeout.SystemSetting, Handheld.sleepTimeout);
        // Nothing is left to undo here. If the counter dropped to -1, the next disable would only
        // bring it back to 0 and the screen could still dim.
        Global.EnableScreenDimmer();
        Assert.Equal(0, Global.dimmerCounter);
        Global.DisableScreenDimmer();
        Assert.Equal(SleepTimeout.NeverSleep, Handheld.sleepTimeout); // a surplus enable left nothing owed
    }

    [Fact]
    public void ActivityIndicator_ShowsOnTheFirstRequest_HidesAfterTheLast()
    {
        Global.EnableActivityIndicator();
        Global.EnableActivityIndicator();
        Global.DisableActivityIndicator();
        Assert.True(Handheld.activityIndicatorShown);
        Global.DisableActivityIndicator();
        Assert.False(Handheld.activityIndicatorShown);
        Global.DisableActivityIndicator();
        Assert.Equal(0, Global.activityIndicatorCounter);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1024, true)]
    [InlineData(2047, true)]
    [InlineData(2048, false)]
    public void LowMemoryDevice_IsUnder2048MegabytesButNotZero(int mb, bool low)
    {
        // The rows pin both edges: 2047 is the last size that counts as low, 2048 no longer does,
        // and a reported size of 0 is not low either.
        SystemInfo.systemMemorySize = mb;
        Assert.Equal(low, Global.lowMemoryDevice);
        Assert.Equal(2048, Global.lowMemoryThreshold);
    }

    [Fact]
    public void SdkInt_IsReadOnceAndCached_AFailedReadReleasesTheHandleAndTriesAgain()
    {
        PlatformClass.RemoveClass("android.os.Build$VERSION");
        // The class now exists but has no SDK_INT, so the read fails after the class was found. An
        // openCount of 0 then shows that the failure path closed its handle.
        PlatformClass.SetStaticMethod("android.os.Build$VERSION", "unused", _ => null);
        Assert.Throws<PlatformBridgeException>(() => Global.GetSDKInt());
        // -1 marks a value not read yet; it has to survive the failure, or the next call would not
        // try again.
        Assert.Equal(-1, Global.sdkInt);
        Assert.Equal(0, PlatformClass.openCount);

        PlatformClass.SetStatic("android.os.Build$VERSION", "SDK_INT", 33);
        Assert.Equal(33, Global.GetSDKInt());
        PlatformClass.SetStatic("android.os.Build$VERSION", "SDK_INT", 34);
        Assert.Equal(33, Global.GetSDKInt());
    }

    [Fact]
    public void Create_MakesOnePersistentServiceObject_WithTheQualityManager()
    {
        DunmoreGlobal.Create();
        var first = Global.instance;
        DunmoreGlobal.Create();
        Assert.Same(first, Global.instance);
        Assert.IsType<DunmoreGlobal>(first);
        Assert.Equal("Global", first!.name);
        Assert.Same(QualityManager.instance, first.GetComponent<QualityManager>());
        Assert.Equal(0, PlayerPrefs.GetInt("sessions", -1)); // the first session of this data directory
        // The analytics start with it: the watched-ad counter, and a log line saying where the records go.
        Assert.NotNull(first.GetComponent<CustomAdsEvents>());
        Assert.Contains("Analytics: recording to " + QXCore.AnalyticsService.FilePath, f.log.Messages(LogLevel.Information));
    }

    [Fact]
    public void WithRecordingSwitchedOff_TheStartUpLineSaysSo()
    {
        // Set before Create, because the analytics line is logged during creation.
        QXCore.Umbrella.Analytics.recording = false;
        DunmoreGlobal.Create();
        Assert.Contains(f.log.Messages(LogLevel.Information), m => m.StartsWith("Analytics: recording is off", StringComparison.Ordinal));
        Assert.DoesNotContain(f.log.Messages(LogLevel.Information), m => m.StartsWith("Analytics: recording to", StringComparison.Ordinal));
    }

    [Fact]
    public void GameManager_CreatesTheServiceObject_WhenTheMainSceneOpensFirst()
    {
        // Shows that the fixture alone makes no service object, so the one found below comes from
        // the game manager.
        Assert.Null(Global.instance);
        f.MakeGameManager();
        Assert.NotNull(Global.instance);
    }

    [Fact]
    public void GoToStore_OpensTheStorePageWithTheExtra()
    {
        var opened = new List<string>();
        // The opener is static, so it is kept and restored in the finally block even when an
        // assertion fails.
        var previous = Application.urlOpener;
        Application.urlOpener = opened.Add;
        try
        {
            DunmoreGlobal.Create();
            Global.GoToStore("?ref=menu");
            Assert.Single(opened);
            Assert.EndsWith("?ref=menu", opened[0]);
            Assert.StartsWith(Global.instance!.GetStoreURL(), opened[0]);
        }
        finally { Application.urlOpener = previous; }
    }

    [Fact]
    public void ResourceRoot_IsTheTextOfItsFile_TriedAgainWhileMissing()
    {
        using var content = ContentFixture.Throwaway("resource-root");
        // A missing file gives null, and that null is not cached: the same property finds the text
        // once the file is written.
        Assert.Null(Global.ResourceRoot);
        content.Write("ResourceRoot", "Generated/Office", ".txt");
        Assert.Equal("Generated/Office", Global.ResourceRoot);
        content.Write("ResourceRoot", "Elsewhere", ".txt");
        Assert.Equal("Generated/Office", Global.ResourceRoot); // read once, then kept
    }
}
