using System.Text;

namespace ZentryStrike.Game.Util;

/// <summary>Joins resource paths with "/", whatever separator the parts were written with.</summary>
public static class FennicPath
{
    /// <summary>
    /// The first path as given, then each further path with its back-slashes made "/", joined by a "/"
    /// unless the text so far ends with one or the part starts with one (an existing one is never removed).
    /// </summary>
    public static string Combine(params string[] paths)
    {
        if (paths.Length == 0) return string.Empty;
        if (paths.Length == 1) return paths[0];
        var sb = new StringBuilder(paths[0]);
        for (int i = 1; i < paths.Length; i++)
        {
            var part = paths[i].Replace('\\', '/');
            bool endsWithSlash = sb.Length > 0 && sb[^1] == '/';
            if (!endsWithSlash && !part.StartsWith('/')) sb.Append('/');
            sb.Append(part);
        }
        return sb.ToString();
    }
}
