namespace ZentryStrike.Platform.Tests.Math.Fixtures;

/// <summary>A component with authored curve and gradient fields, for copy and content tests.</summary>
public sealed class CurveAndGradientProbe : Behaviour
{
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Gradient gradient = new();
}
