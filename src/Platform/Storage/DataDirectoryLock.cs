using System.Globalization;

namespace ZentryStrike.Platform.Storage;

/// <summary>
/// One game per data directory: two games writing one save tear it. The lock is a file in the data
/// directory held open without sharing (on POSIX systems an exclusive advisory lock on it), so it ends with
/// the process however that ends. The holder's process id goes beside it ("game.lock.pid": the locked file
/// itself cannot be opened by anyone else) for the second start's message. Hold it from start-up until the
/// program ends; main thread.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "game.lock";
    const string PID_SUFFIX = ".pid";

    readonly FileStream file;

    /// <summary>The data directory this lock holds.</summary>
    public string directory { get; }

    DataDirectoryLock(FileStream file, string directory)
    {
        this.file = file;
        this.directory = directory;
    }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>, or gives null and in <paramref name="problem"/> why not:
    /// another process holds it (named when known), or the lock file cannot be made.
    /// </summary>
    public static DataDirectoryLock? TryTake(string directory, out string? problem)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                File.WriteAllText(path + PID_SUFFIX, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The id is only for the message; the lock holds without it.
            }
            problem = null;
            return new DataDirectoryLock(file, directory);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another game is using the data directory \"{directory}\"" + Holder(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the lock file \"{path}\" cannot be made ({e.Message})";
            return null;
        }
    }

    // " (process N)" from the lock file, or nothing when it cannot be read.
    static string Holder(string path)
    {
        try
        {
            var text = File.ReadAllText(path + PID_SUFFIX).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        try { File.Delete(Path.Combine(directory, FileName + PID_SUFFIX)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file.Dispose();
    }
}
