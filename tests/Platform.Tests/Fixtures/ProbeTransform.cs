namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>A transform with an authored field, standing in for a layout transform.</summary>
public sealed class ProbeTransform : Transform
{
    public float pivotHint;
}
