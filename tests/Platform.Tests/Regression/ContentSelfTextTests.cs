using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Regression;

public class ContentSelfTextTests
{
    /// <summary>A text reference to the file being loaded once got the half-built template instead of the text.</summary>
    [Fact]
    public void Load_TemplateReferringToItsOwnFileAsText_GetsTheText()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp()
            .Write("Self.json", """{ "components": [ { "$type": "LinkProbe", "text": "Self" } ] }""");

        var link = Resources.Load<LinkProbe>("Self");

        Assert.NotNull(link);
        Assert.StartsWith("{ \"components\"", link.text!.text);
        Assert.Empty(content.Log.Lines);
    }
}
