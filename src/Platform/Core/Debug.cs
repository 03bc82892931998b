namespace ZentryStrike.Platform.Core;

public enum LogLevel { Information, Warning, Error }

/// <summary>Receives log lines. Sinks may be called from any thread; each must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine log. Game code logs through it; sinks decide where lines go (console, file, test capture).
/// Safe to call from any thread.
/// </summary>
public static class Debug
{
    static readonly object gate = new();
    static ILogSink[] sinks = { new ConsoleLogSink() };

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink (tests use it to silence the console).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (gate) sinks = newSinks.ToArray();
    }

    public static void Log(object? message) => Write(LogLevel.Information, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Information, string.Format(format, args));

    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        foreach (var s in current)
        {
            try { s.Write(level, message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    static readonly object gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            var w = level == LogLevel.Information ? Console.Out : Console.Error;
            w.WriteLine(level switch
            {
                LogLevel.Warning => "[warn] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            });
        }
    }
}

/// <summary>Appends lines to a file, flushing each one so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) writer.WriteLine($"{DateTime.UtcNow:O} {level}: {message}");
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}

/// <summary>Keeps every line in memory so tests can assert them exactly.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<(LogLevel level, string message)> lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel level, string message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.message);

    public bool Contains(string message) => Lines.Any(l => l.message == message);

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}
