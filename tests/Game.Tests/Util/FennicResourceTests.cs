using ZentryStrike.Game.Util;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Util;

public sealed class FennicResourceTests : IDisposable
{
    readonly GameFixture f = new(ContentFixture.Throwaway("util").Write("Texts/Hello", "hi", ".txt"));

    public void Dispose() => f.Dispose();

    [Fact]
    public void TryLoadResource_SaysWhetherTheAssetExists()
    {
        Assert.True(FennicExtensions.TryLoadResource("Texts/Hello", out TextAsset? text));
        Assert.Equal("hi", text!.text);
        Assert.False(FennicExtensions.TryLoadResource("Texts/Missing", out TextAsset? missing));
        Assert.Null(missing);
    }
}
