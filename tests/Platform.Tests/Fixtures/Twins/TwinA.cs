namespace ZentryStrike.Platform.Tests.Fixtures.TwinA;

/// <summary>Shares its short name with <see cref="TwinB.Twin"/>, so content must name it in full.</summary>
public sealed class Twin : Component { }
