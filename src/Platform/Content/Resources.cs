using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Loads assets by resource path from the content folder (<see cref="ContentRoot"/>): "Levels/Level_01" finds
/// Levels/Level_01.json (or .txt, .bytes); "/" and "\" both separate folders and any case matches.
/// A path nothing answers to gives null without a log line; a bad file logs one error naming the file, the
/// node and the field, and gives null too. Each file is loaded once and the same asset returned after that.
/// JSON files are read by their "$kind" (see <see cref="RegisterKind"/>); templates come back as inactive
/// trees for <see cref="EngineObject.Instantiate{T}(T)"/>. Main thread only, like the rest of the engine.
/// </summary>
public static partial class Resources
{
    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or null. A component type gets that component of a template's root.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/>, whatever it is, or null.</summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckType(type);
        if (!Normalize(path, out var normalized)) return null;
        var entry = Index()?.Find(normalized, asText: type == typeof(TextAsset));
        return entry is null ? null : Adapt(LoadEntry(entry, type), type);
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders ("" is all of
    /// content), ordered by path. Files of other types are left out; broken ones are logged and left out.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject =>
        LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static EngineObject[] LoadAll(string folder, Type type)
    {
        ArgumentNullException.ThrowIfNull(folder);
        CheckType(type);
        if (!Normalize(folder, out var normalized)) return Array.Empty<EngineObject>();
        var index = Index();
        if (index is null) return Array.Empty<EngineObject>();
        var result = new List<EngineObject>();
        foreach (var path in index.Under(normalized).ToArray())
        {
            var entry = index.Find(path, asText: type == typeof(TextAsset));
            if (entry is not null && Adapt(LoadEntry(entry, type), type) is { } asset) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>Forgets every loaded asset and lists the content folder again on the next load. Loaded objects stay valid.</summary>
    public static void UnloadAll()
    {
        cache.Clear();
        index = null;
        defaultMaterial = null;
        MeshReader.ClearCache();
        Audio.SoundBank.Forget();
    }

    static void CheckType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(EngineObject).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not an engine object type; assets are engine objects.", nameof(type));
    }

    static bool Normalize(string path, out string normalized)
    {
        if (ResourcePath.TryNormalize(path, out normalized, out var why)) return true;
        Debug.LogError($"Resources: refused \"{path}\" ({why}): resource paths stay inside the content folder.");
        return false;
    }

    /// <summary>What a load of <paramref name="type"/> gets from <paramref name="asset"/>: itself, a template root's component, or null.</summary>
    static EngineObject? Adapt(EngineObject? asset, Type type)
    {
        if (asset is null || type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        return null;
    }
}
