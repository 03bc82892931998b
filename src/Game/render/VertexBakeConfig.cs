using System.Text;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Render;

/// <summary>
/// Which materials take part in a bake (groups of sources with their output channels), and the bake cache: the
/// baked meshes of the current theme in memory, other themes stashed, and one ".vfm" file per theme in a
/// versioned cache directory (temporary cache / asset name / <see cref="cacheVersion"/> + "a"). An entry is a
/// bake name and its meshes; the file is appended to as bakes are made. A damaged tail is dropped on the next
/// save, and every entry carries a checksum of its meshes, so nothing damaged is drawn. Main thread only.
/// </summary>
public sealed class VertexBakeConfig : DataAsset
{
    public const string CACHE_FORMAT = "a";
    public const string CACHE_EXTENSION = ".vfm";
    /// <summary>Separates an entry's bake name from the checksum of its meshes in the stored key.</summary>
    const char CHECK_SEPARATOR = '#';

    /// <summary>Every enabled config.</summary>
    public static readonly HashSet<VertexBakeConfig> configs = new();

    /// <summary>The cache's version; empty: no cache (bakes are kept in memory only).</summary>
    public string cacheVersion = "";
    public BakeGroup[] bakeGroups = Array.Empty<BakeGroup>();

    [NonSerialized] public FileCache? cache;
    [NonSerialized] public string? currentTheme;
    /// <summary>Bake name → meshes of the current theme (an entry or a slot may be null).</summary>
    [NonSerialized] public Dictionary<string, Mesh?[]?> bakedMeshes = new(StringComparer.Ordinal);
    /// <summary>Where the last good entry of the current theme's file ends; −1 when unknown (appends then stay in memory).</summary>
    [NonSerialized] public long endOfCache = -1;
    [NonSerialized] public BinaryWriter? binWriter;
    [NonSerialized] public Dictionary<string, Dictionary<string, Mesh?[]?>> themeStashes = new(StringComparer.Ordinal);
    /// <summary>Source material name → group index × 65536 + source index.</summary>
    [NonSerialized] public Dictionary<string, int> srcLookup = new(StringComparer.Ordinal);

    protected override void OnLoaded() => Enable();

    /// <summary>Opens the cache for this version (removing other versions' files) and lists the source materials.</summary>
    public void Enable()
    {
        if (bakedMeshes.Count == 0)
        {
            CloseWriter();
            currentTheme = null;
            endOfCache = -1;
        }
        if (!string.IsNullOrEmpty(cacheVersion) && cache is null) cache = new FileCache(name, cacheVersion + CACHE_FORMAT);
        configs.Add(this);
        srcLookup.Clear();
        for (int i = 0; i < bakeGroups.Length; i++)
        {
            var sources = bakeGroups[i]?.sources;
            if (sources is null || sources.Length == 0) continue;
            for (int j = 0; j < sources.Length; j++)
            {
                if (sources[j]?.material is not { } m) continue;
                if (!srcLookup.TryAdd(m.name, i * 65536 + j))
                    Debug.LogWarning($"WARNING: bake config {name}: material {m.name} is a source of two bakes; the first one takes it.");
            }
        }
    }

    /// <summary>Unloads everything and leaves <see cref="configs"/>.</summary>
    public void Disable()
    {
        Unload(null);
        configs.Remove(this);
    }

    /// <summary>The group and source of a source material; −1 and −1 for any other material.</summary>
    public void GetBakeSource(Material? mat, out int group, out int source)
    {
        if (mat is not null && srcLookup.TryGetValue(mat.name, out int v))
        {
            group = v / 65536;
            source = v % 65536;
            return;
        }
        group = source = -1;
    }

    public string? GetCurrentTheme() => currentTheme;

