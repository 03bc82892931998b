/*
 * Checks that bad render and quality values are refused with the right argument name, that
 * settings start afresh with a new engine host, and that a render texture's size is locked between
 * Create and Release. The settings are static, so the tests need the fixture's host to be alive
 * while they run.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Rendering;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a second fixture; Dispose then closes whichever one
    /// is current.
    /// </summary>
    EngineFixture f = new();
    public void Dispose() => f.Dispose();

    public static TheoryData<string, Action> Rejected => new()
    {
        { "fogStartDistance", () => RenderSettings.fogStartDistance = float.NaN },
        { "fogEndDistance", () => RenderSettings.fogEndDistance = -1f },
        { "ambientIntensity", () => RenderSettings.ambientIntensity = float.PositiveInfinity },
        { "value", () => RenderSettings.fogMode = (FogMode)9 },
        { "value", () => QualitySettings.antiAliasing = 3 },
        { "skinWeights", () => QualitySettings.skinWeights = (SkinWeights)3 },
        { "value", () => QualitySettings.globalTextureMipmapLimit = 4 },
        { "value", () => QualitySettings.targetFrameRate = 0 },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void BadValues_AreRejected_NamingTheArgument(string param, Action set)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(set);
        Assert.Equal(param, e.ParamName);
    }

    [Fact]
    public void Settings_BelongToTheHost_ExceptTheFrameRateTarget()
    {
        // The frame rate target outlives the host, so without the restore in finally the 30 set
        // here would leak into later tests.
        int rate = Application.targetFrameRate;
        try
        {
            RenderSettings.fog = true;
            QualitySettings.skinWeights = SkinWeights.OneBone;
            QualitySettings.targetFrameRate = 30;
            f.Dispose();
            f = new EngineFixture();
            Assert.False(RenderSettings.fog);
            Assert.Equal(SkinWeights.FourBones, QualitySettings.skinWeights);
            Assert.Equal(30, Application.targetFrameRate);
        }
        finally { Application.targetFrameRate = rate; }
    }

    [Fact]
    public void RenderTexture_SizeIsFixedWhileCreated()
    {
        var rt = new RenderTexture(64, 32, 24);
        rt.width = 128;
        // Read after the resize, so the later comparison measures what Create alone adds to the
        // version.
        int v = rt.version;
        Assert.True(rt.Create());
        Assert.True(rt.version > v);
        Assert.Throws<InvalidOperationException>(() => rt.height = 64);
        rt.Release();
        rt.height = 64;
        Assert.Equal((128, 64), (rt.width, rt.height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
        // Refused even though the texture is released, so it is the value 8 that fails and not the
        // size lock.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.depth = 8);
    }
}
