/*
 * Checks that baked level meshes survive being written to disk and read back, and that a damaged
 * file is refused and replaced. It works upwards in three layers: single mesh records in memory, a
 * small config with its own cache folder, and a shipped level baked through the cache. Baked data
 * also lives in static state, so the tests call NewProcess between writing and reading; without it
 * the second read could be answered from memory. Fresh and cached results are then compared,
 * mostly as exact text dumps of the meshes.
 */
using System.Text;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.Render;

/// <summary>The ".vfm" record format, the per-theme cache of a bake config, and the level bake read back from it.</summary>
public sealed class BakeCacheTests : IDisposable
{
    readonly GameFixture f = new();

    /// <summary>
    /// The statics outlive a single test, so they are cleared before and after each one.
    /// </summary>
    public BakeCacheTests() => NewProcess();

    public void Dispose()
    {
        NewProcess();
        f.Dispose();
    }

    /// <summary>What a restart of the game forgets: loaded content, the filters, every config and its meshes. Files stay.</summary>
    static void NewProcess()
    {
        VertexBakeConfig.ResetStatics();
        VertexFilter.ResetStatics();
        Resources.UnloadAll();
    }

    /// <summary>
    /// The folder name is the config's version followed by the format suffix, so a change to either
    /// leads to a new folder.
    /// </summary>
    static string CacheDir => Path.Combine(Application.temporaryCachePath, "LevelBakeConfig", "1" + VertexBakeConfig.CACHE_FORMAT);

    static string ThemeFile(string theme) => Path.Combine(CacheDir, theme + VertexBakeConfig.CACHE_EXTENSION);

    /// <summary>
    /// Has none of the optional channels, so its record is the smallest a triangle can give, and
    /// the byte offsets used in the tests below hold for it.
    /// </summary>
    static VertexFilteredMeshInfo Triangle(string name = "tri") => new()
    {
        name = name,
        indicies = new[] { 0, 1, 2 },
        positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
    };