    /// <summary>Makes <paramref name="themeName"/> current: from the stash when it is there, else from its cache file.</summary>
    public void Load(string themeName)
    {
        if (currentTheme == themeName) return;
        StashTheme();
        if (TryUnstashTheme(themeName)) return;
        currentTheme = themeName;
        bakedMeshes = new Dictionary<string, Mesh?[]?>(StringComparer.Ordinal);
        endOfCache = 0;
        if (cache is null) return;
        if (!cache.Load(themeName + CACHE_EXTENSION, LoadAllMeshes))
            Debug.LogWarning(string.Format("FAILED loading bake cache: {0} {1}", name, themeName));
    }

    public bool TryGetMeshes(string? themeName, string bakeName, out Mesh?[]? meshes)
    {
        if (!string.IsNullOrEmpty(themeName) && themeName != currentTheme) Load(themeName);
        return bakedMeshes.TryGetValue(bakeName, out meshes);
    }

    /// <summary>Keeps <paramref name="meshes"/> under <paramref name="bakeName"/> in the current theme and appends <paramref name="infos"/> to its file; a failed write costs only the file copy.</summary>
    public void AddMeshes(string? themeName, string bakeName, VertexFilteredMeshInfo?[]? infos, Mesh?[]? meshes)
    {
        _ = themeName; // the current theme's file takes it, whatever the caller names
        try
        {
            SaveMeshes(bakeName, infos);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"WARNING: bake cache {name}: could not store \"{bakeName}\" ({e.Message}); it is kept in memory only.");
        }
        bakedMeshes[bakeName] = meshes;
    }

    /// <summary>Appends one entry to the current theme's file, first dropping any damaged tail. A theme back from the stash has no known end and is not written.</summary>
    public void SaveMeshes(string key, VertexFilteredMeshInfo?[]? meshes)
    {
        if (currentTheme is null || cache is null) return;
        if (meshes is { Length: > 255 }) throw new ArgumentException($"An entry holds at most 255 meshes; \"{key}\" has {meshes.Length}.", nameof(meshes));
        if (binWriter is null)
        {
            if (endOfCache < 0) return;
            var stream = cache.OpenWrite(currentTheme + CACHE_EXTENSION, FileMode.OpenOrCreate);
            if (stream is null) return;
            stream.SetLength(endOfCache);
            stream.Seek(0, SeekOrigin.End);
            binWriter = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        }
        try
        {
            binWriter.Write(key + CHECK_SEPARATOR + Checksum(meshes).ToString("x16"));
            if (meshes is null) binWriter.Write((byte)0);
            else
            {
                binWriter.Write((byte)meshes.Length);
                foreach (var m in meshes)
                {
                    if (m is null) binWriter.Write((byte)0);
                    else m.Write(binWriter);
                }
            }
            binWriter.Flush();
            endOfCache = binWriter.BaseStream.Position;
        }
        catch
        {
            // Whatever half of the entry reached the file is cut off by the next open.
            CloseWriter();
            throw;
        }
    }

    /// <summary>
    /// Reads a theme's file entry by entry (a <see cref="LoadDataHandler"/>). It stops with false at the first
    /// record that does not hold together or whose checksum fails; the entries before it stay loaded and
    /// <see cref="endOfCache"/> marks the end of the last of them.
    /// </summary>
    public bool LoadAllMeshes(Stream input)
    {
        using var bin = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        var info = new VertexFilteredMeshInfo();
        try
        {
            while (input.Position < input.Length)
            {
                var stored = bin.ReadString();
                int count = bin.ReadByte();
                var meshes = count == 0 ? null : new Mesh?[count];
                var infos = count == 0 ? null : new VertexFilteredMeshInfo?[count];
                for (int k = 0; k < count; k++)
                {
                    if (bin.ReadByte() == 0) continue;
                    input.Seek(-1, SeekOrigin.Current);
                    if (!info.Read(bin)) return false;
                    infos![k] = info;
                    info = new VertexFilteredMeshInfo();
                }
                int split = stored.LastIndexOf(CHECK_SEPARATOR);
                if (split < 0 || stored[(split + 1)..] != Checksum(infos).ToString("x16")) return false;
                if (infos is not null)
                    for (int k = 0; k < count; k++) meshes![k] = infos[k]?.ToMesh();
                bakedMeshes[stored[..split]] = meshes;
                endOfCache = input.Position;
            }
            return true;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError(e.Message);
            return false;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>FNV-1a over every array of the entry's meshes (empty slots too), so a flipped bit anywhere shows.</summary>
    static ulong Checksum(VertexFilteredMeshInfo?[]? meshes)
    {
        var h = new Fnv64();
        if (meshes is null) return h.value;
        foreach (var m in meshes)
        {
            if (m is null)
            {
                h.Add(0);
                continue;
            }
            h.Add(1);
            h.Add(m.name);
            h.Add<int>(m.indicies);
            h.Add<Vector3>(m.positions);
            foreach (var c in m.colors)
            {
                // Alpha is not stored: it reads back as 255.
                h.Add(c.r);
                h.Add(c.g);
                h.Add(c.b);
            }
            h.Add<Vector3>(m.normals);
            h.Add<Vector2>(m.uvs);
        }
        return h.value;
    }

    /// <summary>Flushes and closes the current theme's file.</summary>
    public void Save()
    {
        if (currentTheme is not null) CloseWriter();
    }

    /// <summary>True when no write to the cache is pending.</summary>
    public bool IsSaved() => binWriter is null;

    public static void SaveAllBakes()
    {
        foreach (var c in configs)
            if (!c.IsSaved()) c.Save();
    }

    void CloseWriter()
    {
        var w = binWriter;
        binWriter = null;
        if (w is null) return;
        try { w.Dispose(); }
        catch (IOException e) { Debug.LogWarning($"WARNING: bake cache {name}: closing the file of {currentTheme} failed ({e.Message})."); }
    }

    public void StashTheme()
    {
        if (currentTheme is null) return;
        Save();
        themeStashes[currentTheme] = bakedMeshes;
        currentTheme = null;
        bakedMeshes = new Dictionary<string, Mesh?[]?>(StringComparer.Ordinal);
        endOfCache = -1;
    }

    public bool TryUnstashTheme(string themeName)
    {
        if (!themeStashes.Remove(themeName, out var meshes)) return false;
        currentTheme = themeName;
        bakedMeshes = meshes;
        endOfCache = -1;
        return true;
    }

    /// <summary>Saves and frees the current theme's meshes; whatever still draws them must be gone.</summary>
    public void UnloadCurrent()
    {
        Save();
        foreach (var meshes in bakedMeshes.Values)
            if (meshes is not null)
                foreach (var m in meshes)
                    if (m is not null) Destroy(m);
        bakedMeshes = new Dictionary<string, Mesh?[]?>(StringComparer.Ordinal);
        currentTheme = null;
        endOfCache = -1;
    }

    /// <summary>Unloads every theme but <paramref name="unlessTheme"/>, which ends up current again if it was loaded.</summary>
    public void Unload(string? unlessTheme)
    {
        if (unlessTheme is not null && currentTheme == unlessTheme)
        {
            if (themeStashes.Count == 0) return;
            StashTheme();
        }
        UnloadCurrent();
        foreach (var theme in themeStashes.Keys.Where(t => t != unlessTheme).ToArray())
        {
            TryUnstashTheme(theme);
            UnloadCurrent();
        }
        if (unlessTheme is not null) TryUnstashTheme(unlessTheme);
    }

    public static void UnloadAllBakes(string? unlessTheme)
    {
        foreach (var c in configs.ToArray()) c.Unload(unlessTheme);
    }

    static VertexBakeConfig() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>Closes every config's file and forgets them all (tests; a new host).</summary>
    public static void ResetStatics()
    {
        foreach (var c in configs) c.CloseWriter();
        configs.Clear();
    }
}
