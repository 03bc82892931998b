/*
 * Checks that curves and gradients held by a component survive the two ways of filling it:
 * instantiating a template and loading JSON content. Both tests create an engine host first,
 * instantiate the probe component from a template, and compare its fields with known curves and
 * colours.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Math.Fixtures;

namespace ZentryStrike.Platform.Tests.Math;

public class AuthoredCopyTests
{
    [Fact]
    public void Instantiate_CopiesCurvesAndGradients_ByValue()
    {
        using var host = new EngineHost();
        var template = GameObject.CreateTemplate("Holder", typeof(CurveAndGradientProbe));
        var source = template.GetComponent<CurveAndGradientProbe>()!;
        source.curve = new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1f, 4f, 1f, 1f));
        source.gradient.SetKeys(new[] { new GradientColorKey(Color.red, 0f) }, new[] { new GradientAlphaKey(0.5f, 0f) });

        var copy = EngineObject.Instantiate(template).GetComponent<CurveAndGradientProbe>()!;

        Assert.NotSame(source.curve, copy.curve);
        // Two separate curve objects could still share one key array, so the arrays are checked as
        // well.
        Assert.NotSame(source.curve.keys, copy.curve.keys);
        Assert.Equal(source.curve.keys, copy.curve.keys);
        Assert.Equal(source.gradient.Evaluate(0.3f), copy.gradient.Evaluate(0.3f));

        // Edits go to the copy only. The source must keep its two curve keys and its red colour
        // key.
        copy.curve.AddKey(2f, 9f);
        copy.gradient.colorKeys[0].color = Color.blue;
        Assert.Equal(2, source.curve.length);
        Assert.Equal(Color.red, source.gradient.colorKeys[0].color);
    }

    [Fact]
    public void CurvesAndGradients_AreReadFromContent()
    {
        using var host = new EngineHost();
        // The curve keys are written latest first and leave some tangents out; the expected curve
        // has them sorted, with the missing tangents at 0. Colours appear both as a number array
        // and as a hex string.
        using var content = ContentFixture.Temp().Write("Templates/Holder.json", """
            { "components": [ { "$type": "CurveAndGradientProbe",
                "curve": { "keys": [ { "time": 2, "value": 5 }, { "time": 0, "value": 1, "outTangent": 3 } ] },
                "gradient": { "colorKeys": [ { "color": [1, 0, 0], "time": 0 }, { "color": "#0000FF", "time": 1 } ],
                              "alphaKeys": [ { "alpha": 0.5, "time": 0 } ] } } ] }
            """);

        var template = Resources.Load<GameObject>("Templates/Holder");
        Assert.NotNull(template);
        Assert.Empty(content.Errors);
        var probe = EngineObject.Instantiate(template).GetComponent<CurveAndGradientProbe>()!;

        var expected = new AnimationCurve(new Keyframe(0f, 1f, 0f, 3f), new Keyframe(2f, 5f));
        for (float t = -1f; t < 3f; t += 0.25f) Assert.Equal(expected.Evaluate(t), probe.curve.Evaluate(t));
        // Halfway between red and blue gives (0.5, 0, 0.5), while the only alpha key holds 0.5
        // throughout.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), probe.gradient.Evaluate(0.5f));
    }
}
