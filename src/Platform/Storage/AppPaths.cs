namespace ZentryStrike.Platform.Storage;

/// <summary>
/// Where the game keeps its files. By default the XDG directories on Linux (data: $XDG_DATA_HOME or
/// ~/.local/share, cache: $XDG_CACHE_HOME or ~/.cache), elsewhere the platform's application-data folders,
/// each with a "zentry-strike" folder. One override moves both: the command-line option --data-dir DIR or
/// the environment variable ZENTRY_STRIKE_DATA_DIR, giving DIR/data and DIR/cache.
/// </summary>
public static class AppPaths
{
    public const string EnvironmentVariable = "ZENTRY_STRIKE_DATA_DIR";
    const string AppFolder = "zentry-strike";

    static string? dataDir, cacheDir;
    static string? ensuredData, ensuredCache;

    /// <summary>Moves every path under <paramref name="root"/> (null restores the defaults and the environment variable).</summary>
    public static void Override(string? root)
    {
        ensuredData = ensuredCache = null;
        if (root is null)
        {
            dataDir = cacheDir = null;
            return;
        }
        var full = Path.GetFullPath(root);
        dataDir = Path.Combine(full, "data");
        cacheDir = Path.Combine(full, "cache");
    }

    // Created on first use (and again after an override); the settings store asks for the path on every read.
    public static string DataDirectory => Ensure(dataDir ??= Resolve(cache: false), ref ensuredData);
    public static string CacheDirectory => Ensure(cacheDir ??= Resolve(cache: true), ref ensuredCache);

    static string Resolve(bool cache)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.Combine(Path.GetFullPath(env), cache ? "cache" : "data");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var xdg = Environment.GetEnvironmentVariable(cache ? "XDG_CACHE_HOME" : "XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(home, cache ? ".cache" : Path.Combine(".local", "share"));
            return Path.Combine(baseDir, AppFolder);
        }
        var special = cache ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData;
        return Path.Combine(Environment.GetFolderPath(special), AppFolder, cache ? "cache" : "data");
    }

    static string Ensure(string dir, ref string? ensured)
    {
        if (ensured == dir) return dir;
        Directory.CreateDirectory(dir);
        ensured = dir;
        return dir;
    }
}
