using System.Runtime.InteropServices;

namespace ZentryStrike.Platform.Storage;

/// <summary>
/// Makes a rename inside a directory survive a power loss: a renamed file's data is on the disk once it was
/// flushed, but the new name lives in the directory, which has to be flushed too. Only POSIX systems need
/// (and allow) this; elsewhere it does nothing. Any thread.
/// </summary>
public static partial class DirectoryFlush
{
    const int O_RDONLY = 0;

    /// <summary>Flushes <paramref name="directory"/> to the disk; false (nothing thrown) when it could not.</summary>
    public static bool Flush(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return true;
        try
        {
            int fd = open(directory, O_RDONLY);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Flushes the directory that holds <paramref name="filePath"/>.</summary>
    public static bool FlushParentOf(string filePath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        return string.IsNullOrEmpty(dir) || Flush(dir);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
