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

/// <summary>How a sink shows a line's level: a tag in front, unless the text already begins with its own.</summary>
public static class LogTag
{
    /// <summary>
    /// "[warn] text" / "[error] text"; information lines as they are. A warning written as "WARNING: ..." (as
    /// authoring warnings are) or an error as "ERROR: ..." keeps its words without a second tag.
    /// </summary>
    public static string Apply(LogLevel level, string message) => level switch
    {
        LogLevel.Warning when !message.StartsWith("WARNING:", StringComparison.Ordinal) => "[warn] " + message,
        LogLevel.Error when !message.StartsWith("ERROR:", StringComparison.Ordinal) => "[error] " + message,
        _ => message,
    };
}

/// <summary>Writes lines at or above <paramref name="minimum"/> to the console: information to standard output, the rest to standard error.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Information) : ILogSink
{
    static readonly object gate = new();

    public LogLevel Minimum => minimum;

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        lock (gate) (level == LogLevel.Information ? Console.Out : Console.Error).WriteLine(LogTag.Apply(level, message));
    }
}

/// <summary>Appends lines to a file, each with its time, flushing each one so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>
    /// A fresh log for this run at <paramref name="directory"/>/<paramref name="fileName"/>; the runs before move
    /// to ".1", ".2", ... and only the last <paramref name="keep"/> runs (this one counted) are kept.
    /// </summary>
    public static FileLogSink OpenForRun(string directory, string fileName, int keep)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (keep < 1) throw new ArgumentOutOfRangeException(nameof(keep), $"Keeping {keep} runs keeps not even this one.");
        Directory.CreateDirectory(directory);
        string At(int run) => System.IO.Path.Combine(directory, run == 0 ? fileName : $"{fileName}.{run}");
        File.Delete(At(keep - 1));
        for (int run = keep - 2; run >= 0; run--)
            if (File.Exists(At(run))) File.Move(At(run), At(run + 1), overwrite: true);
        return new FileLogSink(At(0));
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) writer.WriteLine($"{DateTime.UtcNow:O} {LogTag.Apply(level, message)}");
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
