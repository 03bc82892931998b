namespace ZentryStrike.Platform.Audio.Recipes;

/// <summary>A sound recipe that cannot be read: names the recipe's source (its file), the field and what is wrong.</summary>
public sealed class SoundRecipeException : Exception
{
    public SoundRecipeException(string sourceName, string? field, string detail)
        : base(field is null ? $"{sourceName}: {detail}" : $"{sourceName}: field '{field}': {detail}")
    {
        SourceName = sourceName;
        Field = field;
        Detail = detail;
    }

    public string SourceName { get; }

    /// <summary>The field with the way into it ("layers[1].filter.cutoff"); null when the whole text is bad.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }
}
