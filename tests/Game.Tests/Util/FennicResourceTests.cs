/*
 * Checks asset lookup and particle velocity helpers, with a throwaway content folder that the
 * fixture fills with one text asset and disposes after each test.
 */
using ZentryStrike.Game.Util;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Util;

public sealed class FennicResourceTests : IDisposable
{
    readonly GameFixture f = new(ContentFixture.Throwaway("util").Write("Texts/Hello", "hi", ".txt"));

    public void Dispose() => f.Dispose();

    [Fact]
    public void TryLoadResource_SaysWhetherTheAssetExists()
    {
        // Presence is reported by the return value. A missing asset also sets the out value to
        // null.
        Assert.True(FennicExtensions.TryLoadResource("Texts/Hello", out TextAsset? text));
        Assert.Equal("hi", text!.text);
        Assert.False(FennicExtensions.TryLoadResource("Texts/Missing", out TextAsset? missing));
        Assert.Null(missing);
    }

    [Fact]
    public void SetVelocity_GivesEveryParticleOneWorldVelocity()
    {
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        // Starts x as a range of -1 to 1, so the (1, 1) check below shows that both ends were
        // overwritten, not just one.
        ps.velocityOverLifetime.x = new ParticleSystem.MinMaxCurve(-1f, 1f);
        ps.SetVelocity(new Vector3(1f, 2f, -3f));
        var v = ps.velocityOverLifetime;
        Assert.True(v.enabled);
        Assert.Equal(ParticleSystemSimulationSpace.World, v.space);
        Assert.Equal((1f, 1f), (v.x.constantMin, v.x.constantMax));
        Assert.Equal((2f, 2f), (v.y.constantMin, v.y.constantMax));
        Assert.Equal((-3f, -3f), (v.z.constantMin, v.z.constantMax));
    }
}
