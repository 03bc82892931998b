namespace ZentryStrike.Platform.Tests.Fixtures.TwinB;

/// <summary>Shares its short name with <see cref="TwinA.Twin"/>.</summary>
public sealed class Twin : Component { public int value; }
