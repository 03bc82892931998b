namespace ZentryStrike.Platform.Content;

/// <summary>
/// The content folder's loadable files by resource path (no extension, any case), listed once per root.
/// Only files under the root are listed, so a lookup can never reach outside it.
/// </summary>
internal sealed class ContentIndex
{
    /// <summary>Extensions the loader knows, in the order a non-text load prefers them.</summary>
    public static readonly string[] Extensions = { ".json", ".txt", ".bytes" };

    /// <summary>One loadable file: its path relative to the root ("Levels/Level_01.json") and resource path.</summary>
    public sealed record Entry(string RelativeFile, string ResourcePath, string Extension, string FullPath)
    {
        public bool IsJson => Extension == ".json";
        /// <summary>How logs name the file.</summary>
        public string DisplayName => "content/" + RelativeFile;
    }

    readonly Dictionary<string, List<Entry>> byPath = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> paths = new();

    public ContentIndex(string root)
    {
        if (!Directory.Exists(root)) return;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        foreach (var file in Directory.EnumerateFiles(root, "*", options))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (Array.IndexOf(Extensions, ext) < 0) continue;
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var resourcePath = rel[..^ext.Length];
            if (!byPath.TryGetValue(resourcePath, out var list))
            {
                byPath[resourcePath] = list = new List<Entry>(1);
                paths.Add(resourcePath);
            }
            list.Add(new Entry(rel, resourcePath, ext, file));
        }
        paths.Sort(StringComparer.OrdinalIgnoreCase);
        foreach (var list in byPath.Values)
        {
            // Exact case first, then a fixed order so every machine picks the same file.
            list.Sort((a, b) =>
            {
                int c = Array.IndexOf(Extensions, a.Extension).CompareTo(Array.IndexOf(Extensions, b.Extension));
                return c != 0 ? c : string.CompareOrdinal(a.RelativeFile, b.RelativeFile);
            });
        }
    }

    /// <summary>The file for a resource path: text loads prefer .txt and .bytes over .json, other loads the reverse.</summary>
    public Entry? Find(string resourcePath, bool asText)
    {
        if (!byPath.TryGetValue(resourcePath, out var list)) return null;
        IEnumerable<Entry> candidates = list.Where(e => string.Equals(e.ResourcePath, resourcePath, StringComparison.Ordinal));
        if (!candidates.Any()) candidates = list;
        return asText ? candidates.FirstOrDefault(e => !e.IsJson) ?? candidates.First() : candidates.First();
    }

    /// <summary>Resource paths inside <paramref name="folder"/> and its subfolders ("" is everything), sorted.</summary>
    public IEnumerable<string> Under(string folder)
    {
        if (folder.Length == 0) return paths;
        var prefix = folder + "/";
        return paths.Where(p => p.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
    }
}
