/*
 * Checks that a DynamicObject's velocity follows the motion of a body in free flight and survives
 * frames in which game time stands still.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Tests.Props.Fixtures;

namespace ZentryStrike.Game.Tests.Props;

public sealed class DynamicObjectTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Update_MeasuresVelocityFromTheFramesMotion_AndKeepsItThroughAPause()
    {
        var body = PropScene.FreeCrate(new Vector3(0, 20f, 0), name: "Safe");
        var heavy = body.gameObject.AddComponent<DynamicObject>();
        body.useGravity = false;
        body.velocity = new Vector3(3f, -4f, 0f);
        host.StepPhysics(10);

        Assert.InRange(Vector3.Distance(heavy.velocity, new Vector3(3f, -4f, 0f)), 0f, 0.05f);

        // With the time scale at 0 these three frames advance no game time, so dividing distance
        // by elapsed time would give no finite value.
        Time.timeScale = 0f;
        host.Step(3, PropScene.Step);

        Assert.True(float.IsFinite(heavy.velocity.X) && float.IsFinite(heavy.velocity.Y));
        Assert.InRange(Vector3.Distance(heavy.velocity, new Vector3(3f, -4f, 0f)), 0f, 0.05f);
    }
}
