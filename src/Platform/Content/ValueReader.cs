/*
 * Fills objects from JSON by reflection. ReadFields matches property names to authored fields,
 * SetField reads a value and stores it, and Read passes the value to the reader that Build chose
 * for the type. List, dictionary and nullable readers call Read again for their contents, while
 * Composite goes back through ReadFields, so nested data of mixed kinds follows one path. Bad
 * input ends in an exception from doc.Error that carries a path such as "waves[2].count"; fields
 * set before the failure keep their new values. The static tables are shared by all documents, and
 * RegisterSpecial must run before content that needs the added type is read.
 */
#pragma warning disable SYSLIB0050 // [Serializable] marks authored plain classes here, not formatter use
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Turns JSON values into field values of a given type. How to read each type is worked out once and kept,
/// as are the authored fields of each class by name.
/// </summary>
internal static class ValueReader
{
    /// <summary>Reads <paramref name="v"/>; <paramref name="existing"/> (the field's current value) is updated in place for plain classes and structs.</summary>
    delegate object? TypeReader(ContentDocument doc, JsonElement v, string field, object? existing);

    /// <summary>
    /// Keyed by the exact field type, so int and int? have separate entries. An entry holds a
    /// delegate with no document or field name baked in, which is why both are passed on each read.
    /// </summary>
    static readonly ConcurrentDictionary<Type, TypeReader> readers = new();
    /// <summary>
    /// The inner dictionaries are handed out by FieldsOf without copying, so callers must treat
    /// them as read-only.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldMaps = new();

    /// <summary>Readers for types whose classes live elsewhere in the engine layer (curves, gradients).</summary>
    static readonly Dictionary<Type, Func<ContentDocument, JsonElement, string, object?>> special = new();

    /// <summary>
    /// Adds or replaces the reader for exactly this type; derived types are not covered, because
    /// Build looks the type up by equality.
    /// </summary>
    internal static void RegisterSpecial(Type t, Func<ContentDocument, JsonElement, string, object?> read)
    {
        special[t] = read;
        // Drops a reader that was built before the registration, so the next Read runs Build again
        // and finds the special one. Lists, arrays and nullables of the type need no such reset,
        // since they look up the inner reader when a value is read.
        readers.TryRemove(t, out _);
    }

    /// <summary>
    /// Build may run twice if two threads meet a new type together, but one result is kept. It must
    /// therefore stay free of side effects.
    /// </summary>
    public static object? Read(ContentDocument doc, JsonElement v, Type t, string field, object? existing) =>
        readers.GetOrAdd(t, Build)(doc, v, field, existing);

