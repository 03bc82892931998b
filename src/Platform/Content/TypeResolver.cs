using System.Reflection;
using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Content;

/// <summary>
/// Finds the classes content names ("Rigidbody", "ZentryStrike.Game.Flow.LevelDatabase") among the loaded
/// assemblies that build on the engine layer. Names are indexed once; assemblies loaded later are added on
/// the first miss. Main thread only, like all loading.
/// </summary>
internal static class TypeResolver
{
    static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<(string, Type), Type> resolved = new();
    static readonly HashSet<Assembly> scanned = new();

    /// <summary>
    /// The one concrete class called <paramref name="name"/> (short or full name) that derives from
    /// <paramref name="baseType"/>; otherwise a <see cref="ContentException"/> from <paramref name="fail"/>
    /// naming the unknown or ambiguous name.
    /// </summary>
    public static Type Resolve(string name, Type baseType, string what, Func<string, ContentException> fail)
    {
        if (resolved.TryGetValue((name, baseType), out var hit)) return hit;
        var matches = Candidates(name, baseType);
        if (matches.Count == 0 && ScanNewAssemblies()) matches = Candidates(name, baseType);
        if (matches.Count == 0) throw fail($"unknown {what} '{name}'");
        if (matches.Count > 1)
            throw fail($"ambiguous {what} '{name}': {string.Join(", ", matches.Select(t => t.FullName).Order(StringComparer.Ordinal))} (use the full name)");
        resolved[(name, baseType)] = matches[0];
        return matches[0];
    }

    static List<Type> Candidates(string name, Type baseType)
    {
        if (scanned.Count == 0) ScanNewAssemblies();
        if (!byName.TryGetValue(name, out var list)) return new List<Type>();
        return list.Where(t => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface).Distinct().ToList();
    }

    static bool referencesLoaded;

    /// <summary>
    /// Loads the program's own referenced assemblies once: the runtime loads an assembly only when code first
    /// touches one of its types, and content may name a game class before any game code has run.
    /// </summary>
    static void LoadProgramReferences()
    {
        if (referencesLoaded) return;
        referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.GetName().Name ?? "" };
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name is not { } n || IsFramework(n) || !seen.Add(n)) continue;
                try { queue.Enqueue(Assembly.Load(name)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { /* not ours to need */ }
            }
        }
    }

    static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard";

    static bool ScanNewAssemblies()
    {
        LoadProgramReferences();
        bool any = false;
        var platform = typeof(EngineObject).Assembly;
        var platformName = platform.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !scanned.Add(asm)) continue;
            if (asm != platform && !asm.GetReferencedAssemblies().Any(r => r.Name == platformName)) continue;
            any = true;
            foreach (var t in TypesOf(asm))
            {
                if (t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                Add(t.Name, t);
                if (t.FullName is { } full)
                {
                    Add(full, t);
                    if (full.Contains('+')) Add(full.Replace('+', '.'), t);
                }
            }
        }
        return any;
    }

    static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    static void Add(string key, Type t)
    {
        if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>(1);
        list.Add(t);
    }
}
