using ZentryStrike.Platform.Core;

namespace ZentryStrike.Platform.Storage;

/// <summary>Raised when the game asks the platform bridge for a class or field it does not have.</summary>
public sealed class PlatformBridgeException : Exception
{
    public PlatformBridgeException(string message) : base(message) { }
}

/// <summary>
/// Stands in for the phone platform's class lookups: the game opens a class by name and reads static fields
/// or calls static methods. The desktop answers the few the game uses; tests can add or remove answers.
/// </summary>
public sealed class PlatformClass : IDisposable
{
    static readonly Dictionary<string, Dictionary<string, object?>> statics = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Dictionary<string, Func<object?[], object?>>> calls = new(StringComparer.Ordinal);
    static readonly HashSet<string> granted = new(StringComparer.Ordinal);

    static PlatformClass()
    {
        ResetAnswers();
        EngineHost.RegisterStaticReset(ResetAnswers);
    }

    readonly Dictionary<string, object?>? fields;
    readonly Dictionary<string, Func<object?[], object?>>? methods;

    public string className { get; }
    public bool disposed { get; private set; }

    /// <summary>Opens a class; throws <see cref="PlatformBridgeException"/> when it is unknown.</summary>
    public PlatformClass(string className)
    {
        this.className = className;
        statics.TryGetValue(className, out fields);
        calls.TryGetValue(className, out methods);
        if (fields is null && methods is null) throw new PlatformBridgeException($"Platform class \"{className}\" is not available.");
        openCount++;
    }

    /// <summary>Classes opened and not yet disposed (tests check handles are released).</summary>
    public static int openCount { get; private set; }

    public T GetStatic<T>(string field)
    {
        if (disposed) throw new ObjectDisposedException(className);
        if (fields is null || !fields.TryGetValue(field, out var v))
            throw new PlatformBridgeException($"Platform class \"{className}\" has no static field \"{field}\".");
        return (T)Convert.ChangeType(v, typeof(T), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    public object? CallStatic(string method, params object?[] args)
    {
        if (disposed) throw new ObjectDisposedException(className);
        if (methods is null || !methods.TryGetValue(method, out var m))
            throw new PlatformBridgeException($"Platform class \"{className}\" has no static method \"{method}\".");
        return m(args);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        openCount--;
    }

    public static void SetStatic(string className, string field, object? value)
    {
        if (!statics.TryGetValue(className, out var f)) statics[className] = f = new Dictionary<string, object?>(StringComparer.Ordinal);
        f[field] = value;
    }

    public static void SetStaticMethod(string className, string method, Func<object?[], object?> body)
    {
        if (!calls.TryGetValue(className, out var m)) calls[className] = m = new Dictionary<string, Func<object?[], object?>>(StringComparer.Ordinal);
        m[method] = body;
    }

    public static void RemoveClass(string className)
    {
        statics.Remove(className);
        calls.Remove(className);
    }

    /// <summary>Back to the desktop's answers: platform level 30, application files in the data directory.</summary>
    public static void ResetAnswers()
    {
        statics.Clear();
        calls.Clear();
        granted.Clear();
        SetStatic("android.os.Build$VERSION", "SDK_INT", 30);
        SetStaticMethod("android.content.Context", "getFilesDir", _ => AppPaths.DataDirectory);
    }

    /// <summary>Storage permissions: the desktop grants what is asked.</summary>
    public static bool HasPermission(string permission) => granted.Contains(permission);

    public static void RequestPermission(string permission) => granted.Add(permission);
}
