/*
 * Checks data assets, which are plain objects filled from JSON, with lists, references to other
 * resources and a hook that runs after loading. The class comes from the file or, if none is named
 * there, from the type asked for. Repeated loads share one instance, which is also what lets two
 * assets refer to each other.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public class DataAssetTests
{
    [Fact]
    public void Load_ClassNamedInFile_SetsFieldsListsAndReferencesThenCallsOnLoadedOnce()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var db = Resources.Load<ProbeDatabase>("Data/Probes")!;

        Assert.Equal("Probes", db.name);
        Assert.Equal(new[] { ("pistol", 0), ("rifle", 250) }, db.entries.Select(e => (e.id, e.price)));
        // The reference is the same object that a direct load of the path returns, not a copy.
        Assert.Same(Resources.Load<GameObject>("Templates/Crate"), db.entries[0].template);
        Assert.Null(db.entries[1].template);
        Assert.Equal("Double kill", db.texts["game.kill.double"]);
        Assert.Equal(1, db.loadedCalls);
        // The lookup holds the very entry from the list, so a change through one is seen through
        // the other.
        Assert.Same(db.entries[1], db.byId["rifle"]);
        // Asking again by the base type returns the stored instance, and the count below shows
        // that the hook did not run a second time.
        Assert.Same(db, Resources.Load<DataAsset>("Data/Probes"));
        Assert.Equal(1, db.loadedCalls);
    }

    [Fact]
    public void Load_NoClassInFile_UsesTheClassAskedFor()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var theme = Resources.Load<ProbeTheme>("Themes/Desert")!;

        // Each pair of hex digits is divided by 255, and alpha is 1.
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 1f), theme.fog);
        Assert.Equal(12f, theme.fogStart);
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Load_DataAssetsNamingEachOther_BothLoadAndPointAtEachOther()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        // Loading A needs B, which in turn needs A while A is still unfinished. This works only if
        // the half-loaded A is handed to B instead of being loaded again.
        var a = Resources.Load<ProbeDatabase>("Data/Cycle_A")!;
        var b = Resources.Load<ProbeDatabase>("Data/Cycle_B")!;

        Assert.Same(b, a.other);
        Assert.Same(a, b.other);
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Load_InlineDataAndMaterial_BuiltInPlace()
    {
        using var host = new EngineHost();
        // Objects stand here where a path could, so the data and the material belong to this file
        // and have no resource path of their own.
        using var content = ContentFixture.Temp()
            .Write("Holder.json", """
                { "components": [ { "$type": "LinkProbe",
                    "data": { "entries": [ { "id": "x" } ] },
                    "material": { "color": "#00FF00", "floats": { "_Glow": 2 } } } ] }
                """);

        var link = Resources.Load<LinkProbe>("Holder")!;

        Assert.Equal("x", Assert.Single(link.data!.entries).id);
        // The hook runs for data built in place too, and just once.
        Assert.Equal(1, link.data.loadedCalls);
        Assert.Equal(Color.green, link.material!.color);
        Assert.Equal(2f, link.material.GetFloat("_Glow"));
    }

    [Fact]
    public void Load_ClassInFileNotTheOneAskedFor_ReturnsNullButStaysLoadable()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        // The wrong type is asked for first on purpose: a mismatch gives null without a log line,
        // and must not stop the correct request that follows.
        Assert.Null(Resources.Load<ProbeTheme>("Data/Probes"));
        Assert.NotNull(Resources.Load<ProbeDatabase>("Data/Probes"));
        Assert.Empty(content.Log.Lines);
    }
}
