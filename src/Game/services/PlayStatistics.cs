using System.Globalization;
using System.Text.Json;

namespace ZentryStrike.Game.Services;

/// <summary>
/// The player's results per level, read back from the analytics file's game-over events: for each level played,
/// its best stars and the accuracy and time of its latest win (of its latest attempt while it was never won). Lines that are not game-over events are passed over; lines that cannot be read
/// are counted and logged with the file and line number, and the rest is still read.
/// </summary>
public sealed class PlayStatistics
{
    /// <summary>One level's results.</summary>
    public sealed record LevelResult(int levelNumber, int stars, int accuracy, int seconds, bool won);

    /// <summary>The levels played, by level number.</summary>
    public IReadOnlyList<LevelResult> levels { get; }
    /// <summary>Lines of the file that could not be read.</summary>
    public int unreadableLines { get; }

    PlayStatistics(IReadOnlyList<LevelResult> levels, int unreadable)
    {
        this.levels = levels;
        unreadableLines = unreadable;
    }

    public static readonly PlayStatistics Empty = new(Array.Empty<LevelResult>(), 0);

    /// <summary>Reads <paramref name="path"/>; an absent or unreadable file gives no levels (the latter logged).</summary>
    public static PlayStatistics Read(string path)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return Empty;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Statistics: cannot read \"{path}\" ({e.Message}); showing none.");
            return Empty;
        }
        return Parse(lines, path);
    }

    /// <summary>Reads the lines of an analytics file; <paramref name="source"/> names it in log lines.</summary>
    public static PlayStatistics Parse(IEnumerable<string> lines, string source)
    {
        var byLevel = new SortedDictionary<int, LevelResult>();
        int unreadable = 0, lineNumber = 0;
        foreach (var line in lines)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            Attempt? attempt;
            try { attempt = ReadAttempt(line); }
            catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or KeyNotFoundException)
            {
                unreadable++;
                Debug.LogWarning($"Statistics: \"{source}\" line {lineNumber} cannot be read ({e.Message}); skipped.");
                continue;
            }
            if (attempt is not { } a) continue;
            byLevel[a.level] = byLevel.TryGetValue(a.level, out var before) ? Merge(before, a) : new LevelResult(a.level, a.stars, a.accuracy, a.seconds, a.won);
        }
        return new PlayStatistics(byLevel.Values.ToList(), unreadable);
    }

    readonly record struct Attempt(int level, int stars, int accuracy, int seconds, bool won);

    // A later win replaces the shown accuracy and time; a later loss only after no win.
    static LevelResult Merge(LevelResult before, Attempt a)
    {
        bool replace = a.won || !before.won;
        return new LevelResult(before.levelNumber, Math.Max(before.stars, a.stars),
            replace ? a.accuracy : before.accuracy, replace ? a.seconds : before.seconds, before.won || a.won);
    }

    static Attempt? ReadAttempt(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        if (!root.TryGetProperty("type", out var type) || type.GetString() != "event") return null;
        if (!root.TryGetProperty("name", out var name) || name.GetString() != Analytics.GAME_OVER_EVENT) return null;
        var ps = root.GetProperty("params");
        int level = Number(ps, "level_number", 0, int.MaxValue);
        int stars = Number(ps, "stars", 0, 3);
        int accuracy = Number(ps, "accuracy", 0, 100);
        int seconds = Number(ps, "time", 0, int.MaxValue);
        bool won = ps.GetProperty("result").GetString() == "completed";
        return new Attempt(level, stars, accuracy, seconds, won);
    }

    // The file keeps numbers as text; either form is read, and a value outside its range is refused.
    static int Number(JsonElement ps, string field, int min, int max)
    {
        var v = ps.GetProperty(field);
        int n = v.ValueKind == JsonValueKind.Number ? v.GetInt32() : int.Parse(v.GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (n < min || n > max) throw new FormatException($"\"{field}\" is {n}, outside {min}..{max}");
        return n;
    }
}
