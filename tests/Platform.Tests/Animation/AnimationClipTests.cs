/*
 * Covers animation clips from both sources: parsed from JSON and built in code. A shared JSON text
 * feeds the tests of sampling and parsing, a table of broken texts checks that errors name the
 * source and the field, and the last test checks that keys, events and the clip's length are kept
 * consistent when changed by hand. Nothing here needs a running engine, since clips are sampled
 * directly.
 */
using ZentryStrike.Platform.Animation;

namespace ZentryStrike.Platform.Tests.Animation;

public sealed class AnimationClipTests
{
    /// <summary>
    /// The text leans on leniency in the parser: it holds a comment and a trailing comma. A
    /// rotation key with four numbers is a time and Euler angles in degrees, and one with five is a
    /// time and a quaternion. The events are out of time order on purpose of the ordering test, and
    /// the bone with the empty path is a valid entry.
    /// </summary>
    const string Json = """
        {
          "$kind": "clip",
          // the arm's idle sway
          "length": 1.0,
          "loop": true,
          "bones": [
            { "path": "Forearm",
              "rotation": [[0, 0, 0, 0], [0.5, 0, 90, 0], [1.0, 0, 0, 0, 1]],
              "position": [[0, 0, 0, 0], [1.0, 0, 0, 2]] },
            { "path": "", "scale": [[0.25, 2, 2, 2]] }
          ],
          "events": [
            { "time": 0.5, "function": "FireGun" },
            { "time": 0.2, "function": "SetCount", "argument": 3 },
            { "time": 0.2, "function": "Say", "argument": "hi" },
          ]
        }
        """;

    /// <summary>
    /// The position keys run from z = 0 at 0 s to z = 2 at 1 s, so 0.75 s gives 1.5. Times of -1
    /// and 2 hold the nearest key even though the clip loops: wrapping is not done by the curve.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 1.5f)]
    [InlineData(2f, 2f)]
    public void Positions_InterpolateLinearly_AndHoldPastTheEnds(float time, float expectedZ)
    {
        var clip = AnimationClip.FromJson(Json, "Weapons/Clips/ArmIdle.json");
        Assert.Equal(new Vector3(0, 0, expectedZ), clip.GetCurve("Forearm")!.SamplePosition(time));
    }

    [Fact]
    public void Parsed_HasNameLengthLoopKeysAndEventsInTimeOrder()
    {
        var clip = AnimationClip.FromJson(Json, "Weapons/Clips/ArmIdle.json");
        Assert.Equal("ArmIdle", clip.name);
        Assert.Equal(1f, clip.length);
        Assert.True(clip.isLooping);
        Assert.Equal(new[] { "Forearm", "" }, clip.curves.Select(c => c.path));

        var forearm = clip.GetCurve("Forearm")!;
        Assert.Equal(3, forearm.rotationKeyCount);
        Assert.False(forearm.hasScale);
        // A quarter second is halfway between the keys for 0 and 90 degrees of yaw, hence 45.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 45, 0), forearm.SampleRotation(0.25f)) < 0.01f);
        // The only scale key is at 0.25 s, and it also holds for the time before it.
        Assert.Equal(new Vector3(2, 2, 2), clip.GetCurve("")!.SampleScale(0f));

        // Sorted by time, while the two events at 0.2 s stay in the order of the text.
        Assert.Equal(new[] { "SetCount", "Say", "FireGun" }, clip.events.Select(e => e.functionName));
        // The 3 in the text arrives as a float. The values are compared as boxed objects, so an
        // int 3 would not match. An event without an argument has null.
        Assert.Equal(new object?[] { 3f, "hi", null }, clip.events.Select(e => e.argument));
    }