    /// <summary>
    /// The inner using closes the writer before the bytes are taken, and leaveOpen keeps the stream
    /// open past that.
    /// </summary>
    static byte[] Bytes(Action<BinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    /// <summary>
    /// Gives null when the record is refused. An exception from Read passes through, which the old
    /// format test relies on.
    /// </summary>
    static VertexFilteredMeshInfo? ReadBack(byte[] bytes)
    {
        var info = new VertexFilteredMeshInfo();
        using var r = new BinaryReader(new MemoryStream(bytes));
        return info.Read(r) ? info : null;
    }

    [Fact]
    public void Record_OfThreeIndicesAndVertices_HasTheDocumentedLayout()
    {
        var bytes = Bytes(w => Triangle().Write(w));
        // Marker 4, name 1 + 3 (length byte and text), sizes and channels 10, three two-byte
        // indices 6, three vertices of 12 bytes 36, check value 4: 64 bytes in all.
        Assert.Equal(4 + (1 + 3) + 10 + 6 + 36 + 4, bytes.Length);
        Assert.Equal(new byte[] { 0xA8, 0x90, 0xEC, 0xF8 }, bytes[..4]);
        // 52 is 10 + 6 + 36, the bytes between the name and the check value.
        Assert.Equal(52u ^ VertexFilteredMeshInfo.MAGIC_NONCE1, BitConverter.ToUInt32(bytes, bytes.Length - 4));
        Assert.Equal((ushort)VertexChannels.None, BitConverter.ToUInt16(bytes, 16));
    }

    [Fact]
    public void Record_RoundTripsEveryChannel_AlphaComingBackOpaque()
    {
        var info = Triangle();
        info.colors = new[] { new Color32(1, 2, 3, 4), new Color32(250, 0, 7, 0), new Color32(9, 9, 9, 9) };
        // The values are compared exactly below, so normals must come back bit for bit and not
        // merely close.
        info.normals = new[] { Vector3.UnitY, -Vector3.UnitX, new Vector3(0.6f, 0.8f, 0f) };
        info.uvs = new[] { new Vector2(0.5f, 2f), Vector2.One, Vector2.Zero };
        var back = ReadBack(Bytes(w => info.Write(w)))!;
        Assert.Equal(VertexChannels.Colors | VertexChannels.Normals | VertexChannels.UVs, back.GetChannels());
        Assert.Equal(new[] { new Color32(1, 2, 3, 255), new Color32(250, 0, 7, 255), new Color32(9, 9, 9, 255) }, back.colors);
        Assert.Equal(info.normals, back.normals);
        Assert.Equal(info.uvs, back.uvs);
        Assert.Equal(info.positions, back.positions);
        Assert.Equal(info.indicies, back.indicies);
        Assert.Equal("tri", back.name);
    }

    /// <summary>
    /// The offsets follow the triangle's record: 0 is the marker, 8 the first byte of the sizes, 18
    /// the first index, 24 the X of the first vertex and 32 its Z. Each entry changes a copy, so
    /// the good record stays as it was. If the layout or the name's length changes, these offsets
    /// must change too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..^5] },
        { "wrong check value", b => { var c = (byte[])b.Clone(); c[^1] ^= 0x40; return c; } },
        { "an index past the vertices", b => { var c = (byte[])b.Clone(); c[18] = 9; return c; } },
        { "not a record", b => { var c = (byte[])b.Clone(); c[0] = 0; return c; } },
        { "counts larger than the stream", b => { var c = (byte[])b.Clone(); c[8] = 200; return c; } },
        // The check value covers the sizes, not the numbers: a NaN vertex must be caught on its own.
        { "a vertex that is not a number", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(float.NaN).CopyTo(c, 24); return c; } },
        { "an infinite vertex", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(float.PositiveInfinity).CopyTo(c, 32); return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Record_ThatDoesNotHoldTogether_IsRefused(string why, Func<byte[], byte[]> damage)
    {
        // The reason serves to name the case in the test results.
        _ = why;
        var good = Bytes(w => Triangle().Write(w));
        // Shows that the record reads well undamaged, so the refusal after it is due to the
        // damage.
        Assert.NotNull(ReadBack(good));
        Assert.Null(ReadBack(damage(good)));
    }

    [Fact]
    public void Record_OfTheOldFormat_AsksForANewCacheVersion()
    {
        // The stream holds the old marker and nothing more, so the format must be recognised
        // before anything further is read; reading on would fail with another exception.
        var old = Bytes(w => w.Write(VertexFilteredMeshInfo.MAGIC_NONCE0_OLD));
        var e = Assert.Throws<InvalidDataException>(() => ReadBack(old));
        Assert.Equal("Old format mesh bake! Change your cache version!", e.Message);
    }

    /// <summary>A config asset as content would give it, with its cache in this test's data directory.</summary>
    static VertexBakeConfig Config(params BakeGroup[] groups)
    {
        var c = (VertexBakeConfig)Activator.CreateInstance(typeof(VertexBakeConfig))!;
        c.name = "TestBakes";
        c.cacheVersion = "3";
        c.bakeGroups = groups;
        // Comes after the version is set, because enabling opens the cache folder for that version
        // and removes the others.
        c.Enable();
        return c;
    }

    [Fact]
    public void Entry_WithAMissingMiddleMesh_RoundTripsWithThatSlotEmpty()
    {
        var c = Config();
        // Makes Dock the current theme before anything is added to it.
        c.Load("Dock");
        var infos = new[] { Triangle("a"), null, Triangle("c") };
        // The two arrays run in parallel: the empty slot 1 of the records is also empty among the
        // meshes.
        c.AddMeshes("Dock", "crates", infos, infos.Select(i => i?.ToMesh()).ToArray());
        // Null arrays store the fact that this bake gives no meshes. Looking it up later succeeds
        // with a null result, which differs from an entry that was never baked.
        c.AddMeshes("Dock", "nothing", null, null);
        c.Save();
        NewProcess();
        // Clears what the first round logged, so the check at the end speaks for the second read
        // alone.
        f.log.Clear();

        var again = Config();
        // No Load comes first: asking for a mesh of a theme that is not current loads that theme.
        Assert.True(again.TryGetMeshes("Dock", "crates", out var meshes));
        Assert.Equal(new[] { "a", null, "c" }, meshes!.Select(m => m?.name));
        Assert.Equal(3, meshes![2]!.vertexCount);
        Assert.True(again.TryGetMeshes("Dock", "nothing", out var none));
        Assert.Null(none);
        Assert.Empty(f.log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Themes_ComeBackFromTheStash_WithoutReadingTheirFile()
    {
        var c = Config();
        c.Load("Dock");
        c.AddMeshes("Dock", "crates", new[] { Triangle() }, new[] { Triangle().ToMesh() });
        // Switching theme puts Dock into the stash. With its file deleted next, the stash is the
        // one place its meshes can come from.
        c.Load("Sewer");
        File.Delete(Path.Combine(Application.temporaryCachePath, "TestBakes", "3a", "Dock.vfm"));
        Assert.True(c.TryGetMeshes("Dock", "crates", out _));
        Assert.Equal("Dock", c.GetCurrentTheme());
        Assert.Equal(-1, c.endOfCache);

        // A theme back from the stash has no known file end: what it bakes now stays in memory.
        c.AddMeshes("Dock", "barrels", new[] { Triangle() }, new[] { Triangle().ToMesh() });
        // Counts as saved although the barrels were not written, so nothing waits for a later
        // save.
        Assert.True(c.IsSaved());
        Assert.False(File.Exists(Path.Combine(Application.temporaryCachePath, "TestBakes", "3a", "Dock.vfm")));
    }

    [Fact]
    public void Unload_KeepsOnlyTheThemeAskedFor()
    {
        var c = Config();
        foreach (var theme in new[] { "A", "B", "C" })
        {
            c.Load(theme);
            c.AddMeshes(theme, "bake", new[] { Triangle() }, new[] { Triangle().ToMesh() });
        }
        // At this point C is current while A and B are stashed, so B must be brought back before
        // the rest is dropped.
        c.Unload("B");
        Assert.Equal("B", c.GetCurrentTheme());
        Assert.Empty(c.themeStashes);
        Assert.True(c.bakedMeshes.ContainsKey("bake"));
        // With no theme to keep, the current one goes as well.
        c.Unload(null);
        Assert.Null(c.GetCurrentTheme());
        Assert.Empty(c.bakedMeshes);
    }

    [Fact]
    public void BakeSources_AreFoundByMaterial()
    {
        var stone = new Material { name = "Stone" };
        var wood = new Material { name = "Wood" };
        // The first group has no sources set and must be passed over. Stone is the second source
        // of the second group, hence (1, 1); an unknown material and null both give (-1, -1).
        var c = Config(new BakeGroup(), new BakeGroup { sources = new[] { new BakeSource { material = wood }, new BakeSource { material = stone } } });
        c.GetBakeSource(stone, out int g, out int s);
        Assert.Equal((1, 1), (g, s));
        c.GetBakeSource(new Material { name = "Glass" }, out g, out s);
        Assert.Equal((-1, -1), (g, s));
        c.GetBakeSource(null, out g, out s);
        Assert.Equal((-1, -1), (g, s));
    }

    [Fact]
    public void OpeningACacheVersion_RemovesTheOthers()
    {
        var root = Path.Combine(Application.temporaryCachePath, "TestBakes");
        Directory.CreateDirectory(Path.Combine(root, "2a"));
        File.WriteAllText(Path.Combine(root, "2a", "Dock.vfm"), "an older cache");
        Directory.CreateDirectory(Path.Combine(root, "3a"));
        // Building the config is enough to clear the older folder; no theme has to be loaded.
        Config();
        Assert.False(Directory.Exists(Path.Combine(root, "2a")));
        Assert.True(Directory.Exists(Path.Combine(root, "3a")));
    }

    // ---------------------------------------------------------------- a shipped level through the cache

    /// <summary>Builds a shipped level as the loader does; returns its merged meshes' contents and the meshes.</summary>
    static (Mesh[] meshes, string[] dump) BuildLevel(string name = "Level_Shipping_01", Action<GameObject>? edit = null)
    {
        var template = Resources.Load<Level>("Levels/" + name)!;
        var copy = EngineObject.Instantiate(template.gameObject);
        // The copy takes back the template's name, so that it does not go by a name of its own.
        copy.name = template.name;
        // Edits come before the bake, so the bake sees the changed level.
        edit?.Invoke(copy);
        var level = copy.GetComponent<Level>()!;
        LevelBake.Apply(level);
        var meshes = level.GetComponentsInChildren<SimpleMeshCombine>().SelectMany(c => c.combinedRenderers)
            .Select(r => r.GetComponent<MeshFilter>()!.sharedMesh!).ToArray();
        return (meshes, meshes.Select(Dump).ToArray());
    }

    /// <summary>Everything a merged mesh draws, as text, so two bakes compare exactly.</summary>
    static string Dump(Mesh m) => string.Join("|", m.name, string.Join(",", m.VertexSpan.ToArray()), string.Join(",", m.NormalSpan.ToArray()),
        string.Join(",", m.ColorSpan.ToArray()), string.Join(",", m.TriangleSpan(0).ToArray()));

    [Fact]
    public void LevelBake_SecondLoad_ReadsTheCache_AndDrawsExactlyTheFreshBake()
    {
        var (_, fresh) = BuildLevel();
        Assert.True(File.Exists(ThemeFile("Shipyard")));
        // The length serves as a sign of writing: a bake added to the file would make it longer.
        long written = new FileInfo(ThemeFile("Shipyard")).Length;
        Assert.Contains(f.log.Messages(LogLevel.Warning), w => w == "FAILED loading bake cache: LevelBakeConfig Shipyard"); // nothing there yet

        NewProcess();
        f.log.Clear();
        var (meshes, cached) = BuildLevel();
        Assert.Equal(fresh, cached);
        var config = Resources.Load<VertexBakeConfig>(LevelBake.CONFIG_PATH)!;
        // The level must draw the very mesh objects the config holds, not copies with equal
        // contents.
        Assert.Contains(config.bakedMeshes.Values, loaded => loaded is not null && loaded.Contains(meshes[0]));
        Assert.Equal(written, new FileInfo(ThemeFile("Shipyard")).Length); // read, not baked and written again
        Assert.Empty(f.log.Messages(LogLevel.Warning));
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Unlike the record damage above, these rewrite a whole theme file in place. The garbage
    /// follows a fixed formula, so it is the same in each run, and the old format case puts an
    /// entry's name and a count of one before the old marker.
    /// </summary>
    public static TheoryData<string, Action<string>> CacheDamage => new()
    {
        { "cut in the middle", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..(b.Length / 2)]); } },
        { "a vertex changed", path => { var b = File.ReadAllBytes(path); b[b.Length / 2] ^= 0x10; File.WriteAllBytes(path, b); } },
        { "garbage", path => File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray()) },
        { "the old format", path => File.WriteAllBytes(path, Bytes(w => { w.Write("Geometry"); w.Write((byte)1); w.Write(VertexFilteredMeshInfo.MAGIC_NONCE0_OLD); })) },
    };

