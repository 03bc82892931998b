using System.Text.Json;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

public static partial class Resources
{
    static readonly Dictionary<string, Func<ContentDocument, EngineObject?>> kinds = new(StringComparer.Ordinal)
    {
        ["template"] = doc => TemplateReader.Read(doc),
        ["data"] = doc => DataAssetReader.Read(doc),
        ["material"] = doc => MaterialReader.Read(doc, doc.Root, ""),
        ["mesh"] = doc => MeshReader.Read(doc),
    };

    static readonly string[] builtInKinds = { "template", "data", "material", "mesh" };

    /// <summary>
    /// Plugs in a JSON file kind: files whose top-level "$kind" is <paramref name="kind"/> are handed to
    /// <paramref name="loader"/>, which reads <see cref="ContentDocument.Root"/> (with the document's
    /// <c>Read</c>/<c>ReadFields</c> for fields) and returns the asset, throwing <see cref="ContentException"/>
    /// (<see cref="ContentDocument.Error"/>) for bad content. Register before the first load of such a file,
    /// for example from a <c>[ModuleInitializer]</c> in the subsystem's folder. Registering a kind again replaces
    /// its loader; the built-in kinds (template, data, material, mesh) cannot be replaced.
    /// </summary>
    public static void RegisterKind(string kind, Func<ContentDocument, EngineObject?> loader)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(loader);
        if (Array.IndexOf(builtInKinds, kind) >= 0)
            throw new ArgumentException($"'{kind}' is a built-in content kind and cannot be replaced.", nameof(kind));
        kinds[kind] = loader;
    }

    /// <summary>"$kind" when given; otherwise data for "$class"/"$type", mesh for "$primitive", data when a data class is asked for, else a template.</summary>
    static string KindOf(ContentIndex.Entry entry, JsonElement root, Type requested)
    {
        if (root.TryGetProperty("$kind", out var k))
        {
            if (k.ValueKind != JsonValueKind.String || k.GetString() is not { Length: > 0 } named)
                throw new ContentException(entry.DisplayName, null, "$kind", "expected a kind name");
            return named;
        }
        if (root.TryGetProperty("$class", out _) || root.TryGetProperty("$type", out _)) return "data";
        if (root.TryGetProperty("$primitive", out _)) return "mesh";
        // A data file without "$class" is read as the data class the load asks for.
        if (typeof(DataAsset).IsAssignableFrom(requested)) return "data";
        return "template";
    }

    static Func<ContentDocument, EngineObject?> LoaderFor(ContentDocument doc) =>
        kinds.TryGetValue(doc.Kind, out var loader)
            ? loader
            : throw doc.Error("$kind", $"unknown kind '{doc.Kind}'");
}
