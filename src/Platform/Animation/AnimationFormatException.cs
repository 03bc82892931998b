using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Animation;

/// <summary>An animation file that cannot be read.</summary>
public sealed class AnimationFormatException : ContentFormatException
{
    public AnimationFormatException(string sourceName, string? field, string detail) : base(sourceName, field, detail) { }
}
