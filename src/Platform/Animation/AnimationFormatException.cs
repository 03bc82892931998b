namespace ZentryStrike.Platform.Animation;

/// <summary>An animation file that cannot be read: names the source, the field and what is wrong.</summary>
public sealed class AnimationFormatException : FormatException
{
    public AnimationFormatException(string sourceName, string? field, string detail)
        : base(field is null ? $"{sourceName}: {detail}" : $"{sourceName}: field '{field}': {detail}")
    {
        SourceName = sourceName;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file or text the content came from, as the caller named it.</summary>
    public string SourceName { get; }

    /// <summary>The field with the way into it ("bones[2].rotation[0]"); null when the whole text is bad.</summary>
    public string? Field { get; }

    public string Detail { get; }
}
