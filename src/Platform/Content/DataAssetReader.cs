using System.Reflection;
using System.Text.Json;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Data assets: a <see cref="DataAsset"/> class named by "$class" (or "$type"), or the class the load asks for,
/// with its authored fields set from the other keys.
/// </summary>
internal static class DataAssetReader
{
    static readonly string[] handled = { "$kind", "$class", "$type" };

    public static DataAsset Read(ContentDocument doc)
    {
        var asset = Create(doc, doc.Root, doc.RequestedType, "");
        asset.name = doc.DefaultName;
        Resources.Publish(doc, asset); // other assets loaded meanwhile may refer back to this one
        Fill(doc, asset, doc.Root, "");
        return asset;
    }

    /// <summary>A data asset written in place inside another document (no file of its own).</summary>
    public static DataAsset ReadInline(ContentDocument doc, JsonElement obj, Type declared, string field)
    {
        var asset = Create(doc, obj, declared, field);
        asset.name = asset.GetType().Name;
        Fill(doc, asset, obj, field);
        return asset;
    }

    static DataAsset Create(ContentDocument doc, JsonElement obj, Type wanted, string field)
    {
        string At(string key) => field.Length == 0 ? key : field + "." + key;
        string? className = null, classKey = null;
        foreach (var key in new[] { "$class", "$type" })
        {
            if (!obj.TryGetProperty(key, out var v)) continue;
            if (v.ValueKind != JsonValueKind.String) throw doc.Error(At(key), "expected a class name");
            className = v.GetString();
            classKey = key;
        }
        Type type;
        // The file's own class wins; a load that asked for another class then simply gets null.
        if (className is not null)
            type = TypeResolver.Resolve(className, typeof(DataAsset), "data class", d => doc.Error(At(classKey!), d));
        else if (typeof(DataAsset).IsAssignableFrom(wanted) && !wanted.IsAbstract)
            type = wanted;
        else
            throw doc.Error(At("$class"), "a data asset names its class in \"$class\"");
        try { return (DataAsset)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw doc.Error(At("$class"), $"{type.Name} has no constructor without parameters"); }
        catch (TargetInvocationException e) { throw doc.Error(At("$class"), $"creating {type.Name} failed: {e.InnerException?.Message ?? e.Message}"); }
    }

    static void Fill(ContentDocument doc, DataAsset asset, JsonElement obj, string field)
    {
        doc.ReadFields(asset, obj, field, handled);
        try { asset.OnLoaded(); }
        catch (Exception e) { throw doc.Error(field.Length == 0 ? null : field, $"{asset.GetType().Name}.OnLoaded failed: {e.Message}"); }
    }
}
