/*
 * Reads JSON into checked values, throwing AnimationFormatException with the source and field when
 * the content does not fit. Parse comes first and yields the document; an instance made with the
 * same source name then reads fields from its elements. The optional readers fall back only when a
 * key is absent: a key that is present with the wrong kind of value, JSON null included, still
 * fails.
 */
using System.Text.Json;

namespace ZentryStrike.Platform.Animation;

/// <summary>Small readers shared by the clip and controller parsers; every failure names the source and field.</summary>
internal readonly struct JsonFields
{
    readonly string source;

    public JsonFields(string source) => this.source = source;

    /// <summary>
    /// The caller owns the returned document and must not dispose it while still reading its
    /// elements.
    /// </summary>
    public static JsonDocument Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // A syntax error belongs to no single field, so the field is null.
            throw new AnimationFormatException(source, null, $"not valid JSON ({e.Message})");
        }
    }

    public AnimationFormatException Error(string? field, string detail) => new(source, field, detail);

    public void ExpectObject(JsonElement e, string? field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(field, "expected an object");
    }

    /// <summary>Fails on a key not in <paramref name="known"/>, so a misspelt field is never silently ignored.</summary>
    public void OnlyKnown(JsonElement obj, string prefix, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
        {
            // Keys starting with $ pass unchecked, whatever their value.
            if (p.Name.StartsWith('$') || System.Array.IndexOf(known, p.Name) >= 0) continue;
            throw Error(Join(prefix, p.Name), $"unknown field (known: {string.Join(", ", known)})");
        }
    }

    /// <summary>
    /// Builds the dotted path shown in errors: "a" and "b" give "a.b", while an empty prefix gives
    /// just "b".
    /// </summary>
    public static string Join(string prefix, string name) => prefix.Length == 0 ? name : prefix + "." + name;

    public float Number(JsonElement e, string field)
    {
        // The kind is tested first because TryGetDouble throws on a non-number. The size is tested
        // before the cast: 1e39 is finite as a double but would turn into infinity as a float.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || System.Math.Abs(d) > float.MaxValue)
            throw Error(field, "expected a finite number");
        return (float)d;
    }

    public float Number(JsonElement obj, string prefix, string key, float fallback)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        return Number(v, Join(prefix, key));
    }

    public float RequiredNumber(JsonElement obj, string prefix, string key)
    {
        if (!obj.TryGetProperty(key, out var v)) throw Error(Join(prefix, key), "is required");
        return Number(v, Join(prefix, key));
    }

    public bool Bool(JsonElement obj, string prefix, string key, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Join(prefix, key), "expected true or false"),
        };
    }

    public string? String(JsonElement obj, string prefix, string key, bool required)
    {
        if (!obj.TryGetProperty(key, out var v))
            return required ? throw Error(Join(prefix, key), "is required") : null;
        // An empty text fails even when the field is optional, so a caller sees either null for an
        // absent key or at least one character.
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } s)
            throw Error(Join(prefix, key), "expected a non-empty text");
        return s;
    }

    /// <summary>The array at <paramref name="key"/>, or null when absent and not required.</summary>
    public JsonElement? Array(JsonElement obj, string prefix, string key, bool required = false)
    {
        if (!obj.TryGetProperty(key, out var v))
            return required ? throw Error(Join(prefix, key), "is required") : null;
        if (v.ValueKind != JsonValueKind.Array) throw Error(Join(prefix, key), "expected an array");
        return v;
    }
}
