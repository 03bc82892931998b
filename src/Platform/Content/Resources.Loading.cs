using System.Text.Json;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

public static partial class Resources
{
    static ContentIndex? index;
    static string? indexRoot;

    /// <summary>Loaded files by (file, read as text); a null value is a file that failed, so it is reported once.</summary>
    static readonly Dictionary<(string file, bool asText), EngineObject?> cache = new();

    /// <summary>Files being loaded right now, with the asset they have published so far (null until then).</summary>
    static readonly Dictionary<string, EngineObject?> loading = new(StringComparer.Ordinal);

    internal static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    static Material? defaultMaterial;

    /// <summary>The shared white vertex-colour material that "mesh" nodes without a "material" draw with.</summary>
    internal static Material DefaultMaterial => defaultMaterial ??= new Material { name = "Default", shaderName = "VertexLit" };

    static ContentIndex? Index()
    {
        var root = ContentRoot.FullPath;
        if (root is null) return null;
        if (index is null || indexRoot != root)
        {
            index = new ContentIndex(root);
            indexRoot = root;
        }
        return index;
    }

    static EngineObject? LoadEntry(ContentIndex.Entry entry, Type requested)
    {
        bool asText = requested == typeof(TextAsset) || !entry.IsJson;
        var key = (entry.RelativeFile, asText);
        if (cache.TryGetValue(key, out var hit)) return hit;
        if (!asText && loading.TryGetValue(entry.RelativeFile, out var partial)) return partial;
        var asset = asText ? LoadText(entry) : LoadJson(entry, requested);
        cache[key] = asset;
        return asset;
    }

    /// <summary>
    /// The full paths of the JSON files under <paramref name="folder"/> that are not loaded yet, in path order:
    /// for loaders that do a kind's work ahead on other threads (see <see cref="Audio.SoundBank.Prepare"/>).
    /// </summary>
    internal static List<string> UnloadedJsonFiles(string folder)
    {
        var files = new List<string>();
        if (!Normalize(folder, out var normalized) || Index() is not { } idx) return files;
        foreach (var path in idx.Under(normalized))
        {
            var entry = idx.Find(path, asText: false);
            if (entry is { IsJson: true } && !cache.ContainsKey((entry.RelativeFile, false))) files.Add(entry.FullPath);
        }
        return files;
    }

    static byte[]? ReadFile(ContentIndex.Entry entry)
    {
        try { return File.ReadAllBytes(entry.FullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{entry.DisplayName}: cannot be read ({e.Message})");
            return null;
        }
    }

    static TextAsset? LoadText(ContentIndex.Entry entry)
    {
        var bytes = ReadFile(entry);
        return bytes is null ? null : new TextAsset(bytes) { name = ResourcePath.FileName(entry.ResourcePath) };
    }

    static EngineObject? LoadJson(ContentIndex.Entry entry, Type requested)
    {
        var bytes = ReadFile(entry);
        if (bytes is null) return null;
        JsonDocument json;
        try { json = JsonDocument.Parse(bytes, jsonOptions); }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $"line {line + 1}, column {e.BytePositionInLine + 1}: " : "";
            Debug.LogError($"{entry.DisplayName}: {where}not valid JSON");
            return null;
        }
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"{entry.DisplayName}: a content file holds one JSON object");
                return null;
            }
            loading[entry.RelativeFile] = null;
            ContentDocument? doc = null;
            try
            {
                var kind = KindOf(entry, root, requested);
                doc = new ContentDocument(entry.ResourcePath, entry.DisplayName, kind, root, requested) { fileKey = entry.RelativeFile, fullPath = entry.FullPath };
                var loader = LoaderFor(doc);
                var asset = loader(doc) ?? throw doc.Error(null, $"the '{kind}' loader made no asset");
                if (string.IsNullOrEmpty(asset.name)) asset.name = doc.DefaultName;
                return asset;
            }
            catch (ContentException e)
            {
                Debug.LogError(e.Message);
                return null;
            }
            catch (Exception e)
            {
                // A loader's own fault (not a content error): still one line, still no crash.
                var node = doc?.node is { } n ? $": node '{n}'" : "";
                Debug.LogError($"{entry.DisplayName}{node}: loading failed: {e.GetType().Name}: {e.Message}");
                return null;
            }
            finally
            {
                loading.Remove(entry.RelativeFile);
            }
        }
    }

    /// <summary>Lets assets loaded while this one is still being read refer back to it (a template naming itself, data assets naming each other).</summary>
    internal static void Publish(ContentDocument doc, EngineObject partial)
    {
        if (doc.fileKey is { } key && loading.ContainsKey(key)) loading[key] = partial;
    }

    /// <summary>
    /// An asset another document refers to, or null when nothing (of that type) is there. A refused path or a
    /// cycle is an error of <paramref name="from"/>. A <paramref name="nested"/> template is copied, so it may
    /// not be one of the files still loading; a plain reference may.
    /// </summary>
    internal static EngineObject? LoadDependency(ContentDocument from, string path, Type type, string field, bool nested)
    {
        if (!ResourcePath.TryNormalize(path, out var normalized, out var why))
            throw from.Error(field, $"refused '{path}' ({why}): resource paths stay inside the content folder");
        var entry = Index()?.Find(normalized, asText: type == typeof(TextAsset));
        if (entry is null) return null;
        if (loading.TryGetValue(entry.RelativeFile, out var partial) && (entry.IsJson && type != typeof(TextAsset)))
        {
            if (nested) throw from.Error(field, $"'{path}' contains itself (through nested templates)");
            return Adapt(partial ?? throw from.Error(field, $"'{path}' refers back to a file that is still loading"), type);
        }
        return Adapt(LoadEntry(entry, type), type);
    }
}
