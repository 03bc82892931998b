namespace ZentryStrike.Platform.Content;

/// <summary>
/// The content folder's loadable files by resource path (no extension, any case), listed once per root.
/// Only files under the root are listed, so a lookup can never reach outside it; a file reached through a
/// link (to the file, or to a folder on its way) counts only when the link leads back inside the root, and
/// one that leads out is left out with a warning.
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
        var realRoot = RealPath(Path.GetFullPath(root)) ?? Path.GetFullPath(root);
        foreach (var file in Directory.EnumerateFiles(root, "*", options))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (Array.IndexOf(Extensions, ext) < 0) continue;
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (LeadsOutside(Path.GetFullPath(file), realRoot) is { } target)
            {
                Core.Debug.LogWarning($"WARNING: content/{rel} is a link that leads outside the content folder (to {target}); it is not loaded.");
                continue;
            }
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

    /// <summary>Where <paramref name="file"/> really is when that is outside <paramref name="realRoot"/>, else null.</summary>
    static string? LeadsOutside(string file, string realRoot)
    {
        var real = RealPath(file);
        if (real is null) return "a link that cannot be followed";
        var prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal) ? null : real;
    }

    /// <summary>
    /// <paramref name="path"/> with every link on it followed, component by component (the platform keeps
    /// no such call); null when the links go round in a loop.
    /// </summary>
    static string? RealPath(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        var parts = new List<string>(path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var done = root;
        for (int i = 0, follows = 0; i < parts.Count; i++)
        {
            var next = Path.Combine(done, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not { } target)
            {
                done = next;
                continue;
            }
            if (++follows > 40) return null;
            // The link's target, then the rest of the path, read again from the start.
            var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(done, target));
            var rest = parts.Skip(i + 1);
            root = Path.GetPathRoot(resolved) ?? "";
            parts = resolved[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(rest).ToList();
            done = root;
            i = -1;
        }
        return done;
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
