using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json.Nodes;
using ZentryStrike.Platform.Core;

namespace QXCore;

/// <summary>
/// A record of the remote settings document. Subclasses declare their keys in <see cref="AddMappings"/>,
/// one <see cref="AddMapping"/> per field; a field may be a number, bool, string, a nested record, or an
/// array of those.
/// </summary>
[Serializable]
public abstract class ServerObjectBase
{
    [NonSerialized] List<(string key, FieldInfo field, bool uploadable)>? mappings;

    protected abstract void AddMappings();

    /// <summary>Declares that document key <paramref name="serverKey"/> fills the field that <paramref name="expr"/> names.</summary>
    protected void AddMapping<T>(string serverKey, Expression<Func<T>> expr, bool uploadable)
    {
        var body = expr.Body is UnaryExpression u ? u.Operand : expr.Body;
        if (body is not MemberExpression { Member: FieldInfo f })
            throw new ArgumentException($"Mapping \"{serverKey}\" must name a field.", nameof(expr));
        mappings!.Add((serverKey, f, uploadable));
    }

    internal IReadOnlyList<(string key, FieldInfo field, bool uploadable)> Mappings
    {
        get
        {
            if (mappings is null)
            {
                mappings = new();
                AddMappings();
            }
            return mappings;
        }
    }

    /// <summary>The record as a document object, by its mapped keys.</summary>
    public JsonObject ToJson()
    {
        var o = new JsonObject();
        foreach (var (key, f, _) in Mappings) o[key] = ValueToJson(f.GetValue(this));
        return o;
    }

    static JsonNode? ValueToJson(object? v) => v switch
    {
        null => null,
        ServerObjectBase r => r.ToJson(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        float fl => JsonValue.Create(fl),
        double d => JsonValue.Create(d),
        Array a => new JsonArray(a.Cast<object?>().Select(ValueToJson).ToArray()),
        _ => JsonValue.Create(v.ToString()),
    };

    /// <summary>
    /// Sets mapped fields from a document object. Keys the record does not map are ignored; a value of the
    /// wrong shape, or a number its field cannot hold (beyond the int or float range, not whole for an int),
    /// is logged with its path (and the document's file, <paramref name="source"/>, when given) and the
    /// field keeps its value.
    /// </summary>
    public void Apply(JsonObject doc, string path = "", string? source = null)
    {
        foreach (var (key, f, _) in Mappings)
        {
            if (!doc.TryGetPropertyValue(key, out var node) || node is null) continue;
            string at = path.Length == 0 ? key : path + "." + key;
            try
            {
                f.SetValue(this, FromJson(node, f.FieldType, f.GetValue(this), at, source));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or ArgumentException or OverflowException)
            {
                string file = source is null ? "" : source + ": ";
                Debug.LogWarning($"WARNING: {file}settings key \"{at}\" has a value of the wrong kind ({e.Message}); keeping {f.GetValue(this) ?? "null"}.");
            }
        }
    }

    static object? FromJson(JsonNode node, Type t, object? current, string at, string? source)
    {
        if (typeof(ServerObjectBase).IsAssignableFrom(t))
        {
            if (node is not JsonObject o) throw new FormatException("expected an object");
            var rec = current as ServerObjectBase ?? (ServerObjectBase)Activator.CreateInstance(t)!;
            rec.Apply(o, at, source);
            return rec;
        }
        if (t.IsArray)
        {
            if (node is not JsonArray arr) throw new FormatException("expected an array");
            var et = t.GetElementType()!;
            var result = Array.CreateInstance(et, arr.Count);
            for (int i = 0; i < arr.Count; i++)
            {
                if (arr[i] is null) throw new FormatException($"element {i} is null");
                result.SetValue(FromJson(arr[i]!, et, null, $"{at}[{i}]", source), i);
            }
            return result;
        }
        var v = node.AsValue();
        if (t == typeof(string)) return v.GetValue<string>();
        if (t == typeof(bool)) return v.GetValue<bool>();
        if (t == typeof(int))
        {
            if (v.TryGetValue<int>(out int i)) return i;
            double d = v.GetValue<double>();
            if (d != System.Math.Floor(d)) throw new FormatException("expected a whole number");
            if (d < int.MinValue || d > int.MaxValue) throw new FormatException($"{d} is beyond the int range");
            return (int)d;
        }
        if (t == typeof(float))
        {
            double d = Number(v);
            if (!double.IsFinite(d) || System.Math.Abs(d) > float.MaxValue) throw new FormatException($"{d} is beyond the float range");
            return (float)d;
        }
        if (t == typeof(double))
        {
            double d = Number(v);
            if (!double.IsFinite(d)) throw new FormatException("expected a finite number");
            return d;
        }
        throw new InvalidOperationException($"fields of type {t.Name} cannot be mapped");
    }

    static double Number(JsonValue v)
    {
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<int>(out var i)) return i;
        throw new FormatException("expected a number");
    }

    /// <summary>A deep copy through the document form.</summary>
    public T Clone<T>() where T : ServerObjectBase
    {
        var copy = (T)Activator.CreateInstance(GetType())!;
        copy.Apply(JsonNode.Parse(ToJson().ToJsonString())!.AsObject());
        return copy;
    }
}

/// <summary>The root record kind of the settings document ("game"). The library's own keys live here.</summary>
[Serializable]
public abstract class GameSettings : ServerObjectBase
{
    /// <summary>Version of the settings document, for the library's own bookkeeping.</summary>
    public int settingsVersion = 1;
    public AdSettings adSettings = new();

    protected override void AddMappings()
    {
        AddMapping("settingsVersion", () => settingsVersion, false);
        AddMapping("adSettings", () => adSettings, false);
    }
}

/// <summary>Registers the game's record kinds with the library.</summary>
public abstract class ServerInterface
{
    public abstract void RegisterServerObjects(ServerObjectFactory factory);
}

public sealed class ServerObjectFactory
{
    readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public void Register<T>(string objectId) where T : ServerObjectBase, new() => types[objectId] = typeof(T);

    public ServerObjectBase? Create(string objectId) =>
        types.TryGetValue(objectId, out var t) ? (ServerObjectBase)Activator.CreateInstance(t)! : null;

    public bool IsRegistered(string objectId) => types.ContainsKey(objectId);
}

/// <summary>Where the library gets the built-in settings record from (the game's settings asset).</summary>
public abstract class GameSettingsInterface
{
    public abstract GameSettings? GetGameSettings();
}

/// <summary>Base of the game's settings asset that carries the built-in record.</summary>
public abstract class GameSettingsScriptableBase : ZentryStrike.Platform.Content.DataAsset { }