    /// <summary>
    /// Each row breaks a rule and gives the part of the message that must appear. Indexes count
    /// from 0, and the last one of a key points at a number inside it: scale[0][2] is the third
    /// number of the first key, scale[1][0] the time of the second.
    /// </summary>
    [Theory]
    [InlineData("""{"loop": true}""", "field 'length': is required")]
    [InlineData("""{"length": -1}""", "field 'length': must be at least 0 seconds")]
    [InlineData("""{"length": 1, "lenght": 2}""", "field 'lenght': unknown field")]
    [InlineData("""{"length": 1, "bones": [{"rotation": []}]}""", "field 'bones[0].path': is required")]
    [InlineData("""{"length": 1, "bones": [{"path": "A"}, {"path": "A"}]}""", "field 'bones[1].path': bone \"A\" is listed twice")]
    [InlineData("""{"length": 1, "bones": [{"path": "A", "position": [[0, 1, 2]]}]}""", "field 'bones[0].position[0]': expected [time, x, y, z]")]
    [InlineData("""{"length": 1, "bones": [{"path": "A", "rotation": [[0, 1, 2]]}]}""", "field 'bones[0].rotation[0]': expected [time, x, y, z] in degrees")]
    [InlineData("""{"length": 1, "bones": [{"path": "A", "rotation": [[0, 0, 0, 0, 0]]}]}""", "field 'bones[0].rotation[0]': the quaternion has no length")]
    [InlineData("""{"length": 1, "bones": [{"path": "A", "scale": [[0.5, 1, 1, 1], [0.5, 2, 2, 2]]}]}""", "field 'bones[0].scale[1][0]': time 0.5 s does not come after")]
    [InlineData("""{"length": 1, "bones": [{"path": "A", "scale": [[1.5, 1, 1, 1]]}]}""", "field 'bones[0].scale[0][0]': time 1.5 s lies outside the clip")]
    [InlineData("""{"length": 1, "bones": [{"path": "A", "scale": [[0, 1, "x", 1]]}]}""", "field 'bones[0].scale[0][2]': expected a finite number")]
    [InlineData("""{"length": 1, "events": [{"time": 2, "function": "F"}]}""", "field 'events[0].time': must lie within the clip")]
    [InlineData("""{"length": 1, "events": [{"time": 0.5}]}""", "field 'events[0].function': is required")]
    [InlineData("""{"length": 1, "events": [{"time": 0.5, "function": "F", "argument": [1]}]}""", "field 'events[0].argument': expected a number, a text")]
    [InlineData("""{"length": 1,""", "not valid JSON")]
    [InlineData("""[1, 2]""", "expected an object")]
    public void BadContent_FailsNamingTheSourceAndField(string json, string expected)
    {
        var e = Assert.Throws<AnimationFormatException>(() => AnimationClip.FromJson(json, "content/Clips/Bad.json"));
        Assert.StartsWith("content/Clips/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal("content/Clips/Bad.json", e.SourceName);
    }

    [Fact]
    public void CodeBuiltClip_ChecksTimesAgainstItsLength()
    {
        var clip = new AnimationClip("Wave", 1f);
        // The end of the clip is itself a valid time for a key.
        clip.AddPositionKey("Arm", 1f, Vector3.One);
        clip.AddPositionKey("Arm", 1f, Vector3.UnitX); // same time replaces
        clip.AddEvent(0.5f, "Wave");
        Assert.Equal(1, clip.GetCurve("Arm")!.positionKeyCount);
        Assert.Equal(Vector3.UnitX, clip.GetCurve("Arm")!.SamplePosition(1f));

        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddRotationKey("Arm", 1.5f, Quaternion.Identity));
        // NaN compares false with both bounds, so a check written only as "below 0 or above
        // length" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(float.NaN, "Wave"));
        // A key sits at 1 s, so the clip cannot shrink to 0.5 s and leave it outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.length = 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Bad", float.PositiveInfinity));
        // Growing is allowed, and it opens up 1.5 s, which was refused for a key above.
        clip.length = 2f;
        clip.AddScaleKey("Arm", 1.5f, Vector3.One);
    }
}
