/*
 * Checks that a SceneEvent passes its value both to calls set up as data, which name a target and
 * a method, and to listeners added in code, and that one failing listener does not stop the
 * others.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public class SceneEventOfTTests
{
    public sealed class Receiver : Behaviour
    {
        public readonly List<object?> got = new();
        public void Take(bool on) => got.Add(on);
        public void TakeText(string s) => got.Add(s);
    }

    [Fact]
    public void Invoke_PassesValueToCallsWithoutArgument_AndKeepsAuthoredArguments()
    {
        using var f = new EngineFixture();
        var r = new GameObject("R", typeof(Receiver)).GetComponent<Receiver>()!;
        var e = new SceneEvent<bool>();
        e.calls.Add(new SceneEventCall { target = r, method = "Take" });
        // The target is the game object, yet the method lives on its Receiver component, so the
        // call has to look through the components. The set argument wins over the event's value.
        e.calls.Add(new SceneEventCall { target = r.gameObject, method = "TakeText", argument = "fixed" });
        var heard = new List<bool>();
        e.AddListener(heard.Add);

        e.Invoke(true);

        Assert.Equal(new object?[] { true, "fixed" }, r.got);
        Assert.Equal(new[] { true }, heard);
    }

    [Fact]
    public void Invoke_FailingListener_IsLoggedAndOthersStillRun()
    {
        using var f = new EngineFixture();
        var e = new SceneEvent<int>();
        var heard = new List<int>();
        // Added ahead of the recording listener, so the 7 heard below shows that Invoke went on
        // after the exception.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(heard.Add);

        e.Invoke(7);

        Assert.Equal(new[] { 7 }, heard);
        Assert.Contains(f.log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }
}
