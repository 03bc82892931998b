/*
 * Tests how an animator controller is read from JSON and whether the result plays like one built
 * in code. One sample text is checked first as data, through layers, states, parameters and
 * transitions, and then by running it on a skeleton. A table of broken texts checks that an error
 * names the source and the exact field. Clips are not read from files: the parser asks a callback
 * for them by path, and the tests answer from a small dictionary.
 */
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimatorControllerJsonTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Much of what is tested lies in what this text leaves out. The first layer has no name,
    /// ArmFire says nothing about looping, ArmReload has no clip, the first transition has no
    /// "from", and Fire is used as a trigger without being declared. The default state is also not
    /// the first in its list.
    /// </summary>
    const string Arm = """
        {
          "$kind": "controller",
          "parameters": [
            { "name": "Horizontal", "type": "float", "default": 0.5 },
            { "name": "Crouched", "type": "bool", "default": true },
            { "name": "Shots", "type": "int", "default": 2 }
          ],
          "layers": [
            {
              "default": "ArmIdle",
              "states": [
                { "name": "ArmFire", "clip": "Clips/ArmFire", "exitToDefault": true, "exitDuration": 0 },
                { "name": "ArmIdle", "clip": "Clips/ArmIdle", "speed": 0.5, "loop": true },
                { "name": "ArmReload" }
              ],
              "transitions": [
                { "to": "ArmFire", "trigger": "Fire", "duration": 0.1 },
                { "from": "ArmFire", "to": "ArmReload", "conditions": [{ "parameter": "Shots", "mode": "equals", "threshold": 0 }] }
              ]
            },
            { "name": "Face", "weight": 0.5, "ikPass": false, "states": [{ "name": "Blink" }] }
          ]
        }
        """;

    /// <summary>
    /// The paths that the parser's callback can resolve. The dictionary is shared by the tests, so
    /// they must not change these clips.
    /// </summary>
    static readonly Dictionary<string, AnimationClip> clipFiles = new()
    {
        ["Clips/ArmFire"] = Clips.Slide("ArmFire", SkeletonFixture.HipsPath, Vector3.Zero, Vector3.UnitX, 0.2f),
        ["Clips/ArmIdle"] = Clips.Hold("ArmIdle", SkeletonFixture.HipsPath, Vector3.UnitY),
    };

    /// <summary>
    /// An unknown path gives null, which the parser has to turn into a "could not be loaded" error.
    /// </summary>
    static AnimatorController Load(string json) =>
        AnimatorController.FromJson(json, "content/Weapons/Arm.json", p => clipFiles.GetValueOrDefault(p));

    [Fact]
    public void Parsed_BuildsLayersStatesParametersAndTransitions()
    {
        var c = Load(Arm);
        Assert.Equal("Arm", c.name);
        // Only the first layer may go without a name and then becomes "Base Layer". A second one
        // without a name is an error, as the last row of the table below shows.
        Assert.Equal(new[] { "Base Layer", "Face" }, c.layers.Select(l => l.name));
        var baseLayer = c.baseLayer;
        Assert.Equal("ArmIdle", baseLayer.defaultState!.name);
        Assert.Equal(0.5f, baseLayer.FindState("ArmIdle")!.speed);
        Assert.True(baseLayer.FindState("ArmIdle")!.loop);
        // The flag has three values: null means the file did not say, which differs from false.
        Assert.Null(baseLayer.FindState("ArmFire")!.loop);
        Assert.True(baseLayer.FindState("ArmFire")!.exitToDefault);
        Assert.Null(baseLayer.FindState("ArmReload")!.clip);
        Assert.Equal(0.5f, c.layers[1].defaultWeight);
        Assert.False(c.layers[1].ikPass);
        // Declared parameters come first in their order. Fire follows because a transition names
        // it as its trigger, and that also gives it its type.
        Assert.Equal(new[] { "Horizontal", "Crouched", "Shots", "Fire" }, c.parameters.Select(p => p.name));
        Assert.Equal(AnimatorControllerParameterType.Trigger, c.FindParameter("Fire")!.type);
        // No source means the transition may start from any state. The next test uses it to leave
        // ArmIdle.
        Assert.Null(baseLayer.transitions[0].source);
        Assert.Equal(0.1f, baseLayer.transitions[0].duration);
    }

    [Fact]
    public void Loaded_PlaysLikeABuiltOne_DefaultsAndTriggersIncluded()
    {
        var c = new SkeletonFixture(Load(Arm));
        Assert.Equal(0.5f, c.animator.GetFloat("Horizontal"));
        Assert.True(c.animator.GetBool("Crouched"));
        Assert.Equal(2, c.animator.GetInteger("Shots"));

        // The first frame enters the default state, so there is something for the trigger to
        // interrupt.
        f.host.Step(1);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("ArmIdle"));
        c.animator.SetTrigger("Fire");
        f.host.Step(1);
        // The target of a transition already counts as the current state one frame after the
        // trigger.
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("ArmFire"));
        // Shots starts at 2, so the "equals 0" condition has kept the way to ArmReload shut until
        // now.
        c.animator.SetInteger("Shots", 0);
        f.host.Step(1);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("ArmReload"));
    }

    /// <summary>
    /// Each row gives a text and the part of the message it must cause. Some depend on the order of
    /// checks: the rows with a bad parameter type or default also have an empty layer list, itself
    /// an error, so parameters must be read before layers. The two "if" rows differ only in whether
    /// P is declared: first the name is unknown, then a float is tested as if it were a bool.
    /// </summary>
    [Theory]
    [InlineData("""{"layers": []}""", "field 'layers': needs at least one layer")]
    [InlineData("""{"parameters": []}""", "field 'layers': is required")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "clip": "Clips/Nope"}]}]}""", "field 'layers[0].states[0].clip': clip \"Clips/Nope\" could not be loaded")]
    [InlineData("""{"layers": [{"states": [{"name": "A"}, {"name": "A"}]}]}""", "field 'layers[0].states[1].name': state \"A\" is listed twice")]
    [InlineData("""{"layers": [{"default": "B", "states": [{"name": "A"}]}]}""", "field 'layers[0].default': layer \"Base Layer\" has no state \"B\"")]
    [InlineData("""{"layers": [{"states": [{"name": "A"}], "transitions": [{"to": "Z", "trigger": "T"}]}]}""", "field 'layers[0].transitions[0].to': layer \"Base Layer\" has no state \"Z\"")]
    [InlineData("""{"layers": [{"states": [{"name": "A"}], "transitions": [{"to": "A"}]}]}""", "field 'layers[0].transitions[0]': needs a trigger or conditions")]
    [InlineData("""{"layers": [{"states": [{"name": "A"}], "transitions": [{"to": "A", "conditions": [{"parameter": "P", "mode": "if"}]}]}]}""", "field 'layers[0].transitions[0].conditions[0].parameter': no parameter \"P\" is declared")]
    [InlineData("""{"parameters": [{"name": "P", "type": "float"}], "layers": [{"states": [{"name": "A"}], "transitions": [{"to": "A", "conditions": [{"parameter": "P", "mode": "if"}]}]}]}""", "field 'layers[0].transitions[0].conditions[0].mode': Condition If cannot test the Float parameter \"P\".")]
    [InlineData("""{"parameters": [{"name": "P", "type": "colour"}], "layers": []}""", "field 'parameters[0].type': unknown type \"colour\"")]
    [InlineData("""{"parameters": [{"name": "P", "type": "int", "default": 1.5}], "layers": []}""", "field 'parameters[0].default': expected a whole number")]
    [InlineData("""{"parameters": [{"name": "P", "type": "float"}], "layers": [{"states": [{"name": "A"}], "transitions": [{"to": "A", "trigger": "P"}]}]}""", "field 'layers[0].transitions[0].trigger': Parameter \"P\" of controller")]
    [InlineData("""{"layers": [{"states": [{"name": "A", "sped": 2}]}]}""", "field 'layers[0].states[0].sped': unknown field")]
    [InlineData("""{"layers": [{"states": [{"name": "A"}]}, {"states": []}]}""", "field 'layers[1].name': is required")]
    public void BadContent_FailsNamingTheSourceAndField(string json, string expected)
    {
        // The prefix is the source name that Load passes in. The rows match only part of the
        // message, so the text around it can change without breaking them.
        var e = Assert.Throws<AnimationFormatException>(() => Load(json));
        Assert.StartsWith("content/Weapons/Arm.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
