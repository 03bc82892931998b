namespace ZentryStrike.Platform.Storage;

/// <summary>
/// Where the game keeps its files. By default the XDG directories on Linux (data: $XDG_DATA_HOME or
/// ~/.local/share, cache: $XDG_CACHE_HOME or ~/.cache), elsewhere the platform's application-data folders,
/// each with a "zentry-strike" folder. One override moves both: the command-line option --data-dir DIR or
/// the environment variable ZENTRY_STRIKE_DATA_DIR, giving DIR/data and DIR/cache. The paths are always
/// absolute: a home folder that does not exist is reported by <see cref="Problem"/>, never turned into a
/// path relative to wherever the game was started.
/// </summary>
public static class AppPaths
{
    public const string EnvironmentVariable = "ZENTRY_STRIKE_DATA_DIR";
    const string AppFolder = "zentry-strike";

    static string? dataDir, cacheDir;
    static string? ensuredData, ensuredCache;
    /// <summary>Folders that could not be made, each reported once.</summary>
    static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    /// <summary>The home folder the data folder was placed under, when it was (no override, no XDG_DATA_HOME).</summary>
    static string? dataHome;

    /// <summary>
    /// Moves every path under <paramref name="root"/> (null restores the defaults and the environment variable).
    /// An empty or blank <paramref name="root"/> is refused with <see cref="ArgumentException"/>.
    /// </summary>
    public static void Override(string? root)
    {
        ensuredData = ensuredCache = null;
        dataHome = null;
        if (root is null)
        {
            dataDir = cacheDir = null;
            return;
        }
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("The data directory must not be empty.", nameof(root));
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
            // Not verified: a missing home folder would otherwise come back empty and the path become relative.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Path.GetFullPath(Path.DirectorySeparatorChar + "nonexistent-home");
            var xdg = Environment.GetEnvironmentVariable(cache ? "XDG_CACHE_HOME" : "XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            if (!cache) dataHome = home;
            return Path.Combine(home, cache ? ".cache" : Path.Combine(".local", "share"), AppFolder);
        }
        var special = cache ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData;
        return Path.Combine(Environment.GetFolderPath(special), AppFolder, cache ? "cache" : "data");
    }

    /// <summary>
    /// Why the game cannot keep its files, or null when it can: the data folder exists or can be made and a
    /// file can be written in it, and the cache folder exists or can be made. Start-up asks this before
    /// anything is read or written; the answer names the folder.
    /// </summary>
    public static string? Problem()
    {
        var data = dataDir ??= Resolve(cache: false);
        var cache = cacheDir ??= Resolve(cache: true);
        // Making the whole path would make a home folder too; that is the player's to set up, not the game's.
        if (dataHome is not null && !Directory.Exists(dataHome))
            return $"the home folder \"{dataHome}\" (HOME) does not exist, so \"{data}\" cannot be made; set HOME or XDG_DATA_HOME";
        if (Make(data) is { } notMade) return notMade;
        var probe = Path.Combine(data, $".write-test-{Environment.ProcessId}");
        try
        {
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) f.WriteByte(1);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"nothing can be written in \"{data}\" ({e.Message})";
        }
        if (Make(cache) is { } cacheNotMade) return cacheNotMade;
        ensuredData = data;
        ensuredCache = cache;
        return null;
    }

    // Null when the folder is there or was made; else why not.
    static string? Make(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the folder \"{dir}\" cannot be made ({FileOnTheWay(dir) ?? e.Message})";
        }
    }

    // "X is a file, not a folder" for the first part of the path that is a file, or null.
    static string? FileOnTheWay(string dir)
    {
        for (var p = dir; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return $"\"{p}\" is a file, not a folder";
        return null;
    }

    // Made on first use; a folder that cannot be made is reported once and its path still given, so the
    // reads and writes in it fail with their own messages rather than every caller with an exception.
    static string Ensure(string dir, ref string? ensured)
    {
        if (ensured == dir) return dir;
        try
        {
            Directory.CreateDirectory(dir);
            ensured = dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (reportedMissing.Add(dir)) Core.Debug.LogError($"The folder \"{dir}\" cannot be made: {e.Message}");
        }
        return dir;
    }
}
