using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Save;

/// <summary>
/// A versioned directory of plain files under the temporary cache directory: cache/name/version/file.
/// Making an instance removes everything in cache/name except its own version directory, once.
/// Main thread; the files it writes are not enciphered.
/// </summary>
public sealed class FileCache
{
    public string name;
    public string? version;
    public string cachePath;
    public bool cleaned;

    public FileCache(string name, string? version)
    {
        this.name = name;
        this.version = version;
        cachePath = GetParentCacheDir() + "/" + name;
        Clean();
    }

    public static string GetParentCacheDir() => Application.temporaryCachePath;

    public string GetPath() => cachePath + "/" + version;

    /// <summary>Keeps only the current version directory; with no version the whole cache directory goes. Errors are ignored.</summary>
    public void Clean()
    {
        if (cleaned) return;
        cleaned = true;
        if (!Directory.Exists(cachePath)) return;
        if (version is null)
        {
            try { Directory.Delete(cachePath, recursive: true); }
            catch (Exception) { }
            return;
        }
        try
        {
            foreach (var dir in Directory.GetDirectories(cachePath))
            {
                if (dir.EndsWith("/" + version, StringComparison.Ordinal) || dir.EndsWith("\\" + version, StringComparison.Ordinal)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception) { }
            }
            foreach (var file in Directory.GetFiles(cachePath))
            {
                try { File.Delete(file); }
                catch (Exception) { }
            }
        }
        catch (Exception)
        {
            // A directory that cannot be listed is left as it is.
        }
    }

    /// <summary>A writable, unshared stream on a file of the version directory, or null (logged) on any error.</summary>
    public FileStream? OpenWrite(string fileName, FileMode mode)
    {
        string path = GetPath() + "/" + fileName;
        try
        {
            Directory.CreateDirectory(GetPath());
            return new FileStream(path, mode, FileAccess.Write, FileShare.None);
        }
        catch (Exception e)
        {
            Debug.LogError("FileCache could not open " + path + " for writing: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes a plain file through <paramref name="handler"/>; errors are logged and dropped.</summary>
    public void Store(string fileName, SaveDataHandler handler)
    {
        string path = GetPath() + "/" + fileName;
        try
        {
            Directory.CreateDirectory(GetPath());
            Persist.SaveDataToPath(path, handler, false);
        }
        catch (Exception e)
        {
            Debug.LogError("FileCache could not store " + path + ": " + e.Message);
        }
    }

    public bool Load(string fileName, LoadDataHandler handler) =>
        Persist.LoadDataFromPath(GetPath() + "/" + fileName, handler, false);
}
