/*
 * Pins how Translation turns keys into texts, before and after the library starts. A test fills
 * the Umbrella.Localisation table where it needs one, calls Started, then looks texts up through
 * Get or Format. The fixture gathers warnings in f.Warnings, so the tests can also check when a
 * failed lookup is logged.
 */
using QXCore;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;

namespace ZentryStrike.Game.Tests.UI;

public sealed class TranslationTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    void Started() => f.WithSettings();

    [Fact]
    public void BeforeTheLibraryStarts_EveryTextIsItsKey_AndFormattedTextsTheBareKey()
    {
        // The table already holds the key, so getting the bare key back shows that starting the
        // library is what counts, not having a text.
        Umbrella.Localisation.SetTable("en", new Dictionary<string, string> { ["game.level"] = "LEVEL {0}" });
        Assert.Equal("game.level", Translation.Get(LocalisationKeys.game_level));
        Assert.Equal("game.level", Translation.Format(LocalisationKeys.game_level, 4));
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void OnceStarted_TextsComeFromTheService_Formatted()
    {
        Umbrella.Localisation.SetTable("en", new Dictionary<string, string> { ["game.level"] = "LEVEL {0}", ["game.boom"] = "BOOM!" });
        Started();
        Assert.Equal("BOOM!", Translation.Get("game.boom"));
        Assert.Equal("LEVEL 12", Translation.Format("game.level", 12));
    }

    [Fact]
    public void AnUnknownKey_ShowsTheKey_AndLogsOncePerLookup()
    {
        Started();
        Assert.Equal("no.such", Translation.Get("no.such"));
        Assert.Equal("no.such", Translation.Get("no.such"));
        Assert.Equal(2, f.Warnings.Count(w => w == "No translation found for key no.such"));
    }

    [Fact]
    public void AText_ThatDoesNotFitItsArguments_ShowsUnfilled()
    {
        // {1} asks for a second argument and Format passes only one, so the raw template comes
        // back with one warning instead of an exception.
        Umbrella.Localisation.SetTable("en", new Dictionary<string, string> { ["game.level"] = "LEVEL {1}" });
        Started();
        Assert.Equal("LEVEL {1}", Translation.Format("game.level", 3));
        Assert.Single(f.Warnings);
    }
}
