using System.Text.Json;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// One JSON content file being loaded, as a kind's loader sees it (see <see cref="Resources.RegisterKind"/>).
/// Valid only during the loader's call: <see cref="Root"/> and every element read from it die with the call.
/// Readers throw <see cref="ContentException"/>; the loader lets it through and <see cref="Resources"/>
/// logs it once, with the file, the node path and the field.
/// </summary>
public sealed class ContentDocument
{
    internal ContentDocument(string path, string fileName, string kind, JsonElement root, Type requestedType)
    {
        Path = path;
        FileName = fileName;
        Kind = kind;
        Root = root;
        RequestedType = requestedType;
    }

    /// <summary>The resource path, as the index spells it ("Sounds/Shot").</summary>
    public string Path { get; }

    /// <summary>The file as logs name it ("content/Sounds/Shot.json").</summary>
    public string FileName { get; }

    /// <summary>The document's "$kind" (or the kind the loader inferred).</summary>
    public string Kind { get; }

    /// <summary>The top-level JSON object.</summary>
    public JsonElement Root { get; }

    /// <summary>The type the caller asked for (<see cref="EngineObject"/> when it did not say).</summary>
    public Type RequestedType { get; }

    /// <summary>The asset's default name: the file name without its folder and extension.</summary>
    public string DefaultName => ResourcePath.FileName(Path);

    /// <summary>The file's key in the loader's tables.</summary>
    internal string? fileKey;

    /// <summary>The file's full path on disk.</summary>
    internal string? fullPath;

    /// <summary>Node of a template being built, for error messages; null outside templates.</summary>
    internal string? node;

    /// <summary>The template's root, which node references ({"$node": ...}) are looked up from.</summary>
    internal Transform? treeRoot;

    /// <summary>An error at <paramref name="field"/> of this file (and of the current node, inside templates).</summary>
    public ContentException Error(string? field, string detail) => new(FileName, node, field, detail);

    /// <summary>How a message names <paramref name="field"/> of this file: "content/X.json: node 'Root', field 'f'".</summary>
    public string Where(string? field) => ContentException.Where(FileName, node, field);

    /// <summary>
    /// Reads one value as <typeparamref name="T"/> with the rules every content field follows: numbers, bools,
    /// strings, enums by name, vectors as arrays, colours, arrays, lists, [Serializable] classes, and assets by
    /// resource path. <paramref name="field"/> names the value in an error.
    /// </summary>
    public T Read<T>(JsonElement value, string field) => (T)ValueReader.Read(this, value, typeof(T), field, null)!;

    public object? Read(JsonElement value, Type type, string field) => ValueReader.Read(this, value, type, field, null);

    /// <summary>
    /// Sets <paramref name="target"/>'s authored fields from the members of <paramref name="obj"/>. Keys in
    /// <paramref name="ignore"/> are left for the caller; any other key that is not an authored field is an error.
    /// </summary>
    public void ReadFields(object target, JsonElement obj, string fieldPrefix = "", params string[] ignore) =>
        ValueReader.ReadFields(this, target, obj, fieldPrefix, ignore);
}
