using System.Text.Json;
using System.Text.Json.Nodes;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Storage;

/// <summary>
/// The key-value settings store: ints, floats and strings by key, in one JSON file in the data directory
/// ("settings.json"). Changes live in memory until <see cref="Save"/> (also run at quit); a save writes a
/// temporary file and renames it over the old one, so a crash leaves either the old or the new file whole.
/// A damaged file is kept as "settings.json.damaged", logged, and the store starts empty. A value that is
/// not of its section's kind, or a number its kind cannot hold (a float beyond the float range, a whole
/// number beyond the int range), is refused with one line naming the file and key, and the file is kept
/// aside the same way before a save could drop it; the other values load. Main thread only.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "settings.json";

    enum Kind { Int, Float, String }

    static Dictionary<string, (Kind kind, object value)>? values;
    static string? loadedFrom;
    static bool dirty;
    /// <summary>Keys whose out-of-range value has been reported since the last load: one line each.</summary>
    static readonly HashSet<string> reportedRange = new(StringComparer.Ordinal);

    // The file's path, made again only when the data directory changes: every read and write asks for it.
    static string? pathDirectory, path;
    static string FilePath
    {
        get
        {
            var dir = AppPaths.DataDirectory;
            if (!ReferenceEquals(dir, pathDirectory) || path is null)
            {
                path = Path.Combine(dir, FileName);
                pathDirectory = dir;
            }
            return path;
        }
    }

    static Dictionary<string, (Kind kind, object value)> Values
    {
        get
        {
            var path = FilePath;
            if (values is null || loadedFrom != path)
            {
                values = Load(path);
                loadedFrom = path;
                dirty = false;
                reportedRange.Clear();
            }
            return values;
        }
    }

    /// <summary>Forgets the in-memory copy; the next read loads the file again (after a data-directory change, or in tests).</summary>
    public static void Reload()
    {
        values = null;
        loadedFrom = null;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.value : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.String ? (string)v.value : defaultValue;

    /// <summary>
    /// An int the caller can use only within <paramref name="min"/>..<paramref name="max"/>: a stored value
    /// outside is clamped, with one warning naming the file and key.
    /// </summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        int v = GetInt(key, defaultValue);
        int clamped = System.Math.Clamp(v, min, max);
        if (clamped != v) ReportRange(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), min + ".." + max, clamped.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary>A float the caller can use only within <paramref name="min"/>..<paramref name="max"/>; as the int form.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max)
    {
        float v = GetFloat(key, defaultValue);
        float clamped = System.Math.Clamp(v, min, max);
        if (clamped != v)
        {
            var c = System.Globalization.CultureInfo.InvariantCulture;
            ReportRange(key, v.ToString(c), min.ToString(c) + ".." + max.ToString(c), clamped.ToString(c));
        }
        return clamped;
    }

    static void ReportRange(string key, string value, string range, string used)
    {
        if (reportedRange.Add(key))
            Debug.LogWarning($"WARNING: settings file {FilePath}: key \"{key}\" is {value}, outside {range}; using {used}.");
    }

    public static void SetInt(string key, int value)
    {
        // The same value again (a save copies four values here every time) changes nothing and boxes nothing.
        if (key is not null && Values.TryGetValue(key, out var v) && v.kind == Kind.Int && (int)v.value == value) return;
        Set(key!, Kind.Int, value);
    }

    /// <summary>Stores a float; NaN and the infinities are refused (the file could not hold them).</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The setting \"{key}\" must be a finite number.");
        Set(key, Kind.Float, value);
    }
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        dirty = true;
    }

    static void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = (kind, value);
        dirty = true;
    }

    /// <summary>Writes the store to disk if it changed. Failures are logged; the values stay in memory.</summary>
    public static void Save()
    {
        if (values is null || !dirty) return;
        var path = loadedFrom ?? FilePath;
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, (kind, v)) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case Kind.Int: ints[k] = (int)v; break;
                case Kind.Float: floats[k] = (float)v; break;
                default: strings[k] = (string)v; break;
            }
        }
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
        catch (Exception e)
        {
            Debug.LogError($"Saving settings to {path} failed: {e.Message}");
        }
    }

    static Dictionary<string, (Kind, object)> Load(string path)
    {
        var result = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            bool refused = false;
            refused |= !Read(path, root, "ints", result, Kind.Int);
            refused |= !Read(path, root, "floats", result, Kind.Float);
            refused |= !Read(path, root, "strings", result, Kind.String);
            // The next save would write the file without what was refused: keep it as it was first.
            if (refused) KeepAside(path);
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or ArgumentException)
        {
            var keep = KeepAside(path);
            Debug.LogWarning($"WARNING: settings file {path} is damaged ({e.Message}); kept as {keep}, starting with empty settings.");
            return new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        }
    }

    static string KeepAside(string path)
    {
        var keep = path + ".damaged";
        try { File.Copy(path, keep, overwrite: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return keep;
    }

    /// <summary>One section's values; false when any of it was refused (each refusal logged with its key).</summary>
    static bool Read(string path, JsonObject root, string section, Dictionary<string, (Kind, object)> into, Kind kind)
    {
        if (!root.TryGetPropertyValue(section, out var node) || node is null) return true;
        if (node is not JsonObject obj)
        {
            Debug.LogWarning($"WARNING: settings file {path}: section \"{section}\" is not an object; its values are ignored (the file is kept as {path}.damaged).");
            return false;
        }
        bool whole = true;
        foreach (var (k, value) in obj)
        {
            if (value is null) continue;
            if (ValueOf(value, kind) is { } v) into[k] = (kind, v);
            else
            {
                whole = false;
                string expected = kind switch { Kind.Int => "a whole number in the int range", Kind.Float => "a finite number in the float range", _ => "a text" };
                Debug.LogWarning($"WARNING: settings file {path}: key \"{k}\" in \"{section}\" is {Shorten(value.ToJsonString())}, not {expected}; it is ignored.");
            }
        }
        return whole;
    }

    static object? ValueOf(JsonNode node, Kind kind)
    {
        if (node is not JsonValue v) return null;
        switch (kind)
        {
            case Kind.Int:
                return v.TryGetValue<int>(out int i) ? i : null;
            case Kind.Float:
                // Read wide, so a number beyond the float range is seen, not turned into an infinity.
                if (!v.TryGetValue<double>(out double d) || !double.IsFinite(d) || System.Math.Abs(d) > float.MaxValue) return null;
                return (float)d;
            default:
                return v.TryGetValue<string>(out var s) ? s : null;
        }
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
