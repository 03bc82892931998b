namespace ZentryStrike.Platform.Tests.Math;

public class AuthoredCopyTests
{
    public sealed class CurveHolder : Behaviour
    {
        public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public Gradient gradient = new();
    }

    [Fact]
    public void Instantiate_CopiesCurvesAndGradients_ByValue()
    {
        using var host = new EngineHost();
        var template = GameObject.CreateTemplate("Holder", typeof(CurveHolder));
        var source = template.GetComponent<CurveHolder>()!;
        source.curve = new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1f, 4f, 1f, 1f));
        source.gradient.SetKeys(new[] { new GradientColorKey(Color.red, 0f) }, new[] { new GradientAlphaKey(0.5f, 0f) });

        var copy = EngineObject.Instantiate(template).GetComponent<CurveHolder>()!;

        Assert.NotSame(source.curve, copy.curve);
        Assert.NotSame(source.curve.keys, copy.curve.keys);
        Assert.Equal(source.curve.keys, copy.curve.keys);
        Assert.Equal(source.gradient.Evaluate(0.3f), copy.gradient.Evaluate(0.3f));

        copy.curve.AddKey(2f, 9f);
        copy.gradient.colorKeys[0].color = Color.blue;
        Assert.Equal(2, source.curve.length);
        Assert.Equal(Color.red, source.gradient.colorKeys[0].color);
    }
}
