namespace ZentryStrike.Platform.Content;

/// <summary>
/// A content text that cannot be read (a clip, a sound recipe, ...): names the source, the field and what is
/// wrong, so the loader's one error line points straight at the mistake.
/// </summary>
public abstract class ContentFormatException : FormatException
{
    protected ContentFormatException(string sourceName, string? field, string detail)
        : base(field is null ? $"{sourceName}: {detail}" : $"{sourceName}: field '{field}': {detail}")
    {
        SourceName = sourceName;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file or text the content came from, as the caller named it.</summary>
    public string SourceName { get; }

    /// <summary>The field with the way into it ("layers[1].filter.cutoff"); null when the whole text is bad.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }
}
