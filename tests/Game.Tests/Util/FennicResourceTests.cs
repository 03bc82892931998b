using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Content;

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
}
