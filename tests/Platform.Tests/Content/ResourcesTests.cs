/*
 * Pins down how Resources turns a path and a type into assets: lookup, caching, folder listing,
 * type matching, and the refusal of paths or links that lead out of the content folder. Each test
 * starts an EngineHost and then a content folder, and the using declarations dispose them in
 * reverse order. Shared content serves the tests that only read, Temp content those that write
 * files or links. The fixture's log is checked along with the results, because a plain miss must
 * stay silent while an escape must leave a message.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public class ResourcesTests
{
    [Theory]
    [InlineData("Texts/ResourceRoot")]
    [InlineData("Texts\\ResourceRoot")]
    [InlineData("texts/RESOURCEROOT")]
    [InlineData("Texts//ResourceRoot/")]
    [InlineData("./Texts/ResourceRoot")]
    public void Load_AnySeparatorOrCase_FindsTheSameCachedAsset(string path)
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        // Loading the canonical spelling first puts the asset in the cache, so Assert.Same below
        // proves that the other spelling reaches that entry and not an equal second copy.
        var canonical = Resources.Load<TextAsset>("Texts/ResourceRoot");
        var asset = Resources.Load<TextAsset>(path);

        Assert.NotNull(asset);
        Assert.Same(canonical, asset);
        Assert.Equal("Common", asset.text);
        Assert.Equal("ResourceRoot", asset.name);
        Assert.Empty(content.Log.Lines);
    }

    /// <summary>
    /// A folder, a name with its file extension and the empty path all count as plain misses. A
    /// null path is different and throws, as Load_NotAnAssetType_Throws shows.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("Texts/Nope")]
    [InlineData("Texts")]
    [InlineData("Texts/ResourceRoot.txt")]
    [InlineData("")]
    public void Load_NothingThere_ReturnsNullWithoutLogging(string path)
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load(path));
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Load_SecondCall_SameInstanceUntilUnloadAll()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var first = Resources.Load<GameObject>("Templates/Crate");
        var again = Resources.Load<GameObject>("Templates/Crate");
        // Dropping the cache makes the next load build a new template, while first still holds the
        // earlier instance to compare with.
        Resources.UnloadAll();
        var fresh = Resources.Load<GameObject>("Templates/Crate");

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("..\\secret")]
    [InlineData("Texts/../../secret")]
    [InlineData("/secret")]
    [InlineData("\\secret")]
    [InlineData("C:/secret")]
    [InlineData("Texts/\0secret")]
    public void Load_PathLeavingTheContentFolder_IsRefusedAndLogged(string path)
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp();
        // A real file just outside the root, so a loader that followed the path would find it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "secret.txt"), "key");
        content.Write("Texts/ok.txt", "ok");

        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Empty(Resources.LoadAll<TextAsset>(path));

        var errors = content.Errors.ToArray();
        // Load and LoadAll log one error each, hence two. Neither throws on a refused path: the
        // caller gets null or an empty result, and the message quotes the path exactly as it was
        // passed.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.StartsWith($"Resources: refused \"{path}\" (", e));
    }

    public enum Link { FileOut, FolderOut, FileInside, FolderInside }

    [Theory]
    [InlineData(Link.FileOut, false)]
    [InlineData(Link.FolderOut, false)]
    [InlineData(Link.FileInside, true)]
    [InlineData(Link.FolderInside, true)]
    public void LinkInsideTheContentFolder_IsFollowedOnlyWhenItStaysInside(Link link, bool loads)
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp();
        var outside = Path.Combine(Path.GetDirectoryName(content.Root)!, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "key");
        content.Write("Inside/secret.txt", "key");
        // A secret.txt with the same text exists both inside and outside the root, so where the
        // link points is all that separates the cases that load from those that don't.
        var target = link is Link.FileOut or Link.FolderOut ? outside : Path.Combine(content.Root, "Inside");
        if (link is Link.FileOut or Link.FileInside) File.CreateSymbolicLink(Path.Combine(content.Root, "secret.txt"), Path.Combine(target, "secret.txt"));
        else Directory.CreateSymbolicLink(Path.Combine(content.Root, "Linked"), target);
        // The links are made with plain file calls and not through the fixture, so whatever
        // Resources held from before is dropped ahead of the load.
        Resources.UnloadAll();
        string path = link is Link.FileOut or Link.FileInside ? "secret" : "Linked/secret";

        var asset = Resources.Load<TextAsset>(path);

        // A link that leads out gives null and one warning, whereas a path that is itself refused
        // is logged as an error.
        Assert.Equal(loads, asset is not null);
        if (loads) Assert.Empty(content.Log.Lines);
        else Assert.Contains("leads outside the content folder", Assert.Single(content.Log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void LoadAll_Folder_ReturnsItsAssetsAndSubfoldersSortedByPath()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var rules = Resources.LoadAll<TextAsset>("Texts/Rules");
        var texts = Resources.LoadAll<TextAsset>("texts");
        var templates = Resources.LoadAll<GameObject>("Templates");

        // rule_a sits directly in Texts/Rules yet comes second, so the order follows the path and
        // not the asset's name. The lower-case "texts" above shows that folder lookup ignores case
        // too.
        Assert.Equal(new[] { "rule b", "rule a" }, rules.Select(r => r.text));
        Assert.Equal(new[] { "Blob", "ResourceRoot", "rule_b", "rule_a" }, texts.Select(t => t.name));
        Assert.Same(Resources.Load<TextAsset>("Texts/Rules/rule_a"), rules[1]);
        Assert.Equal(new[] { "Crate", "Door", "Level", "Spawner" }, templates.Select(t => t.name));
        Assert.Empty(Resources.LoadAll<TextAsset>("Nope"));
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void LoadAll_OfOneType_LeavesOtherAssetsOut()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        var data = Resources.LoadAll<ProbeDatabase>("Data");

        Assert.Equal(new[] { "Cycle_A", "Cycle_B", "Probes" }, data.Select(d => d.name));
    }

    [Fact]
    public void Load_AsText_ReadsJsonFilesAndBytes()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        // The requested type decides what one path yields: as a TextAsset the file's raw JSON, and
        // without a type the Material parsed from it.
        var json = Resources.Load<TextAsset>("Materials/Wood");
        var blob = Resources.Load<TextAsset>("Texts/Blob");
        var parsed = Resources.Load("Materials/Wood");

        Assert.NotNull(json);
        Assert.Contains("\"$kind\": \"material\"", json.text);
        Assert.IsType<Material>(parsed);
        Assert.Equal(new byte[] { 0, 1, 255 }, blob!.bytes);
        // Each read of bytes hands out a separate array, so the 9 lands in a throwaway copy and
        // the next read still gives 0. Callers can't alter the cached asset this way.
        blob.bytes[0] = 9;
        Assert.Equal(0, blob.bytes[0]);
    }

    [Fact]
    public void Load_OtherType_ReturnsNullAndComponentTypeGetsRootComponent()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        Assert.Null(Resources.Load<Material>("Templates/Crate"));
        Assert.Null(Resources.Load<GameObject>("Texts/ResourceRoot"));
        // Asking for a component type finds the component on the template's root, and it belongs
        // to the same cached GameObject. The crate's root has no CallProbe, so that request ends
        // in a silent null, just like a mismatched asset type.
        var probe = Resources.Load<FieldProbe>("Templates/Crate");
        Assert.NotNull(probe);
        Assert.Same(Resources.Load<GameObject>("Templates/Crate"), probe.gameObject);
        Assert.Null(Resources.Load<CallProbe>("Templates/Crate"));
        Assert.Empty(content.Log.Lines);
    }

    [Fact]
    public void Load_NotAnAssetType_Throws()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Shared();

        // Assert.Throws accepts the exact type only, so the unsupported type must raise a plain
        // ArgumentException and not the derived ArgumentNullException that the null path raises.
        Assert.Throws<ArgumentException>(() => Resources.Load("Texts/ResourceRoot", typeof(string)));
        Assert.Throws<ArgumentNullException>(() => Resources.Load<TextAsset>(null!));
    }
}
