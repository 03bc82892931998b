/*
 * Finds the nearest directory named content at or above the test binaries, searching again on each
 * access and throwing when the walk passes the drive root.
 */
namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
public static class ContentFolder
{
    public static string Path
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                // System.IO.Path is written in full because this class's own Path property hides
                // the short name.
                var candidate = System.IO.Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
        }
    }

    public static string File(string relative) => System.IO.Path.Combine(Path, relative);
}