    /// <summary>The authored fields of <paramref name="t"/> by name (see <see cref="SerializedFields"/>).</summary>
    public static Dictionary<string, FieldInfo> FieldsOf(Type t) => fieldMaps.GetOrAdd(t, static type =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // TryAdd keeps the first field when two share a name, as a class and its base can; Add
        // would throw and make the whole class unreadable.
        foreach (var f in SerializedFields.Of(type)) map.TryAdd(f.Name, f);
        return map;
    });

    /// <summary>
    /// Applies the properties in document order and leaves fields the JSON does not mention
    /// untouched. Names in ignore are skipped for the caller to handle; other names without a
    /// matching field are errors, so a misspelt name does not pass silently.
    /// </summary>
    public static void ReadFields(ContentDocument doc, object target, JsonElement obj, string prefix, IReadOnlyCollection<string> ignore)
    {
        // An empty prefix means the object is the root, which has no field path to report, so null
        // is passed instead.
        if (obj.ValueKind != JsonValueKind.Object) throw doc.Error(prefix.Length == 0 ? null : prefix, "expected an object");
        var fields = FieldsOf(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            if (ignore.Contains(p.Name)) continue;
            var name = Join(prefix, p.Name);
            if (!fields.TryGetValue(p.Name, out var f))
                throw doc.Error(name, $"{target.GetType().Name} has no authored field '{p.Name}'");
            SetField(doc, target, f, p.Value, name);
        }
    }

    /// <summary>
    /// Passes the field's current value to the reader so that nested objects can be updated rather
    /// than replaced. The write back is needed even then: for a struct, GetValue returns a boxed
    /// copy, and changes to that box reach the target only through SetValue.
    /// </summary>
    public static void SetField(ContentDocument doc, object target, FieldInfo f, JsonElement v, string field)
    {
        var value = Read(doc, v, f.FieldType, field, f.GetValue(target));
        // Reflection throws ArgumentException when the value's type does not match the field.
        // Turning it into a document error tells the author which field was at fault.
        try { f.SetValue(target, value); }
        catch (ArgumentException) { throw doc.Error(field, $"a {value?.GetType().Name ?? "null"} cannot go into a {f.FieldType.Name} field"); }
    }

    /// <summary>
    /// Builds the dotted path used in errors: "" and "hp" give "hp", while "stats" and "hp" give
    /// "stats.hp".
    /// </summary>
    static string Join(string prefix, string name) => prefix.Length == 0 ? name : prefix + "." + name;

    /// <summary>
    /// Picks a reader by testing the type from specific to general, so the order matters: the
    /// struct and class fallbacks near the end would also accept Vector3 or an EngineObject. Inner
    /// types are resolved when a value is read, not here, so a class holding a list of itself does
    /// not recurse without end.
    /// </summary>
    static TypeReader Build(Type t)
    {
        // Tested first, so a registered reader overrides the built-in handling. The existing value
        // is dropped, which means special types are rebuilt from the JSON rather than updated in
        // place.
        if (special.TryGetValue(t, out var sp)) return (doc, v, field, _) => sp(doc, v, field);
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            // JSON null clears the field; other values go to the reader of the underlying type,
            // with the boxed current value passed along.
            return (doc, v, field, existing) => v.ValueKind == JsonValueKind.Null ? null : Read(doc, v, nullable, field, existing);
        }
        if (t == typeof(bool)) return (doc, v, field, _) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw doc.Error(field, "expected true or false"),
        };
        if (t == typeof(string)) return (doc, v, field, _) => v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw doc.Error(field, "expected a string"),
        };
        if (t == typeof(float)) return (doc, v, field, _) => Float(doc, v, field);
        if (t == typeof(double)) return (doc, v, field, _) => Double(doc, v, field);
        if (IsInteger(t)) return (doc, v, field, _) => Integer(doc, v, field, t);
        if (t.IsEnum) return (doc, v, field, _) => EnumValue(doc, v, field, t);
        if (t == typeof(Vector2)) return (doc, v, field, _) => { var n = Numbers(doc, v, field, 2); return new Vector2(n[0], n[1]); };
        if (t == typeof(Vector3)) return (doc, v, field, _) => Vector3Value(doc, v, field);
        if (t == typeof(Vector4)) return (doc, v, field, _) => { var n = Numbers(doc, v, field, 4); return new Vector4(n[0], n[1], n[2], n[3]); };
        // Rotations are authored as three Euler angles, not as the four quaternion components.
        if (t == typeof(Quaternion)) return (doc, v, field, _) => Quaternion.Euler(Vector3Value(doc, v, field));
        if (t == typeof(Color)) return (doc, v, field, _) => ColorValue(doc, v, field);
        if (t == typeof(Color32)) return (doc, v, field, _) => Color32Value(doc, v, field);
        if (t == typeof(Rect)) return (doc, v, field, _) => { var n = Numbers(doc, v, field, 4); return new Rect(n[0], n[1], n[2], n[3]); };
        if (t == typeof(LayerMask)) return (doc, v, field, _) => LayerMaskValue(doc, v, field);
        if (t == typeof(Bounds)) return (doc, v, field, _) => BoundsValue(doc, v, field);
        if (t == typeof(SceneEvent)) return (doc, v, field, existing) => SceneEventValue(doc, v, field, existing as SceneEvent);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>))
            return (doc, v, field, existing) => ValueSceneEventValue(doc, v, field, t, existing);
        // Must come before the class fallback: engine objects are looked up as references, not
        // created from an object of fields.
        if (typeof(EngineObject).IsAssignableFrom(t)) return (doc, v, field, _) => References.Read(doc, v, t, field);
        // AnyValue chooses the type from the JSON itself. A number that fits an int becomes an int
        // and others a float, so 3 gives int 3 while 3.5 and 3000000000 give floats.
        if (t == typeof(object)) return (doc, v, field, _) => AnyValue(doc, v, field);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            return (doc, v, field, _) =>
            {
                var items = Elements(doc, v, field);
                var arr = Array.CreateInstance(et, items.Count);
                // Elements get null as their existing value, so a list in content replaces the old
                // one completely instead of merging into it by index. The index goes into the
                // path, as in "waves[2]".
                for (int i = 0; i < items.Count; i++) arr.SetValue(Read(doc, items[i], et, $"{field}[{i}]", null), i);
                return arr;
            };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            return (doc, v, field, _) =>
            {
                var items = Elements(doc, v, field);
                // The argument selects the list constructor that takes a capacity, even for a
                // List<int>; the list still starts empty.
                var list = (IList)Activator.CreateInstance(t, items.Count)!;
                for (int i = 0; i < items.Count; i++) list.Add(Read(doc, items[i], et, $"{field}[{i}]", null));
                return list;
            };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            var vt = t.GetGenericArguments()[1];
            return (doc, v, field, _) =>
            {
                // Null is accepted here and clears the field, unlike for arrays and lists, where
                // Elements rejects it.
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Object) throw doc.Error(field, "expected an object of named values");
                var dict = (IDictionary)Activator.CreateInstance(t)!;
                // Setting through the indexer lets a repeated name overwrite the earlier entry,
                // where Add would throw.
                foreach (var p in v.EnumerateObject()) dict[p.Name] = Read(doc, p.Value, vt, $"{field}.{p.Name}", null);
                return dict;
            };
        }
        // Catches structs without a reader of their own. Primitives are kept out because they have
        // no fields to author; char, for example, falls through to the error below.
        if (t.IsValueType && !t.IsPrimitive) return (doc, v, field, existing) => Composite(doc, v, field, t, existing);
        // Abstract classes pass without [Serializable] because "$type" must name a concrete class,
        // and Composite checks the attribute on that one.
        if (t.IsClass && (t.IsAbstract || (t.Attributes & TypeAttributes.Serializable) != 0))
            return (doc, v, field, existing) => Composite(doc, v, field, t, existing);
        // Returns a reader that throws rather than throwing now, so the error can name the
        // document and field, and a class with such a field still loads as long as content does
        // not set it.
        return (doc, _, field, _) => throw doc.Error(field, $"fields of type {t.Name} cannot be set from content (not [Serializable])");
    }

    // ---- numbers -------------------------------------------------------------------------------------

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

    static double Double(ContentDocument doc, JsonElement v, string field)
    {
        // The kind is checked first because TryGetDouble throws on a value that is not a number.
        // The finite test stops literals too large for a double, such as 1e999, which can parse as
        // infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw doc.Error(field, "expected a number");
        return d;
    }

    static float Float(ContentDocument doc, JsonElement v, string field)
    {
        float f = (float)Double(doc, v, field);
        // Narrowing can overflow although the double was finite: 1e39 passes Double but becomes
        // infinity as a float.
        if (!float.IsFinite(f)) throw doc.Error(field, "the number is too large");
        return f;
    }

    /// <summary>
    /// Returns the number boxed as exactly t, reading through long and then narrowing. Text with a
    /// fraction, such as 1.5 or 2.0, is refused rather than rounded.
    /// </summary>
    static object Integer(ContentDocument doc, JsonElement v, string field, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw doc.Error(field, "expected a whole number");
        try
        {
            // ulong has its own path because values above long.MaxValue would fail TryGetInt64.
            if (t == typeof(ulong)) return v.TryGetUInt64(out var u) ? u : throw doc.Error(field, "expected a whole number of 0 or more");
            if (!v.TryGetInt64(out var l))
                throw doc.Error(field, "expected a whole number");
            // ChangeType checks the range and throws OverflowException, so 300 for a byte is
            // reported as "300 does not fit a Byte" instead of wrapping to 44.
            return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw doc.Error(field, $"{v.GetRawText()} does not fit a {t.Name}");
        }
    }

    /// <summary>
    /// Demands exactly count entries, so callers can index the result without checking its length.
    /// </summary>
    static float[] Numbers(ContentDocument doc, JsonElement v, string field, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw doc.Error(field, $"expected {count} numbers");
        var r = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Tests the value after narrowing to float, so an entry such as 1e39 is rejected here
            // as well.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                throw doc.Error(field, $"expected {count} numbers");
            r[i++] = (float)d;
        }
        return r;
    }

    internal static Vector3 Vector3Value(ContentDocument doc, JsonElement v, string field)
    {
        var n = Numbers(doc, v, field, 3);
        return new Vector3(n[0], n[1], n[2]);
    }

    // ---- enums, colours, small structs -----------------------------------------------------------------

    static object EnumValue(ContentDocument doc, JsonElement v, string field, Type t)
    {
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // Only flag enums split on commas. For other enums "A, B" stays one text and fails the
            // name match.
            var names = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { text };
            long bits = 0;
            foreach (var n in names)
            {
                var all = Enum.GetNames(t);
                // An exact match wins over one that ignores case, which matters when two names
                // differ only in case. Matching against the name list also refuses numeric text
                // such as "3", which Enum.Parse would accept.
                var match = all.FirstOrDefault(x => x == n) ?? all.FirstOrDefault(x => string.Equals(x, n, StringComparison.OrdinalIgnoreCase));
                if (match is null)
                    throw doc.Error(field, $"'{n}' is not a {t.Name} (one of {string.Join(", ", all)})");
                if (!flags) return Enum.Parse(t, match);
                // Combines the named values: names worth 1 and 4 give 1 | 4 = 5.
                bits |= Convert.ToInt64(Enum.Parse(t, match), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(t, bits);
        }
        // A plain enum accepts a number only if a member has that value. Flag enums skip the test,
        // as a combination such as 5 usually has no member of its own. ToObject comes first
        // because IsDefined rejects a raw long for an enum with a different underlying type.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && (flags || Enum.IsDefined(t, Enum.ToObject(t, l))))
            return Enum.ToObject(t, l);
        throw doc.Error(field, $"expected a {t.Name} name");
    }

    internal static Color ColorValue(ContentDocument doc, JsonElement v, string field)
    {
        const string expected = "expected [r, g, b] or [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (v.ValueKind == JsonValueKind.String)
            return ColorText.TryParse(v.GetString()!, out var c) ? c : throw doc.Error(field, expected);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Passing the real length means the count check cannot fail here, leaving the entries
            // to be checked. Three entries give an alpha of 1.
            var n = Numbers(doc, v, field, v.GetArrayLength());
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        throw doc.Error(field, expected);
    }

    static Color32 Color32Value(ContentDocument doc, JsonElement v, string field)
    {
        const string expected = "expected [r, g, b] or [r, g, b, a] in 0..255, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (v.ValueKind == JsonValueKind.String)
            return ColorText.TryParse(v.GetString()!, out var c) ? (Color32)c : throw doc.Error(field, expected);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 255, so a list of three leaves the colour opaque and a fourth entry
            // overwrites it.
            var b = new byte[] { 0, 0, 0, 255 };
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // Entries must be whole numbers; a fraction such as 0.5, valid in a Color field,
                // is an error here.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var n) || n < 0 || n > 255) throw doc.Error(field, expected);
                b[i++] = (byte)n;
            }
            return new Color32(b[0], b[1], b[2], b[3]);
        }
        throw doc.Error(field, expected);
    }

    /// <summary>
    /// A bare number is the mask itself, while a list names layer indices: 3 means layers 0 and 1,
    /// but [3] means layer 3 alone, mask 8.
    /// </summary>
    static LayerMask LayerMaskValue(ContentDocument doc, JsonElement v, string field)
    {
        if (v.ValueKind == JsonValueKind.Number)
            return v.TryGetInt32(out var mask) ? new LayerMask(mask) : throw doc.Error(field, "expected a mask number or a list of layers 0..31");
        var layers = Elements(doc, v, field);
        int m = 0;
        foreach (var e in layers)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var l) || l < 0 || l > 31)
                throw doc.Error(field, "expected a mask number or a list of layers 0..31");
            // Repeated layers do no harm, since the bits are combined with or: [0, 3, 3] gives 1 |
            // 8 = 9. Layer 31 sets the sign bit, so the mask is then negative.
            m |= 1 << l;
        }
        return new LayerMask(m);
    }

    static Bounds BoundsValue(ContentDocument doc, JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Object) throw doc.Error(field, "expected {\"center\": [x, y, z], \"size\": [x, y, z]}");
        // A part left out stays at zero, so {"size": [1, 1, 1]} gives a box centred on the origin.
        // The field's earlier bounds are not consulted.
        Vector3 center = default, size = default;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "center") center = Vector3Value(doc, p.Value, field + ".center");
            else if (p.Name == "size") size = Vector3Value(doc, p.Value, field + ".size");
            else throw doc.Error(field + "." + p.Name, "Bounds has only 'center' and 'size'");
        }
        return new Bounds(center, size);
    }

    // ---- containers ---------------------------------------------------------------------------------

    static List<JsonElement> Elements(ContentDocument doc, JsonElement v, string field)
    {
        // Null counts as an error, not as an empty list; callers that allow null must test for it
        // first, as Calls does.
        if (v.ValueKind != JsonValueKind.Array) throw doc.Error(field, "expected a list");
        var list = new List<JsonElement>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray()) list.Add(e);
        return list;
    }

    /// <summary>A [Serializable] class or a struct from an object of its fields; "$type" picks a derived class.</summary>
    static object? Composite(ContentDocument doc, JsonElement v, string field, Type declared, object? existing)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // A struct field cannot hold null, so null is reported here; for a class it clears the
            // field.
            if (declared.IsValueType) throw doc.Error(field, $"expected an object of {declared.Name} fields");
            return null;
        }
        if (v.ValueKind != JsonValueKind.Object) throw doc.Error(field, $"expected an object of {declared.Name} fields");
        var t = declared;
        if (v.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String) throw doc.Error(Join(field, "$type"), "expected a class name");
            // Resolve finds a concrete class assignable to the declared type. Its errors are
            // routed through doc.Error, so they point at the "$type" property itself.
            t = TypeResolver.Resolve(typeName.GetString()!, declared, "type", d => doc.Error(Join(field, "$type"), d));
            if (!t.IsValueType && (t.Attributes & TypeAttributes.Serializable) == 0)
                throw doc.Error(Join(field, "$type"), $"{t.Name} is not [Serializable]");
        }
        else if (t.IsAbstract)
        {
            throw doc.Error(field, $"{t.Name} is abstract; say which class in \"$type\"");
        }
        object target;
        // Reuses the current object when its class matches exactly, so fields the content omits
        // keep their values: with count 3 and delay 2 set, {"count": 5} leaves delay at 2. A
        // different "$type" starts a new object and carries nothing over.
        if (existing is not null && existing.GetType() == t) target = existing;
        else
        {
            // nonPublic lets classes with a private or protected parameterless constructor be
            // created. An exception inside the constructor arrives wrapped, so the inner message
            // is the one reported.
            try { target = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { throw doc.Error(field, $"{t.Name} has no constructor without parameters"); }
            catch (TargetInvocationException e) { throw doc.Error(field, $"creating {t.Name} failed: {e.InnerException?.Message ?? e.Message}"); }
        }
        // "$type" has been dealt with above and is no field, so it is ignored here; otherwise
        // ReadFields would report it as unknown.
        ReadFields(doc, target, v, field, DollarType);
        return target;
    }

    static readonly string[] DollarType = { "$type" };

    // ---- engine-flavoured values ----------------------------------------------------------------------

    /// <summary>An untyped value (a scene event's argument): null, bool, number, string, or a reference.</summary>
    internal static object? AnyValue(ContentDocument doc, JsonElement v, string field) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.TryGetInt32(out var i) ? i : Float(doc, v, field),
        JsonValueKind.Object => References.Read(doc, v, typeof(EngineObject), field),
        _ => throw doc.Error(field, "expected null, true, false, a number, a string or a reference"),
    };

    /// <summary>
    /// The complete set of keys a call may have. A new key must be added here too, or Calls rejects
    /// it.
    /// </summary>
    static readonly string[] callKeys = { "target", "component", "method", "argument" };

    /// <summary>A scene event: a list of {"target": node path, "component"?: type, "method": name, "argument"?: value}.</summary>
    static SceneEvent SceneEventValue(ContentDocument doc, JsonElement v, string field, SceneEvent? existing)
    {
        var ev = existing ?? new SceneEvent();
        // Replaces the whole call list, so calls already on the event are dropped, not added to.
        ev.calls = Calls(doc, v, field);
        return ev;
    }

    /// <summary>A scene event that hands a value (a toggle's state, a slider's value) to its calls; authored the same way.</summary>
    static object ValueSceneEventValue(ContentDocument doc, JsonElement v, string field, Type t, object? existing)
    {
        var ev = existing ?? Activator.CreateInstance(t)!;
        // The type argument is known only at run time, so the list is set by reflection. This
        // relies on SceneEvent<> having a public field with the same name as the one in
        // SceneEvent; GetField finds nothing if it is renamed or made non-public.
        t.GetField(nameof(SceneEvent.calls))!.SetValue(ev, Calls(doc, v, field));
        return ev;
    }

    static List<SceneEventCall> Calls(ContentDocument doc, JsonElement v, string field)
    {
        var calls = new List<SceneEventCall>();
        // Null gives an empty list, so content can clear an event's calls.
        if (v.ValueKind == JsonValueKind.Null) return calls;
        var items = Elements(doc, v, field);
        for (int i = 0; i < items.Count; i++)
        {
            var at = $"{field}[{i}]";
            var item = items[i];
            if (item.ValueKind != JsonValueKind.Object) throw doc.Error(at, "expected {\"target\": node path, \"method\": name}");
            // Checks the keys before the values, so a misspelt optional key such as "arguments" is
            // an error rather than a call that quietly loses its argument.
            foreach (var p in item.EnumerateObject())
                if (Array.IndexOf(callKeys, p.Name) < 0) throw doc.Error($"{at}.{p.Name}", "a call has only target, component, method and argument");
            if (!item.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.String)
                throw doc.Error(at + ".target", "expected a node path");
            if (!item.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String || method.GetString()!.Length == 0)
                throw doc.Error(at + ".method", "expected a method name");
            string? component = null;
            // The component may be left out, but if present it must be a string; an explicit null
            // is refused.
            if (item.TryGetProperty("component", out var comp))
                component = comp.ValueKind == JsonValueKind.String ? comp.GetString() : throw doc.Error(at + ".component", "expected a component type name");
            // The target path is resolved while reading, so an error there is reported at a path
            // such as "onClick[1].target". A missing argument and an explicit null both give null.
            var call = new SceneEventCall
            {
                target = References.Node(doc, target.GetString()!, component, typeof(EngineObject), at + ".target"),
                method = method.GetString()!,
                argument = item.TryGetProperty("argument", out var arg) ? AnyValue(doc, arg, at + ".argument") : null,
            };
            calls.Add(call);
        }
        return calls;
    }
}
