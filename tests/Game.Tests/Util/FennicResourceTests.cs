using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Util;

public sealed class FennicResourceTests : IDisposable
{
    readonly EngineHost host = new();
    readonly string root = Path.Combine(Path.GetTempPath(), "zs-util-" + Guid.NewGuid().ToString("N"));

    public FennicResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Texts"));
        File.WriteAllText(Path.Combine(root, "Texts", "Hello.txt"), "hi");
        ContentRoot.Override(root);
    }

    public void Dispose()
    {
        ContentRoot.Override(null);
        Directory.Delete(root, true);
        host.Dispose();
    }

    [Fact]
    public void TryLoadResource_SaysWhetherTheAssetExists()
    {
        Assert.True(FennicExtensions.TryLoadResource("Texts/Hello", out TextAsset? text));
        Assert.Equal("hi", text!.text);
        Assert.False(FennicExtensions.TryLoadResource("Texts/Missing", out TextAsset? missing));
        Assert.Null(missing);
    }

    [Fact]
    public void SetVelocity_GivesEveryParticleOneWorldVelocity()
    {
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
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
