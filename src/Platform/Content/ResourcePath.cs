namespace ZentryStrike.Platform.Content;

/// <summary>
/// Turns a resource path as game code writes it ("Levels\Level_01", "/Data/") into the one form the index
/// uses ("Levels/Level_01"), refusing anything that could name a file outside the content folder.
/// </summary>
internal static class ResourcePath
{
    /// <summary>False (with the reason) for rooted paths, drive or stream names, ".." segments and control characters.</summary>
    public static bool TryNormalize(string path, out string normalized, out string? refusal)
    {
        normalized = "";
        refusal = null;
        if (path.Length > 0 && (path[0] == '/' || path[0] == '\\' || Path.IsPathRooted(path)))
        {
            refusal = "a rooted path";
            return false;
        }
        foreach (char ch in path)
        {
            if (ch == ':') { refusal = "a drive or stream name"; return false; }
            if (char.IsControl(ch)) { refusal = "a control character"; return false; }
        }
        var parts = new List<string>();
        foreach (var part in path.Split('/', '\\'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part.Trim('.').Length == 0) { refusal = "a '..' segment"; return false; }
            parts.Add(part);
        }
        normalized = string.Join('/', parts);
        return true;
    }

    /// <summary>The last segment: an asset's default name.</summary>
    public static string FileName(string normalized)
    {
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? normalized : normalized[(slash + 1)..];
    }
}
