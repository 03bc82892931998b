/*
 * Checks how AnimationCurve fields of a component are filled from content: by the path of a curve
 * file or by keys written in place. Each test writes a panel that uses the Curved component, loads
 * it and looks at the curve or at the logged errors. A curve that cannot be read makes the whole
 * panel fail to load.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Content;

public sealed class CurveContentTests
{
    /// <summary>
    /// Named by "$type" in the panels. One field starts with a curve and the other with null, so
    /// both replacing and filling are covered.
    /// </summary>
    public sealed class Curved : Behaviour
    {
        public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public AnimationCurve? other;
    }

    const string EaseOut = """{ "$kind": "curve", "$comment": "fast, then settling", "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 1 } ] }""";

    [Fact]
    public void ACurveField_TakesACurveFileByPath_AsItsOwnCopy_OrKeysInPlace()
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp()
            .Write("Curves/EaseOut.json", EaseOut)
            .Write("Panel.json", """
                { "components": [ { "$type": "Curved", "curve": "Curves/EaseOut", "other": "Curves/EaseOut" } ],
                  "children": [ { "name": "Inline", "components": [ { "$type": "Curved", "curve": { "keys": [ { "time": 0, "value": 2 } ] } } ] } ] }
                """);

        var root = Resources.Load<GameObject>("Panel")!;
        var a = root.GetComponent<Curved>()!;
        var inline = root.transform.Find("Inline")!.GetComponent<Curved>()!;

        Assert.Equal(2, a.curve.length);
        Assert.Equal(2f, a.curve[0].outTangent);
        // Halfway, the Hermite curve gives 0.5 from the end value plus 0.125 * 2 from the starting
        // tangent, 0.75 in all. A straight line would give 0.5, so this shows that the tangent is
        // used.
        Assert.Equal(0.75f, a.curve.Evaluate(0.5f), 4);
        Assert.NotSame(a.curve, a.other);
        // Both fields name the same file. A key added to one must reach neither the other field
        // nor the loaded asset, or one component could change the curves of others.
        a.curve.AddKey(0.5f, 9f);
        Assert.Equal(2, a.other!.length);
        Assert.Equal(2, Resources.Load<CurveAsset>("Curves/EaseOut")!.curve.length);
        // A curve with a single key has that key's value at any time.
        Assert.Equal(2f, inline.curve.Evaluate(0.3f));
        Assert.Empty(content.Errors);
    }

    /// <summary>
    /// The first two rows break the file that the panel names. The third writes a good curve under
    /// another name, so the panel's path finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Curves/Flat.json", """{ "$kind": "curve", "keys": [] }""", "content/Curves/Flat.json: field 'keys': a curve needs at least one key")]
    [InlineData("Curves/Flat.json", """{ "$kind": "curve", "keys": [ { "time": 0, "valu": 1 } ] }""", "content/Curves/Flat.json: field 'keys[0].valu': Keyframe has no authored field 'valu'")]
    [InlineData("Curves/Other.json", EaseOut, "content/Panel.json: node 'Panel', field 'curve': no CurveAsset at 'Curves/Flat' (missing, broken or another kind of asset)")]
    public void ABadCurveFileOrAMissingPath_FailsNamingTheFileAndTheField(string file, string json, string expected)
    {
        using var host = new EngineHost();
        using var content = ContentFixture.Temp()
            .Write(file, json)
            .Write("Panel.json", """{ "components": [ { "$type": "Curved", "curve": "Curves/Flat" } ] }""");

        Assert.Null(Resources.Load<GameObject>("Panel"));

        // Looks for the expected message among the errors, so others may stand beside it.
        Assert.Contains(expected, content.Errors);
    }

    [Fact]
    public void ACurveFieldOfAnotherShape_IsAnError()
    {
        using var host = new EngineHost();
        // A number is neither a path nor an object with keys.
        using var content = ContentFixture.Temp().Write("Panel.json", """{ "components": [ { "$type": "Curved", "curve": 3 } ] }""");

        Assert.Null(Resources.Load<GameObject>("Panel"));

        Assert.Equal("content/Panel.json: node 'Panel', field 'curve': expected a curve's resource path or {\"keys\": [...]}", Assert.Single(content.Errors));
    }
}
