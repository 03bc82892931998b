using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop;

/// <summary>
/// "--record-input FILE" and "--replay FILE": what a recording carries besides its frames and how a replay
/// starts from it. A recording names the build and the content it was made with, the seed, the wall clock at
/// its start, the options that shape a run (level, splash, stop clearing, ad answers) and the settings and
/// save files the run found; a replay refuses another build or other content, copies those files into a data
/// directory of its own (never the player's) and starts the game the same way.
/// </summary>
internal static class Replays
{
    public const string PROGRAM = "Zentry Strike";
    const string LEVEL = "level", BONUS = "bonus", SKIP_SPLASH = "skip-splash", CLEAR_STOPS = "clear-stops", DEV = "dev", ADS = "ads";

    /// <summary>The exact build: a digest of the game's assemblies' identities.</summary>
    public static string BuildId()
    {
        var ids = string.Join(",", new[] { typeof(EngineHost), typeof(GameManager), typeof(Replays) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ids)))[..12].ToLowerInvariant();
    }

    /// <summary>A digest of every file under the content folder (paths and bytes), or "" without one.</summary>
    public static string ContentDigest()
    {
        var root = ContentRoot.FullPath;
        if (root is null) return "";
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                     .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(root, file)));
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..12].ToLowerInvariant();
    }

    /// <summary>The header of a new recording of a run started with <paramref name="o"/> and <paramref name="seed"/>.</summary>
    public static RecordingHeader NewHeader(Options o, int seed)
    {
        var h = new RecordingHeader
        {
            program = PROGRAM,
            version = Application.version,
            build = BuildId(),
            content = ContentDigest(),
            seed = seed,
            startUtc = DateTime.UtcNow,
        };
        if (o.level is int level) h.options[LEVEL] = level.ToString(CultureInfo.InvariantCulture);
        if (o.bonus is int bonus) h.options[BONUS] = bonus.ToString(CultureInfo.InvariantCulture);
        if (o.skipSplash) h.options[SKIP_SPLASH] = "1";
        if (o.clearStops) h.options[CLEAR_STOPS] = "1";
        if (o.dev) h.options[DEV] = "1";
        if (o.ads is { } ads) h.options[ADS] = ads.ToString().ToLowerInvariant();
        foreach (var file in StoredFiles(AppPaths.DataDirectory)) h.files[Path.GetFileName(file)] = File.ReadAllBytes(file);
        return h;
    }

    // The files a run starts from: the settings store and every save copy.
    static IEnumerable<string> StoredFiles(string dataDir) =>
        Directory.EnumerateFiles(dataDir).Where(f => Path.GetFileName(f) is var n && (n == PlayerPrefs.FileName || n.StartsWith("savegame", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal);

    /// <summary>Reads and checks a replay; on refusal <paramref name="why"/> says what is wrong, naming the file.</summary>
    public static InputRecording? Load(string path, out string why)
    {
        why = "";
        InputRecording rec;
        try { rec = InputRecording.Read(path); }
        catch (RecordingException e)
        {
            why = $"Cannot replay {path}: {e.Message}.";
            return null;
        }
        var h = rec.header;
        string? wrong = h.program != PROGRAM ? $"it was recorded by \"{h.program}\", not {PROGRAM}"
            : h.version != Application.version || h.build != BuildId()
                ? $"it was recorded by version {h.version} (build {h.build}) and this is version {Application.version} (build {BuildId()}); a replay plays back only on the build that recorded it"
            : h.content != ContentDigest()
                ? $"it was recorded with other content (digest {h.content}; this content's is {ContentDigest()}); play it with the content it was made with (ZENTRY_STRIKE_CONTENT)"
            : null;
        if (wrong is not null)
        {
            why = $"Cannot replay {path}: {wrong}.";
            return null;
        }
        return rec;
    }

    /// <summary>The options of the recorded run, over <paramref name="o"/>; null with <paramref name="why"/> for an option the file spoils.</summary>
    public static Options? Apply(RecordingHeader h, Options o, out string why)
    {
        why = "";
        o.seed = h.seed;
        o.skipSplash = h.options.ContainsKey(SKIP_SPLASH);
        o.clearStops = h.options.ContainsKey(CLEAR_STOPS);
        o.dev = h.options.ContainsKey(DEV);
        o.ads = null;
        if (!LevelNumber(h, LEVEL, out o.level, ref why) || !LevelNumber(h, BONUS, out o.bonus, ref why)) return null;
        if (h.options.TryGetValue(ADS, out var ads))
        {
            o.ads = QXCore.PublisherConfig.ParseAdsAnswer(ads);
            if (o.ads is null)
            {
                why = $"its option \"{ADS}\" is \"{ads}\", which this build does not know";
                return null;
            }
        }
        return o;
    }

    // A level number the header may hold; false, saying so, for one that is not a number.
    static bool LevelNumber(RecordingHeader h, string key, out int? value, ref string why)
    {
        value = null;
        if (!h.options.TryGetValue(key, out var text)) return true;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
        {
            why = $"its option \"{key}\" is \"{text}\", not a level number";
            return false;
        }
        value = n;
        return true;
    }

    /// <summary>
    /// Where a replay keeps its files: <paramref name="dataDir"/> when given (it must be empty, so nobody's files
    /// are overwritten), else a new folder under the temporary directory. The recorded files are written into it.
    /// </summary>
    public static string PrepareDataDirectory(RecordingHeader h, string? dataDir)
    {
        // Names come from the file: only plain file names, never a path.
        foreach (var name in h.files.Keys)
            if (name != Path.GetFileName(name) || name is "" or "." or "..")
                throw new RecordingException($"it names a stored file \"{name}\", which is not a plain file name");
        string root = dataDir ?? Path.Combine(Path.GetTempPath(), "zentry-strike-replay-" + Guid.NewGuid().ToString("N")[..8]);
        if (Directory.Exists(root) && Directory.EnumerateFileSystemEntries(root).Any())
            throw new ArgumentException($"Option --data-dir with --replay needs an empty folder, so the replay overwrites nothing; \"{root}\" is not empty.");
        AppPaths.Override(root);
        foreach (var (name, bytes) in h.files) File.WriteAllBytes(Path.Combine(AppPaths.DataDirectory, name), bytes);
        PlayerPrefs.Reload();
        return root;
    }
}
