using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Where <see cref="Resources"/> reads from, in order: <see cref="Override"/>, the environment variable
/// ZENTRY_STRIKE_CONTENT, a "content" folder next to the executable, else the first "content" folder found
/// walking up from the executable's folder (a build inside the source tree). Found once, then kept.
/// </summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "ZENTRY_STRIKE_CONTENT";
    const string FolderName = "content";

    static string? overridden;
    static string? resolved;
    static bool searched;

    /// <summary>Reads content from <paramref name="directory"/> (null goes back to the usual search). Drops every cached asset.</summary>
    public static void Override(string? directory)
    {
        overridden = directory is null ? null : Path.GetFullPath(directory);
        resolved = null;
        searched = false;
        Resources.UnloadAll();
    }

    /// <summary>The content folder's full path, or null when there is none (every load then misses).</summary>
    public static string? FullPath
    {
        get
        {
            if (!searched)
            {
                resolved = Find();
                searched = true;
                if (resolved is null) Debug.LogWarning("WARNING: no content folder found; every resource load will miss.");
            }
            return resolved;
        }
    }

    static string? Find()
    {
        if (overridden is not null) return overridden;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            var full = Path.GetFullPath(env);
            if (Directory.Exists(full)) return full;
            Debug.LogWarning($"WARNING: {EnvironmentVariable} names \"{full}\", which is not a folder; looking for the content folder as usual.");
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
