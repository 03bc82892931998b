using System.Text.Json;
using System.Text.Json.Nodes;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Storage;

/// <summary>
/// The key-value settings store: ints, floats and strings by key, in one JSON file in the data directory
/// ("settings.json"). Changes live in memory until <see cref="Save"/> (also run at quit); a save writes a
/// temporary file and renames it over the old one, so a crash leaves either the old or the new file whole.
/// A damaged file is kept as "settings.json.damaged", logged, and the store starts empty. Main thread only.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "settings.json";

    enum Kind { Int, Float, String }

    static Dictionary<string, (Kind kind, object value)>? values;
    static string? loadedFrom;
    static bool dirty;

    static string FilePath => Path.Combine(AppPaths.DataDirectory, FileName);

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

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            Read(root, "ints", result, Kind.Int);
            Read(root, "floats", result, Kind.Float);
            Read(root, "strings", result, Kind.String);
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or ArgumentException)
        {
            var keep = path + ".damaged";
            try { File.Copy(path, keep, overwrite: true); } catch (IOException) { }
            Debug.LogWarning($"WARNING: settings file {path} is damaged ({e.Message}); kept as {keep}, starting with empty settings.");
            return new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        }
    }

    static void Read(JsonObject root, string section, Dictionary<string, (Kind, object)> into, Kind kind)
    {
        if (root[section] is not JsonObject obj) return;
        foreach (var (k, node) in obj)
        {
            if (node is null) continue;
            object v = kind switch
            {
                Kind.Int => node.GetValue<int>(),
                Kind.Float => node.GetValue<float>(),
                _ => node.GetValue<string>(),
            };
            into[k] = (kind, v);
        }
    }
}
