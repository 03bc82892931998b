/*
 * Checks that IsAlive and the conversion to bool give the same answer for null, live and destroyed
 * objects.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class IsAliveTests
{
    /// <summary>The game replaced "if (x)" by "if (x.IsAlive())" throughout: the two must agree in every state.</summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("live", true)]
    [InlineData("destroyed", false)]
    [InlineData("destroyed component", false)]
    public void IsAlive_AgreesWithTheObjectAsACondition(string state, bool alive)
    {
        using var f = new EngineFixture();
        var go = new GameObject("Thing");
        var body = go.AddComponent<Recorder>();
        EngineObject? o = state switch
        {
            "null" => null,
            "destroyed component" => body,
            _ => go,
        };
        // Destroying the component leaves its GameObject in place, so that case tests the
        // component's own state. Both answers are read straight after Destroy, with no step of the
        // host in between.
        if (state == "destroyed") EngineObject.Destroy(go);
        if (state == "destroyed component") EngineObject.Destroy(body);
        Assert.Equal(alive, o.IsAlive());
        Assert.Equal(alive, (bool)o);
    }
}
