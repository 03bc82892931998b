#pragma warning disable SYSLIB0050 // [Serializable]/[NonSerialized] mark authored data here, not formatter use
using System.Collections.Concurrent;
using System.Reflection;

namespace ZentryStrike.Platform.Core;

/// <summary>
/// The authored fields of a type: public instance fields and fields marked <see cref="SerializeFieldAttribute"/>,
/// minus readonly and <see cref="NonSerializedAttribute"/> ones, from the type up to (not including) the engine's
/// base classes. Content loading sets these; Instantiate copies them.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type t) => cache.GetOrAdd(t, Build);

    static FieldInfo[] Build(Type t)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var tt = t; tt is not null && tt != typeof(object) && tt != typeof(Component) && tt != typeof(EngineObject)
             && tt != typeof(Behaviour); tt = tt.BaseType)
        {
            foreach (var f in tt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || (f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsLiteral) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (seen.Add(f.Name)) result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>Whether values of this type are deep-copied (authored plain classes, arrays and lists).</summary>
    public static bool IsDeepCopied(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ||
        (t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t != typeof(string) && (t.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(t));
}
