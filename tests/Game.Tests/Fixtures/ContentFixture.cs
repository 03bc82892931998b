using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Fixtures;

/// <summary>
/// The content one test reads: the shipped folder, or a throwaway one the test writes file by file. Points the
/// resources at it and forgets what they had loaded, on both ends; a throwaway folder is removed afterwards.
/// Every test that needs content other than what it builds in code takes it from here.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>The throwaway folder, or null while the shipped content is read.</summary>
    public readonly string? root;
    readonly string? owned;

    ContentFixture(string? root, string? owned)
    {
        this.root = root;
        this.owned = owned;
        if (root is not null) Directory.CreateDirectory(root);
        ContentRoot.Override(root);
        Resources.UnloadAll();
    }

    /// <summary>The game's own content folder.</summary>
    public static ContentFixture Shipped() => new(null, null);

    /// <summary>An empty folder named after <paramref name="label"/> (it shows in a failing test's paths).</summary>
    public static ContentFixture Throwaway(string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"zs-{label}-{Guid.NewGuid():N}");
        return new ContentFixture(Path.Combine(dir, "content"), dir);
    }

    /// <summary>A throwaway copy of the game's own content folder, for a test that spoils part of it.</summary>
    public static ContentFixture CopyOfShipped(string label)
    {
        ContentRoot.Override(null);
        var shipped = ContentRoot.FullPath ?? throw new InvalidOperationException("No content folder to copy.");
        var copy = Throwaway(label);
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy.root!, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    /// <summary>Rewrites one file of a throwaway folder (<paramref name="file"/> relative to it, with its extension).</summary>
    public ContentFixture Edit(string file, Func<string, string> change)
    {
        if (root is null) throw new InvalidOperationException("Tests do not write into the shipped content.");
        var path = Path.Combine(root, file);
        var before = File.ReadAllText(path);
        var after = change(before);
        if (after == before) throw new InvalidOperationException($"The edit of {file} changed nothing.");
        File.WriteAllText(path, after);
        Resources.UnloadAll();
        return this;
    }

    /// <summary>Writes <paramref name="text"/> as the file of <paramref name="resourcePath"/> and makes the resources read it afresh.</summary>
    public ContentFixture Write(string resourcePath, string text, string extension = ".json")
    {
        if (root is null) throw new InvalidOperationException("Tests do not write into the shipped content.");
        var path = Path.Combine(root, resourcePath + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Resources.UnloadAll();
        return this;
    }

    public void Dispose()
    {
        Resources.UnloadAll();
        ContentRoot.Override(null);
        if (owned is not null)
            try { Directory.Delete(owned, true); } catch (IOException) { }
    }
}
