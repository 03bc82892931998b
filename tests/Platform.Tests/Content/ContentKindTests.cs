/*
 * Checks content kinds added through Resources.RegisterKind, using JSON files written to a
 * temporary content folder. The "$kind" value picks the loader, whose asset then goes through the
 * usual Load and LoadAll. Failures must come back as null plus one logged error, while a bad
 * registration throws at once.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public class ContentKindTests
{
    [Fact]
    public void RegisteredKind_ReadsItsFilesWithTheSharedValueRules()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp()
            .Write("Sounds/Note.txt", "A4")
            .Write("Sounds/Beep.json", """{ "$kind": "beep", "pitch": 1.5, "offset": [0, 1, 0], "note": "Sounds/Note" }""");

        // The note field names another resource by path without extension, and the loader gets it
        // as a text asset.
        var beep = Resources.Load<BeepAsset>("Sounds/Beep")!;

        Assert.Equal("Beep", beep.name);
        Assert.Equal(1.5f, beep.pitch);
        Assert.Equal(Vector3.UnitY, beep.offset);
        Assert.Equal("A4", beep.note!.text);
        // LoadAll returns the instance already loaded, and leaves out the text file in the same
        // folder because it is not a BeepAsset.
        Assert.Same(beep, Resources.LoadAll<BeepAsset>("Sounds").Single());
    }

    /// <summary>
    /// The rows go from a value of the wrong shape, through a field the kind does not have, to an
    /// exception inside the loader, which is reported with its type and message.
    /// </summary>
    [Theory]
    [InlineData("""{ "$kind": "beep", "offset": [0, 1] }""", "content/Sounds/Beep.json: field 'offset': expected 3 numbers")]
    [InlineData("""{ "$kind": "beep", "tone": 1 }""", "content/Sounds/Beep.json: field 'tone': a beep has only pitch, offset and note")]
    [InlineData("""{ "$kind": "beep", "explode": true }""", "content/Sounds/Beep.json: loading failed: InvalidOperationException: loader bug")]
    public void RegisteredKind_BadFileOrLoaderFault_OneErrorAndNull(string json, string expected)
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp().Write("Sounds/Beep.json", json);

        Assert.Null(Resources.Load("Sounds/Beep"));

        Assert.Equal(expected, Assert.Single(content.Errors));
    }

    [Fact]
    public void RegisterKind_BuiltInOrBlank_Refused()
    {
        // Assert.Throws wants the exact type, so a taken or blank name must give a plain
        // ArgumentException, and only the null loader the derived one.
        Assert.Throws<ArgumentException>(() => Resources.RegisterKind("template", _ => null));
        Assert.Throws<ArgumentException>(() => Resources.RegisterKind(" ", _ => null));
        Assert.Throws<ArgumentNullException>(() => Resources.RegisterKind("x", null!));
    }

    [Fact]
    public void RegisteredKind_ReturningNothing_IsReportedAsAnError()
    {
        using var host = new EngineHost();
        Resources.RegisterKind("empty", _ => null);
        using var content = ContentFixture.Temp().Write("E.json", """{ "$kind": "empty" }""");

        Assert.Null(Resources.Load("E"));

        Assert.Equal("content/E.json: the 'empty' loader made no asset", Assert.Single(content.Errors));
    }
}
