using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Audio.Recipes;

/// <summary>A sound recipe that cannot be read.</summary>
public sealed class SoundRecipeException : ContentFormatException
{
    public SoundRecipeException(string sourceName, string? field, string detail) : base(sourceName, field, detail) { }
}
