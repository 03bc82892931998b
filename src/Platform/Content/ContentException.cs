namespace ZentryStrike.Platform.Content;

/// <summary>
/// A content file that cannot be loaded: names the file, the node path (templates) and the field.
/// Loaders throw it; <see cref="Resources"/> logs its message once and returns null, so it never reaches game code.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string fileName, string? nodePath, string? field, string detail)
        : base(Format(fileName, nodePath, field, detail))
    {
        FileName = fileName;
        NodePath = nodePath;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file as the log shows it: "content/Levels/Level_01.json".</summary>
    public string FileName { get; }

    /// <summary>The node of a template, root name first ("Root/Door/Trigger"); null outside templates.</summary>
    public string? NodePath { get; }

    /// <summary>The field or key, with the way into nested values ("points[2].x"); null when the whole file is bad.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }

    static string Format(string file, string? node, string? field, string detail) => $"{Where(file, node, field)}: {detail}";

    internal static string Where(string file, string? node, string? field)
    {
        var where = file;
        if (node is not null) where += $": node '{node}'";
        if (field is not null) where += node is null ? $": field '{field}'" : $", field '{field}'";
        return where;
    }
}