    [Theory]
    [MemberData(nameof(CacheDamage))]
    public void LevelBake_DamagedCacheFile_IsNotTrusted_AndIsRebuilt(string why, Action<string> damage)
    {
        var (_, fresh) = BuildLevel();
        NewProcess();
        // Damaged after the statics are cleared and before the next build, so that build has to
        // read the bad file.
        damage(ThemeFile("Shipyard"));

        f.log.Clear();
        var (_, rebuilt) = BuildLevel();
        Assert.Equal(fresh, rebuilt);
        Assert.Contains("FAILED loading bake cache: LevelBakeConfig Shipyard", f.log.Messages(LogLevel.Warning));
        // At this level the old format exception does not reach the caller: it ends up in the log
        // as an error and the level is baked again.
        if (why == "the old format") Assert.Contains("Old format mesh bake! Change your cache version!", f.log.Messages(LogLevel.Error));

        // A third start shows that the rebuild also replaced the file: it now loads without a
        // warning.
        NewProcess();
        f.log.Clear();
        var (_, fromRepairedFile) = BuildLevel();
        Assert.Equal(fresh, fromRepairedFile);
        Assert.Empty(f.log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void LevelBake_AChangedLevel_IsBakedAfresh_NotTakenFromTheCache()
    {
        var (_, before) = BuildLevel();
        NewProcess();
        // Lifts one piece of the geometry by 1 without touching the level's name or theme, so a
        // cache that went by those alone would return the old meshes.
        var (_, moved) = BuildLevel(edit: level => level.transform.Find("Geometry")!.GetChild(0).localPosition += new Vector3(0f, 1f, 0f));
        Assert.NotEqual(before, moved);
        NewProcess();
        // The unedited level must still give its first result after the edited one has used the
        // same theme.
        var (_, again) = BuildLevel();
        Assert.Equal(before, again);
    }

    [Fact]
    public void LevelBake_ALevelPlacedElsewhere_FindsItsBakeAgain()
    {
        var (_, atOrigin) = BuildLevel();
        long written = new FileInfo(ThemeFile("Shipyard")).Length;
        NewProcess();
        // Where an intermission ends up: moved and turned along the run.
        var (_, moved) = BuildLevel(edit: level => level.transform.SetPositionAndRotation(new Vector3(13.7f, 0.2f, 251.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.3f)));
        Assert.Equal(atOrigin, moved);
        // Equal meshes could also come from a new bake; the unchanged length shows that the stored
        // entry was found, so the level's own position and turn play no part in the lookup.
        Assert.Equal(written, new FileInfo(ThemeFile("Shipyard")).Length);
    }

    [Fact]
    public void LevelBake_LevelsOfOneTheme_ShareItsFile_AndASnowyThemeHasItsOwn()
    {
        BuildLevel("Level_Shipping_01");
        BuildLevel("Level_Shipping_02");
        BuildLevel("Level_Shipping_01_Snow");
        NewProcess();
        var config = Resources.Load<VertexBakeConfig>(LevelBake.CONFIG_PATH)!;
        // Each level's geometry has its own entry; the barrels of both levels share one.
        config.Load("Shipyard");
        // Keys are cut at the '@', which leaves the name of the baked part. Two Geometry entries
        // differ in what follows it, while the single Mesh entry serves both levels.
        Assert.Equal(new[] { "Geometry", "Geometry", "Mesh" }, config.bakedMeshes.Keys.Select(k => k[..k.IndexOf('@')]).Order());
        // Loading another theme replaces the current entries, so the snowy level's two are seen
        // here without Shipyard's.
        config.Load("ShipyardSnow");
        Assert.Equal(new[] { "Geometry", "Mesh" }, config.bakedMeshes.Keys.Select(k => k[..k.IndexOf('@')]).Order());
    }
}
