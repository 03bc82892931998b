namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>A component whose constructor fails, as a broken script would.</summary>
public sealed class ThrowingProbe : Component
{
    public ThrowingProbe() => throw new InvalidOperationException("boom");
}
