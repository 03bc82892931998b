namespace ZentryStrike.Platform.Storage;

/// <summary>Writes a whole file so that readers see the old or the new content, never a half.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes "path.tmp", flushes it to disk, renames it over <paramref name="path"/> and flushes the folder,
    /// so the new name survives a power loss too. A failed write removes its temporary file (a full disk
    /// would otherwise keep an empty one) and leaves <paramref name="path"/> as it was.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) DirectoryFlush.Flush(dir);
    }
}
